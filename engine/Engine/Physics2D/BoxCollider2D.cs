using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics2D;

/// <summary>A rectangle of <see cref="size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 m_Size = Vector2.one;

    public Vector2 size
    {
        get => m_Size;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(size), value)) return;
            m_Size = new Vector2(MathF.Abs(value.x), MathF.Abs(value.y));
            ShapeChanged();
        }
    }

    // Sides shorter than this, or a box this flat, are left to the full build (which drops a box with no area).
    private const float MinSide = 0.005f;

    internal override void BuildShapes(in Affine2D toBody, List<Shape> shapes)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(toBody, corners);
        var shape = Polygon(corners);
        if (shape is not null) shapes.Add(shape);
    }

    // A box that turns or slides on its body (a tipping part of a vehicle), or changes size, keeps its solver shape.
    internal override bool UpdateShapesInPlace(in Affine2D toBody, List<nkast.Aether.Physics2D.Dynamics.Fixture> fixtures)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not PolygonShape polygon || polygon.Vertices.Count != 4) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(toBody, corners);
        var a = corners[1] - corners[0];
        var b = corners[3] - corners[0];
        var cross = a.x * b.y - a.y * b.x;
        if (a.magnitude < MinSide || b.magnitude < MinSide || MathF.Abs(cross) < MinSide * MinSide) return false;
        // A mirrored box turns the corners clockwise; the solver wants them counter-clockwise.
        if (cross < 0f) (corners[1], corners[3]) = (corners[3], corners[1]);
        return WriteConvex(polygon, corners);
    }

    private void Corners(in Affine2D toBody, Span<Vector2> corners)
    {
        var h = m_Size * 0.5f;
        var o = offset;
        corners[0] = toBody.MultiplyPoint(o + new Vector2(-h.x, -h.y));
        corners[1] = toBody.MultiplyPoint(o + new Vector2(h.x, -h.y));
        corners[2] = toBody.MultiplyPoint(o + new Vector2(h.x, h.y));
        corners[3] = toBody.MultiplyPoint(o + new Vector2(-h.x, h.y));
    }
}
