using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>Includes an outfit when every member filter does (members of another kind are skipped).</summary>
public sealed class CompoundOutfitFilter : ScriptComponent, IRevisedOutfitFilter
{
    [SerializeField] private Component?[]? m_Filters = [];

    public Component?[]? Filters
    {
        get => m_Filters;
        set => m_Filters = value;
    }

    /// <summary>Moves on whenever a member's answers may have changed.</summary>
    public int Revision
    {
        get
        {
            int revision = 0;
            if (m_Filters is null) return 0;
            foreach (var member in m_Filters)
                if (member is IRevisedOutfitFilter revised && member.IsAlive() && !ReferenceEquals(member, this)) revision = unchecked(revision * 31 + revised.Revision);
            return revision;
        }
    }

    public bool IsOutfitIncluded(IOutfit? outfit)
    {
        if (outfit is null) return false;
        if (m_Filters is null) return true;
        foreach (var member in m_Filters)
            if (member is IOutfitFilter filter && member.IsAlive() && !ReferenceEquals(member, this) && !filter.IsOutfitIncluded(outfit)) return false;
        return true;
    }
}
