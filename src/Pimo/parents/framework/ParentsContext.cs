using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoDebug;

namespace PimoParents;

/// <summary>
/// The context objects the parents' screens, and the account web service they share, pass with their log lines:
/// two console groups of the developer overlay, made on first use, so that the overlay groups their messages and
/// can toast them.
/// </summary>
public static class ParentsContext
{
    public const string StoreGroupName = "Parents";
    public const string AnalyticsGroupName = "Parents Analytics";

    private static EngineObject? s_store;
    private static EngineObject? s_analytics;

    static ParentsContext() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world starts without what a run left here.</summary>
    private static void Forget()
    {
        s_store = null;
        s_analytics = null;
    }

    /// <summary>The group of the screens' own messages (and the web service's); none once the app is quitting.</summary>
    public static EngineObject? Store => DevUI.GroupContext(ref s_store, StoreGroupName);

    /// <summary>The group of the screens' analytics messages; none once the app is quitting.</summary>
    public static EngineObject? Analytics => DevUI.GroupContext(ref s_analytics, AnalyticsGroupName);

    /// <summary>After the first scene: makes both contexts, so that they exist before any screen logs.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void Init()
    {
        _ = Store;
        _ = Analytics;
    }
}
