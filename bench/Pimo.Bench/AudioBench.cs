using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Testing;
using PimoAudio;
using static Pimo.Bench.BenchStats;

namespace Pimo.Bench;

/// <summary>
/// The audio manager's cost, on the silent device (the engine keeps time the same way with a sound card): a frame in
/// which 64 sounds are started and faded, with an empty pool and with a filled one; then the steady cost of a frame
/// with 32 players playing looped sounds, with and without fades running, and with 32 idle in the pool, in time
/// and managed bytes allocated per frame. Medians of five rounds.
/// </summary>
public sealed class AudioBench : IBenchmark
{
    public string Name => "audio";

    public string Description => "audio manager: 64 sounds started and faded in one frame; steady frames with 32 pooled players";

    private const int Rounds = 5;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2_000;
        var clip = Clip(1f);
        var loop = Clip(0.5f);
        Console.WriteLine($"{"case",-52} {"µs",10} {"bytes/frame",12}");

        Burst("64 started and faded in one frame, empty pool", clip, fill: false);
        Burst("64 started and faded in one frame, pool filled", clip, fill: true);
        Steady("steady frame, 32 players looping", loop, frames, playing: true, fading: false);
        Steady("steady frame, 32 players looping and fading", loop, frames, playing: true, fading: true);
        Steady("steady frame, 32 idle players in the pool", loop, frames, playing: false, fading: false);
        EngineRuntime.Reset();
    }

    private static HeadlessHost World()
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
        return host;
    }

    /// <summary>The frame that starts 64 sounds, each with a fade, timed from the first Play to the frame's end.</summary>
    private static void Burst(string label, AudioClip clip, bool fill)
    {
        var times = new List<double>();
        for (int round = 0; round < Rounds + 1; round++)
        {
            var host = World();
            var manager = AudioManager.Instance!;
            if (fill)
            {
                for (int i = 0; i < 64; i++) manager.Play(clip);
                host.RunFrames(70);
            }
            host.RunFrame();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 64; i++) manager.Play(clip)!.FadeVolume(0, 1, 0.5f, null);
            host.RunFrame();
            sw.Stop();
            if (round > 0) times.Add(sw.Elapsed.TotalMilliseconds * 1000); // the first round pays for the JIT
        }
        Console.WriteLine($"{label,-52} {Median(times),10:0.0} {"-",12}");
    }

    private static void Steady(string label, AudioClip loop, int frames, bool playing, bool fading)
    {
        var times = new List<double>();
        var bytes = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            var host = World();
            var manager = AudioManager.Instance!;
            var players = new List<AudioPlayer>();
            for (int i = 0; i < 32; i++)
            {
                var p = manager.Play(loop)!;
                p.Source.loop = true;
                players.Add(p);
            }
            if (!playing)
                foreach (var p in players) { p.Stop(); manager.PoolAudioPlayer(p); }
            // Fades long enough to run through every measured frame.
            if (fading)
                foreach (var p in players) p.FadeVolume(1, 0, 3600, null);
            host.RunFrames(500);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.RunFrame();
            sw.Stop();
            bytes.Add((double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000 / frames);
        }
        Console.WriteLine($"{label,-52} {Median(times),10:0.0} {Median(bytes),12:0.0}");
    }

    private static AudioClip Clip(float seconds)
    {
        int frames = (int)(seconds * 44100);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(44100); w.Write(88200); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        }
        return EngineProbes.AudioClipFromBytes("bench", stream.ToArray())!;
    }
}
