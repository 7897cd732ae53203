/*
 * Works out where a UI element sits on screen, for code that counts y downwards from the top.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;

namespace PimoUI;

public static class CanvasExtentions
{
    /// <summary>The element's rectangle on screen, origin top-left and y downwards (the GUI's convention).</summary>
    public static Rect GetScreenRect(this Canvas canvas, RectTransform rectTransform)
    {
        // The code takes corner 1 as top-left and corner 3 as bottom-right; only these two are
        // projected, so the result fits an element that isn't rotated on screen.
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var root = canvas.rootCanvas;
        Camera? camera = root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera ?? Camera.main;
        Vector2 Project(Vector3 p)
        {
            var s = camera is null ? p : camera.WorldToScreenPoint(p);
            // The flip makes the later subtraction give a positive height: on a 1080 high screen,
            // y 1000 and 900 become 80 and 180, height 100.
            return new Vector2(s.x, Screen.height - s.y);
        }
        var topLeft = Project(corners[1]);
        var bottomRight = Project(corners[3]);
        return new Rect(topLeft, bottomRight - topLeft);
    }
}
