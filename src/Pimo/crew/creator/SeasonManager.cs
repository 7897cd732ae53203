using Engine;
using PimoCrew.Creator.Outfits;

namespace PimoCrew.Creator;

/// <summary>The season of the month of the release filter's current date; seasons change looks, never which outfits show.</summary>
public sealed class SeasonManager : ScriptComponent
{
    private static readonly Season[] ByMonth =
    [
        Season.Winter, Season.Winter, Season.Spring, Season.Spring, Season.Spring, Season.Summer,
        Season.Summer, Season.Summer, Season.Fall, Season.Fall, Season.Fall, Season.Winter,
    ];

    [SerializeField] private ReleaseAfterOutfitFilter? m_ReleaseAfterFilter;

    private bool _warned;

    /// <summary>The season manager of the creator scene <paramref name="part"/> is in (none outside a creator scene).</summary>
    public static SeasonManager? Of(Component part) =>
        part.GetComponentInParent<CharacterCreatorSceneController>(true) is { } scene ? scene.SeasonManager : null;

    public ReleaseAfterOutfitFilter? ReleaseAfterFilter
    {
        get => m_ReleaseAfterFilter;
        set => m_ReleaseAfterFilter = value;
    }

    public Season CurrentSeason => GetSeason();

    /// <summary>The season of the filter's month (December to February winter, and so on); winter without a filter or date.</summary>
    public Season GetSeason()
    {
        if (m_ReleaseAfterFilter == null)
        {
            if (!_warned) Debug.LogWarning("[SeasonManager] No release filter; the season is winter", this);
            _warned = true;
            return Season.Winter;
        }
        return SeasonOf(m_ReleaseAfterFilter.CurrentDateTime);
    }

    public static Season SeasonOf(DateTime date) => ByMonth[date.Month - 1];
}
