using System.Globalization;
using Engine;
using Engine.Input;

namespace Pimo.Desktop;

/// <summary>Holds the left mouse button at a point from a given frame on, over whatever the device reports (for screenshots of a press).</summary>
internal sealed class HeldPress(IInputBackend? inner, Vector2 position, int fromFrame) : IInputBackend
{
    public void Poll(InputSnapshot snapshot)
    {
        inner?.Poll(snapshot);
        if (Time.frameCount < fromFrame) return;
        snapshot.mousePosition = position;
        snapshot.SetMouseButton(0, true);
    }
}
