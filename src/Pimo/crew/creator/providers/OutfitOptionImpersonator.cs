/*
 * Hands out a fresh copy of a template object when a record names the requested rig and an outfit
 * with the same parts. GetImpersonator walks the records in order and lets Matches compare the
 * outfits by content, so two different assets with equal parts count as the same outfit. A null
 * result tells the caller to build the option itself.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Outfits;

namespace PimoCrew.Creator.Providers;

/// <summary>Stands a copy of a template in for chosen outfits of a rig (matched by their slots and parts).</summary>
public sealed class OutfitOptionImpersonator : ScriptComponent, IOutfitOptionImpersonator
{
    [Serializable]
    public sealed class ImpersonationData
    {
        [SerializeField] private PartInfo? m_RigPartInfo;
        [SerializeField] private ScriptableAsset? m_Outfit;
        [SerializeField] private SceneObject? m_Impersonator;

        public PartInfo? RigPartInfo
        {
            get => m_RigPartInfo;
            set => m_RigPartInfo = value;
        }

        public string? RigIdentifier => m_RigPartInfo != null ? m_RigPartInfo.Identifier : null;

        public IOutfit? Outfit
        {
            // Null when the asset is no outfit or has been destroyed; such a record matches
            // nothing, because GetImpersonator compares only outfits that are not null.
            get => m_Outfit is IOutfit o && m_Outfit.IsAlive() ? o : null;
            set => m_Outfit = value as ScriptableAsset;
        }

        public SceneObject? Impersonator
        {
            get => m_Impersonator;
            set => m_Impersonator = value;
        }
    }

    [SerializeField] private ImpersonationData?[]? m_Impersonators = [];

    public ImpersonationData?[]? Impersonators
    {
        get => m_Impersonators;
        set => m_Impersonators = value;
    }

    public SceneObject? GetImpersonator(string? rigIdentifier, IOutfit? outfit)
    {
        if (outfit is null) return null;
        foreach (var record in m_Impersonators ?? [])
        {
            if (record is null || record.RigIdentifier != rigIdentifier || !Matches(outfit, record.Outfit) || record.Impersonator == null) continue;
            // The first fitting record wins. The caller receives a copy, so it can change or
            // destroy it without touching the template.
            return Instantiate(record.Impersonator);
        }
        return null;
    }

    /// <summary>The same slots holding the same parts, in any order; properties and dates are not compared.</summary>
    public static bool Matches(IOutfit? a, IOutfit? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a.OutfitParts is null || b.OutfitParts is null) return a.OutfitParts is null && b.OutfitParts is null;
        if (a.OutfitParts.Count != b.OutfitParts.Count) return false;
        foreach (var part in a.OutfitParts)
        {
            // Looks the slot up instead of comparing positions: head=h1, feet=f2 matches feet=f2,
            // head=h1, while head=h3 fails at the part comparison.
            var other = b.OutfitParts.FirstOrDefault(p => p?.SlotIdentifier == part?.SlotIdentifier);
            if (other is null || other.PartIdentifier != part?.PartIdentifier) return false;
        }
        return true;
    }
}
