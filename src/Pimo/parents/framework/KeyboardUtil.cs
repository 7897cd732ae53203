using Engine;

namespace PimoParents;

/// <summary>
/// The on-screen keyboard's rectangle. The desktop has no on-screen keyboard, so its rectangle is empty: it lies
/// along the bottom edge of the screen with height 0, and nothing that waits for a keyboard should wait here.
/// </summary>
public static class KeyboardUtil
{
    /// <summary>Whether the platform shows an on-screen keyboard for text entry.</summary>
    public static bool HasVirtualKeyboard => false;

    /// <summary>The keyboard's rectangle in canvas units (pixels divided by <paramref name="canvasScaleFactor"/>).</summary>
    public static Rect GetVirtualKeyboardRect(float canvasScaleFactor)
    {
        float height = 0f;
        float scale = canvasScaleFactor > 0f ? canvasScaleFactor : 1f;
        return new Rect(0f, (Screen.height - height) / scale, Screen.width / scale, height / scale);
    }
}
