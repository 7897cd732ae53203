/*
 * Drives ProjectNavigator through real frames of a small built project and checks the road into a
 * title, the road home and the road to the error scene. A test asks the navigator for a road,
 * pumps frames until it rests, then compares its state, the engine settings and the trace that
 * scenes, title hooks and navigator events share. That trace is static, so a test clears it
 * between two roads when it wants to judge only the second. Log messages that a road will cause
 * are announced before the frames that write them. The fault tests at the end build their worlds
 * with one thing broken and check that the navigator still finds its way home.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using Pimo.Tests.Content;
using Pimo.Tests.Navigation;
using PimoApp;
using PimoApp.Content;
using PimoApp.Project;
using PimoCore.AssetBundles;

namespace Pimo.Tests.App;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// time, physics, screen rotation and the trace are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ProjectNavigatorTests : IDisposable
{
    /// <summary>
    /// Stays null in the theories that only check a calculation, so those rows do not pay for
    /// building a project.
    /// </summary>
    private ShellWorld? _world;

    /// <summary>
    /// The first read builds the project, loads Home and leaves the trace empty; later reads in the
    /// same test give the same world.
    /// </summary>
    private ShellWorld W => _world ??= new ShellWorld();

    /// <summary>
    /// Asks the field and not W, since W would build a world merely to dispose of it.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Returns once the navigator rests, be it in Content or in Error, so the caller has to assert
    /// which one it was. The false means not authorised, which is enough from Project or Error but
    /// not from Content.
    /// </summary>
    private void Open()
    {
        W.Navigator.NavigateToContent(W.Title, false);
        W.RunUntilIdle();
    }

    [Fact]
    public void The_road_into_a_title_and_back_runs_in_order_and_leaves_the_project_as_it_was()
    {
        var w = W;
        // Read before the opening, because the title's own settings replace these values and the
        // road home has to bring them back.
        float defaultMaxStep = Time.maximumDeltaTime;
        Vector2 defaultGravity = Physics2D.gravity;
        var touchWhileTravelling = new List<bool>();
        // Samples touch in the middle of the road. The later comparison with a list of one false
        // shows both that touch was off and that the event came exactly once.
        w.Navigator.NavigateToContentWillLoadMainScene += _ => touchWhileTravelling.Add(ShellWorld.TouchEnabled);

        Open();

        Assert.Equal(ProjectNavigatorState.Content, w.Navigator.State);
        Assert.Equal(ShellWorld.Main, w.Scenes.CurrentScene);
        Assert.Same(w.Title, w.Navigator.ContentInfo);
        // The 0.1 here and the gravity of -20 below come from the title's TimeManager and
        // Physics2DSettings assets in ShellWorld.
        Assert.Equal(0.1f, Time.maximumDeltaTime);
        Assert.Equal(new Vector2(0, -20), Physics2D.gravity);
        Assert.Equal([false], touchWhileTravelling);
        Assert.True(ShellWorld.TouchEnabled);
        Assert.Equal(1, w.Navigator.ResourceAssetBundle!.referenceCount);
        Assert.Equal(ProjectNavigatorError.None, w.Navigator.Error);
        string road = ShellWorld.Trace;
        // Only the two ends of the road are pinned; what the travelling scene writes as it comes
        // in lies between them and is left open.
        Assert.StartsWith("nav.willContent Home.willOut Home.didOut", road);
        Assert.EndsWith(string.Join(" ",
            "title.willActivate nav.willBundles nav.didBundles(ok) title.didActivate nav.willMain nav.didMain(ok)",
            "ToTitle.willOut ToTitle.didOut ToTitle.willBeDestroyed Main.willIn Main.didIn nav.didContent"), road);

        // Without this the whole-string comparison below would also see the road into the title.
        NavigatorFixture.Trace.Clear();
        // Each of the two bundle references logs a warning when it goes, so both are announced
        // before the road home starts.
        w.ExpectReleased(ContentWorld.Resources, ContentWorld.Scenes);
        w.Navigator.NavigateToProject();
        w.RunUntilIdle();

        Assert.Equal(ProjectNavigatorState.Project, w.Navigator.State);
        Assert.Equal(ShellWorld.Home, w.Scenes.CurrentScene);
        Assert.Null(w.Navigator.ContentInfo);
        Assert.Null(w.Navigator.ResourceAssetBundle);
        Assert.Null(w.Navigator.SceneAssetBundle);
        Assert.False(w.Scenes.SceneIsLoaded(ShellWorld.Main));
        // The settings are the project's again before the title's last hook hears of it.
        Assert.Equal(string.Join(" ",
            "nav.willProject Main.willOut Main.didOut Main.willBeDestroyed ToHome.willIn ToHome.didIn",
            "nav.willExit title.willDeactivate", $"title.didDeactivate(maxStep={defaultMaxStep:0.###}) nav.didExit",
            "ToHome.willOut ToHome.didOut ToHome.willBeDestroyed Home.willIn Home.didIn nav.didProject"), ShellWorld.Trace);
        Assert.Equal(defaultGravity, Physics2D.gravity);
        Assert.True(ShellWorld.TouchEnabled);
    }

    [Fact]
    public void The_spinner_shows_from_the_covered_departure_until_the_title_comes_in_and_counts_up_to_100()
    {
        var w = W;
        var seen = new List<(bool active, string text)>();
        LoadingSpinner? spinner = null;
        w.Navigator.NavigateToContent(w.Title, false);
        // Looked up after the road was asked for, since that call brings the spinner into being;
        // true includes inactive objects, which is what the spinner still is at this point.
        spinner = w.Navigator.GetComponentInChildren<LoadingSpinner>(true);
        Assert.NotNull(spinner);
        Assert.True(spinner!.IsProgressShown || spinner.Stones.Count == 0);
        // Samples before each step, so the first entry describes the moment before any frame has
        // run. The limit of 600 frames ends the loop if the title never opens, and the state check
        // below then fails.
        for (int frame = 0; frame < 600 && w.Navigator.State != ProjectNavigatorState.Content; frame++)
        {
            if (spinner != null && spinner.IsAlive())
            {
                seen.Add((spinner.sceneObject.activeSelf, w.Navigator.ProgressPercent().ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            w.World.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(ProjectNavigatorState.Content, w.Navigator.State);
        // The variable still holds its C# object here; IsAlive tells that the engine's side was
        // destroyed on arrival.
        Assert.False(spinner.IsAlive());
        Assert.False(seen[0].active);
        Assert.Contains(seen, s => s.active);
        var percents = seen.Select(s => int.Parse(s.text, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(percents, p => Assert.InRange(p, 0, 100));
        // Equal to its own sorted copy means the percentage never falls from one sample to the
        // next, while repeats are allowed.
        Assert.Equal(percents.OrderBy(p => p), percents);
        // Two of three steps done and the third at zero gives 2/3, cut to 66. At least one sampled
        // frame has to fall on that moment.
        Assert.Contains(66, percents);
    }

    /// <summary>
    /// With a count of 3, index 1 and an item at 0.5 the total is (1 + 0.5) / 3 = 0.5, so 50. A
    /// count or index of -1 gives 0, a missing item counts as 0, and an item of 2 or an index past
    /// the end is held at 100.
    /// </summary>
    public static TheoryData<int, int, float?, int> Progress => new()
    {
        // count, index, item progress (null: no item), whole percent
        { -1, -1, null, 0 },
        { 3, -1, 1f, 0 },
        { 3, 0, null, 0 },
        { 3, 0, 0f, 0 },
        { 3, 0, 1f, 33 },
        { 3, 1, 0f, 33 },
        { 3, 1, 0.5f, 50 },
        { 3, 2, 0f, 66 },
        { 3, 2, 1f, 100 },
        { 3, 2, 2f, 100 },
        { 3, 5, 1f, 100 },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Progress_counts_each_step_as_a_third(int count, int index, float? item, int percent)
    {
        // The pattern matches only a float that is present, so a null in the table leaves the
        // report without an item.
        var report = new ProgressReport { Count = count, Index = index, Item = item is { } p ? new FixedItem(p) : null };
        // The cast cuts the fraction off and does not round: 2/3 becomes 66, not 67.
        Assert.Equal(percent, (int)(report.TotalProgress * 100f));
        Assert.InRange(report.TotalProgress, 0f, 1f);
    }

    /// <summary>
    /// Holds a progress set by the table, including values above 1 that the report has to limit.
    /// </summary>
    private sealed class FixedItem(float progress) : ProgressReportItem
    {
        public override float Progress => progress;
    }

    /// <summary>
    /// From Content another title needs authorisation, and the open one is refused even with it.
    /// From Error the open title is allowed without authorisation, which is what a retry relies on.
    /// The three travelling states and Unknown refuse both roads.
    /// </summary>
    public static TheoryData<ProjectNavigatorState, bool, string, bool, bool> Guards => new()
    {
        // state, authorised, requested (open, other, none), may go to the title, may go to the project
        { ProjectNavigatorState.Unknown, true, "other", false, false },
        { ProjectNavigatorState.Project, false, "other", true, false },
        { ProjectNavigatorState.Project, false, "none", true, false },
        { ProjectNavigatorState.Content, false, "other", false, true },
        { ProjectNavigatorState.Content, true, "other", true, true },
        { ProjectNavigatorState.Content, true, "open", false, true },
        { ProjectNavigatorState.Content, true, "none", false, true },
        { ProjectNavigatorState.Error, false, "open", true, true },
        { ProjectNavigatorState.NavigateToContent, true, "other", false, false },
        { ProjectNavigatorState.NavigateToProject, true, "other", false, false },
        { ProjectNavigatorState.NavigateToError, true, "other", false, false },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void The_guards_allow_a_road_only_from_an_idle_state_that_leads_somewhere_new(
        ProjectNavigatorState state, bool authorised, string requested, bool toContent, bool toProject)
    {
        var w = W;
        // Only an opened title makes "open" mean the navigator's current content, so these two
        // states need a real opening before the state is set by hand.
        if (state is ProjectNavigatorState.Content or ProjectNavigatorState.Error)
        {
            Open();
        }
        w.Navigator.State = state;
        // A fresh instance that is not the project's title, so it counts as a different one.
        var other = ScriptableAsset.CreateInstance<TracingTitleInfo>();
        ContentInfo? target = requested switch { "open" => w.Title, "other" => other, _ => null };

        Assert.Equal(toContent, w.Navigator.CanNavigateToContent(target, authorised));
        Assert.Equal(toProject, w.Navigator.CanNavigateToProject());
        if (!toContent)
        {
            // A refusal has to look the same from every side: the Can method says no, Navigate
            // throws, Try returns false, and the state stays put. Rows that allow a road check
            // only the Can answer and do not travel.
            var e = Assert.Throws<InvalidOperationException>(() => w.Navigator.NavigateToContent(target, authorised));
            Assert.StartsWith($"Cannot navigate to content. Is Ready? {w.Navigator.IsReady} | Current State: {state} | Content Info: ", e.Message);
            Assert.False(w.Navigator.TryNavigateToContent(target, authorised));
            Assert.Equal(state, w.Navigator.State);
        }
        if (!toProject)
        {
            var e = Assert.Throws<InvalidOperationException>(() => w.Navigator.NavigateToProject());
            Assert.StartsWith($"Cannot navigate to project. Is Ready? {w.Navigator.IsReady} | Current State: {state}", e.Message);
            Assert.Equal(state, w.Navigator.State);
        }
    }

    [Fact]
    public void A_second_request_while_travelling_is_refused_and_packaged_bundles_need_no_network()
    {
        var w = W;
        // Both bundles are listed as packaged, so the road must succeed although the network is
        // reported as unreachable.
        InternetReachability.Provider = new FixedReachability(NetworkReachability.NotReachable);
        w.Navigator.NavigateToContent(w.Title, false);
        // No frame has run yet, so the first call must already have changed the state and
        // readiness before it returned. The first road then goes on undisturbed.
        var e = Assert.Throws<InvalidOperationException>(() => w.Navigator.NavigateToContent(w.Title, false));
        Assert.StartsWith("Cannot navigate to content. Is Ready? False | Current State: NavigateToContent", e.Message);
        w.RunUntilIdle();
        Assert.Equal(ProjectNavigatorState.Content, w.Navigator.State);
    }

    /// <summary>
    /// The second and third rows differ only in letter case, yet the lower-case one gives
    /// UnknownError: the match is on the exact text, and whatever is not recognised falls to that
    /// value.
    /// </summary>
    public static TheoryData<string?, ProjectNavigatorError> BundleErrors => new()
    {
        { "PimoCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError", ProjectNavigatorError.RunOutOfDiskSpace },
        { "PimoCore.AssetBundles.AssetBundleAdaptorError.NoInternet", ProjectNavigatorError.NoInternet },
        { "pimocore.assetbundles.assetbundleadaptorerror.nointernet", ProjectNavigatorError.UnknownError },
        { "Could not load asset bundle from file: x", ProjectNavigatorError.UnknownError },
        { "", ProjectNavigatorError.UnknownError },
    };

    [Theory]
    [MemberData(nameof(BundleErrors))]
    public void Bundle_errors_map_to_the_navigators_errors_by_their_exact_text(string? text, ProjectNavigatorError error) =>
        Assert.Equal(error, ProjectNavigator.MapBundleError(text));

    [Fact]
    public void A_damaged_bundle_shows_the_error_scene_keeps_the_title_and_retry_opens_it_once_mended()
    {
        var w = W;
        string file = w.StreamingFile(ContentWorld.Resources);
        // The sound bytes are kept so that the same file can be mended for the retry.
        byte[] good = File.ReadAllBytes(file);
        byte[] bad = (byte[])good.Clone();
        // XOR with 0xFF flips all eight bits, so this byte is sure to change while the file keeps
        // its length; the failure then comes from the checksum and not from a short file.
        bad[bad.Length / 2] ^= 0xFF;
        File.WriteAllBytes(file, bad);
        w.ExpectDamaged();

        Open();

        Assert.Equal(ProjectNavigatorState.Error, w.Navigator.State);
        Assert.Equal(ProjectNavigatorError.UnknownError, w.Navigator.Error);
        Assert.Equal(ShellWorld.Oops, w.Scenes.CurrentScene);
        Assert.Same(w.Title, w.Navigator.ContentInfo);
        // The failed resource bundle keeps its reference, while the scene bundle was never reached
        // because the bundles load one after the other.
        Assert.NotNull(w.Navigator.ResourceAssetBundle);
        Assert.Null(w.Navigator.SceneAssetBundle);
        Assert.True(ShellWorld.TouchEnabled);
        // The title's time settings are in force before its bundles load, and they stay so on the
        // error scene.
        Assert.Equal(0.1f, Time.maximumDeltaTime);
        Assert.Contains("nav.willBundles nav.didBundles(failed) nav.willError(UnknownError,title_resources,StreamingAssets)", ShellWorld.Trace);
        Assert.EndsWith("Oops.willIn Oops.didIn nav.didError(UnknownError)", ShellWorld.Trace);
        Assert.DoesNotContain("title.didActivate", ShellWorld.Trace);

        File.WriteAllBytes(file, good);
        NavigatorFixture.Trace.Clear();
        // Only the resource bundle had a reference, so just one release warning is due when the
        // retry clears the failed attempt.
        w.ExpectReleased(ContentWorld.Resources);
        Assert.True(w.Navigator.TryNavigateToContent(w.Navigator.ContentInfo, false));
        w.RunUntilIdle();

        Assert.Equal(ProjectNavigatorState.Content, w.Navigator.State);
        // The retry first leaves the failed title, so its deactivation hooks run although
        // title.didActivate never came.
        Assert.Contains("nav.willExit title.willDeactivate title.didDeactivate", ShellWorld.Trace);
        // The failure stays on record after the successful retry.
        Assert.Equal(ProjectNavigatorError.UnknownError, w.Navigator.Error);
    }

    [Fact]
    public void A_title_that_is_reachable_only_by_download_without_a_network_goes_to_the_error_scene_unrequested()
    {
        var w = W;
        // The map sends the resource bundle to the bundle host, and nothing is cached.
        w.HostResourceBundle();
        // A carrier network is a connection, but not Wi-Fi, and the error is therefore NoWifi and
        // not NoInternet.
        InternetReachability.Provider = new FixedReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        Open();
        Assert.Equal(ProjectNavigatorState.Error, w.Navigator.State);
        Assert.Equal(ProjectNavigatorError.NoWifi, w.Navigator.Error);
        // The refusal comes before loading starts: no reference, no willBundles event, and an
        // error event whose bundle and adaptor print as nothing.
        Assert.Null(w.Navigator.ResourceAssetBundle);
        Assert.DoesNotContain("nav.willBundles", ShellWorld.Trace);
        Assert.Contains("nav.willError(NoWifi,,)", ShellWorld.Trace);
    }

    /// <summary>
    /// Answers with one fixed reachability, so a test does not depend on the network of the machine
    /// it runs on.
    /// </summary>
    private sealed class FixedReachability(NetworkReachability reachability) : IInternetReachabilityProvider
    {
        public NetworkReachability Reachability => reachability;
    }

    [Fact]
    public void The_error_road_restores_the_rotation_from_before_the_opening_and_the_home_road_keeps_the_titles()
    {
        var w = W;
        Screen.autorotateToPortrait = false;
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        w.Navigator.WillNavigateToContent += _ => { };
        // Turns the screen after the navigator has noted the rotation to go back to. The handler
        // stays subscribed and turns the screen again in the second opening below.
        w.Navigator.NavigateToContentWillLoadAssetBundles += _ =>
        {
            // The title turns the screen as it opens.
            Screen.autorotateToPortrait = true;
            Screen.orientation = ScreenOrientation.Portrait;
        };
        Open();
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);

        w.ExpectReleased(ContentWorld.Resources, ContentWorld.Scenes);
        w.Navigator.NavigateToProject();
        w.RunUntilIdle();
        Assert.Equal((true, ScreenOrientation.Portrait), (Screen.autorotateToPortrait, Screen.orientation));

        // Through the error scene the rotation from before the opening comes back.
        Screen.autorotateToPortrait = false;
        // The road home left the screen in portrait, so the landscape setting has to be made anew
        // to give the error road something to restore.
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        string file = w.StreamingFile(ContentWorld.Scenes);
        // Inverting every byte damages the scene bundle only; the resource bundle stays sound, so
        // the failure comes after the title has turned the screen.
        File.WriteAllBytes(file, File.ReadAllBytes(file).Select(b => (byte)~b).ToArray());
        w.ExpectDamaged();
        Open();
        Assert.Equal(ProjectNavigatorState.Error, w.Navigator.State);
        Assert.Equal((false, ScreenOrientation.LandscapeLeft), (Screen.autorotateToPortrait, Screen.orientation));
    }
}

/// <summary>Titles whose data or main scene is missing end on the error scene with touch on, not before a travelling scene.</summary>
[Collection(EngineCollection.Name)]
public sealed class ProjectNavigatorFaultTests
{
    /// <summary>
    /// The three rows break at different depths: before any bundle, at the load of the main scene,
    /// and after a load that yields no controller. An empty log text picks the other branch of the
    /// test's expectation.
    /// </summary>
    public static TheoryData<string, string?, bool, string> Broken => new()
    {
        // case, the title's main scene (null: the fixture's), with time settings, the error logged
        { "no time settings", null, false, "lacks its 3D physics, 2D physics or time settings" },
        { "a main scene the map does not know", "d00000000000000000000000000000ff", true, "could not be loaded" },
        { "a main scene without a controller", "c0000000000000000000000000000003", true, "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_title_that_cannot_open_ends_on_the_error_scene_with_touch_on(string title, string? mainScene, bool withTime, string logged)
    {
        // A null main scene uses the constructor's own default, which keeps that guid in one
        // place.
        using var w = mainScene == null ? new ShellWorld(withTimeSettings: withTime) : new ShellWorld(mainScene, withTime);
        var log = w.World.Scope.log;
        if (logged.Length > 0)
        {
            log.Expect(LogType.Error, logged);
        }
        else
        {
            // The Yard scene has no controller: the load comes and goes without a scene to show.
            log.Expect(LogType.Error, "could not be loaded");
        }
        // Without time settings the road ends before a bundle is referenced, so release warnings
        // are due only in the other two cases.
        if (withTime)
        {
            w.ExpectReleased(ContentWorld.Resources, ContentWorld.Scenes);
        }

        w.Navigator.NavigateToContent(w.Title, false);
        w.RunUntilIdle();

        // Compared through Assert.True because that overload takes a message, which names the
        // broken case when it fails.
        Assert.True(ProjectNavigatorState.Error == w.Navigator.State, title);
        Assert.Equal(ProjectNavigatorError.UnknownError, w.Navigator.Error);
        Assert.Equal(ShellWorld.Oops, w.Scenes.CurrentScene);
        Assert.True(ShellWorld.TouchEnabled);

        // A failed opening must not leave the navigator stuck: the road home has to work from the
        // error scene in each case.
        w.Navigator.NavigateToProject();
        w.RunUntilIdle();
        Assert.Equal(ProjectNavigatorState.Project, w.Navigator.State);
        Assert.Equal(ShellWorld.Home, w.Scenes.CurrentScene);
    }
}
