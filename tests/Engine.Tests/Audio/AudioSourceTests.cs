/*
 * Drives audio sources through the headless host one frame at a time and compares their state with
 * what a silent device was told to play. The constructor adds an AudioSystem and installs the
 * device; Source then builds a ready speaker, and RunFrame moves time on. A frame is 1/60 s, or
 * 735 samples at 44.1 kHz, so the usual clip of 4410 samples lasts six frames at pitch 1. The
 * expected positions and frame numbers derive from that.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Scenes;
using static Engine.Tests.Audio.AudioFixtures;

namespace Engine.Tests.Audio;

/// <summary>
/// AudioSystem.device and the AudioListener settings are static, so these tests share a collection
/// to keep from running in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the scope is in place when the
    /// audio system is added.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly SilentAudioDevice _device = new();

    public AudioSourceTests()
    {
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = _device;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>A tenth of a second of mono sound at 44.1 kHz: six frames of the headless host.</summary>
    private static AudioClip TenthOfASecond(string name = "beep") => AudioClip.FromBytes(name, SilentWav16(4410), "test")!;

    /// <summary>
    /// The object stays inactive while it is set up, so that on activation the source already has
    /// its clip and its playOnAwake value. A null clip means the default one, not a source without
    /// a clip.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var o = new SceneObject("Speaker");
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip ?? TenthOfASecond();
        o.SetActive(true);
        return s;
    }

    /// <summary>Runs frames and returns the number of the first frame after which the source has stopped (not merely paused), or -1.</summary>
    private int FramesUntilSilent(AudioSource s, int max = 120, Action<int>? each = null)
    {
        for (int frame = 1; frame <= max; frame++)
        {
            // Runs before the frame, so an action at frame 2 comes after exactly one frame of
            // sound.
            each?.Invoke(frame);
            _scope.host.RunFrame();
            // Both conditions are needed: a paused source isn't playing either, but keeps its
            // position. A source waiting out its delay is at zero, but must still report that it
            // is playing.
            if (!s.isPlaying && s.timeSamples == 0)
                return frame;
        }
        return -1;
    }

    /// <summary>
    /// The last value is the frame the sound ends in. Pitch divides the six frames: 2 gives 3 and
    /// 0.5 gives 12. A delay of 0.05 s adds three. Paused before frame 2 and resumed before frame
    /// 6, a source has played one frame and plays its other five in frames 6 to 10. Restarted
    /// before frame 4, it plays six more, up to 9. With its loop switched off before frame 8 it is
    /// one frame into the second pass, which it finishes at 12. A loop never ends, hence -1.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>, Action<AudioSource, int>?, int> EndFrames() => new()
    {
        { "plain", s => s.Play(), null, 6 },
        { "pitch 2", s => { s.pitch = 2; s.Play(); }, null, 3 },
        { "pitch 0.5", s => { s.pitch = 0.5f; s.Play(); }, null, 12 },
        { "delayed 0.05 s", s => s.PlayDelayed(0.05f), null, 9 },
        { "from half way", s => { s.time = 0.05f; s.Play(); }, null, 3 },
        { "paused for 4 frames", s => s.Play(), (s, f) => { if (f == 2) s.Pause(); if (f == 6) s.Play(); }, 10 },
        { "listener paused for 4 frames", s => s.Play(), (s, f) => { if (f == 2) AudioListener.pause = true; if (f == 6) AudioListener.pause = false; }, 10 },
        { "application paused for 4 frames", s => s.Play(), (s, f) => { if (f == 2) EngineRuntime.SetPaused(true); if (f == 6) EngineRuntime.SetPaused(false); }, 10 },
        { "restarted at frame 4", s => s.Play(), (s, f) => { if (f == 4) s.Play(); }, 9 },
        { "stopped", s => s.Play(), (s, f) => { if (f == 2) s.Stop(); }, 2 },
        { "looping", s => { s.loop = true; s.Play(); }, null, -1 },
        { "loop switched off on the way", s => { s.loop = true; s.Play(); }, (s, f) => { if (f == 8) s.loop = false; }, 12 },
        { "one-shot only", s => s.PlayOneShot(TenthOfASecond("shot")), null, 6 },
    };

    [Theory]
    [MemberData(nameof(EndFrames))]
    public void A_source_reports_its_end_in_the_right_frame(string because, Action<AudioSource> start, Action<AudioSource, int>? during, int expectedFrame)
    {
        // The source is made here and not in the theory data, because it needs the engine that
        // this instance's constructor set up.
        var s = Source();
        start(s);
        int frame = FramesUntilSilent(s, each: during is null ? null : f => during(s, f));
        Assert.True(expectedFrame == frame, $"{because}: ended at frame {frame}");
    }

    [Fact]
    public void A_loop_wraps_its_time_and_restarts_the_voice()
    {
        var s = Source();
        s.loop = true;
        s.Play();
        _scope.host.RunFrames(7);
        // Seven frames are 5145 samples, and 5145 - 4410 = 735. The device counts two starts, one
        // for Play and one for the wrap.
        Assert.Equal(735, s.timeSamples);
        Assert.Equal(1f / 60f, s.time, 1e-4f);
        Assert.Equal(2, _device.starts["beep"]);
    }

    [Fact]
    public void Play_on_a_paused_source_goes_on_where_it_was()
    {
        var s = Source();
        s.Play();
        _scope.host.RunFrames(2);
        s.Pause();
        _scope.host.RunFrames(3);
        // Two frames of 735 make 1470; the three paused frames add nothing.
        Assert.Equal(1470, s.timeSamples);
        Assert.False(s.isPlaying);
        Assert.Empty(_device.sounding);
        s.Play();
        Assert.Equal(1470, s.timeSamples);
        Assert.Single(_device.sounding);
    }

    [Fact]
    public void A_pause_of_the_application_holds_the_voices_and_a_resume_lets_them_go_on()
    {
        var s = Source();
        s.Play();
        AudioSystem.ApplicationPaused(true);
        Assert.Empty(_device.sounding);
        // Unlike Pause on the source, an application pause silences the voice but leaves isPlaying
        // true.
        Assert.True(s.isPlaying);
        AudioSystem.ApplicationPaused(false);
        Assert.Single(_device.sounding);
    }

    [Fact]
    public void Stop_and_a_natural_end_put_the_time_back_to_zero()
    {
        var s = Source();
        s.Play();
        // Three frames stop the clip half way; the ten after the second Play are more than its
        // six, so it ends by itself.
        _scope.host.RunFrames(3);
        s.Stop();
        Assert.Equal(0f, s.time);
        s.Play();
        _scope.host.RunFrames(10);
        Assert.Equal((false, 0), (s.isPlaying, s.timeSamples));
        Assert.Empty(_device.sounding);
    }

    [Fact]
    public void Many_sources_play_one_clip_at_once_with_their_own_time()
    {
        var clip = TenthOfASecond();
        var a = Source(clip);
        var b = Source(clip);
        a.Play();
        _scope.host.RunFrames(2);
        b.Play();
        _scope.host.RunFrames(2);
        // The first source has had four frames and the second only two, though they share one clip
        // object.
        Assert.Equal((2940, 1470), (a.timeSamples, b.timeSamples));
        Assert.Equal(2, _device.sounding.Count(c => c == clip));
    }

    [Fact]
    public void Play_on_awake_plays_when_the_object_becomes_active()
    {
        // Turning the object off stops the sound, and turning it on again starts it anew without a
        // call to Play.
        var s = Source(playOnAwake: true);
        Assert.True(s.isPlaying);
        s.sceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        s.sceneObject.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        var s = Source();
        s.Play();
        _scope.host.RunFrames(2);
        // The new clip is just as long as the old one, so the reset can come only from the change
        // itself.
        s.clip = TenthOfASecond("other");
        Assert.Equal((false, 0), (s.isPlaying, s.timeSamples));
    }

    [Fact]
    public void Playing_without_a_clip_or_on_a_disabled_source_warns_and_does_nothing()
    {
        var s = Source();
        // Cleared afterwards because Source would replace a null argument with the default clip.
        s.clip = null;
        _scope.log.Expect(Engine.LogType.Warning, "has no clip");
        s.Play();
        // With a clip back in place, the second warning can be about the disabled source only.
        s.clip = TenthOfASecond();
        s.enabled = false;
        _scope.log.Expect(Engine.LogType.Warning, "disabled source");
        s.Play();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Settings_stay_in_their_ranges()
    {
        var s = Source();
        s.volume = 3;
        s.panStereo = -7;
        s.spatialBlend = 2;
        s.priority = 999;
        // Values beyond a limit are pulled to the nearest end: 3 to 1, -7 to -1, 2 to 1 and 999 to
        // 256.
        Assert.Equal((1f, -1f, 1f, 256), (s.volume, s.panStereo, s.spatialBlend, s.priority));
    }

    [Fact]
    public void Listener_volume_is_the_master_volume_of_the_device()
    {
        AudioListener.volume = 0.25f;
        Assert.Equal(0.25f, _device.masterVolume);
        var other = new SilentAudioDevice();
        AudioSystem.device = other;
        // The volume was set before this device existed, so installing a device must hand it the
        // current value.
        Assert.Equal(0.25f, other.masterVolume);
    }

    [Fact]
    public void A_new_device_takes_over_the_sounds_that_are_playing()
    {
        var s = Source();
        s.Play();
        _scope.host.RunFrames(2);
        var other = new SilentAudioDevice();
        AudioSystem.device = other;
        // The new device must start the voice on being installed, with no frame run in between,
        // and the source keeps its position.
        Assert.Single(other.sounding);
        Assert.Equal(1470, s.timeSamples);
    }

    [Fact]
    public void A_source_in_a_scene_file_takes_its_clip_and_settings_and_plays_on_wake()
    {
        using var files = new SceneFiles();
        Directory.CreateDirectory(Path.Combine(files.ResourcesRoot, "Audio"));
        // Written before the scene loads, because the scene names the clip by its resource path.
        File.WriteAllBytes(Path.Combine(files.ResourcesRoot, "Audio", "Hum.wav"), SilentWav16(4410));
        files.Scene("Levels/Sound.scene", """
            { "objects": [ { "name": "Camera", "components": [ { "type": "AudioListener" } ] },
                           { "name": "Hum", "components": [ { "type": "AudioSource", "fields": {
                               "m_Clip": { "asset": "Audio/Hum" }, "m_Loop": true, "m_Volume": 0.5, "m_Pitch": 2 } } ] } ] }
            """);
        SceneManager.LoadScene("Levels/Sound");
        var hum = SceneObject.Find("Hum")!.GetComponent<AudioSource>()!;
        // The scene file doesn't mention playOnAwake, so hum.isPlaying also shows that it is on by
        // default.
        Assert.Equal(("Hum", true, 0.5f, 2f, true), (hum.clip!.name, hum.loop, hum.volume, hum.pitch, hum.isPlaying));
        _scope.host.RunFrames(4);
        // Pitch 2 covers 1470 samples a frame: four frames make 5880, less one full pass of 4410
        // leaves 1470.
        Assert.Equal(4 * 735 * 2 - 4410, hum.timeSamples);
    }
}
