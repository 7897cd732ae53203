using System.Globalization;
using Engine;
using Engine.Input;

namespace Pimo.Desktop;

/// <summary>Holds the left button at a point from one frame to another (both included), over the device's own input.</summary>
internal sealed class ScriptedHolds(IInputBackend? inner, IReadOnlyList<(Vector2 at, int from, int to)> holds) : IInputBackend
{
    public void Poll(InputSnapshot snapshot)
    {
        inner?.Poll(snapshot);
        int now = Time.frameCount;
        foreach (var (at, from, to) in holds)
        {
            if (now < from - 2 || now > to + 3) continue;
            snapshot.mousePosition = at;
            snapshot.SetMouseButton(0, now >= from && now <= to);
        }
    }

    /// <summary>Reads "X,Y@FROM-TO" (pixels from the bottom left, frames from 3 on).</summary>
    public static bool TryParse(string text, out (Vector2 at, int from, int to) hold)
    {
        hold = default;
        var parts = text.Split('@');
        if (parts.Length != 2) return false;
        var frames = parts[1].Split('-');
        var inv = CultureInfo.InvariantCulture;
        if (frames.Length != 2 || !int.TryParse(frames[0], NumberStyles.None, inv, out int from) || !int.TryParse(frames[1], NumberStyles.None, inv, out int to)
            || from < 3 || to < from) return false;
        var xy = parts[0].Split(',');
        if (xy.Length != 2 || !float.TryParse(xy[0], inv, out float x) || !float.TryParse(xy[1], inv, out float y)) return false;
        hold = (new Vector2(x, y), from, to);
        return true;
    }
}
