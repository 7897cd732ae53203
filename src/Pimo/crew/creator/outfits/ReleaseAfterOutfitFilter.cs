using Engine;
using Engine.Hosting;
using PimoUtils;

namespace PimoCrew.Creator.Outfits;

/// <summary>
/// Hides outfits released after its current date. The current date is the device's (in UTC) when the filter is
/// created, the authored date of a filter set manually, or the app-wide testing date, which overrides both. Every
/// change of the current date raises <see cref="Revision"/>, so collections filter their outfits again.
/// </summary>
public sealed class ReleaseAfterOutfitFilter : ScriptComponent, IRevisedOutfitFilter
{
    [SerializeField] private bool m_SetManually;
    [SerializeField] private string? m_CurrentDateTime;

    private static DateTime s_testingCurrentDateTime;
    private static ReleaseAfterOutfitFilter? s_instance;

    private DateTime m_CachedCurrentDateTime;
    private int _revision;

    static ReleaseAfterOutfitFilter() => EngineRuntime.RegisterReset(() =>
    {
        s_testingCurrentDateTime = default;
        s_instance = null;
    });

    /// <summary>The filter created most recently (null once it is destroyed).</summary>
    public static ReleaseAfterOutfitFilter? Instance => s_instance != null ? s_instance : null;

    /// <summary>
    /// A testing date over the device's (the developer page sets it); the default is none. Setting it gives the current
    /// filter that date at once, and clearing it gives it the device's date again.
    /// </summary>
    public static DateTime TestingCurrentDateTime
    {
        get => s_testingCurrentDateTime;
        set
        {
            s_testingCurrentDateTime = value == default ? default : OutfitUtil.Utc(value);
            if (Instance is not { } filter) return;
            filter.CurrentDateTime = s_testingCurrentDateTime != default ? s_testingCurrentDateTime : DateTime.UtcNow;
        }
    }

    public bool SetManually
    {
        get => m_SetManually;
        set => m_SetManually = value;
    }

    public int Revision => _revision;

    /// <summary>The current date in UTC; the authored text is parsed on first read (the default while it does not parse).</summary>
    public DateTime CurrentDateTime
    {
        get
        {
            if (m_CachedCurrentDateTime == default && !string.IsNullOrEmpty(m_CurrentDateTime))
            {
                m_CachedCurrentDateTime = OutfitUtil.ParseDate(m_CurrentDateTime);
                _revision++;
            }
            return m_CachedCurrentDateTime;
        }
        set
        {
            m_CachedCurrentDateTime = value == default ? default : OutfitUtil.Utc(value);
            m_CurrentDateTime = m_CachedCurrentDateTime == default ? "" : DateTimeUtil.ToString(m_CachedCurrentDateTime);
            _revision++;
        }
    }

    protected override void Awake()
    {
        s_instance = this;
        if (s_testingCurrentDateTime != default) CurrentDateTime = s_testingCurrentDateTime;
        else if (!m_SetManually) CurrentDateTime = DateTime.UtcNow;
    }

    /// <summary>Outfits without a release date, and those released at or before the current date (in UTC).</summary>
    public bool IsOutfitIncluded(IOutfit? outfit)
    {
        if (outfit is null) return false;
        if (outfit.ReleaseAfter == default) return true;
        return CurrentDateTime >= OutfitUtil.Utc(outfit.ReleaseAfter);
    }
}
