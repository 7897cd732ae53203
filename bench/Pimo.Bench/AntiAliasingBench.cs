/*
 * Times whole frames of one fixed scene at 1, 4 and 8 asked samples, first on the screen and then
 * through a render texture. Run prints one row per combination, the median of repeated RunScene
 * calls, each of which builds device and scene anew and tears them down again. The single window
 * is opened before the first of those calls and outlives them all.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pimo.Bench;

/// <summary>
/// The frame cost of anti-aliasing at 1280 × 720: 2,000 small static meshes drawn by a camera into the screen's
/// multisampled picture (resolved into the window every frame), and the same drawn into a multisampled render
/// texture that is resolved and copied to the screen every frame. "samples" is what the driver gave (it clamps
/// to its maximum). Times are medians of three runs. Run under a display
/// (<c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Pimo.Bench -- anti-aliasing</c>).
/// </summary>
public sealed class AntiAliasingBench : IBenchmark
{
    public string Name => "anti-aliasing";
    public string Description => "frame cost of 1x, 4x and 8x anti-aliasing at 1280x720, on the screen and in a render texture";

    private const int Warmup = 30;
    private const int Rounds = 3;
    private const float Size = 5f;

    public void Run(string[] args)
    {
        // A missing, unparsable, zero or negative argument gives 120 frames, so RunScene never
        // divides by zero.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 120;
        using var window = new RaylibWindow(new WindowOptions { title = "Pimo anti-aliasing benchmark", targetFrameRate = 0 });
        Console.WriteLine($"{"case",-28} {"asked",6} {"samples",8} {"frame ms",9} {"vs 1x",7}");
        foreach (bool texture in (ReadOnlySpan<bool>)[false, true])
        {
            // Filled by the 1x case, which must stay first in the list because the 4x and 8x rows
            // divide by it.
            double baseline = 0;
            foreach (int samples in (ReadOnlySpan<int>)[1, 4, 8])
            {
                var times = new List<double>();
                int used = 1;
                for (int round = 0; round < Rounds; round++)
                {
                    (double ms, used) = RunScene(samples, texture, frames);
                    times.Add(ms);
                }
                // With three rounds the index is 3 / 2 = 1, the middle of the sorted times.
                double median = times.Order().ElementAt(times.Count / 2);
                if (samples == 1) baseline = median;
                Console.WriteLine($"{(texture ? "render texture, copied" : "screen"),-28} {samples,6} {used,8} {median,9:0.00} {median / baseline,6:0.00}x");
            }
        }
    }

    private static (double ms, int samples) RunScene(int samples, bool texture, int frames)
    {
        EngineRuntime.Reset();
        var device = new RaylibGraphicsDevice();
        RenderingSystem.Install(device);
        // The texture case asks for 1 sample on the screen, so that only the target's
        // multisampling varies between its rows.
        QualitySettings.antiAliasing = texture ? 1 : samples;
        var cameraObject = new SceneObject("camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = Size;
        camera.backgroundColor = new Color(0.95f, 0.93f, 0.85f, 1f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        RenderTexture? target = null;
        if (texture)
        {
            target = new RenderTexture(device.screenWidth, device.screenHeight, 24) { antiAliasing = samples, name = "bench target" };
            camera.targetTexture = target;
        }
        var material = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!);
        const int Count = 2000;
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject("item");
            go.transform.position = RenderBench.Place(i, Count);
            // Angles run from 0 to 59 degrees: item 10 gives 70 % 60 = 10.
            go.transform.rotation = Quaternion.Euler(0, 0, i * 7 % 60);
            var (v, c, t) = RenderBench.Hexagon(i, 0);
            var mesh = new Mesh { vertices = v, colors32 = c, triangles = t };
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }

        var watch = new Stopwatch();
        int used;
        for (int frame = 0; frame < Warmup + frames; frame++)
        {
            // The clock first starts at frame 30, so the warm-up frames are drawn but not timed,
            // and the elapsed time covers exactly the frames it is divided by.
            if (frame == Warmup) watch.Restart();
            RL.BeginDrawing();
            device.BeginWindowFrame();
            EngineRuntime.Step(1f / 60f);
            // The copy sits between the step and Present, so its cost falls inside the timed
            // frame.
            if (target != null) Graphics.Blit(target, null);
            device.Present();
            RL.EndDrawing();
        }
        watch.Stop();
        // Read before Dispose, while the device and its target still exist.
        used = texture ? device.TargetSamples(target!) : device.screenSamples;
        device.Dispose();
        EngineRuntime.Reset();
        return (watch.Elapsed.TotalMilliseconds / frames, used);
    }
}
