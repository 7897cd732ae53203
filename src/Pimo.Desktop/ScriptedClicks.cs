using System.Globalization;
using Engine;
using Engine.Input;

namespace Pimo.Desktop;

/// <summary>Clicks the left button at given points on given frames (down for two frames, then up), over the device's input.</summary>
internal sealed class ScriptedClicks(IInputBackend? inner, IReadOnlyList<(Vector2 at, int frame)> clicks) : IInputBackend
{
    public void Poll(InputSnapshot snapshot)
    {
        inner?.Poll(snapshot);
        int now = Time.frameCount;
        foreach (var (at, frame) in clicks)
        {
            if (now < frame - 2 || now > frame + 3) continue;
            snapshot.mousePosition = at;
            snapshot.SetMouseButton(0, now >= frame && now < frame + 2);
        }
    }

    /// <summary>Reads "X,Y@FRAME" (pixels from the bottom left).</summary>
    public static bool TryParse(string text, out (Vector2 at, int frame) click)
    {
        click = default;
        var parts = text.Split('@');
        var inv = CultureInfo.InvariantCulture;
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, inv, out int frame) || frame < 3) return false;
        var xy = parts[0].Split(',');
        if (xy.Length != 2 || !float.TryParse(xy[0], inv, out float x) || !float.TryParse(xy[1], inv, out float y)) return false;
        click = (new Vector2(x, y), frame);
        return true;
    }
}
