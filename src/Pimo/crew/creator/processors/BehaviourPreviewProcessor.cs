using Engine;
using PimoCrew.Creator.Providers;
using PimoCrew.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace PimoCrew.Creator.Processors;

/// <summary>Switches off every rig behaviour driver of the processed preview, so the option characters keep a still face and pose.</summary>
public sealed class BehaviourPreviewProcessor : ScriptComponent, ICreatorPreviewProcessor
{
    public void ProcessPreviewCharacter(CrewCharacter character, CrewCharacterDefinition definition) => RigProcessing.DisableAll<RigBehaviourDriver>(character);

    public void ProcessFinalPreviewDefinition(CrewCharacterDefinition definition)
    {
    }
}

/// <summary>Switches off every rig behaviour driver of each option character once it is built.</summary>
public sealed class BehaviourOptionPostProcessor : ScriptComponent, ICreatorOptionPostProcessor
{
    public void PostProcessCharacterOption(CrewCharacter character) => RigProcessing.DisableAll<RigBehaviourDriver>(character);
}

/// <summary>Switches off every rig driver of the processed preview: its parts no longer move by themselves.</summary>
public sealed class RigDriverOptionProcessor : ScriptComponent, ICreatorPreviewProcessor
{
    public void ProcessPreviewCharacter(CrewCharacter character, CrewCharacterDefinition definition) => RigProcessing.DisableAll<PimoPlayset.Rigs.RigDriver>(character);

    public void ProcessFinalPreviewDefinition(CrewCharacterDefinition definition)
    {
    }
}

internal static class RigProcessing
{
    /// <summary>Disables every component of the kind on the character's object or below, inactive objects included.</summary>
    public static void DisableAll<T>(CrewCharacter? character)
        where T : Behaviour
    {
        if (character == null) return;
        foreach (var component in character.GetComponentsInChildren<T>(true)) component.enabled = false;
    }
}
