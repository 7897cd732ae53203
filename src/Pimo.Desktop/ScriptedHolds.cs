using System.Globalization;
using Engine;
using Engine.Input;

namespace Pimo.Desktop;

/// <summary>
/// Holds the left button at a point from one frame to another (both included), over the device's own input. Holds that
/// follow one another frame to frame are one press (a drag in several segments, a curvy one): the button is let up only
/// on frames that no hold covers.
/// </summary>
internal sealed class ScriptedHolds(IInputBackend? inner, IReadOnlyList<(Vector2 at, Vector2 end, int from, int to)> holds) : IInputBackend
{
    public void Poll(InputSnapshot snapshot)
    {
        inner?.Poll(snapshot);
        int now = Time.frameCount;
        int near = -1;
        for (int i = 0; i < holds.Count; i++)
        {
            var (_, _, from, to) = holds[i];
            if (now >= from && now <= to)
            {
                Apply(snapshot, holds[i], now, pressed: true);
                return;
            }
            // The pointer rests on a hold's point a few frames before and after it, the button up.
            if (now >= from - 2 && now <= to + 3) near = i;
        }
        if (near >= 0) Apply(snapshot, holds[near], now, pressed: false);
    }

    private static void Apply(InputSnapshot snapshot, (Vector2 at, Vector2 end, int from, int to) hold, int now, bool pressed)
    {
        var (at, end, from, to) = hold;
        float t = to > from ? Math.Clamp((now - from) / (float)(to - from), 0f, 1f) : 0f;
        snapshot.mousePosition = at + (end - at) * t;
        snapshot.SetMouseButton(0, pressed);
    }

    /// <summary>
    /// Reads "X,Y@FROM-TO" (pixels from the bottom left, frames from 3 on), or "X,Y>X2,Y2@FROM-TO" for a button that
    /// moves evenly from the first point to the second over those frames (a drag).
    /// </summary>
    public static bool TryParse(string text, out (Vector2 at, Vector2 end, int from, int to) hold)
    {
        hold = default;
        var parts = text.Split('@');
        if (parts.Length != 2) return false;
        var frames = parts[1].Split('-');
        var inv = CultureInfo.InvariantCulture;
        if (frames.Length != 2 || !int.TryParse(frames[0], NumberStyles.None, inv, out int from) || !int.TryParse(frames[1], NumberStyles.None, inv, out int to)
            || from < 3 || to < from) return false;
        var points = parts[0].Split('>');
        if (points.Length > 2 || !TryPoint(points[0], out var at)) return false;
        var end = at;
        if (points.Length == 2 && !TryPoint(points[1], out end)) return false;
        hold = (at, end, from, to);
        return true;
    }

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var xy = text.Split(',');
        var inv = CultureInfo.InvariantCulture;
        if (xy.Length != 2 || !float.TryParse(xy[0], inv, out float x) || !float.TryParse(xy[1], inv, out float y)) return false;
        point = new Vector2(x, y);
        return true;
    }
}
