using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoUtils;

namespace PimoCrew.Creator.Outfits;

/// <summary>One authored outfit: plain parts (a part asset for a slot asset) and a release date ("u" text, UTC).</summary>
[OutfitReleaseAfter("m_ReleaseAfter")]
public sealed class OutfitInfo : ScriptableAsset, IOutfit, IOutfitCollection
{
    [Serializable]
    public sealed class PlainOutfitPart : IOutfitPart
    {
        [SerializeField] private SlotIdentifierInfo? m_Slot;
        [SerializeField] private PartInfo? m_Part;

        public SlotIdentifierInfo? Slot
        {
            get => m_Slot;
            set => m_Slot = value;
        }

        public PartInfo? Part
        {
            get => m_Part;
            set => m_Part = value;
        }

        public string? SlotIdentifier => m_Slot != null ? m_Slot.Identifier : null;

        public string? PartIdentifier => m_Part != null ? m_Part.Identifier : null;

        /// <summary>Always null: a plain part sets no properties.</summary>
        public IDictionary<string, string?>? Properties => null;
    }

    [SerializeField] private string? m_ReleaseAfter;
    [SerializeField] private PlainOutfitPart?[]? m_PlainOutfitParts = [];

    private DateTime m_CachedReleaseAfter;

    public PlainOutfitPart?[]? PlainOutfitParts
    {
        get => m_PlainOutfitParts;
        set => m_PlainOutfitParts = value;
    }

    /// <summary>A new list of the plain parts in their order on every read (missing entries left out).</summary>
    public IList<IOutfitPart>? OutfitParts => m_PlainOutfitParts?.Where(p => p is not null).Cast<IOutfitPart>().ToList();

    /// <summary>The release date, parsed once; an unreadable text is the default (no date) and is parsed again next time.</summary>
    public DateTime ReleaseAfter
    {
        get
        {
            if (m_CachedReleaseAfter == default && !string.IsNullOrEmpty(m_ReleaseAfter)) m_CachedReleaseAfter = OutfitUtil.ParseDate(m_ReleaseAfter);
            return m_CachedReleaseAfter;
        }
        set
        {
            m_CachedReleaseAfter = OutfitUtil.Utc(value);
            m_ReleaseAfter = DateTimeUtil.ToString(m_CachedReleaseAfter);
        }
    }

    public string? Name => name;

    public int GetOutfitCount(IOutfitFilter? filter) => filter is null || filter.IsOutfitIncluded(this) ? 1 : 0;

    /// <summary>This outfit whatever the index, when the filter includes it.</summary>
    public IOutfit? GetOutfit(int index, IOutfitFilter? filter) => filter is null || filter.IsOutfitIncluded(this) ? this : null;

    public IOutfit GetOutfit() => this;
}
