using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's mouse, keyboard and touch points once per frame. Create it after the window is
/// open and give it to <see cref="Engine.Input.Input.backend"/>; Raylib updates its device state when a
/// frame is presented, so the poll at the start of the next frame sees everything since.
/// </summary>
/// <remarks>
/// Raylib's top-left window coordinates are flipped to our bottom-left origin. Window focus is reported as
/// <see cref="InputSnapshot.focused"/>; losing it, minimising or hiding as <see cref="InputSnapshot.paused"/>; the input
/// facade raises <see cref="Engine.Input.Input.focusChanged"/> and <see cref="Engine.Input.Input.pauseChanged"/>
/// from them, for the host to pass on to scripts. Escape is read as a key, so the host must clear Raylib's
/// exit key (<c>SetExitKey(KeyboardKey.Null)</c>) or Escape would close the window.
/// </remarks>
public sealed class RaylibInputBackend : IInputBackend
{
    // The desktop window system reports no touch points (the mouse is not one), so a touch screen is
    // known only on a phone or once a point has been seen.
    private bool _touchSeen = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>
    /// Extra fingers made with the right button, for gestures of several fingers on a machine with one
    /// pointer; none turns them off. The host may draw <see cref="PinnedFingers.pins"/> so they can be seen.
    /// </summary>
    public PinnedFingers? pinnedFingers { get; set; } = new();

    public void Poll(InputSnapshot snapshot)
    {
        // Raylib reports pointer positions in window units; the screen is measured in drawn pixels, which
        // differ on a scaled display.
        int screenWidth = RL.GetScreenWidth(), screenHeight = RL.GetScreenHeight();
        int height = RL.GetRenderHeight();
        float sx = screenWidth > 0 ? RL.GetRenderWidth() / (float)screenWidth : 1f;
        float sy = screenHeight > 0 ? height / (float)screenHeight : 1f;
        var mouse = RL.GetMousePosition();
        snapshot.mousePosition = new Vector2(mouse.X * sx, height - mouse.Y * sy);
        for (int b = 0; b <= (int)MouseButton.Back; b++)
            snapshot.SetMouseButton(b, RL.IsMouseButtonDown((MouseButton)b));

        foreach (var (code, keys) in RaylibKeys.Map)
        {
            bool held = false;
            foreach (var k in keys)
                held |= RL.IsKeyDown(k);
            snapshot.SetKey(code, held);
        }

        TypedText(snapshot);
        var wheel = RL.GetMouseWheelMoveV();
        snapshot.mouseScrollDelta = new Vector2(wheel.X, wheel.Y);

        int count = RL.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = RL.GetTouchPosition(i);
            snapshot.touches.Add(new TouchPoint(RL.GetTouchPointId(i), new Vector2(p.X * sx, height - p.Y * sy)));
        }
        _touchSeen |= count > 0;
        snapshot.touchSupported = _touchSeen;

        // A window in the background (minimised, hidden, or another window has the focus) is the desktop's
        // "the app went to the background": the app pauses until it comes back.
        snapshot.focused = RL.IsWindowFocused();
        snapshot.paused = !snapshot.focused || RL.IsWindowMinimized() || RL.IsWindowHidden();
        pinnedFingers?.Apply(snapshot);
    }

    private readonly System.Text.StringBuilder _typed = new();

    private void TypedText(InputSnapshot snapshot)
    {
        _typed.Clear();
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c >= 32 && c != 127) _typed.Append(char.ConvertFromUtf32(c));
        snapshot.inputString = _typed.Length == 0 ? "" : _typed.ToString();
    }
}
