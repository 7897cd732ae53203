using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The lines of <see cref="Debug.DrawLine(Vector3, Vector3, Color, float, bool)"/>: kept for their duration (a
/// duration of 0 lasts one frame) and, while <see cref="Debug.drawLinesInCameras"/> is on, drawn by every camera
/// after its scene, over it. It is off unless a developer's run turns it on, so a child never sees them.
/// </summary>
internal static class DebugLines
{
    internal readonly record struct Line(Vector3 start, Vector3 end, Color color, float until, bool depthTest);

    private static readonly List<Line> Lines = new();
    private static readonly Lock LinesLock = new();

    static DebugLines() => EngineRuntime.RegisterReset(Forget);

    private static void Forget()
    {
        lock (LinesLock) Lines.Clear();
    }

    public static void Add(Vector3 start, Vector3 end, Color color, float duration, bool depthTest)
    {
        var line = new Line(start, end, color, Time.unscaledTime + MathF.Max(0f, duration), depthTest);
        lock (LinesLock)
        {
            // Without cameras nothing ends a frame's lines; a world that only adds them still keeps no more than it must.
            if (Lines.Count >= 4096) RemoveUntil(Time.unscaledTime - 1e-4f);
            Lines.Add(line);
        }
    }

    /// <summary>The lines kept now, oldest first.</summary>
    public static Line[] Snapshot()
    {
        lock (LinesLock) return Lines.ToArray();
    }

    /// <summary>Draws the kept lines in the camera that has just drawn (its matrices are the immediate ones).</summary>
    public static void DrawInCamera()
    {
        if (!Debug.drawLinesInCameras) return;
        lock (LinesLock)
        {
            if (Lines.Count == 0) return;
            // Plain coloured lines, over the scene (immediate drawing takes no depth), whatever a callback left current.
            var material = GL.currentMaterial;
            GL.currentMaterial = null;
            GL.Begin(GL.LINES);
            foreach (var line in Lines)
            {
                GL.Color(line.color);
                GL.Vertex(line.start);
                GL.Vertex(line.end);
            }
            GL.End();
            GL.currentMaterial = material;
        }
    }

    /// <summary>After the frame's cameras: lines whose time is up go (a line of no duration is drawn once).</summary>
    public static void EndFrame()
    {
        lock (LinesLock)
        {
            if (Lines.Count > 0) RemoveUntil(Time.unscaledTime);
        }
    }

    // Apart from the frame's check, so that a frame without lines makes no closure.
    private static void RemoveUntil(float now) => Lines.RemoveAll(l => l.until <= now);
}
