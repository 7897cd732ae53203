using Engine;
using Engine.Testing;
using PimoDebug;
using Debug = Engine.Debug;

namespace Pimo.Tests.DevTools;

/// <summary>
/// The overlay as the app lives with it: made at start-up with the app's groups and pages, hidden in every frame
/// the child plays, and the handler of every log line.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DevUIHardeningTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The overlay, its groups and its pages, made by the same start-up hooks as in the app.</summary>
    private static DevUI MadeAsTheAppMakesIt()
    {
        DevUI.CreateDevUI();
        PimoApp.DebugContext.Init();
        PimoParents.ParentsContext.Init();
        _ = PimoMoments.DebugContext.Moments;
        PimoMoments.MomentsDevUI.AddToDevUI();
        return DevUI.Instance;
    }

    /// <summary>
    /// What a run of frames allocates on this thread once warm: the least of three runs. A cost paid every frame shows in
    /// each run; a single allocation at some frame that neither side of a comparison causes (seen now and then, at a
    /// different frame each time, with and without the overlay) shows in one run at most.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        _w.Frames(frames);
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _w.Frames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    private sealed class QuietHandler : ILogHandler
    {
        public void LogFormat(LogType logType, object? context, string format, params object?[] args) { }
        public void LogException(Exception exception, object? context) { }
    }

    private sealed class Unprintable
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    [Fact]
    public void The_hidden_overlay_with_the_apps_groups_and_pages_costs_a_frame_no_allocation()
    {
        long withoutOverlay = AllocatedOver(200);
        var overlay = MadeAsTheAppMakesIt();
        Assert.Equal(["Settings", "External", "Console", "Moments"], overlay.Pages.Select(p => p.Name));
        Assert.Contains(overlay.ConsoleMessageGroups, g => g.Name == "Parents Analytics");

        Assert.Equal(DevUIState.Hidden, overlay.State);
        Assert.Equal(withoutOverlay, AllocatedOver(200));
    }

    [Fact]
    public void A_log_line_costs_the_overlay_nothing_beyond_its_text()
    {
        var context = PimoApp.DebugContext.PimoApp!;
        long PerLine()
        {
            for (int i = 0; i < 600; i++) Debug.Log("the door is open", context);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 400; i++) Debug.Log("the door is open", context);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 400;
        }
        var watched = Debug.logHandler;
        try
        {
            // A handler that keeps nothing: what a line costs is the caller's argument array.
            EngineObject.DestroyImmediate(_w.overlay.sceneObject);
            Debug.logHandler = new QuietHandler();
            long bare = PerLine();
            var overlay = DevUI.Instance;
            context = PimoApp.DebugContext.PimoApp!;
            Assert.Equal(bare, PerLine());
            _w.Frames(1);
            Assert.Equal(bare, PerLine());
            Assert.Equal(DevUI.DefaultMaxConsoleMessages, overlay.PendingMessageCount);
        }
        finally
        {
            if (DevUI.Current is { } overlay) EngineObject.DestroyImmediate(overlay.sceneObject);
            Debug.logHandler = watched;
        }
    }

    /// <summary>
    /// The console takes the lines logged since the last frame in without allocating, while it fills (it is made to its
    /// limit) and once full (the oldest go), toasts among them; raising the limit keeps what it holds.
    /// </summary>
    [Fact]
    public void Taking_lines_into_the_console_allocates_nothing_while_it_fills_and_once_full()
    {
        var overlay = _w.overlay;
        overlay.ConsoleMessageGroups[0].ToastLevel = ConsoleMessageLevel.Messages;
        string[] lines = [.. Enumerable.Range(0, 1200).Select(i => "line " + i)];
        long taken = 0;
        for (int batch = 0; batch < 12; batch++)
        {
            for (int i = 0; i < 100; i++) Debug.Log(lines[batch * 100 + i]);
            long before = GC.GetAllocatedBytesForCurrentThread();
            overlay.DrainPendingMessages();
            overlay.TrimConsole(frameStart: true);
            taken += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, taken);
        Assert.Equal(DevUI.DefaultMaxConsoleMessages, overlay.ConsoleMessages.Count);
        Assert.Equal(["line 700", "line 1199"], new[] { overlay.ConsoleMessages[0].Message, overlay.ConsoleMessages[^1].Message });
        Assert.Equal(Enumerable.Range(1190, 10).Select(i => "line " + i), overlay.ToastMessages.Select(m => m.Message));

        overlay.MaxConsoleMessages = 800;
        _w.Frames(1);
        Assert.Equal(DevUI.DefaultMaxConsoleMessages, overlay.ConsoleMessages.Count);
        Assert.Equal("line 700", overlay.ConsoleMessages[0].Message);
        overlay.MaxConsoleMessages = 10;
        _w.Frames(1);
        Assert.Equal(Enumerable.Range(1190, 10).Select(i => "line " + i), overlay.ConsoleMessages.Select(m => m.Message));
    }

    [Fact]
    public void A_flood_of_toasting_messages_keeps_the_console_the_queue_and_the_toasts_bounded()
    {
        var overlay = _w.overlay;
        overlay.ConsoleMessageGroups[0].ToastLevel = ConsoleMessageLevel.Messages;
        for (int frame = 0; frame < 20; frame++)
        {
            for (int i = 0; i < 700; i++) Debug.Log("line " + (frame * 700 + i));
            Assert.Equal(DevUI.DefaultMaxConsoleMessages, overlay.PendingMessageCount);
            _w.Frames(1);
            Assert.Equal(DevUI.DefaultMaxConsoleMessages, overlay.ConsoleMessages.Count);
            Assert.Equal(DevUI.MaxToastsShown, overlay.ToastMessages.Count);
        }
        Assert.Equal("line 13999", overlay.ToastMessages[^1].Message);
        Assert.Equal("line 13990", overlay.ToastMessages[0].Message);
        Assert.Equal("line 13500", overlay.ConsoleMessages[0].Message);
    }

    [Fact]
    public void A_log_argument_whose_text_throws_never_reaches_the_caller()
    {
        var overlay = _w.overlay;
        Debug.LogFormat("the value is {0}", new Unprintable());
        Debug.Log(new Unprintable());
        _w.Frames(1);
        Assert.Equal(2, overlay.ConsoleMessages.Count);
        Assert.All(overlay.ConsoleMessages, m => Assert.Contains("could not be turned into text: InvalidOperationException", m.Message));
        Assert.StartsWith("the value is {0}", overlay.ConsoleMessages[0].Message);
    }

    [Fact]
    public void A_destroyed_overlay_leaves_nothing_running_and_the_next_one_starts_clean()
    {
        var systems = Engine.Hosting.EngineRuntime.systems.Count;
        var before = Debug.logHandler;
        for (int round = 0; round < 3; round++)
        {
            var overlay = MadeAsTheAppMakesIt();
            _w.Frames(2);
            Assert.Contains(PimoTouch.TouchDispatcher.Instance!.SingleTouchHandler.Bindings, b => ReferenceEquals(b.Observer, overlay));
            Assert.Same(overlay, Debug.logHandler);

            EngineObject.Destroy(overlay.sceneObject);
            _w.Frames(2);
            Assert.Null(DevUI.Current);
            Assert.Same(before, Debug.logHandler);
            Assert.DoesNotContain(PimoTouch.TouchDispatcher.Instance!.SingleTouchHandler.Bindings, b => ReferenceEquals(b.Observer, overlay));
            // The overlay's frames are over: none of its parts is left among the engine's systems.
            Assert.Equal(systems, Engine.Hosting.EngineRuntime.systems.Count);

            // The app's groups come back with the next overlay, which a group's next message makes.
            Debug.Log("again", PimoApp.DebugContext.PimoApp);
            Assert.NotNull(DevUI.Current);
            Assert.NotSame(overlay, DevUI.Current);
            Assert.Contains(DevUI.Current!.ConsoleMessageGroups, g => g.Name == "PimoApp");
            EngineObject.Destroy(DevUI.Current.sceneObject);
            _w.Frames(2);
        }
    }

    // What was saved (one line per group: name, toast level, order), and what the overlay makes of it.
    public static TheoryData<string, string, bool> SavedGroups => new()
    {
        // Not the saved form at all: none of it is read.
        { "not json", "Ungrouped 0, DevUI 0", true },
        { "{\"Groups\":7}", "Ungrouped 0, DevUI 0", true },
        { new string('[', 5000), "Ungrouped 0, DevUI 0", true },
        // Entries without a name, or a name given twice, are left out; the rest is read.
        {
            "{\"Groups\":[{\"m_Name\":\"Moments\",\"m_ToastLevel\":2,\"m_Order\":0},5,{\"m_Name\":7},{\"m_Name\":\"Moments\",\"m_ToastLevel\":4},"
            + "{\"m_Name\":\"Shell\",\"m_ToastLevel\":99,\"m_Order\":1}]}",
            "Ungrouped 0, DevUI 0, Moments 2, Shell 4", true
        },
        // A level or an order that is not a number reads as 0.
        { "{\"Groups\":[{\"m_Name\":\"Moments\",\"m_ToastLevel\":\"loud\",\"m_Order\":{\"x\":1}},{\"m_Name\":\"Shell\",\"m_ToastLevel\":1.5}]}", "Ungrouped 0, DevUI 0, Moments 0, Shell 0", false },
        // A saved group cannot push itself ahead of the overlay's own two, and those keep their saved levels.
        {
            "{\"Groups\":[{\"m_Name\":\"Aardvark\",\"m_ToastLevel\":4,\"m_Order\":-2147483648},{\"m_Name\":\"Ungrouped\",\"m_ToastLevel\":3,\"m_Order\":5},"
            + "{\"m_Name\":\"DevUI\",\"m_ToastLevel\":2,\"m_Order\":9}]}",
            "Ungrouped 3, DevUI 2, Aardvark 4", false
        },
    };

    [Theory]
    [MemberData(nameof(SavedGroups))]
    public void Saved_groups_that_cannot_be_read_whole_are_kept_aside_with_a_warning(string saved, string groups, bool unreadable)
    {
        EngineObject.DestroyImmediate(_w.overlay.sceneObject);
        PlayerPrefs.SetString(DevUI.GroupsPrefKey, saved);
        if (unreadable) _w.scope.log.Expect(LogType.Warning, "DevUI: the saved console groups \"DevUI.ConsoleMessageGroups\"");

        var overlay = DevUI.Instance;

        Assert.Equal(groups, string.Join(", ", overlay.ConsoleMessageGroups.Select(g => $"{g.Name} {(int)g.ToastLevel}")));
        Assert.Equal(unreadable ? saved : null, PlayerPrefs.HasKey(DevUI.UnreadableGroupsPrefKey) ? PlayerPrefs.GetString(DevUI.UnreadableGroupsPrefKey) : null);
        // What was read is saved again at once, so the next overlay reads it whole and says nothing.
        EngineObject.DestroyImmediate(overlay.sceneObject);
        Assert.Equal(groups, string.Join(", ", DevUI.Instance.ConsoleMessageGroups.Select(g => $"{g.Name} {(int)g.ToastLevel}")));
        Assert.Equal(unreadable ? 1 : 0, _w.scope.log.messages.Count(m => m.text.StartsWith("DevUI: the saved console groups", StringComparison.Ordinal)));
    }

    [Fact]
    public void Messages_from_other_threads_while_the_console_is_drawn_arrive_whole_and_in_order()
    {
        var overlay = _w.overlay;
        overlay.CurrentPageIndex = overlay.Pages.FindIndex(p => p.Name == DevUI.ConsolePageName);
        overlay.Show();
        _w.Frames(2);
        overlay.IsFullScreen = true;

        const int Workers = 3, Lines = 4000;
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, Workers).Select(w => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < Lines; i++) Debug.LogFormat("worker {0} line {1:D5}", w, i);
        })).ToArray();
        foreach (var t in workers) t.Start();
        go.Set();
        while (workers.Any(t => t.IsAlive))
        {
            _w.Frames(1);
            Assert.InRange(overlay.ConsoleMessages.Count, 0, DevUI.DefaultMaxConsoleMessages);
            foreach (var m in overlay.ConsoleMessages)
                if (m.Message.StartsWith("worker ", StringComparison.Ordinal)) Assert.Matches("^worker [0-2] line [0-9]{5}$", m.Message);
        }
        _w.Frames(2);
        Assert.Equal(DevUI.DefaultMaxConsoleMessages, overlay.ConsoleMessages.Count);
        Assert.Equal("worker", overlay.ConsoleMessages[^1].Message.Split(' ')[0]);
        for (int w = 0; w < Workers; w++)
        {
            var mine = overlay.ConsoleMessages.Where(m => m.Message.StartsWith($"worker {w} ", StringComparison.Ordinal)).Select(m => int.Parse(m.Message.Split(' ')[3])).ToList();
            // Each worker's newest lines, in the order it logged them, none missing in between.
            Assert.Equal(Enumerable.Range(Lines - mine.Count, mine.Count), mine);
        }
        Assert.Equal(Workers * Lines, _w.scope.log.messages.Count(m => m.text.StartsWith("worker ", StringComparison.Ordinal)));
        Assert.Equal(DevUIState.Visible, overlay.State);
    }
}
