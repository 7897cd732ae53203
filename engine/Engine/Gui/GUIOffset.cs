using Engine.Canvas;

namespace Engine.Gui;

/// <summary>Space on the four sides of a GUI element, in GUI units.</summary>
public readonly record struct GUIOffset(float left, float right, float top, float bottom)
{
    public float horizontal => left + right;
    public float vertical => top + bottom;

    public static GUIOffset All(float v) => new(v, v, v, v);
}
