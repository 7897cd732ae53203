/*
 * Checks that EngineRuntime.Reset puts static state all over the app back to its starting values.
 * Each row of a table pairs an action that changes one piece of state with a function that tells
 * whether that piece is fresh. The single test applies the change, sees the function answer false,
 * resets, and sees it answer true. To cover another singleton or hook, add a row; no clean-up
 * belongs in it, because the reset is what is being tested.
 */
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Testing;
using PimoApp.Project;
using PimoCore.Analytics;
using PimoCore.AssetBundles;
using PimoEngine;
using PimoLocalization;
using PimoNavigation;
using PimoPlatform;
using PimoTouch;
using PimoWebService;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Tests.Core;

/// <summary>
/// A world reset gives a fresh app: whatever a run changed in the app's singletons, caches, settings and hooks is
/// as a new process has it, with nobody resetting anything by hand.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FreshWorldTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private sealed class Offline : IInternetReachabilityProvider
    {
        public NetworkReachability Reachability => NetworkReachability.NotReachable;
    }

    /// <summary>
    /// Any instance differs from TimeProvider.System, which is all its row compares; the fixed time
    /// just makes it a valid clock.
    /// </summary>
    private sealed class FrozenClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    /// <summary>
    /// Belongs to the test and is not touched by the reset, so the locale row's check sets it to
    /// zero before changing the locale. A count still at zero afterwards means that the observer is
    /// no longer subscribed.
    /// </summary>
    private static int s_localeChanges;

    /// <summary>
    /// Each check runs twice, before and after the reset, so it must give a true answer both times
    /// and not rely on being called once.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> Changes => new()
    {
        { "an analytics rename", () => AnalyticsService.DecorateEventNameFunc = n => "x" + n, () => AnalyticsService.DecorateEventNameFunc == null },
        {
            "a locale observer", () => Locale.OnLocaleDidChange += (_, _) => s_localeChanges++,
            () => { s_localeChanges = 0; Locale.Current = new Locale("sv-FI", [new Language("sv-FI")]); return s_localeChanges == 0; }
        },
        { "the mesh load order", () => MeshLoadOperation.PrioritySortOrder = MeshLoadOperationSortOrder.Ascending, () => MeshLoadOperation.PrioritySortOrder == MeshLoadOperationSortOrder.Descending },
        { "the reachability source", () => InternetReachability.Provider = new Offline(), () => InternetReachability.Provider is OperatingSystemReachabilityProvider },
        { "the navigation timeout", () => SceneNavigator.ReadyTimeout = 1f, () => SceneNavigator.ReadyTimeout == 30f },
        { "the bundle map's remote sources", () => AssetBundleMap.RemoteAdaptors = null, () => AssetBundleMap.RemoteAdaptors != null },
        { "the GUID resolver", () => AssetGuids.Resolver = null, () => AssetGuids.Resolver != null },
        { "the touch dispatcher's state", () => TouchDispatcher.State = TouchDispatcherState.Quit, () => TouchDispatcher.State == TouchDispatcherState.Unknown },
        { "the account clock", () => AccountOperation.Clock = new FrozenClock(), () => AccountOperation.Clock == TimeProvider.System },
        { "a title's dirt level", () => Dirt.SetDirtDestroyLevel(-3f), () => Dirt.AutoDestroyLevel == Dirt.DefaultAutoDestroyLevel },
        { "the platform definitions", () => PlatformUtil.DefineSupportedPlatforms += () => [Platform.Kindle], () => !PlatformUtil.HasDefinedSupportedPlatforms },
        {
            "the resources folder", () => Resources.rootFolder = Path.GetTempPath(),
            () => Resources.rootFolder == Path.Combine(AppContext.BaseDirectory, "Resources")
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_reset_forgets_what_a_run_changed(string what, Action change, Func<bool> isFresh)
    {
        // The name serves only to tell the cases apart in the test results.
        _ = what;
        change();
        // Without this step a change that had no effect, or a check that is always true, would
        // pass as a working reset.
        Assert.False(isFresh());

        EngineRuntime.Reset();

        Assert.True(isFresh());
    }
}
