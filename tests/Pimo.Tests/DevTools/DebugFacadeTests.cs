using Engine;
using Engine.Testing;
using DebugFacade = PimoDebug.Debug;

namespace Pimo.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class DebugFacadeTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private LoggedMessage Last => _scope.log.messages[^1];

    [Fact]
    public void Log_calls_reach_the_engine_log_at_their_level_with_their_context()
    {
        var context = new SceneObject("context");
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
        int before = _scope.log.messages.Count;
        DebugFacade.Assert(true);
        DebugFacade.Assert(true, "never");
        DebugFacade.AssertFormat(true, "never {0}", 1);
        DebugFacade.LogAssertion("dropped");
        DebugFacade.LogAssertionFormat("dropped {0}", 1);
        Assert.Equal(before, _scope.log.messages.Count);

        var context = new SceneObject("context");
        _scope.log.Expect(LogType.Error, "Failed assertion").Expect(LogType.Error, "Failed assertion: size").Expect(LogType.Error, "Failed assertion: size 3 of 2");
        DebugFacade.Assert(false);
        Assert.Equal("Failed assertion", Last.text);
        DebugFacade.Assert(false, "size");
        Assert.Equal("Failed assertion: size", Last.text);
        DebugFacade.AssertFormat(false, context, "size {0} of {1}", 3, 2);
        Assert.Equal((LogType.Error, "Failed assertion: size 3 of 2", (object?)context), (Last.type, Last.text, Last.context));
    }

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
