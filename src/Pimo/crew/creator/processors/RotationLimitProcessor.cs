using Engine;
using PimoCrew.Creator.Providers;
using PimoCrew.Rigs;
using PimoPlayset.Core;

namespace PimoCrew.Creator.Processors;

/// <summary>Gives every rotation spring of the processed preview the same rotation limit, so the option characters stay still.</summary>
public sealed class RotationLimitProcessor : ScriptComponent, ICreatorPreviewProcessor
{
    [SerializeField] private float m_RotationLimit = 3f;

    public float RotationLimit
    {
        get => m_RotationLimit;
        set => m_RotationLimit = value;
    }

    public void ProcessPreviewCharacter(CrewCharacter character, CrewCharacterDefinition definition)
    {
        foreach (var spring in character.GetComponentsInChildren<RotationSpring>(true)) spring.RotationLimit = m_RotationLimit;
    }

    public void ProcessFinalPreviewDefinition(CrewCharacterDefinition definition)
    {
    }
}
