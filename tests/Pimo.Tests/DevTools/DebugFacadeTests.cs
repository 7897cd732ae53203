/*
 * Checks the PimoDebug.Debug facade, which passes log calls on to the engine's log, turns failed
 * assertions into error lines, writes colours as hex and draws debug lines. The first class reads
 * the newest logged message after a call. The second reads the engine's list of debug lines and
 * the device's recorded draws, running frames to see how long lines last and whether cameras draw
 * them.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using DebugFacade = PimoDebug.Debug;

namespace Pimo.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class DebugFacadeTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The newest message, looked up anew at each read, so it has to be checked before the next
    /// call logs another.
    /// </summary>
    private LoggedMessage Last => _scope.log.messages[^1];

    [Fact]
    public void Log_calls_reach_the_engine_log_at_their_level_with_their_context()
    {
        var context = new SceneObject("context");
        // The warning, errors and exception are announced to the test log before they are raised;
        // the plain log lines are not.
        _scope.log.Expect(LogType.Warning, "careful").Expect(LogType.Error, "bad 7").Expect(LogType.Exception, "boom").Expect(LogType.Error, "worse");
        DebugFacade.Log(12, context);
        Assert.Equal((LogType.Log, "12", (object?)context), (Last.type, Last.text, Last.context));
        DebugFacade.LogWarning("careful");
        Assert.Equal(LogType.Warning, Last.type);
        DebugFacade.LogErrorFormat(context, "bad {0}", 7);
        Assert.Equal((LogType.Error, "bad 7", (object?)context), (Last.type, Last.text, Last.context));
        DebugFacade.LogException(new InvalidOperationException("boom"), context);
        Assert.Same(context, Last.context);
        DebugFacade.LogError("worse");
        DebugFacade.LogFormat("{0}+{1}", 1, 2);
        Assert.Equal((LogType.Log, "1+2"), (Last.type, Last.text));
    }

    [Fact]
    public void Assertions_log_an_error_and_go_on_and_assertion_logs_are_dropped()
    {
        // Assertions that hold, and both LogAssertion calls, must add no message, so the count is
        // compared and not the last text.
        int before = _scope.log.messages.Count;
        DebugFacade.Assert(true);
        DebugFacade.Assert(true, "never");
        DebugFacade.AssertFormat(true, "never {0}", 1);
        DebugFacade.LogAssertion("dropped");
        DebugFacade.LogAssertionFormat("dropped {0}", 1);
        Assert.Equal(before, _scope.log.messages.Count);

        var context = new SceneObject("context");
        _scope.log.Expect(LogType.Error, "Failed assertion").Expect(LogType.Error, "Failed assertion: size").Expect(LogType.Error, "Failed assertion: size 3 of 2");
        // A failed assertion does not throw: the test runs on to the next line. The message, if
        // there is one, follows "Failed assertion: ".
        DebugFacade.Assert(false);
        Assert.Equal("Failed assertion", Last.text);
        DebugFacade.Assert(false, "size");
        Assert.Equal("Failed assertion: size", Last.text);
        DebugFacade.AssertFormat(false, context, "size {0} of {1}", 3, 2);
        Assert.Equal((LogType.Error, "Failed assertion: size 3 of 2", (object?)context), (Last.type, Last.text, Last.context));
    }

    /// <summary>
    /// Each channel is multiplied by 255 and cut down, not rounded: 0.5 gives 127.5 and so 7f, and
    /// 0.1 gives 25.5 and so 19. The pairs stand in the order red, green, blue, alpha.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "ff7f00ff")]
    [InlineData(1f, 1f, 1f, 1f, "ffffffff")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(0.1f, 0.2f, 0.3f, 0.4f, "19334c66")]
    public void Colours_are_written_as_four_hex_pairs(float r, float g, float b, float a, string hex) =>
        Assert.Equal(hex, DebugFacade.ColorToHex(new Color(r, g, b, a)));

    [Fact]
    public void A_coloured_line_wraps_the_message_s_text_in_a_colour_tag()
    {
        DebugFacade.Log(42, new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal((LogType.Log, "<color=#ff7f00ff>42</color>"), (Last.type, Last.text));
        Assert.False(DebugFacade.developerConsoleVisible);
        Assert.False(DebugFacade.isDebugBuild);
    }
}

[Collection(EngineCollection.Name)]
public sealed class DebugLineTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Crosses_and_boxes_are_their_lines_in_order_and_each_line_lasts_its_duration()
    {
        // The last argument is the reach from the centre to each end: 0.5 around y = 2 gives a
        // line from 2.5 to 1.5. The same holds along x, while z stays at 3.
        DebugFacade.DrawCross(new Vector3(1, 2, 3), Color.red, 0.5f);
        DebugFacade.DrawBounds(new Bounds(Vector3.zero, new Vector3(2, 4, 6)), Color.green, 1f);
        DebugFacade.DrawRay(Vector3.zero, new Vector3(0, 0, 2), Color.blue);
        var lines = EngineProbes.DebugLines();
        Assert.Equal([(new Vector3(1, 2.5f, 3), new Vector3(1, 1.5f, 3)), (new Vector3(1.5f, 2, 3), new Vector3(0.5f, 2, 3))], lines.Take(2).Select(l => (l.start, l.end)));
        // The size (2, 4, 6) around zero puts the corners at ±1, ±2 and ±3. The expected order is
        // the loop at z = -3, the loop at z = 3, then the four edges that join them.
        Vector3 p0 = new(-1, -2, -3), p1 = new(-1, 2, -3), p2 = new(1, 2, -3), p3 = new(1, -2, -3);
        Vector3 p4 = new(-1, -2, 3), p5 = new(-1, 2, 3), p6 = new(1, 2, 3), p7 = new(1, -2, 3);
        Assert.Equal([(p0, p1), (p1, p2), (p2, p3), (p3, p0), (p4, p5), (p5, p6), (p6, p7), (p7, p4), (p0, p4), (p1, p5), (p2, p6), (p3, p7)],
            lines.Skip(2).Take(12).Select(l => (l.start, l.end)));
        // A ray's second vector is a direction; the line ends at start plus direction, which is
        // the same point here because the start is zero.
        Assert.Equal((Vector3.zero, new Vector3(0, 0, 2), Color.blue), lines[^1]);

        // Lines of no duration go with the frame; the box stays its second.
        _w.Frames(1);
        Assert.Equal(12, EngineProbes.DebugLines().Length);
        // Together with the frame before, these take the box past its one second, so its 12 lines
        // go too.
        _w.Frames(60);
        Assert.Empty(EngineProbes.DebugLines());
    }

    [Fact]
    public void Cameras_draw_the_lines_only_in_a_developer_s_run()
    {
        Assert.False(Debug.drawLinesInCameras);
        _w.Frames(1);
        // Counts the immediate draws on record. The count taken before a line exists is the
        // baseline for both checks below.
        int Immediate() => _w.device.draws.Count(d => d.kind == RecordedDrawKind.Immediate);
        int plain = Immediate();
        // The duration of 1 keeps this line alive over both frames, so the same line is first left
        // out and then, once the switch is on, adds exactly one draw.
        DebugFacade.DrawLine(Vector3.zero, Vector3.one, Color.white, 1f);
        _w.Frames(1);
        Assert.Equal(plain, Immediate());
        Debug.drawLinesInCameras = true;
        _w.Frames(1);
        Assert.Equal(plain + 1, Immediate());
    }
}
