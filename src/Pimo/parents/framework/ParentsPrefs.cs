using Engine;
using Engine.Hosting;
using PimoWebService;

namespace PimoParents;

/// <summary>The environments the parents' settings hold web-service settings for. Only production is used.</summary>
public enum ParentsEnvironment
{
    Production = 0,
    Staging = 1,
    Development = 2,
}

/// <summary>
/// The parents' screens' settings asset, packaged as the resource <see cref="ResourcePath"/>: the table from view
/// types to their screen templates, the parental gate's settings, and the account web service's settings for each
/// environment. The web-service addresses are deployment data of the asset; the code carries none.
/// </summary>
public sealed class ParentsPrefs : ScriptableAsset
{
    /// <summary>Where the asset is packaged (under the parents' resource folder).</summary>
    public const string ResourcePath = "PimoParents/ParentsPrefs";

    private static ParentsPrefs? s_instance;

    static ParentsPrefs() => EngineRuntime.RegisterReset(static () => s_instance = null);

    [SerializeField] private ParentsViewsPrefs m_Views = new();
    [SerializeField] private ParentalLockPrefs m_ParentalLockPrefs = new();
    [SerializeField] private WebServicePrefs m_ProductionWebService = new();
    [SerializeField] private WebServicePrefs m_StagingWebService = new();
    [SerializeField] private WebServicePrefs m_DevelopmentWebService = new();

    /// <summary>
    /// The packaged settings, loaded on first use and kept; loaded again when the held asset has been destroyed.
    /// </summary>
    /// <exception cref="InvalidOperationException">The settings asset is not packaged, or is not a <see cref="ParentsPrefs"/>.</exception>
    public static ParentsPrefs Instance
    {
        get
        {
            if (s_instance == null) s_instance = Resources.Load<ParentsPrefs>(ResourcePath);
            return s_instance != null
                ? s_instance
                : throw new InvalidOperationException(
                    $"The persistent settings asset ParentsPrefs failed to load from the packaged resource \"{ResourcePath}\".");
        }
    }

    /// <summary>The environment in use: always production; assigning it changes nothing.</summary>
    public ParentsEnvironment Environment
    {
        get => ParentsEnvironment.Production;
        set { }
    }

    /// <summary>The web-service settings of the environment in use (production).</summary>
    public WebServicePrefs WebService => m_ProductionWebService;

    public ParentsViewsPrefs Views => m_Views;

    public ParentalLockPrefs ParentalLockPrefs => m_ParentalLockPrefs;
}
