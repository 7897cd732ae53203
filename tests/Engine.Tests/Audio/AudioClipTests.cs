/*
 * Checks how AudioClip turns WAV and Ogg Vorbis data into clips, from bytes, from a file path and
 * through Resources. Inputs come from AudioFixtures, so the expected lengths and samples follow
 * from the numbers in each test. Failures show as null or false plus a log message, which the test
 * announces to the scope's log before the call that causes it. Tests that change static engine
 * state put it back in a finally block.
 */
using Engine.Audio;
using Engine.Testing;
using static Engine.Tests.Audio.AudioFixtures;

namespace Engine.Tests.Audio;

/// <summary>
/// Tests of one xunit collection don't run in parallel, which matters here because
/// Resources.rootFolder and AudioClip.oggDecoder are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AudioClipTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// xunit makes a new instance for each test, so each one has an empty folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("clips").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        _scope.Dispose();
    }

    [Fact]
    public void A_wav_file_gives_length_format_and_samples()
    {
        string path = Path.Combine(_dir, "Chime.wav");
        // Six interleaved samples over two channels make three frames. A sample is scaled by
        // 32768, so 16384 reads as 0.5.
        File.WriteAllBytes(path, Wav16(8000, 2, 0, 16384, -16384, 0, 8192, 8192));
        var clip = AudioClip.LoadFromFile(path)!;
        Assert.Equal(("Chime", 2, 8000, 3), (clip.name, clip.channels, clip.frequency, clip.samples));
        Assert.Equal(3f / 8000, clip.length);

        var tail = new float[6];
        // The offset counts frames, not samples: 1 skips the pair 0, 16384. Four samples are left
        // for six places, and the last two must be zero.
        Assert.True(clip.GetData(tail, 1));
        Assert.Equal([-0.5f, 0f, 0.25f, 0.25f, 0f, 0f], tail);
    }

    [Fact]
    public void Packaged_wav_and_ogg_files_load_as_clips_by_path()
    {
        string previous = Resources.rootFolder;
        try
        {
            Directory.CreateDirectory(Path.Combine(_dir, "Audio"));
            // 441 frames at the default 44100 Hz last 0.01 s; the Ogg file's last granule, 88200
            // at 44100 Hz, gives 2 s.
            File.WriteAllBytes(Path.Combine(_dir, "Audio", "Beep.wav"), SilentWav16(441));
            File.WriteAllBytes(Path.Combine(_dir, "Audio", "Driving Music.ogg"), OggVorbis(2, 44100, 88200));
            File.WriteAllBytes(Path.Combine(_dir, "Audio", "Broken.wav"), "RIFF"u8.ToArray());
            Resources.rootFolder = _dir;

            var beep = Resources.Load<AudioClip>("Audio/Beep");
            Assert.Equal(("Beep", 0.01f), (beep!.name, beep.length));
            // The same object must come back although the path differs in case.
            Assert.Same(beep, Resources.Load<AudioClip>("audio/beep"));
            Assert.Equal(2f, Resources.Load<AudioClip>("Audio/Driving Music")!.length);

            _scope.log.Expect(LogType.Error, "Broken");
            Assert.Null(Resources.Load<AudioClip>("Audio/Broken"));
        }
        finally
        {
            Resources.rootFolder = previous;
        }
    }

    [Fact]
    public void An_ogg_file_knows_its_length_without_a_decoder_but_not_its_samples()
    {
        // The last page's granule position is the length: 96000 / 48000 = 2 s. The earlier 24000
        // doesn't count.
        var clip = AudioClip.FromBytes("Music", OggVorbis(2, 48000, 24000, 96000), "Music.ogg")!;
        Assert.Equal((2, 48000, 96000, 2f), (clip.channels, clip.frequency, clip.samples, clip.length));
        _scope.log.Expect(LogType.Warning, "cannot be read here");
        Assert.False(clip.GetData(new float[4], 0));
    }

    [Theory]
    [InlineData(2, 48000, true)]
    [InlineData(1, 48000, false)]
    [InlineData(2, 44100, false)]
    public void An_ogg_clip_reads_its_samples_through_an_installed_decoder_that_agrees_with_its_header(int channels, int rate, bool used)
    {
        var previous = AudioClip.oggDecoder;
        // The header always says 2 channels at 48000 Hz, so only the first row agrees with it.
        // Frame 1 of the decoded stereo data is 0.3, 0.4; on a mismatch the buffer stays at zero.
        AudioClip.oggDecoder = _ => new DecodedAudio(channels, rate, 2, [0.1f, 0.2f, 0.3f, 0.4f]);
        try
        {
            var clip = AudioClip.FromBytes("Music", OggVorbis(2, 48000, 2), "Music.ogg")!;
            if (!used)
                _scope.log.Expect(LogType.Warning, "samples not used").Expect(LogType.Warning, "cannot be read here");
            var data = new float[2];
            Assert.Equal(used, clip.GetData(data, 1));
            Assert.Equal(used ? [0.3f, 0.4f] : [0f, 0f], data);
        }
        finally
        {
            AudioClip.oggDecoder = previous;
        }
    }

    [Fact]
    public void Reading_outside_the_clip_is_refused_with_a_warning()
    {
        var clip = AudioClip.FromBytes("Tick", SilentWav16(10), "Tick.wav")!;
        _scope.log.Expect(LogType.Warning, "outside 0..10");
        Assert.False(clip.GetData(new float[1], 11));
    }

    /// <summary>
    /// Null content means the file is never written. The torn file loses the last four bytes of its
    /// audio page, which is page 2 because pages count from zero after the identification and
    /// comment pages.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadFiles() => new()
    {
        { "missing", null, "cannot read" },
        { "text", "hello there, not a sound"u8.ToArray(), "neither a WAV nor an Ogg Vorbis file" },
        { "torn ogg", OggVorbis(1, 8000, 100)[..^4], "cannot be played: page 2 is cut short" },
        { "wav without data", Riff(Chunk("fmt ", Fmt(1, 1, 8000, 16))), "cannot be played: no data chunk" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_no_clip_and_an_error_naming_it(string name, byte[]? content, string reason)
    {
        // Each file is named .wav, even the Ogg one, so the expected reasons also show that the
        // format is told from the content.
        string path = Path.Combine(_dir, name + ".wav");
        if (content is not null)
            File.WriteAllBytes(path, content);
        _scope.log.Expect(LogType.Error, reason);
        Assert.Null(AudioClip.LoadFromFile(path));
        Assert.Contains(_scope.log.messages, m => m.text.Contains(path));
    }
}
