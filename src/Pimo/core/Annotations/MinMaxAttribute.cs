// Annotations that steer the editor's inspector. They carry data only: nothing in the app reads them.

using Engine;

namespace PimoUtils;

/// <summary>A 2D-vector field that holds a minimum (x) and a maximum (y) within a range.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxAttribute : Attribute
{
    public MinMaxAttribute(float min, float max) => Range = new Vector2(MathF.Min(min, max), MathF.Max(min, max));

    public MinMaxAttribute(int min, int max) : this((float)min, max) => IsInteger = true;

    /// <summary>(smaller, larger) of the two bounds, whatever order they were given in.</summary>
    public Vector2 Range { get; }

    public bool IsInteger { get; }
}
