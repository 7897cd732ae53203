/*
 * Drives the in-game developer overlay through whole simulated frames and checks what it shows,
 * logs, saves and which touches it takes. A test acts on the overlay held by its DevUIWorld, by
 * direct calls or by input scripted for coming frames, then steps frames so that queued work is
 * carried out, and only then asserts. Screen positions assume an 800 by 600 screen with y counted
 * down from the top, and the window docked to the upper half. Log lines of warning level and above
 * that a test provokes are announced with Expect before the step that causes them.
 */
using Engine;
using Engine.Gui;
using Engine.Testing;
using PimoDebug;
using Debug = Engine.Debug;

namespace Pimo.Tests.DevTools;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// the engine log, PlayerPrefs, DevUI.Instance and the touch dispatcher are reached through statics
/// that tests would otherwise share.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DevUITests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so a test starts
    /// with its own world, and Dispose ends whichever world is current.
    /// </summary>
    private DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Swaps the default world for one with another frame time, or one that paints pixels. The old
    /// world is disposed before the new one is built, so call this first in a test: an overlay read
    /// from _w earlier would belong to the disposed world.
    /// </summary>
    private void Renew(float frameTime = 1f / 60f, bool paint = false)
    {
        _w.Dispose();
        _w = new DevUIWorld(frameTime, paint);
    }

    // ---------------------------------------------------------------- the log and the console

    [Fact]
    public void Messages_from_a_worker_thread_reach_the_console_bounded_and_every_one_is_passed_on()
    {
        var overlay = _w.overlay;
        var worker = new Thread(() =>
        {
            // The padding around the text checks trimming: the console is expected to hold
            // "message 100" without the spaces.
            for (int i = 0; i < 600; i++) Debug.Log($"  message {i}  ");
        });
        worker.Start();
        worker.Join();
        // 600 messages meet a queue that holds 500, so the oldest 100 (0 to 99) are dropped. They
        // wait in the queue, and the console stays empty until a frame runs on the main thread.
        Assert.Equal(500, overlay.PendingMessageCount);
        Assert.Empty(overlay.ConsoleMessages);

        _w.Frames(1);
        var console = overlay.ConsoleMessagesCopy();
        Assert.Equal(500, console.Length);
        Assert.Equal("message 100", console[0].Message);
        Assert.Equal("message 599", console[^1].Message);
        // The bound applies to the overlay only; the engine log still receives all 600. Contains
        // is used because this check does not depend on whether the padding survives there.
        Assert.Equal(600, _w.scope.log.messages.Count(m => m.text.Contains("message ", StringComparison.Ordinal)));

        // A lower limit takes effect at the next frame and cuts from the old end, leaving 590 to
        // 599.
        overlay.MaxConsoleMessages = 10;
        _w.Frames(1);
        Assert.Equal(Enumerable.Range(590, 10).Select(i => $"message {i}"), overlay.ConsoleMessages.Select(m => m.Message));
    }

    [Fact]
    public void Exceptions_are_captured_whole_and_a_bad_format_neither_throws_nor_is_lost()
    {
        var overlay = _w.overlay;
        _w.scope.log.Expect(LogType.Exception, "boom");
        Debug.LogException(new InvalidOperationException("boom"));
        // Two placeholders with one argument would make string.Format throw. The console entry is
        // instead expected to start with the raw format and to carry the argument as well.
        Debug.LogFormat("{0} and {1}", "one");
        _w.Frames(1);
        var console = overlay.ConsoleMessagesCopy();
        Assert.Equal((int)LogType.Exception, console[0].LogType);
        Assert.StartsWith("System.InvalidOperationException: boom", console[0].Message);
        Assert.StartsWith("{0} and {1}", console[1].Message);
        Assert.Contains("one", console[1].Message);
    }

    [Fact]
    public void Json_reaches_the_console_with_its_braces_as_written()
    {
        var overlay = _w.overlay;
        overlay.LogJson(LogType.Log, null, "reply: {0}", "{\"a\":{},\"b\":[{\"c\":1}]}");
        _w.Frames(1);
        // An argument is never read as a format: its braces arrive single, and an empty object shows as "{ }".
        Assert.Equal("reply: {\"a\":{ },\"b\":[{\"c\":1}]}", overlay.ConsoleMessages[^1].Message);
    }

    [Fact]
    public void Writing_the_console_to_a_file_appends_and_an_empty_console_still_makes_the_file()
    {
        var overlay = _w.overlay;
        overlay.WriteConsoleToFile();
        Assert.Equal("", File.ReadAllText(DevUI.ExportedConsolePath));
        Assert.Contains(_w.scope.log.messages, m => m.text == "Wrote console log to file " + DevUI.ExportedConsolePath);

        // Messages are moved to the console by a frame, so without this step the notice would
        // still be pending and missing from the file.
        _w.Frames(1);   // the notice itself is now in the console
        Debug.Log("second line");
        _w.Frames(1);
        overlay.WriteConsoleToFile();
        // No frame runs between the two writes, so the first one's notice is not in the console
        // yet and both append the same two lines, giving four in total.
        overlay.WriteConsoleToFile();
        var lines = File.ReadAllLines(DevUI.ExportedConsolePath);
        string[] once = ["Wrote console log to file " + DevUI.ExportedConsolePath, "second line"];
        Assert.Equal(once.Concat(once), lines);
    }

    [Fact]
    public void A_console_file_that_cannot_be_written_is_logged_as_an_error_and_claims_nothing()
    {
        var overlay = _w.overlay;
        // A directory at the target path makes opening it as a file fail, which gives a write
        // error without touching permissions.
        Directory.CreateDirectory(DevUI.ExportedConsolePath);
        _w.scope.log.Expect(LogType.Error, "Could not write the console log to file " + DevUI.ExportedConsolePath);
        overlay.WriteConsoleToFile();
        Assert.DoesNotContain(_w.scope.log.messages, m => m.text.StartsWith("Wrote console log", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- groups and toasts

    [Fact]
    public void Groups_decide_which_messages_toast()
    {
        var overlay = _w.overlay;
        // The returned object is the context to log with: a message that carries it belongs to
        // this group.
        var warnings = overlay.AddConsoleMessageGroup("Warnings", 0);
        overlay.ConsoleMessageGroups.Single(g => g.Name == "Warnings").ToastLevel = ConsoleMessageLevel.Warnings;
        var both = overlay.AddConsoleMessageGroup("Quiet", 1);
        // Passing an existing context registers it with a second group as well, so messages from
        // it are judged by both "Quiet" and "Loud".
        overlay.AddConsoleMessageGroup("Loud", both, 2);
        overlay.ConsoleMessageGroups.Single(g => g.Name == "Loud").ToastLevel = ConsoleMessageLevel.Messages;
        var silenced = overlay.AddConsoleMessageGroup("Silenced", 3);
        var gone = overlay.AddConsoleMessageGroup("Gone", 4);
        EngineObject.DestroyImmediate(gone);
        var loose = new SceneObject("not in any group");
        // Index 0 is "Ungrouped", which decides for messages that no group claims. With it at
        // Messages, the "silenced" case below can only fail to toast because its own group
        // overrides it.
        overlay.ConsoleMessageGroups[0].ToastLevel = ConsoleMessageLevel.Messages;

        var cases = new (EngineObject? context, LogType type, bool toasts)[]
        {
            (warnings, LogType.Warning, true),
            (warnings, LogType.Error, true),
            (warnings, LogType.Assert, true),
            (warnings, LogType.Log, false),
            (both, LogType.Log, true),          // one of its groups is at Messages, the other at None
            (silenced, LogType.Error, false),   // only a group at None claims it, though "Ungrouped" would toast it
            (null, LogType.Log, true),          // no context: "Ungrouped" decides
            (gone, LogType.Log, true),          // a destroyed context counts as none
            (loose, LogType.Log, true),
        };
        // One fact runs all nine cases, so the failure text names the context and log type. The
        // null fallback covers the case without a context.
        foreach (var (context, type, toasts) in cases)
            Assert.True(toasts == overlay.IsToastable(new ConsoleMessage("m", (int)type, context, false, 0f)), $"{context?.name ?? "no context"} {type}");

        // With "Ungrouped" tightened to Errors a plain log line no longer passes, while an
        // exception, being at least as severe as an error, still does.
        overlay.ConsoleMessageGroups[0].ToastLevel = ConsoleMessageLevel.Errors;
        Assert.False(overlay.IsToastable(new ConsoleMessage("m", (int)LogType.Log, null, false, 0f)));
        Assert.True(overlay.IsToastable(new ConsoleMessage("m", (int)LogType.Exception, null, false, 0f)));
        Assert.True(overlay.IsToastable(new ConsoleMessage("m", 7, silenced, false, 0f)));   // an unknown log type's level is None
    }

    [Fact]
    public void A_group_is_made_once_keeps_its_order_and_the_first_group_takes_no_context()
    {
        var overlay = _w.overlay;
        // These two groups exist before any is added. Their saved orders are the two lowest int
        // values, which is why a group of order -1 still sorts behind them.
        Assert.Equal(["Ungrouped", "DevUI"], overlay.ConsoleMessageGroups.Select(g => g.Name));

        var first = overlay.AddConsoleMessageGroup("Moments", 0);
        // A repeated name adds another context to the existing group instead of making a second
        // group, and the new order 5 is ignored in favour of the first, 0.
        var second = overlay.AddConsoleMessageGroup("Moments", 5);
        Assert.Equal("AutoGroupContext-Moments", first.name);
        Assert.Same(overlay.transform, first.transform.parent);
        Assert.NotSame(first, second);
        var moments = overlay.ConsoleMessageGroups.Single(g => g.Name == "Moments");
        Assert.Equal(0, moments.Order);
        Assert.True(moments.IncludesContext(first) && moments.IncludesContext(second));

        // "Ungrouped" stands for messages without a group, so a context offered to it is refused
        // and its count stays 0.
        overlay.AddConsoleMessageGroup("Ungrouped", new SceneObject("x"), 0);
        Assert.Equal(0, overlay.ConsoleMessageGroups[0].ContextCount);

        // Sorted by order, then by name.
        overlay.AddConsoleMessageGroup("Alpha", 0);
        overlay.AddConsoleMessageGroup("Early", -1);
        // "Early" leads with -1; "Alpha" and "Moments" tie at 0 and fall back to their names,
        // although "Moments" was added first.
        Assert.Equal(["Ungrouped", "DevUI", "Early", "Alpha", "Moments"], overlay.ConsoleMessageGroups.Select(g => g.Name));
    }

    [Fact]
    public void Groups_are_saved_as_compact_json_and_a_new_overlay_keeps_their_levels()
    {
        var overlay = _w.overlay;
        overlay.AddConsoleMessageGroup("Moments", 0);
        // Choosing in the popup writes the level straight to the group and saves it. The item
        // index is the numeric value of the enum, so the popup's items must stay in enum order.
        overlay.ToastGroupPopups["Moments"].SelectedIndex = (int)ConsoleMessageLevel.Errors;
        Assert.Equal(ConsoleMessageLevel.Errors, overlay.ConsoleMessageGroups.Single(g => g.Name == "Moments").ToastLevel);
        // The exact text pins the stored format: renaming a serialized field or renumbering the
        // levels would make settings already saved unreadable or wrong. Contexts are not stored,
        // only name, level and order.
        Assert.Equal(
            "{\"Groups\":[{\"m_Name\":\"Ungrouped\",\"m_ToastLevel\":0,\"m_Order\":-2147483648},"
            + "{\"m_Name\":\"DevUI\",\"m_ToastLevel\":0,\"m_Order\":-2147483647},"
            + "{\"m_Name\":\"Moments\",\"m_ToastLevel\":2,\"m_Order\":0}]}",
            PlayerPrefs.GetString(DevUI.GroupsPrefKey));

        // Destroying at once lets the next read of DevUI.Instance build a new overlay, which can
        // know the level only from PlayerPrefs.
        EngineObject.DestroyImmediate(overlay.sceneObject);
        var again = DevUI.Instance;
        Assert.NotSame(overlay, again);
        var moments = again.ConsoleMessageGroups.Single(g => g.Name == "Moments");
        Assert.Equal((ConsoleMessageLevel.Errors, 0), (moments.ToastLevel, moments.Order));
        Assert.Equal((int)ConsoleMessageLevel.Errors, again.ToastGroupPopups["Moments"].SelectedIndex);

        // Erasing forgets what was saved, not the groups in memory.
        DevUI.EraseSavedConsoleMessageGroups();
        Assert.False(PlayerPrefs.HasKey(DevUI.GroupsPrefKey));
        Assert.Equal(3, again.ConsoleMessageGroups.Count);
    }

    /// <summary>
    /// The rows are text that is not JSON, JSON whose Groups has the wrong type, and JSON whose
    /// root is an array. Each must end in a warning and the two built-in groups, not in an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Groups\":7}")]
    [InlineData("[1,2]")]
    public void Saved_groups_that_cannot_be_read_count_as_none(string saved)
    {
        // The text has to be stored before the groups are first read below, because the test
        // relies on their being loaded no earlier than that.
        PlayerPrefs.SetString(DevUI.GroupsPrefKey, saved);
        _w.scope.log.Expect(LogType.Warning, "DevUI: the saved console groups");
        Assert.Equal(["Ungrouped", "DevUI"], _w.overlay.ConsoleMessageGroups.Select(g => g.Name));
    }

    /// <summary>
    /// Text width comes from the function passed in, here 10 units a character, so the cuts do not
    /// depend on a font. The second row fits easily, yet gets dots because further lines were left
    /// out.
    /// </summary>
    [Theory]
    [InlineData("short", 1000f, "short")]
    [InlineData("first line\nsecond line", 1000f, "first line...")]
    [InlineData("abcdefghijklmnopqrst", 100f, "abcdefg...")]           // 10 units a character: 10 fit, 7 and "..."
    [InlineData("abcdefghij", 20f, "a...")]                             // never fewer than 4
    [InlineData("abcd", 20f, "abcd")]                                   // cutting would not make it shorter
    public void A_toast_line_shows_the_first_line_cut_to_fit(string message, float width, string shown) =>
        Assert.Equal(shown, DevUI.ToastText(message, width, t => 10f * t.Length));

    [Fact]
    public void Toasts_last_ten_seconds_and_a_tap_on_one_opens_the_console()
    {
        // At a quarter of a second a frame, ten seconds take only 40 frames.
        Renew(0.25f);
        var overlay = _w.overlay;
        overlay.ConsoleMessageGroups[0].ToastLevel = ConsoleMessageLevel.Warnings;
        _w.scope.log.Expect(LogType.Warning, "the tank is low");
        Debug.Log("a plain line does not toast");
        Debug.LogWarning("the tank is low");
        _w.Frames(1);
        Assert.Equal(["the tank is low"], overlay.ToastMessages.Select(m => m.Message));
        // Together with the frame above this makes 7.75 s, still short of ten, so the toast must
        // remain.
        _w.scope.host.RunSeconds(7.5f);
        Assert.Single(overlay.ToastMessages);

        // The toast window is centred on the lower half, its box at the window's top with the line in the middle.
        _w.Click(400, 395);
        Assert.Equal(DevUIState.Visible, overlay.State);
        Assert.Equal(DevUI.ConsolePageName, overlay.Pages[overlay.CurrentPageIndex].Name);
        // The steps add up to 9.25 s (0.25 + 7.5 + 1.5), and the frames used by the tap come on
        // top of that.
        _w.scope.host.RunSeconds(1.5f);
        Assert.Empty(overlay.ToastMessages);
    }

    // ---------------------------------------------------------------- geometry and the hidden square

    [Theory]
    [InlineData(1080f, 1f, 135f)]
    [InlineData(1080f, 4f, 48f)]
    [InlineData(2000f, 0.5f, 200f)]
    public void The_hidden_square_is_an_eighth_of_the_height_within_limits(float height, float scale, float side) =>
        Assert.Equal(side, DevUI.HiddenButtonSize(height, scale), 3);

    [Fact]
    public void The_window_docks_to_half_of_the_screen_unless_full_screen()
    {
        Assert.Equal(new Rect(0, 0, 800, 300), DevUI.GetBaseWindowRect(WindowLocation.Top, 1f, false));
        Assert.Equal(new Rect(0, 300, 800, 300), DevUI.GetBaseWindowRect(WindowLocation.Bottom, 1f, false));
        Assert.Equal(new Rect(0, 0, 400, 600), DevUI.GetBaseWindowRect(WindowLocation.Left, 1f, false));
        // Rectangles are in scaled units: at scale 2 the 800 by 600 screen measures 400 by 300, so
        // the right half starts at 200.
        Assert.Equal(new Rect(200, 0, 200, 300), DevUI.GetBaseWindowRect(WindowLocation.Right, 2f, false));
        // Full screen overrides the docking side, hence Right gives the whole screen here.
        Assert.Equal(new Rect(0, 0, 800, 600), DevUI.GetBaseWindowRect(WindowLocation.Right, 1f, true));
    }

    [Fact]
    public void Holding_the_hidden_square_twenty_seconds_shows_the_smile_and_a_tap_opens_the_window()
    {
        Renew(0.1f);
        var overlay = _w.overlay;
        _w.Frames(2);
        // Input is scheduled for the next frame to run, not applied at once, so it has no effect
        // until Frames is called. The point lies within the square, which is 600 / 8 = 75 a side
        // at scale 1.
        _w.input.At(_w.nextFrame).Press(DevUIWorld.Screen(30, 30));
        // 195 frames of 0.1 s are 19.5 s, just under the twenty required; the 205 frames of the
        // second hold are 20.5 s, just over.
        _w.Frames(195);
        Assert.Equal(DevUIState.Hidden, overlay.State);
        Assert.InRange(overlay.ButtonDownTime, 19f, 20f);
        Assert.False(overlay.HitTest(DevUIWorld.Screen(30, 30)));   // hidden, a touch there reaches the app

        // Letting go for a moment starts the count again.
        _w.input.At(_w.nextFrame).Release();
        _w.Frames(2);
        Assert.Equal(0f, overlay.ButtonDownTime);
        _w.input.At(_w.nextFrame).Press(DevUIWorld.Screen(30, 30));
        _w.Frames(205);
        Assert.Equal(DevUIState.Button, overlay.State);
        Assert.True(overlay.HitTest(DevUIWorld.Screen(30, 30)));
        Assert.Equal(DevUI.LaterHoldSeconds, overlay.RequiredButtonDownTime);

        // Letting go of the long hold is not a tap on the smile.
        _w.input.At(_w.nextFrame).Release();
        _w.Frames(2);
        Assert.Equal(DevUIState.Button, overlay.State);
        _w.Click(30, 30);
        Assert.Equal(DevUIState.Visible, overlay.State);
        // The window covers the top half, y 0 to 300, so 200 is inside it and 450 is left to the
        // app.
        Assert.True(overlay.HitTest(DevUIWorld.Screen(400, 200)));
        Assert.False(overlay.HitTest(DevUIWorld.Screen(400, 450)));

        // "Close" is the last button of the bar, at the window's right edge.
        _w.Click(770, 30);
        Assert.Equal(DevUIState.Hidden, overlay.State);

        // From now on a short hold is enough; the smile goes again after 3 s.
        _w.input.At(_w.nextFrame).Press(DevUIWorld.Screen(30, 30));
        // Ten frames make a hold of one second, enough now that the required time has dropped to
        // LaterHoldSeconds.
        _w.Frames(10);
        Assert.Equal(DevUIState.Button, overlay.State);
        _w.input.At(_w.nextFrame).Release();
        // 3.5 s without a touch, past the 3 s that the smile stays.
        _w.Frames(35);
        Assert.Equal(DevUIState.Hidden, overlay.State);
    }

    [Fact]
    public void The_gui_is_set_up_only_while_the_overlay_draws_and_a_press_slid_onto_the_square_is_no_hold()
    {
        Renew(0.1f);
        var overlay = _w.overlay;
        var gui = overlay.GetComponent<DevUIGui>()!;
        _w.Frames(3);
        Assert.False(gui.enabled);

        // A press that began elsewhere and slides onto the hidden square does not count.
        _w.input.At(_w.nextFrame).Press(DevUIWorld.Screen(400, 300));
        _w.input.At(_w.nextFrame + 1).Move(DevUIWorld.Screen(30, 30));
        // 21 s on the square would be long enough if the slide counted, so staying hidden shows
        // that the starting point decides.
        _w.Frames(210);
        Assert.Equal(DevUIState.Hidden, overlay.State);
        Assert.Equal(0f, overlay.ButtonDownTime);
        Assert.False(gui.enabled);
        _w.input.At(_w.nextFrame).Release();
        _w.Frames(2);

        overlay.Show();
        _w.Frames(2);
        Assert.True(gui.enabled);
        Assert.True(Engine.Gui.GuiSystem.drawCalls > 0);
        overlay.Hide();
        _w.Frames(1);
        Assert.False(gui.enabled);
    }

    // ---------------------------------------------------------------- pages

    private static void Nothing(DevUIPage page) { }

    [Fact]
    public void Pages_are_added_only_when_available_in_release_and_once_by_name()
    {
        var overlay = _w.overlay;
        var owner = new SceneObject("owner");
        // Without availableInRelease the page is refused here: null comes back, the list keeps its
        // three built-in pages and nothing is logged.
        Assert.Null(DevUI.AddPage("Trips", owner, Nothing));
        Assert.Equal([DevUI.SettingsPageName, DevUI.ExternalPageName, DevUI.ConsolePageName], overlay.Pages.Select(p => p.Name));
        Assert.DoesNotContain(_w.scope.log.messages, m => m.text.Contains("Trips", StringComparison.Ordinal));

        var page = DevUI.AddPage("Trips", owner, Nothing, availableInRelease: true);
        Assert.NotNull(page);
        Assert.Contains(_w.scope.log.messages, m => m.type == LogType.Log && m.text == "DevUI: Added Page: Trips" && ReferenceEquals(m.context, owner));
        Assert.Null(DevUI.AddPage("Trips", owner, Nothing, availableInRelease: true));
        Assert.Equal(4, overlay.Pages.Count);
        // The chooser keeps its own list of names, which has to follow each change to Pages or a
        // pick would select the wrong page.
        Assert.Equal(overlay.Pages.Select(p => p.Name), overlay.PagesPopup.ListContent);
    }

    [Fact]
    public void Removing_a_page_keeps_the_selection_inside_the_list()
    {
        var overlay = _w.overlay;
        var owner = new SceneObject("owner");
        foreach (var name in new[] { "A", "B", "C" }) DevUI.AddPage(name, owner, Nothing, availableInRelease: true);
        _w.scope.log.Expect(LogType.Warning, "DevUI: Removed Page: C").Expect(LogType.Warning, "DevUI: Removed Page: B");

        // The built-in pages take 0 to 2, so A, B and C are 3, 4 and 5. Removing the selected last
        // page must pull the selection back to 4, which is B.
        overlay.CurrentPageIndex = 5;
        overlay.RemovePageAt(5);
        Assert.Equal(4, overlay.CurrentPageIndex);
        Assert.Equal("B", overlay.PagesPopup.ButtonContent);

        // Now the removed page lies behind the selected one, so the index must not move.
        overlay.CurrentPageIndex = 3;
        overlay.RemovePageAt(4);
        Assert.Equal(3, overlay.CurrentPageIndex);
        Assert.Equal(["Settings", "External", "Console", "A"], overlay.PagesPopup.ListContent);
    }

    [Fact]
    public void A_page_goes_with_its_object()
    {
        var overlay = _w.overlay;
        var owner = new SceneObject("owner");
        DevUI.AddPage("Owned", owner, Nothing, availableInRelease: true);
        _w.Frames(1);
        Assert.Equal(4, overlay.Pages.Count);
        _w.scope.log.Expect(LogType.Warning, "DevUI: Removed Page: Owned");
        EngineObject.Destroy(owner);
        // Nothing removes the page explicitly; the overlay has to notice during these frames that
        // the owner is gone.
        _w.Frames(2);
        Assert.Equal(3, overlay.Pages.Count);
    }

    /// <summary>
    /// A page with one button that counts its presses, used to show whether a click reached the
    /// page's content.
    /// </summary>
    private sealed class Counter
    {
        public int presses;

        public void Draw(DevUIPage page)
        {
            GUILayout.Label("A page of one's own");
            if (GUILayout.Button("Press")) presses++;
            // Layout rectangles are final only in the repaint pass; in the layout pass GetLastRect
            // would give a placeholder. The value serves the failure text of the press test.
            if (Event.current.type == EventType.Repaint) last = GUILayoutUtility.GetLastRect();
        }

        public Rect last;
    }

    [Fact]
    public void A_shown_page_is_drawn_in_the_window_and_takes_presses()
    {
        // Painting is asked for because this test reads pixels back.
        Renew(paint: true);
        var overlay = _w.overlay;
        var counter = new Counter();
        DevUI.AddPage("Counter", new SceneObject("owner"), counter.Draw, availableInRelease: true);
        overlay.CurrentPageIndex = 3;
        overlay.Show();
        _w.Frames(3);

        // The window is painted in the overlay's dark panel over the top half; the rest shows the app.
        var panel = _w.device.ScreenPixel(400, DevUIWorld.Height - 250);
        Assert.True(panel.r < 60 && panel.b < 80, $"panel: {panel}");
        var app = _w.device.ScreenPixel(400, DevUIWorld.Height - 450);
        Assert.True(app.g > 100, $"app: {app}");
        // The pixel checks are done, and the clicks that follow need no painted image.
        _w.device.rasterize = false;

        // The page's button fills the width below the bar and the label (y 73 to 100).
        _w.Click(400, 86);
        Assert.True(1 == counter.presses, $"button at {counter.last}, view {overlay.Pages[3].LastRect}");

        // The same click on the hidden overlay must not reach the button, so the count stays at 1.
        overlay.Hide();
        _w.Click(400, 86);
        Assert.Equal(1, counter.presses);
    }

    [Fact]
    public void The_page_chooser_lists_the_pages_and_a_pick_switches_the_page()
    {
        var overlay = _w.overlay;
        var counter = new Counter();
        DevUI.AddPage("Counter", new SceneObject("owner"), counter.Draw, availableInRelease: true);
        overlay.Show();
        _w.Frames(2);
        Assert.Equal(0, overlay.CurrentPageIndex);

        // The chooser is the bar's first button; its list opens below it, one row per page.
        _w.Click(100, 30);
        Assert.True(overlay.PagesPopup.IsOpen);
        var list = overlay.PagesPopup.ListRect;
        // Three built-in pages and "Counter" make four rows.
        Assert.Equal(4 * overlay.ButtonStyle.fixedHeight, list.height, 3);
        Assert.True(overlay.HitTest(DevUIWorld.Screen(list.center.x, list.yMax - 1)));
        // An eighth of the list's height is half of one of its four rows, so this hits the middle
        // of the last row, index 3.
        _w.Click(list.center.x, list.yMax - list.height / 8f);
        Assert.False(overlay.PagesPopup.IsOpen);
        Assert.Equal(3, overlay.CurrentPageIndex);
        Assert.Equal(0, counter.presses);
    }

    [Fact]
    public void A_chooser_on_a_scrolled_page_opens_over_the_page_and_its_pick_takes_effect()
    {
        var overlay = _w.overlay;
        overlay.Show();
        _w.Frames(2);
        var scale = overlay.ScalePopup;
        // The page scrolls, so the button's place is taken from the rectangle recorded in screen
        // coordinates rather than from a fixed number.
        var button = scale.LastScreenRect;
        Assert.True(overlay.Pages[0].LastRect.Contains(button.center), $"the scale chooser at {button} lies on the settings page");
        _w.Click(button.center.x, button.center.y);
        Assert.True(scale.IsOpen);
        var list = scale.ListRect;
        // The list must start at the button's lower left corner on the screen, which would be off
        // if the page's own offset were left out or added twice.
        Assert.Equal((button.x, button.yMax), (list.x, list.y));
        Assert.Equal(DevUI.ScalePresets.Length * overlay.ButtonStyle.fixedHeight, list.height, 3);

        // "2.0x" is the sixth item; the overlay then draws at twice the size.
        float row = list.height / DevUI.ScalePresets.Length;
        // The sixth item has index 5, and 5.5 rows down is its middle.
        _w.Click(list.center.x, list.y + 5.5f * row);
        Assert.False(scale.IsOpen);
        Assert.Equal("2.0x", scale.ButtonContent);
        Assert.Equal(2f, overlay.Scale);
        // The window rectangle is worked out anew in a frame: the docked 800 by 300 pixels become
        // 400 by 150 units at scale 2.
        _w.Frames(1);
        Assert.Equal(new Rect(0, 0, 400, 150), overlay.WindowRect);
    }

    // ---------------------------------------------------------------- debug clients and touches

    internal sealed class Probe : PimoTouch.ISingleTouchObserver
    {
        public int began, ended;

        public bool OnTouchBegan(PimoTouch.Touch touch)
        {
            began++;
            return true;
        }

        public void OnTouchMoved(PimoTouch.Touch touch) { }
        public void OnTouchEnded(PimoTouch.Touch touch) => ended++;
        public void OnTouchCancelled(PimoTouch.Touch touch) { }
    }

    [Fact]
    public void Touches_that_begin_on_the_window_never_reach_the_app()
    {
        var overlay = _w.overlay;
        var app = new Probe();
        PimoTouch.TouchDispatcher.Instance!.Add(app, 0, swallowsTouches: true);
        _w.Frames(2);
        _w.Click(30, 30);   // the hidden square: the app gets it
        Assert.Equal(1, app.began);

        overlay.Show();
        _w.Frames(2);
        _w.Click(400, 200);
        Assert.Equal(1, app.began);
        _w.Click(400, 450);   // below the docked window
        Assert.Equal(2, app.began);
    }

    [Fact]
    public void A_debug_client_draws_only_while_enabled_and_goes_with_its_object()
    {
        var overlay = _w.overlay;
        var owner = new SceneObject("owner");
        int draws = 0;
        Assert.Null(DevUI.AddDebugGui("Stats", owner, () => draws++));
        // The predicate says which points the client claims for touches, here those with x above
        // 700.
        var client = DevUI.AddDebugGui("Stats", owner, () => draws++, p => p.x > 700, availableInRelease: true)!;
        Assert.Contains(_w.scope.log.messages, m => m.text == "DevUI: Added Client: Stats");
        var changes = new List<bool>();
        client.OnEnabledDidChange += c => changes.Add(c.IsEnabled);
        _w.Frames(3);
        Assert.Equal(0, draws);
        // The point satisfies the client's predicate and lies below the docked window, so this is
        // false only because the client is still disabled, and the later true can come only from
        // the client.
        Assert.False(overlay.HitTest(DevUIWorld.Screen(750, 500)));

        // The "External" page switches it on.
        overlay.CurrentPageIndex = overlay.Pages.FindIndex(p => p.Name == DevUI.ExternalPageName);
        overlay.Show();
        _w.Frames(2);
        _w.Click(300, 65);
        Assert.True(client.IsEnabled);
        // Setting the value it already has must not raise the event again, hence a single entry in
        // changes.
        client.IsEnabled = true;
        Assert.Equal([true], changes);
        int before = draws;
        _w.Frames(2);
        // The draw callback runs once for layout and once for repaint, so two frames add four
        // calls.
        Assert.Equal(before + 4, draws);   // both passes of every frame
        Assert.True(overlay.HitTest(DevUIWorld.Screen(750, 500)));

        _w.scope.log.Expect(LogType.Warning, "DevUI: Removed Client: Stats");
        EngineObject.Destroy(owner);
        _w.Frames(2);
        // Only the overlay's two own clients are left, so the enabled client was removed along
        // with its owner.
        Assert.Equal([MemoryStatsWindow.ClientName, FrameRateStatsWindow.ClientName], overlay.Clients.Select(c => c.Name));
    }
}
