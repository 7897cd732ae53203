using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;

namespace PimoCrew.Rigs;

/// <summary>A part's colour swatch (a shirt's colours), read from its part definition's table.</summary>
public sealed class ColorSwatchCrewPartProperty : AbstractColorSwatchCrewProperty, ICrewPartProperty<IColorSwatch?>
{
    [SerializeField] private PartPropertyIdentifierInfo? m_PropertyIdentifier;

    public PartPropertyIdentifierInfo? PropertyIdentifier
    {
        get => m_PropertyIdentifier;
        set => m_PropertyIdentifier = value;
    }

    public override string? PropertyName => m_PropertyIdentifier != null ? m_PropertyIdentifier.Identifier : null;
}
