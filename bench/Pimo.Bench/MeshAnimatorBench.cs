using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using PimoMesh;

namespace Pimo.Bench;

/// <summary>
/// 50 looping animators of 10 layers each, their animations at 60 frames a second stepped by 60 displayed frames a
/// second, so every frame changes every layer's mesh. Reports the frame's cost (without drawing) against an empty
/// world, and the bytes allocated per frame, which should be none.
/// </summary>
public sealed class MeshAnimatorBench : IBenchmark
{
    public string Name => "mesh-animators";

    public string Description => "50 animators of 10 layers stepping at 60 fps: frame cost and bytes allocated per frame";

    public void Run(string[] args)
    {
        int animators = args.Length > 0 && int.TryParse(args[0], out var a) ? a : 50;
        int layers = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 10;
        const int Frames = 3000;
        var (emptyUs, _) = Measure(0, layers, Frames);
        var (us, bytes) = Measure(animators, layers, Frames);
        Console.WriteLine($"{animators} animators × {layers} layers, {Frames} frames: {us:F1} µs/frame ({us - emptyUs:F1} µs over an empty world's {emptyUs:F1}), " +
                          $"{bytes:F1} bytes allocated per frame");
    }

    private static (double us, double bytes) Measure(int animators, int layers, int frames)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost(1f / 60f);
        var animation = ScriptableAsset.CreateInstance<MeshAnimation>();
        animation.name = "Bench";
        animation.FramesPerSecond = 60;
        var meshes = Enumerable.Range(0, 60 * layers).Select(i => new Mesh { name = $"M{i}" }).ToArray();
        animation.Frames = Enumerable.Range(0, 60).Select(f => new MeshAnimationFrame
        {
            Meshes = Enumerable.Range(0, layers).Select(layer => meshes[f * layers + layer]).ToArray(),
        }).ToArray();
        animation.Layers = Enumerable.Range(0, layers).Select(_ => new MeshAnimationLayer()).ToArray();
        animation.ResetVersion();
        for (int i = 0; i < animators; i++)
        {
            var obj = new SceneObject($"Animator {i}");
            obj.AddComponent<MeshAnimationSource>().Animation = animation;
            var animator = obj.AddComponent<MeshAnimator>();
            animator.IsLoop = true;
            obj.AddComponent<MeshAnimatorObserver>().JumpDelegate = _ => { };
            animator.Play(i % 60);
        }
        host.RunFrames(600); // the JIT settles and every path has run
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.RunFrames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        EngineRuntime.Reset();
        return (watch.Elapsed.TotalMilliseconds * 1000.0 / frames, (double)allocated / frames);
    }
}
