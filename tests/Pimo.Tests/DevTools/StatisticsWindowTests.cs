/*
 * Checks the text form of byte counts and the behaviour of the overlay's frame-rate and memory
 * windows. The window tests get their component through Window, which brings up the overlay and
 * runs two frames first. Time comes from the scripted frame length, 1/50 s at the start, so
 * averages can be compared with exact formulas. Windows start hidden, and the tests that need one
 * shown enable its client themselves.
 */
using System.Globalization;
using Engine;
using Engine.Testing;
using PimoDebug;

namespace Pimo.Tests.DevTools;

public sealed class ByteFormatTests
{
    /// <summary>
    /// The unit follows from the size before rounding: 1048575 is still below 1 MB, and 1023.999 KB
    /// is then rounded to "1024 KB". long.MinValue is a case of its own because its magnitude,
    /// 2^63, does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 B")]
    [InlineData(1L, "1 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1 KB")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(-1536L, "-1.5 KB")]
    [InlineData(-2048L, "-2 KB")]
    [InlineData(1048575L, "1024 KB")]
    [InlineData(1048576L, "1 MB")]
    [InlineData(1073741824L, "1 GB")]
    [InlineData(1099511627776L * 3 / 2, "1.5 TB")]
    [InlineData(long.MaxValue, "8 EB")]
    [InlineData(long.MinValue, "-8 EB")]
    public void A_byte_count_is_shown_in_the_unit_it_reaches(long bytes, string shown)
    {
        // The current culture decides the decimal separator, so "1.5" could come out as "1,5". The
        // old culture is put back in the finally block because it would otherwise outlast this
        // case on the thread.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(shown, DebugUtils.ByteFormat(bytes));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class StatisticsWindowTests : IDisposable
{
    private readonly DevUIWorld _w = new(1f / 50f);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the overlay, then runs two frames before looking for the component. The null-forgiving
    /// mark hides a missing component, which would show only when the caller first uses the result.
    /// </summary>
    private T Window<T>() where T : ScriptComponent
    {
        _ = _w.overlay;
        _w.Frames(2);
        return _w.overlay.GetComponent<T>()!;
    }

    [Fact]
    public void The_overlay_carries_both_windows_as_clients_that_start_hidden()
    {
        var fps = Window<FrameRateStatsWindow>();
        var memory = _w.overlay.GetComponent<MemoryStatsWindow>()!;
        Assert.NotNull(_w.overlay.GetComponent<LowDiskSpaceWindow>());
        Assert.Equal([MemoryStatsWindow.ClientName, FrameRateStatsWindow.ClientName], _w.overlay.Clients.Select(c => c.Name));
        Assert.All(_w.overlay.Clients, c => Assert.False(c.IsEnabled));
        Assert.Equal(new Rect(DevUIWorld.Width - 300, DevUIWorld.Height - 100, 300, 100), fps.WindowRect);
        Assert.Equal(MemoryStatsWindow.FirstRect, memory.WindowRect);
        Assert.DoesNotContain(_w.scope.log.messages, m => m.text.StartsWith("DevUI: Added Client", StringComparison.Ordinal));

        // An enabled window keeps its touches off the app; a hidden one does not.
        var inside = DevUIWorld.Screen(DevUIWorld.Width - 150, DevUIWorld.Height - 50);
        // The point is GUI (650, 550), inside the window at 500..800 by 500..600, given to HitTest
        // as input position (650, 50).
        Assert.False(_w.overlay.HitTest(inside));
        fps.DebugGUIClient!.IsEnabled = true;
        Assert.True(_w.overlay.HitTest(inside));
    }

    [Fact]
    public void The_frame_rate_is_smoothed_warmed_up_and_its_minimum_kept_over_a_scripted_clock()
    {
        var fps = Window<FrameRateStatsWindow>();
        Assert.Equal((FrameRateStatsWindow.SamplingState.Unavailable, 60), (fps.State, fps.TargetFrameRate));
        Application.targetFrameRate = 30;
        Assert.Equal(30, fps.TargetFrameRate);

        fps.DebugGUIClient!.IsEnabled = true;
        fps.StartSampling();
        // The average starts at the current frame rate, 1 / (1/50 s) = 50, not at zero.
        Assert.Equal((FrameRateStatsWindow.SamplingState.WarmingUp, 50f), (fps.State, fps.AvgFPS));

        // Frames of 1/25 s: the average moves 2 % of the way to 25 each frame.
        _w.scope.host.frameTime = 1f / 25f;
        // 101 frames are the last count still inside the warm-up; until it ends the minimum stays
        // at infinity.
        _w.Frames(101);
        Assert.Equal((FrameRateStatsWindow.SamplingState.WarmingUp, 101), (fps.State, fps.SampledFramesCount));
        Assert.Equal(float.PositiveInfinity, fps.MinFPS);
        // Each frame leaves 98 % of the gap to 25, and the gap starts at 50 - 25. After 101 frames
        // the average is about 25 + 25 * 0.13 = 28.25.
        Assert.Equal(25 + 25 * Math.Pow(0.98, 101), fps.AvgFPS, 2);
        // Frame 102 ends the warm-up and sets the first minimum, about 28.18.
        _w.Frames(1);
        Assert.Equal(FrameRateStatsWindow.SamplingState.Sampling, fps.State);
        float lowest = fps.MinFPS;
        Assert.Equal(25 + 25 * Math.Pow(0.98, 102), lowest, 2);

        // Faster frames raise the average; the minimum stays where it was.
        _w.scope.host.frameTime = 1f / 50f;
        // The gap to 50 is about 21.8 and shrinks to about 7.9 in 50 frames, so the average climbs
        // to about 42, well past the margin of 5.
        _w.Frames(50);
        Assert.True(fps.AvgFPS > lowest + 5);
        Assert.Equal(lowest, fps.MinFPS);

        fps.StopSampling();
        Assert.Equal((FrameRateStatsWindow.SamplingState.Done, lowest), (fps.State, fps.MinFPS));
        float avg = fps.AvgFPS;
        _w.Frames(5);
        Assert.Equal(avg, fps.AvgFPS);
    }

    [Fact]
    public void Stopping_in_the_warm_up_takes_the_average_as_minimum_and_closing_the_window_keeps_it()
    {
        var fps = Window<FrameRateStatsWindow>();
        fps.DebugGUIClient!.IsEnabled = true;
        fps.StartSampling();
        // Ten frames are far too few to leave the warm-up, so no minimum has been recorded when
        // sampling stops.
        _w.Frames(10);
        fps.StopSampling();
        Assert.True(fps.HasSampled);
        Assert.Equal(fps.AvgFPS, fps.MinFPS);

        fps.StartSampling();
        Assert.Equal(float.PositiveInfinity, fps.MinFPS);
        // Hiding the window also ends the run, but unlike StopSampling it does not copy the
        // average into the minimum, which stays at the infinity set by the restart.
        fps.DebugGUIClient.IsEnabled = false;
        _w.Frames(2);
        Assert.Equal((FrameRateStatsWindow.SamplingState.Done, float.PositiveInfinity), (fps.State, fps.MinFPS));
    }

    [Fact]
    public void The_memory_figures_are_this_process_s_and_the_test_textures_count()
    {
        var memory = Window<MemoryStatsWindow>();
        var f = MemoryStatsWindow.Measure();
        Assert.True(f.Allocated > 0 && f.Reserved >= f.Allocated && f.UsedHeap > 0);
        Assert.Equal(f.Reserved - f.Allocated, f.Unreserved);
        Assert.True(f.ManagedHeap > 0 && f.ManagedUsed > 0);

        memory.Allocate();
        memory.Allocate();
        Assert.Equal(2, memory.MemoryTestBuffer!.Count);
        Assert.Equal((1024, 1024), (memory.MemoryTestBuffer[0].width, memory.MemoryTestBuffer[0].height));
        memory.Release();
        // Release drops the list itself and not just its textures, so readers of MemoryTestBuffer
        // must expect null.
        Assert.Null(memory.MemoryTestBuffer);

        memory.StartCoroutine(memory.UnloadUnusedAssets());
        // The coroutine runs up to its first yield inside StartCoroutine, so the operation is
        // already set here. It goes back to null on completion, which the wait below relies on,
        // for at most 60 frames.
        Assert.NotNull(memory.UnloadingOp);
        _w.scope.host.RunUntil(() => memory.UnloadingOp == null, 60);
        Assert.True(_w.scope.log.Logged(LogType.Log, "UnloadUnusedAssets: start: "));
        Assert.True(_w.scope.log.Logged(LogType.Log, "UnloadUnusedAssets: complete: "));
    }

    [Fact]
    public void Shown_windows_are_drawn_and_a_window_dragged_off_the_screen_comes_back()
    {
        var fps = Window<FrameRateStatsWindow>();
        var memory = _w.overlay.GetComponent<MemoryStatsWindow>()!;
        fps.DebugGUIClient!.IsEnabled = true;
        memory.DebugGUIClient!.IsEnabled = true;
        fps.WindowRect = new Rect(DevUIWorld.Width - 100, -40, 300, 100);
        _w.Frames(2);
        // The window set at (700, -40) is pulled to x = 800 - 300 = 500 and y = 0, keeping its
        // size.
        Assert.Equal(new Rect(DevUIWorld.Width - 300, 0, 300, 100), fps.WindowRect);
        Assert.Equal(MemoryStatsWindow.FirstRect, memory.WindowRect);
        Assert.Equal(new Rect(0, 0, 300, 100), FrameRateStatsWindow.ClampToScreen(new Rect(-50, -50, 300, 100), 1f));
        // At scale 2 the 800 × 600 screen is only 400 × 300 GUI units, so the furthest corner is
        // (400 - 300, 300 - 100) = (100, 200).
        Assert.Equal(new Rect(100, 200, 300, 100), FrameRateStatsWindow.ClampToScreen(new Rect(500, 500, 300, 100), 2f));
    }
}
