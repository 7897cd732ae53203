/*
 * Checks the version text and the three-finger hold that shows it as a banner, with touches
 * scripted at 60 frames a second. The constructor plugs in the scripted input and registers Events
 * as an analytics tracker; Dispose unregisters it before ending the engine scope, because
 * AnalyticsService is static. Hold only schedules touches, so it must come before the frames that
 * are to see them.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCore.Analytics;
using PimoPlatform;
using PimoVersionUtil;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class VersionDisplayTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly Events _events = new();

    public VersionDisplayTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        AnalyticsService.RegisterTracker(_events);
    }

    public void Dispose()
    {
        AnalyticsService.UnregisterTracker(_events);
        _scope.Dispose();
    }

    private sealed class Events : IAnalyticsTracker
    {
        public readonly List<string> names = new();
        public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) => names.Add(eventName);
        public void TimeEvent(string eventName) { }
        public void SetProperty(string propertyName, object? propertyValue) { }
    }

    [Fact]
    public void The_text_names_version_build_platform_and_engine_or_says_it_found_none()
    {
        // Version "2.7" and build 412 are joined with a dot into 2.7.412.
        using (PlatformSettingsTests.Settings("""
            , { "id": 3, "type": "PimoPlatform.GooglePlayProductInfo", "fields": { "m_Version": "2.7", "m_Build": 412 } }
            """))
        {
            Assert.Equal($"2.7.412 (GooglePlay) built with {Application.engineName} {Application.engineVersion}", VersionDisplayUtil.MakeVersionText());
        }
        // Relaunches between the two settings, so that the second text is made by a fresh start
        // with no product info.
        _scope.Relaunch();
        using (PlatformSettingsTests.Settings(""))
        {
            _scope.log.Expect(LogType.Warning, "Could not get string"); // the test resources have no shell table
            Assert.Equal("Version info not found.", VersionDisplayUtil.MakeVersionText());
        }
    }

    // Fingers 1..count down at frame `from`, up at frame `to`.
    private void Hold(int count, int from, int to)
    {
        // Each finger has its own id and its own place, 100 pixels apart, so they count as
        // separate touches.
        for (int i = 1; i <= count; i++)
        {
            _input.At(from).TouchDown(i, new Vector2(100 * i, 100));
            _input.At(to).TouchUp(i);
        }
    }

    /// <summary>
    /// The hold times are in frames: 174 / 60 is 2.9 s and 190 / 60 is about 3.2 s. The two-finger
    /// case lasts 400 frames, so only the finger count can keep the banner away.
    /// </summary>
    [Theory]
    [InlineData(2, 400, false)]  // two fingers never
    [InlineData(3, 174, false)]  // three for 2.9 s: not yet
    [InlineData(3, 190, true)]   // three for over 3 s
    public void Only_three_fingers_held_for_three_seconds_show_the_banner(int fingers, int heldFrames, bool shown)
    {
        var display = new SceneObject("Title").AddComponent<VersionDisplayUtil>();
        Hold(fingers, 2, 2 + heldFrames);
        _scope.host.RunFrames(2 + heldFrames);
        Assert.Equal(shown, display.Display);
        Assert.Equal(shown ? ["Display Version"] : [], _events.names);
    }

    [Fact]
    public void Holding_on_for_twenty_seconds_shows_the_banner_for_ten_seconds_once()
    {
        var display = new SceneObject("Title").AddComponent<VersionDisplayUtil>();
        // The fingers go down at frame 2 and up at frame 1202. The checks come after 187 frames
        // (just past three seconds of holding), 727 (banner up for about nine seconds), 787 (just
        // past its ten) and 1267 (after the release), so a hold that goes on must not bring it
        // back.
        Hold(3, 2, 2 + 20 * 60);
        _scope.host.RunFrames(2 + 3 * 60 + 5);
        Assert.True(display.Display);
        _scope.host.RunFrames(9 * 60);
        Assert.True(display.Display);
        _scope.host.RunFrames(60);
        Assert.False(display.Display);
        _scope.host.RunFrames(8 * 60);
        Assert.False(display.Display);
        Assert.Equal(["Display Version"], _events.names);
    }
}
