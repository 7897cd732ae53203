/*
 * Writes the resource's identifier into the option's final definition under the property's
 * identifier; the preview character itself is left alone.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Providers;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;

namespace PimoCrew.Creator.Processors;

/// <summary>Sets one character property of every option to a fixed resource (null without one).</summary>
public sealed class CharacterPropertyPreviewProcessor : ScriptComponent, ICreatorPreviewProcessor
{
    [SerializeField] private CharacterPropertyIdentifierInfo? m_CharacterProperty;
    [SerializeField] private ScriptableAsset? m_NewCrewResource;

    public CharacterPropertyIdentifierInfo? CharacterProperty
    {
        get => m_CharacterProperty;
        set => m_CharacterProperty = value;
    }

    public ICrewResource? NewCrewResource
    {
        get => m_NewCrewResource is ICrewResource r && m_NewCrewResource.IsAlive() ? r : null;
        set => m_NewCrewResource = value as ScriptableAsset;
    }

    public void ProcessPreviewCharacter(CrewCharacter character, CrewCharacterDefinition definition)
    {
    }

    public void ProcessFinalPreviewDefinition(CrewCharacterDefinition definition)
    {
        // Without a property or its identifier there is no key to write, so the definition stays
        // as it was.
        if (m_CharacterProperty == null || m_CharacterProperty.Identifier is not { } key) return;
        definition.Properties ??= CrewCharacterDefinition.NewProperties();
        // A missing or no longer living resource still writes the key, with null, so the option's
        // earlier value is replaced rather than kept.
        definition.Properties[key] = NewCrewResource?.Identifier;
    }
}
