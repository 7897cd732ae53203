using Engine;
using Engine.Input;

namespace Pimo.Desktop;

/// <summary>A left-button tap at a point on one frame (released on the next), over the device's own input, for tooling.</summary>
internal sealed class ScriptedTap(IInputBackend? inner, Vector2 position, int frame) : IInputBackend
{
    public void Poll(InputSnapshot snapshot)
    {
        inner?.Poll(snapshot);
        int now = Time.frameCount;
        if (now != frame && now != frame + 1) return;
        snapshot.mousePosition = position;
        snapshot.SetMouseButton(0, now == frame);
    }

    /// <summary>Reads "X,Y@FRAME" (pixels from the bottom left, a frame from 1 on).</summary>
    public static bool TryParse(string text, out Vector2 position, out int frame)
    {
        position = default;
        frame = 0;
        int at = text.IndexOf('@');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (at < 0 || !int.TryParse(text[(at + 1)..], System.Globalization.NumberStyles.Integer, inv, out frame) || frame < 1) return false;
        var parts = text[..at].Split(',');
        if (parts.Length != 2 || !float.TryParse(parts[0], inv, out float x) || !float.TryParse(parts[1], inv, out float y)) return false;
        position = new Vector2(x, y);
        return true;
    }
}
