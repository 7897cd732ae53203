/*
 * Draws the same scenes twice in one window, through the engine and through direct Raylib calls,
 * and prints how time, draw calls and pixels compare. Run opens the window and calls Compare for
 * each case; Compare alternates RunEngine and RunRaylib and takes medians. Both sides take shapes
 * from Hexagon, positions from Place and the sprite picture from SpriteTexture, so a difference in
 * the pixels comes from the drawing and not from the scene. RunEngine returns part of its result
 * through static fields, which Compare must read before the next engine run overwrites them.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using static Pimo.Bench.BenchStats;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pimo.Bench;

/// <summary>
/// Frame time and draw calls of the window backend against Raylib drawing one mesh per call, for small
/// static meshes, small meshes rewritten every frame, and sprites; "(step)" is the engine's own CPU time in
/// the frame (culling, sorting, batching), the rest is GL; "uploads" the vertices sent to the GPU in the last
/// frame (none for unchanged static meshes). The last frames of both are compared pixel by
/// pixel. Times are medians of three alternating runs. Run under a display
/// (<c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Pimo.Bench -- render</c>).
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "window backend vs one DrawMesh per mesh: 2,000 static, 2,000 changing, 400 sprites";

    /// <summary>
    /// Frames drawn before the stopwatch starts, on both sides; a default run thus draws 60 + 120 =
    /// 180 frames.
    /// </summary>
    private const int Warmup = 60;
    private const int Measured = 120;
    private const float Size = 5f; // orthographic half-height in world units
    /// <summary>
    /// Half the view's width at 16:9, about 8.89 units; Place spreads the items over it, so another
    /// window shape would crop the grid or leave margins.
    /// </summary>
    private const float HalfWidth = Size * 16f / 9f;

    public void Run(string[] args)
    {
        int frames = Measured;
        // "--shots" also consumes the argument after it, a positive number sets the measured
        // frames, and anything else is ignored.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--shots" && i + 1 < args.Length) s_shots = args[++i];
            else if (int.TryParse(args[i], out var f) && f > 0) frames = f;
        }
        // Opened before the first Compare, because both runs create GPU resources and draw in this
        // window.
        using var window = new RaylibWindow(new WindowOptions { title = "Pimo render benchmark", targetFrameRate = 0, msaa = false });
        Console.WriteLine($"{"case",-30} {"engine ms",10} {"(step)",7} {"calls",6} {"uploads",8} {"raylib ms",10} {"calls",6} {"speed-up",9} {"pixels differ",14}");
        Compare("2,000 small static meshes", 2000, MeshKind.Static, frames);
        Compare("2,000 small meshes changing", 2000, MeshKind.Changing, frames);
        Compare("400 sprites", 400, MeshKind.Sprite, frames);
    }

    /// <summary>
    /// Selects the workload on both sides: Static uploads its vertices once, Changing rewrites them
    /// in each frame, and Sprite draws textured quads in place of hexagons.
    /// </summary>
    private enum MeshKind { Static, Changing, Sprite }

    private const int Rounds = 3;

    /// <summary>When set (<c>--shots DIR</c>), the last frame of each run is saved there as a PNG.</summary>
    private static string? s_shots;
    /// <summary>
    /// Sum of the milliseconds spent in EngineRuntime.Step over the measured frames of the current
    /// run; RunEngine sets it back to zero at its end.
    /// </summary>
    private static double s_step;
    /// <summary>
    /// Holds two things in turn: RunEngine leaves the mean step time of its run here, and Compare,
    /// after collecting those, replaces it with their median for printing.
    /// </summary>
    private static double s_lastStepMs;
    /// <summary>
    /// Overwritten in each engine frame, so the printed value belongs to the last frame of the last
    /// round.
    /// </summary>
    private static int s_lastUploads;

    /// <summary>
    /// Expects width × height pixels with the bottom row first, as Capture and ScreenPixels deliver
    /// them.
    /// </summary>
    private static void Save(string name, Color32[] pixels)
    {
        if (s_shots == null) return;
        Directory.CreateDirectory(s_shots);
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // PNG stores the top row first, so the rows are turned over: at a height of 1080,
                // output row 0 comes from input row 1079. Alpha is written as 255, which keeps the
                // picture opaque whatever the frame buffer held.
                var p = pixels[(h - 1 - y) * w + x];
                int o = (y * w + x) * 4;
                rgba[o] = p.r; rgba[o + 1] = p.g; rgba[o + 2] = p.b; rgba[o + 3] = 255;
            }
        File.WriteAllBytes(Path.Combine(s_shots, name + ".png"), PngCodec.Encode(rgba, w, h));
    }

    private static void Compare(string title, int count, MeshKind kind, int frames)
    {
        // Alternate the two a few times and keep the medians: the machine's load varies from run to run.
        var engineTimes = new List<double>();
        var raylibTimes = new List<double>();
        var stepTimes = new List<double>();
        (double, int, Color32[]) engineRun = (0, 0, []), raylibRun = (0, 0, []);
        for (int round = 0; round < Rounds; round++)
        {
            engineRun = RunEngine(count, kind, frames);
            engineTimes.Add(engineRun.Item1);
            stepTimes.Add(s_lastStepMs);
            raylibRun = RunRaylib(count, kind, frames);
            raylibTimes.Add(raylibRun.Item1);
        }
        double engineMs = Median(engineTimes), raylibMs = Median(raylibTimes);
        s_lastStepMs = Median(stepTimes);
        // Calls and pixels come from the last round alone, whereas the times are medians over the
        // rounds.
        var (_, engineCalls, enginePixels) = engineRun;
        var (_, raylibCalls, raylibPixels) = raylibRun;
        Save($"engine-{kind}", enginePixels);
        Save($"raylib-{kind}", raylibPixels);
        int differ = 0;
        // Compares by index, which needs both pictures to have the same size and row order.
        for (int i = 0; i < enginePixels.Length; i++)
        {
            var a = enginePixels[i];
            var b = raylibPixels[i];
            // Small rounding differences are tolerated: 100 against 108 counts as equal, 100
            // against 109 as different. Alpha is not compared.
            if (Math.Abs(a.r - b.r) > 8 || Math.Abs(a.g - b.g) > 8 || Math.Abs(a.b - b.b) > 8) differ++;
        }
        // The speed-up is Raylib's time over the engine's, so 6 ms against 2 ms prints 3.0x and a
        // value below 1 means the engine was slower.
        Console.WriteLine($"{title,-30} {engineMs,10:0.00} {s_lastStepMs,7:0.00} {engineCalls,6} {s_lastUploads,8} {raylibMs,10:0.00} {raylibCalls,6} {raylibMs / engineMs,8:0.0}x {100.0 * differ / enginePixels.Length,13:0.00}%");
    }

    // A small hexagon of 7 vertices with a colour per vertex, placed on a grid over the view.
    internal static (Vector3[] vertices, Color32[] colours, int[] triangles) Hexagon(int index, float phase)
    {
        // The result depends on index and phase alone, which lets the two runs build identical
        // shapes separately. Vertex 0 is the centre and 1 to 6 are the rim.
        var v = new Vector3[7];
        var c = new Color32[7];
        v[0] = Vector3.zero;
        c[0] = new Color32(255, 255, 255, 255);
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3 + phase;
            // The radius moves between 0.09 and 0.15 with the phase, so a changing mesh alters its
            // outline as well as turning.
            float r = 0.12f + 0.03f * MathF.Sin(phase * 3 + k);
            v[k + 1] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            // Colours ignore the phase, so rewriting the positions is enough to animate a mesh.
            // Blue peaks at 128 + 5 × 20 = 228 and still fits a byte.
            c[k + 1] = new Color32((byte)(index * 37 % 256), (byte)(index * 91 % 256), (byte)(128 + k * 20), 255);
        }
        // A fan of six triangles around the centre; the last one returns to vertex 1 to close the
        // ring.
        int[] t = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 1];
        return (v, c, t);
    }

    internal static Vector3 Place(int i, int count)
    {
        // Picks a column count that makes the cells nearly square in a 16:9 view. For 2,000 items,
        // √3555.6 rounds up to 60 columns, and the integer division rounds up to 34 rows, giving
        // cells of about 0.296 by 0.294 units.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 16f / 9f));
        int rows = (count + columns - 1) / columns;
        int col = i % columns, row = i / columns;
        // The 0.5 centres an item in its cell. Each item gets its own depth, from 1 to about 1.2
        // for 2,000 items, so no two lie in the same plane.
        return new Vector3(-HalfWidth + (col + 0.5f) * 2 * HalfWidth / columns, -Size + (row + 0.5f) * 2 * Size / rows, 1 + i * 0.0001f);
    }

    private static Texture2D SpriteTexture()
    {
        var t = new Texture2D(16, 16) { filterMode = FilterMode.Point };
        // Checks of 4 × 4 texels, four each way. Turning the picture upside down would swap the
        // two colours, so a wrong row order would show up in the pixel comparison.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, (x / 4 + y / 4) % 2 == 0 ? new Color(1, 0.8f, 0.2f, 1) : new Color(0.2f, 0.4f, 1, 1));
        t.Apply();
        return t;
    }

    private static (double ms, int calls, Color32[] pixels) RunEngine(int count, MeshKind kind, int frames)
    {
        // Reset here and again at the end, so that objects of one run do not carry over into the
        // next. The device is installed before the scene is built.
        EngineRuntime.Reset();
        var device = new RaylibGraphicsDevice();
        RenderingSystem.Install(device);
        var cameraObject = new SceneObject("camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = Size;
        camera.backgroundColor = Color.black;

        var material = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!);
        var meshes = new List<Mesh>();
        var texture = kind == MeshKind.Sprite ? SpriteTexture() : null;
        for (int i = 0; i < count; i++)
        {
            var go = new SceneObject("item");
            go.transform.position = Place(i, count);
            if (kind == MeshKind.Sprite)
            {
                var sr = go.AddComponent<SpriteRenderer>();
                // 16 texels at 16 / 0.3 pixels per unit make a sprite 0.3 units wide, the size of
                // the quad from SpriteQuad.
                sr.sprite = Sprite.Create(texture!, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f / 0.3f);
                continue;
            }
            var (v, c, t) = Hexagon(i, 0);
            var mesh = new Mesh();
            // Counterpart of the dynamic flag that RunRaylib passes to UploadMesh for the same
            // case.
            if (kind == MeshKind.Changing) mesh.MarkDynamic();
            mesh.vertices = v;
            mesh.colors32 = c;
            mesh.triangles = t;
            meshes.Add(mesh);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }

        var host = new Stopwatch();
        int calls = 0;
        Color32[] pixels = [];
        for (int frame = 0; frame < Warmup + frames; frame++)
        {
            // Restarting at the first measured frame leaves the warm-up out of the total.
            if (frame == Warmup) host.Restart();
            RL.BeginDrawing();
            // Done before t0, so generating and assigning vertices counts towards the frame time
            // but not the step time. RunRaylib uses the same phase formula, so both last frames
            // show the same shapes.
            if (kind == MeshKind.Changing)
                for (int i = 0; i < meshes.Count; i++) meshes[i].vertices = Hexagon(i, frame * 0.05f).vertices;
            var t0 = Stopwatch.GetTimestamp();
            EngineRuntime.Step(1f / 60f);
            var t1 = Stopwatch.GetTimestamp();
            if (frame >= Warmup) s_step += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            calls = device.drawCalls;
            s_lastUploads = device.uploadedVertices;
            // The clock stops before the read-back, which would otherwise be charged to the last
            // frame. The pixels must be read before EndDrawing, because swapping the buffers may
            // discard what was drawn. RunRaylib does both in the same order.
            if (frame == Warmup + frames - 1)
            {
                host.Stop();
                pixels = Capture(device);
            }
            RL.EndDrawing();
        }
        double ms = host.Elapsed.TotalMilliseconds / frames;
        s_lastStepMs = s_step / frames;
        // The sum is static, so without this the next run would add to it.
        s_step = 0;
        device.Dispose();
        EngineRuntime.Reset();
        return (ms, calls, pixels);
    }

    private static Color32[] Capture(IGraphicsDevice device)
    {
        var pixels = new Color32[device.screenWidth * device.screenHeight];
        device.ReadPixels(null, 0, 0, device.screenWidth, device.screenHeight, pixels);
        return pixels;
    }

    /// <summary>
    /// The baseline: one DrawMesh for each item, with no sorting or batching of its own. It repeats
    /// RunEngine's frame structure, with the same warm-up, the same phase and the same points where
    /// the clock starts and stops, and changes to one should be mirrored in the other.
    /// </summary>
    private static unsafe (double ms, int calls, Color32[] pixels) RunRaylib(int count, MeshKind kind, int frames)
    {
        var material = RL.LoadMaterialDefault();
        Raylib_cs.Texture2D texture = default;
        if (kind == MeshKind.Sprite)
        {
            var t = SpriteTexture();
            var image = new Raylib_cs.Image { Width = 16, Height = 16, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var data = Texture2DToBytes(t);
            // Pinned because raylib reads the bytes through a raw pointer; LoadTextureFromImage
            // uploads them before the block ends, so the array is not needed afterwards.
            fixed (byte* p = data)
            {
                image.Data = p;
                texture = RL.LoadTextureFromImage(image);
            }
            RL.SetMaterialTexture(ref material, Raylib_cs.MaterialMapIndex.Albedo, texture);
        }
        var meshes = new Raylib_cs.Mesh[count];
        var transforms = new System.Numerics.Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            var p = Place(i, count);
            // System.Numerics keeps the translation in the last row while raylib expects it in the
            // last column, hence the transpose; without it the items would not land on their grid
            // places.
            transforms[i] = System.Numerics.Matrix4x4.Transpose(System.Numerics.Matrix4x4.CreateTranslation(p.x, p.y, p.z));
            meshes[i] = kind == MeshKind.Sprite ? SpriteQuad() : HexagonMesh(i);
            RL.UploadMesh(ref meshes[i], kind == MeshKind.Changing);
        }
        // For an orthographic camera FovY is the full height of the view in world units, so 2 × 5
        // = 10 matches the engine camera's half-height of 5.
        var camera = new Raylib_cs.Camera3D
        {
            Position = new System.Numerics.Vector3(0, 0, 10), // looking down -z, so that +x is to the right as in our camera
            Target = new System.Numerics.Vector3(0, 0, 0),
            Up = new System.Numerics.Vector3(0, 1, 0),
            FovY = 2 * Size,
            Projection = Raylib_cs.CameraProjection.Orthographic,
        };
        var watch = new Stopwatch();
        int calls = 0;
        Color32[] pixels = [];
        // Seven vertices of three floats, reused for each mesh to avoid an allocation per update.
        var scratch = new float[7 * 3];
        for (int frame = 0; frame < Warmup + frames; frame++)
        {
            if (frame == Warmup) watch.Restart();
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.BeginMode3D(camera);
            // Both faces: our meshes are wound for a camera looking along +z.
            Rlgl.DisableBackfaceCulling();
            // Cleared in each frame, so the returned count is that of a single frame, like the
            // engine's.
            calls = 0;
            for (int i = 0; i < count; i++)
            {
                if (kind == MeshKind.Changing)
                {
                    var v = Hexagon(i, frame * 0.05f).vertices;
                    for (int k = 0; k < 7; k++)
                    {
                        scratch[k * 3] = v[k].x;
                        scratch[k * 3 + 1] = v[k].y;
                        scratch[k * 3 + 2] = v[k].z;
                    }
                    fixed (float* s = scratch)
                    {
                        // Buffer 0 holds the positions. 21 floats, or 84 bytes, replace it from
                        // offset 0, and colours and indices stay as first uploaded.
                        RL.UpdateMeshBuffer(meshes[i], 0, s, scratch.Length * sizeof(float), 0);
                    }
                }
                RL.DrawMesh(meshes[i], material, transforms[i]);
                calls++;
            }
            RL.EndMode3D();
            if (frame == Warmup + frames - 1)
            {
                watch.Stop();
                pixels = ScreenPixels();
            }
            RL.EndDrawing();
        }
        // Releases the GPU buffers together with the native arrays that HexagonMesh and SpriteQuad
        // allocated; the window has to be open still.
        for (int i = 0; i < count; i++) RL.UnloadMesh(meshes[i]);
        if (kind == MeshKind.Sprite) RL.UnloadTexture(texture);
        return (watch.Elapsed.TotalMilliseconds / frames, calls, pixels);
    }

    private static unsafe Color32[] ScreenPixels()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        byte* data = Rlgl.ReadScreenPixels(w, h);
        var all = new ReadOnlySpan<Color32>(data, w * h);
        var pixels = new Color32[w * h];
        // ReadScreenPixels returns the top row first, so the rows are reversed here to match the
        // engine's bottom-first capture.
        for (int y = 0; y < h; y++) all.Slice((h - 1 - y) * w, w).CopyTo(pixels.AsSpan(y * w, w));
        // The span points into raylib's own memory, so it may be freed only after the rows have
        // been copied.
        RL.MemFree(data);
        return pixels;
    }

    /// <summary>
    /// Lays out four bytes per pixel in the order R, G, B, A, as the image format in RunRaylib
    /// declares. Rows keep the texture's order, bottom first, which the texture coordinates in
    /// SpriteQuad rely on.
    /// </summary>
    private static byte[] Texture2DToBytes(Texture2D t)
    {
        var px = t.GetPixels32();
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            bytes[i * 4] = px[i].r; bytes[i * 4 + 1] = px[i].g; bytes[i * 4 + 2] = px[i].b; bytes[i * 4 + 3] = px[i].a;
        }
        return bytes;
    }

    private static unsafe Raylib_cs.Mesh HexagonMesh(int index)
    {
        var (v, c, t) = Hexagon(index, 0);
        // The counts come first because the Alloc calls size their native arrays from them. The
        // mesh owns that memory until UnloadMesh.
        var mesh = new Raylib_cs.Mesh { VertexCount = 7, TriangleCount = 6 };
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        var verts = mesh.VerticesAs<System.Numerics.Vector3>();
        var cols = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        for (int k = 0; k < 7; k++)
        {
            verts[k] = new System.Numerics.Vector3(v[k].x, v[k].y, v[k].z);
            cols[k] = new Raylib_cs.Color(c[k].r, c[k].g, c[k].b, c[k].a);
        }
        // Mesh indices are 16-bit in raylib; the values here run from 0 to 6, so the cast loses
        // nothing.
        for (int k = 0; k < t.Length; k++) idx[k] = (ushort)t[k];
        return mesh;
    }

    private static unsafe Raylib_cs.Mesh SpriteQuad()
    {
        var mesh = new Raylib_cs.Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var verts = mesh.VerticesAs<System.Numerics.Vector3>();
        var uv = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        // Half the edge, so the quad measures 0.3 units; it must follow the pixels-per-unit value
        // in RunEngine or the two pictures will no longer match.
        const float H = 0.15f;
        verts[0] = new(-H, -H, 0); verts[1] = new(H, -H, 0); verts[2] = new(H, H, 0); verts[3] = new(-H, H, 0);
        // Raylib samples image row 0 at v = 0; our texture's row 0 is its bottom, so v runs the same way.
        uv[0] = new(0, 0); uv[1] = new(1, 0); uv[2] = new(1, 1); uv[3] = new(0, 1);
        ushort[] tris = [0, 1, 2, 0, 2, 3];
        for (int k = 0; k < 6; k++) idx[k] = tris[k];
        return mesh;
    }
}
