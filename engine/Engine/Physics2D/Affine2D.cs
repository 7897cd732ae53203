namespace Engine.Physics2D;

/// <summary>A 2D affine map: p' = (a·x + c·y + tx, b·x + d·y + ty). Columns (a, b) and (c, d) are the mapped axes.</summary>
internal readonly struct Affine2D
{
    public readonly float a, b, c, d, tx, ty;

    public Affine2D(float a, float b, float c, float d, float tx, float ty)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.d = d;
        this.tx = tx;
        this.ty = ty;
    }

    public static Affine2D Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>The x-y part of a transform's local-to-world matrix.</summary>
    public static Affine2D FromMatrix(in Matrix4x4 m) => new(m.m00, m.m10, m.m01, m.m11, m.m03, m.m13);

    /// <summary>The map from world space into the frame of a body at <paramref name="position"/> turned by <paramref name="radians"/>.</summary>
    public static Affine2D WorldToFrame(Vector2 position, float radians)
    {
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        // Inverse rotation, then the inverse translation expressed in the rotated frame.
        return new Affine2D(cos, -sin, sin, cos,
            -(cos * position.x + sin * position.y),
            -(-sin * position.x + cos * position.y));
    }

    public Vector2 MultiplyPoint(Vector2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);

    public Vector2 MultiplyVector(Vector2 v) => new(a * v.x + c * v.y, b * v.x + d * v.y);

    /// <summary>This map applied after <paramref name="first"/>.</summary>
    public Affine2D Then(in Affine2D first) => new(
        a * first.a + c * first.b, b * first.a + d * first.b,
        a * first.c + c * first.d, b * first.c + d * first.d,
        a * first.tx + c * first.ty + tx, b * first.tx + d * first.ty + ty);

    /// <summary>True when the map mirrors (its winding flips).</summary>
    public bool Mirrors => a * d - b * c < 0f;

    /// <summary>The larger of the two axis stretches (how a circle's radius grows).</summary>
    public float MaxScale => MathF.Max(MathF.Sqrt(a * a + b * b), MathF.Sqrt(c * c + d * d));

    /// <summary>False when any term is NaN or infinite.</summary>
    public bool IsFinite =>
        float.IsFinite(a) && float.IsFinite(b) && float.IsFinite(c) && float.IsFinite(d) && float.IsFinite(tx) && float.IsFinite(ty);

    /// <summary>Equal within <paramref name="tolerance"/> in every term.</summary>
    public bool Near(in Affine2D o, float tolerance) =>
        MathF.Abs(a - o.a) <= tolerance && MathF.Abs(b - o.b) <= tolerance &&
        MathF.Abs(c - o.c) <= tolerance && MathF.Abs(d - o.d) <= tolerance &&
        MathF.Abs(tx - o.tx) <= tolerance && MathF.Abs(ty - o.ty) <= tolerance;
}
