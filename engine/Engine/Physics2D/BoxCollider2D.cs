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

    internal override void BuildShapes(in Affine2D toBody, List<Shape> shapes)
    {
        var h = m_Size * 0.5f;
        var o = offset;
        Span<Vector2> corners =
        [
            toBody.MultiplyPoint(o + new Vector2(-h.x, -h.y)),
            toBody.MultiplyPoint(o + new Vector2(h.x, -h.y)),
            toBody.MultiplyPoint(o + new Vector2(h.x, h.y)),
            toBody.MultiplyPoint(o + new Vector2(-h.x, h.y)),
        ];
        var shape = Polygon(corners);
        if (shape is not null) shapes.Add(shape);
    }
}
