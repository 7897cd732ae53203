using Engine;
using Engine.Hosting;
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

    private static SeasonManager? s_instance;

    [SerializeField] private ReleaseAfterOutfitFilter? m_ReleaseAfterFilter;

    private bool _warned;

    static SeasonManager() => EngineRuntime.RegisterReset(() => s_instance = null);

    /// <summary>The stored manager, else the first active one in the scene (looked for again until one is found).</summary>
    public static SeasonManager? Instance
    {
        get
        {
            if (s_instance == null) s_instance = FindObjectOfType<SeasonManager>();
            return s_instance != null ? s_instance : null;
        }
    }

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

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
