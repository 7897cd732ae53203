using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics2D;

/// <summary>A circle of <see cref="radius"/> round the offset; under uneven scale the larger stretch sets its size.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float m_Radius = 0.5f;

    // Its disc is there from the start; its size and place are written into it when it first goes into the world.
    public CircleCollider2D() => KeepSpare(new nkast.Aether.Physics2D.Dynamics.Fixture(new CircleShape(m_Radius, 1f)));

    public float radius
    {
        get => m_Radius;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(radius), value)) return;
            m_Radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Affine2D toBody, List<Shape> shapes)
    {
        var r = m_Radius * toBody.MaxScale;
        if (r <= 0f) return;
        shapes.Add(new CircleShape(r, 1f) { Position = PhysicsWorld2D.Convert(toBody.MultiplyPoint(offset)) });
    }

    // A disc that grows or shrinks (scaled, or a new radius) keeps its solver shape and its contacts.
    internal override bool UpdateShapesInPlace(in Affine2D toBody, List<nkast.Aether.Physics2D.Dynamics.Fixture> fixtures)
    {
        var r = m_Radius * toBody.MaxScale;
        if (r <= 0f || fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle) return false;
        circle.Radius = r;
        circle.Position = PhysicsWorld2D.Convert(toBody.MultiplyPoint(offset));
        return true;
    }
}
