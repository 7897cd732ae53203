#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoCore.Resources;

namespace Quorvik.Machines.MachineOperators;

/// <summary>The operator templates by operator name: the one placed on a machine, and a reference to the full one.</summary>
public sealed class MachineOperatorSet : ScriptableAsset
{
    public const string NoOperatorWarning = "No MachineOperatorName for machine {0}.  Using first in list.";

    [Serializable]
    public sealed class OperatorData
    {
        [SerializeField] public MachineOperatorName OperatorName;
        [SerializeField] public ResourceReference? OperatorResource;
        [SerializeField] public SceneObject? PlaceholderTemplate;
    }

    [SerializeField] private List<OperatorData> m_Operators = [];

    public List<OperatorData> Operators
    {
        get => m_Operators;
        set => m_Operators = value ?? [];
    }

    /// <summary>The template placed on a machine of this type: the one of the operator the story gave the type.</summary>
    public SceneObject? GetPlaceholderTemplate(MachineType machineType) => Find(machineType)?.PlaceholderTemplate;

    public ResourceReference? GetOperatorResource(MachineType machineType) => Find(machineType)?.OperatorResource;

    /// <summary>
    /// The record of the story's operator for the type; without a story, an entry or a record of that name, the first
    /// record (with a warning). None when the set is empty.
    /// </summary>
    private OperatorData? Find(MachineType machineType)
    {
        if (StoryManager.Instance is { } story && story.MachineOperators.TryGetValue(machineType, out var name))
        {
            foreach (var data in m_Operators)
            {
                if (data.OperatorName == name) return data;
            }
        }
        if (Application.isPlaying) Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoOperatorWarning, machineType));
        return m_Operators.Count > 0 ? m_Operators[0] : null;
    }
}
