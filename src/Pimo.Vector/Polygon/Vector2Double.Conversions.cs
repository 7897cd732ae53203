/*
 * Widens Vector3 and Matrix2D to their double-precision counterparts implicitly, while the way
 * back to Vector3, which loses precision, has to be written as a cast.
 */
using Engine;

namespace PimoVectorGraphics;

public partial struct Vector2Double
{
    /// <summary>
    /// Drops z silently, so (1, 2, 7) becomes (1, 2).
    /// </summary>
    public static implicit operator Vector2Double(Vector3 v) => new(v.x, v.y);

    /// <summary>Narrowed to single precision, z = 0.</summary>
    public static explicit operator Vector3(Vector2Double v) => new((float)v.x, (float)v.y, 0f);
}

public partial struct Matrix2DDouble
{
    public Matrix2DDouble(Vector2 column0, Vector2 column1, Vector2 column2)
        : this(new Vector2Double(column0.x, column0.y), new Vector2Double(column1.x, column1.y),
            new Vector2Double(column2.x, column2.y))
    {
    }

    public static implicit operator Matrix2DDouble(Matrix2D m) =>
        new(m.GetColumn(0), m.GetColumn(1), m.GetColumn(2));
}
