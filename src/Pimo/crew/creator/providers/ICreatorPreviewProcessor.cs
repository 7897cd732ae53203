using PimoCrew.Rigs;

namespace PimoCrew.Creator.Providers;

/// <summary>Adjusts the processed preview (once per copy) and each option's definition (before its option character is retrofitted).</summary>
public interface ICreatorPreviewProcessor
{
    void ProcessPreviewCharacter(CrewCharacter character, CrewCharacterDefinition definition);

    void ProcessFinalPreviewDefinition(CrewCharacterDefinition definition);
}

/// <summary>Adjusts each option character once it is built.</summary>
public interface ICreatorOptionPostProcessor
{
    void PostProcessCharacterOption(CrewCharacter character);
}
