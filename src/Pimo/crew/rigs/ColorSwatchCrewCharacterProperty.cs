/*
 * Feeds the base class's loading, remapping and change notices with a property name read from the
 * assigned identifier; without an identifier the name is null, so applying properties changes
 * nothing and only runs the completion.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;

namespace PimoCrew.Rigs;

/// <summary>A character-wide colour swatch (skin, hair), read from the definition's own table.</summary>
public sealed class ColorSwatchCrewCharacterProperty : AbstractColorSwatchCrewProperty, ICrewCharacterProperty<IColorSwatch?>
{
    [SerializeField] private CharacterPropertyIdentifierInfo? m_PropertyIdentifier;

    public CharacterPropertyIdentifierInfo? PropertyIdentifier
    {
        get => m_PropertyIdentifier;
        set => m_PropertyIdentifier = value;
    }

    public override string? PropertyName => m_PropertyIdentifier != null ? m_PropertyIdentifier.Identifier : null;
}
