/*
 * Drives the debug overlay's moments page with scripted pointer taps and checks the outcome in the
 * page's properties, the cache settings and the folders on disk. Tests that need a host call
 * InstallAdaptor first, because the constructor only prepares the adaptor and sets the cache
 * configuration. ShowPage then registers the page, selects it and runs frames until it is drawn.
 * Press relies on that drawing: it looks a button up in the rectangles the page recorded, so a
 * button has to be on screen before it can be pressed.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.DevTools;
using PimoDebug;
using PimoMoments;

namespace Pimo.Tests.Moments;

/// <summary>The overlay's "Moments" page, drawn in a full-screen overlay window and pressed with a scripted pointer.</summary>
[Collection(EngineCollection.Name)]
public sealed class MomentsDevUITests : IDisposable
{
    private readonly DevUIWorld _w = new();
    private readonly TestMomentsAdaptor _adaptor = new();

    public MomentsDevUITests()
    {
        // Keeps everything a capture writes inside the world's data folder. The adaptor is not
        // installed yet, which the test without an adaptor depends on.
        _adaptor.MomentsFolder = Path.Combine(_w.data, "Moments");
        MomentsCache.Configuration = MomentsCacheConfiguration.Default;
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// The factory hands out the one _adaptor instance, so its answers can still be changed after
    /// installation. The sign-in flag and the account id are set together: signed out means an
    /// empty id.
    /// </summary>
    private void InstallAdaptor(bool signedIn = true)
    {
        _adaptor.IsUserSignedIn = signedIn;
        _adaptor.AccountId = signedIn ? "account-1" : "";
        _adaptor.CanUseMomentsCache = true;
        MomentsAdaptor.CreateMomentsAdaptorImpl = () => _adaptor;
    }

    /// <summary>
    /// The id is spelled out here and must stay equal to the one InstallAdaptor sets. Reading the
    /// property creates nothing on disk.
    /// </summary>
    private string AccountFolder => Path.Combine(_adaptor.MomentsFolder, "Upload", "account-1");

    /// <summary>The page shown in a full-screen window.</summary>
    private MomentsDevUI ShowPage()
    {
        var host = new SceneObject(MomentsDevUI.ObjectName);
        var page = host.AddComponent<MomentsDevUI>();
        var overlay = _w.overlay;
        Assert.NotNull(DevUI.AddPage(MomentsDevUI.PageName, page, page.DrawDevUI, availableInRelease: true));
        // The page index is looked up by name after AddPage, since the overlay may hold other
        // pages as well.
        overlay.CurrentPageIndex = overlay.Pages.FindIndex(p => p.Name == MomentsDevUI.PageName);
        overlay.Show();
        _w.Frames(1);
        overlay.IsFullScreen = true;   // after the overlay's start, which docks it on a desktop screen
        // Draws the page at its full-screen size, so that ButtonRects and LastRect hold the
        // positions the taps will use.
        _w.Frames(2);
        return page;
    }

    private void Press(MomentsDevUI page, string button)
    {
        // The failure text lists the drawn buttons with their rectangles, to tell a renamed button
        // from one in a section that is still closed.
        Assert.True(page.ButtonRects.TryGetValue(button, out var r), $"no button \"{button}\" was drawn: " + string.Join("; ", page.ButtonRects.Select(p => p.Key + " " + p.Value)) + " view " + _w.overlay.Pages[_w.overlay.CurrentPageIndex].LastRect);
        var view = _w.overlay.Pages[_w.overlay.CurrentPageIndex].LastRect;
        // A button can be drawn and still lie outside the visible part of the page. Checking its
        // centre turns that into a clear failure instead of a tap that hits nothing.
        Assert.True(view.Contains(r.center), $"\"{button}\" at {r} is outside the page's view {view}");
        _w.Click(r.center.x, r.center.y);
    }

    [Fact]
    public void The_cache_report_counts_the_account_folders_moments()
    {
        InstallAdaptor();
        // The adaptor is signed in here, so this answer comes from the empty argument and not from
        // the sign-in state.
        Assert.Equal("Must log in an account", MomentsDevUI.GetDevCacheReport(""));
        Assert.Equal("No cache folder for account-1", MomentsDevUI.GetDevCacheReport("account-1"));

        Directory.CreateDirectory(Path.Combine(AccountFolder, "finished"));
        File.WriteAllText(Path.Combine(AccountFolder, "finished", MomentsCache.MomentFilename), "{}");
        Directory.CreateDirectory(Path.Combine(AccountFolder, "without-record"));
        File.WriteAllText(Path.Combine(AccountFolder, "stray.txt"), "not a moment");
        // Folders are what counts: "finished" and "without-record" give 2, although only one holds
        // a record, and the stray file adds nothing.
        Assert.Equal("2 moments cached for account-1", MomentsDevUI.GetDevCacheReport("account-1"));
    }

    [Fact]
    public void Without_an_adaptor_nothing_can_be_saved_or_switched_and_drawing_asks_the_host_nothing()
    {
        var page = ShowPage();
        foreach (var section in new[] { "Processing Details", "Cache Details", "Capture Details" }) Press(page, "Show " + section);   // from the bottom up: what is above stays put
        Assert.True(page.DevParams is { ShowSectionCapture: true, ShowSectionCache: true, ShowSectionProcessing: true });
        // Draws all three open sections while there is no adaptor to ask.
        _w.Frames(2);

        Assert.False(page.CanDoProcessingNow || page.IsConnectionOkForUpload || page.IsProjectStateOkForProcessing
            || page.IsUserSignedIn || page.IsProcessing || page.IsDeletingMomentsWithoutUploading);
        // Without an adaptor the setter has no effect: the flag still reads false and no
        // preference is stored.
        page.IsDeletingMomentsWithoutUploading = true;
        Assert.False(page.IsDeletingMomentsWithoutUploading);
        Assert.False(PlayerPrefs.HasKey(MomentsCache.PrefKeyDeleteWithoutUploading));

        Press(page, "Save a New Moment");
        Assert.False(page.IsCapturing);
        Press(page, "Refresh Cache Check");
        // The refresh leaves an empty result, not the "Must log in an account" text that
        // GetDevCacheReport gives for an empty id.
        Assert.Equal("", page.DevParams.CacheCheckResult);
        Assert.False(Directory.Exists(_adaptor.MomentsFolder));
        // The scope's log watcher fails the test on any warning: the adaptor's "could not create" was never logged.
    }

    [Fact]
    public void Saving_a_test_moment_hides_the_overlay_for_the_screenshot_and_the_report_follows()
    {
        InstallAdaptor();
        var page = ShowPage();
        Press(page, "Show Cache Details");
        Press(page, "Refresh Cache Check");
        Assert.Equal("No cache folder for account-1", page.DevParams.CacheCheckResult);

        var overlay = _w.overlay;
        var states = new List<DevUIState>();
        // The tap is scheduled directly instead of through Press, so the loop below can record the
        // overlay's state frame by frame from the tap onwards.
        _w.input.Tap(_w.nextFrame, DevUIWorld.Screen(page.ButtonRects["Save a New Moment"].center.x, page.ButtonRects["Save a New Moment"].center.y));
        for (int i = 0; i < 8; i++)
        {
            _w.Frames(1);
            states.Add(overlay.State);
        }
        // Hidden has to show up in some frame, and the last of the eight frames has to be visible
        // again with the capture over.
        Assert.Contains(DevUIState.Hidden, states);
        Assert.Equal(DevUIState.Visible, overlay.State);
        Assert.False(page.IsCapturing);

        var folder = Assert.Single(Directory.GetDirectories(AccountFolder));
        var record = File.ReadAllText(Path.Combine(folder, MomentsCache.MomentFilename));
        Assert.Contains("\"message\":\"Debug Moment\"", record);
        Assert.Single(Directory.GetFiles(folder, "image-*.png"));
        // The refresh button was not pressed again: the report changed from "No cache folder" by
        // itself once the moment was saved.
        Assert.Equal("1 moments cached for account-1", page.DevParams.CacheCheckResult);
    }

    [Fact]
    public void The_handling_buttons_switch_between_deleting_and_uploading()
    {
        InstallAdaptor();
        // Set before the page is drawn, because the "Enable real uploads" button is offered while
        // moments are being deleted and is gone after the switch.
        MomentsCache.DeleteMomentsWithoutUploading = true;
        var page = ShowPage();
        Assert.True(page.IsDeletingMomentsWithoutUploading);
        Press(page, "Enable real uploads");
        Assert.False(MomentsCache.DeleteMomentsWithoutUploading);
        Assert.False(page.ButtonRects.ContainsKey("Enable real uploads"));

        Press(page, "Show Processing Details");
        Press(page, "Set Handling To: Delete");
        Assert.True(MomentsCache.DeleteMomentsWithoutUploading);
        Press(page, "Set Handling To: Server");
        Assert.False(MomentsCache.DeleteMomentsWithoutUploading);
    }

    [Theory]
    [InlineData("page destroyed")]
    [InlineData("page deactivated")]
    [InlineData("overlay destroyed")]
    public void A_test_capture_whose_owner_goes_stops_and_leaves_the_overlay_as_it_found_it(string gone)
    {
        InstallAdaptor();
        var page = ShowPage();
        var overlay = _w.overlay;
        var at = page.ButtonRects["Save a New Moment"].center;
        _w.input.Tap(_w.nextFrame, DevUIWorld.Screen(at.x, at.y));
        // Stops at the first frame in which the capture is running, so the owner below is removed
        // in the middle of it.
        _w.scope.host.RunUntil(() => page.IsCapturing, 10);
        Assert.Equal(DevUIState.Hidden, overlay.State);

        switch (gone)
        {
            case "page destroyed":
                // The log watcher fails a test on an unexpected warning, so the removal message is
                // announced before the page is destroyed.
                _w.scope.log.Expect(LogType.Warning, "DevUI: Removed Page: Moments");
                EngineObject.Destroy(page.sceneObject);
                break;
            case "page deactivated":
                page.sceneObject.SetActive(false);
                break;
            case "overlay destroyed":
                EngineObject.Destroy(overlay.sceneObject);
                break;
        }
        // Long enough for a capture that was still running to save its moment, which gives the
        // checks for a missing folder their meaning.
        _w.Frames(10);

        if (gone == "overlay destroyed")
        {
            // The capture did not need the overlay: the moment is saved, and a new overlay is not opened by it.
            Assert.Single(Directory.GetDirectories(AccountFolder));
            // Having no overlay at all counts as hidden.
            Assert.NotEqual(DevUIState.Visible, DevUI.Current?.State ?? DevUIState.Hidden);
            return;
        }
        // The capture stopped with its object: no moment, and the overlay it hid is shown again.
        Assert.False(Directory.Exists(AccountFolder) && Directory.GetDirectories(AccountFolder).Length > 0);
        Assert.Equal(DevUIState.Visible, overlay.State);
        if (gone == "page deactivated")
        {
            // Switching the object on again must not resume the stopped capture.
            page.sceneObject.SetActive(true);
            _w.Frames(3);
            Assert.False(page.IsCapturing);
        }
    }
}
