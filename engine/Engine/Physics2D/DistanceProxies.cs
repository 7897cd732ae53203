using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// The solver's distance proxies over point arrays kept here: its own proxy constructor makes a new array on every
/// call, which every overlap test, shape query and trigger check between steps would pay for. A proxy describes one
/// child of a shape exactly as the solver's constructor would.
/// </summary>
internal static class DistanceProxies
{
    /// <summary>The two sides of one distance test; a proxy stays valid until its side is made again.</summary>
    internal const int SideA = 0, SideB = 1;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    // Per side, one array for each number of points (a proxy reads as many points as its array holds).
    private static readonly AVector2[][][] Arrays = [new AVector2[9][], new AVector2[9][]];

    private static AVector2[] Points(int side, int count)
    {
        ref var bySize = ref Arrays[side];
        if (count >= bySize.Length) Array.Resize(ref bySize, count + 1);
        return bySize[count] ??= new AVector2[count];
    }

    internal static DistanceProxy Make(Shape shape, int child, int side)
    {
        var proxy = default(DistanceProxy);
        AVector2[] points;
        switch (shape)
        {
            case CircleShape circle:
                points = Points(side, 1);
                points[0] = circle.Position;
                break;
            case PolygonShape polygon:
                var corners = polygon.Vertices;
                points = Points(side, corners.Count);
                for (var i = 0; i < points.Length; i++) points[i] = corners[i];
                break;
            case ChainShape chain:
                var chainCorners = chain.Vertices;
                points = Points(side, 2);
                points[0] = chainCorners[child];
                points[1] = child + 1 < chainCorners.Count ? chainCorners[child + 1] : chainCorners[0];
                break;
            case EdgeShape edge:
                points = Points(side, 2);
                points[0] = edge.Vertex1;
                points[1] = edge.Vertex2;
                break;
            default:
                VerticesOf(ref proxy) = [];
                return proxy;
        }
        VerticesOf(ref proxy) = points;
        RadiusOf(ref proxy) = shape.Radius;
        return proxy;
    }

    /// <summary>Whether the two shape children overlap, skins included (the solver's own overlap test, without its garbage).</summary>
    internal static bool TestOverlap(Shape a, int childA, Shape b, int childB, ref ATransform xfA, ref ATransform xfB)
    {
        var input = new DistanceInput
        {
            ProxyA = Make(a, childA, SideA),
            ProxyB = Make(b, childB, SideB),
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = true,
        };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }
}
