using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

public static partial class Physics2D
{
    // The solver's ray cast loses precision over huge lengths, so "unlimited" rays are cut at this length and
    // every hit is measured again over a short segment.
    private const float LongRay = 100000f;

    // Room for a query over a pile of loose dirt, so a query finding more shapes than ever makes no garbage.
    private const int QueryRoom = 64;
    private static readonly List<RaycastHit2D> Hits = new(QueryRoom);
    private static readonly List<Collider2D> Found = new(QueryRoom);
    private static readonly List<Fixture> CandidateScratch = new(QueryRoom);
    private static readonly QueryReportFixtureDelegate Collect = f =>
    {
        CandidateScratch.Add(f);
        return true;
    };

    /// <summary>Pushes every transform change into the physics world now (queries and steps also do this first).</summary>
    public static void SyncTransforms() => PhysicsWorld2D.SyncTransforms();

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// The nearest collider along the ray within <paramref name="distance"/>, on the layers of
    /// <paramref name="layerMask"/>, whose depth (object z) lies in [<paramref name="minDepth"/>, <paramref name="maxDepth"/>].
    /// A ray that starts inside a collider hits it at its origin, with distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        RaycastInto(origin, direction, distance, layerMask, minDepth, maxDepth, Hits, nearestOnly: true);
        return Hits.Count > 0 ? Hits[0] : default;
    }

    /// <summary>Every collider along the ray (one hit each, its nearest), nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        RaycastInto(origin, direction, distance, layerMask, minDepth, maxDepth, Hits);
        return Hits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll"/>, into <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        RaycastInto(origin, direction, distance, layerMask, minDepth, maxDepth, Hits);
        return CopyOut(Hits, results);
    }

    private static void RaycastInto(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth,
        List<RaycastHit2D> hits, bool nearestOnly = false)
    {
        hits.Clear();
        var world = Prepare();
        if (world is null) return;
        var dir = direction.normalized;
        if (dir == Vector2.zero || float.IsNaN(distance) || distance < 0f) return;
        var length = MathF.Min(distance, LongRay);
        var p1 = PhysicsWorld2D.Convert(origin);
        var d = PhysicsWorld2D.Convert(dir);

        if (queriesStartInColliders) AddStartInside(world, origin, dir, layerMask, minDepth, maxDepth, hits);

        if (length > 0f && !(nearestOnly && hits.Count > 0))
        {
            s_ray = new RayState
            {
                origin = origin,
                dir = dir,
                p1 = p1,
                d = d,
                length = length,
                distance = distance,
                layerMask = layerMask,
                minDepth = minDepth,
                maxDepth = maxDepth,
                hits = hits,
                nearestOnly = nearestOnly,
            };
            world.RayCast(RayHit, p1, p1 + d * length);
            s_ray.hits = null;
        }
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    // The ray being cast, for the one cached callback below (a capturing lambda would allocate on every ray).
    private struct RayState
    {
        public Vector2 origin, dir;
        public AVector2 p1, d;
        public float length, distance, minDepth, maxDepth;
        public int layerMask;
        public bool nearestOnly;
        public List<RaycastHit2D>? hits;
    }

    private static RayState s_ray;

    private static readonly RayCastReportFixtureDelegate RayHit = static (fixture, point, normal, fraction) =>
    {
        ref var r = ref s_ray;
        if (fixture.Tag is not Collider2D c || !Accepts(c, fixture, r.layerMask, r.minDepth, r.maxDepth)) return -1f;
        var dist = fraction * r.length;
        if (r.length > 1000f && !Refine(fixture, r.p1, r.d, dist, out dist, out normal)) return -1f;
        if (float.IsFinite(r.distance) && dist > r.distance) return -1f;
        AddNearest(r.hits!, new RaycastHit2D
        {
            collider = c,
            point = r.origin + r.dir * dist,
            normal = PhysicsWorld2D.Convert(normal),
            distance = dist,
            fraction = float.IsPositiveInfinity(r.distance) ? dist / r.length : (r.distance > 0f ? dist / r.distance : 0f),
            centroid = r.origin + r.dir * dist,
        });
        // For the nearest hit only, clip the ray here; otherwise keep going, every collider along it is wanted.
        return r.nearestOnly ? fraction : 1f;
    };

    /// <summary>Measures a long ray's hit again over a short segment round it, where the solver is exact.</summary>
    private static bool Refine(Fixture fixture, AVector2 p1, AVector2 d, float roughDistance, out float distance, out AVector2 normal)
    {
        var start = MathF.Max(0f, roughDistance - 1f);
        var input = new RayCastInput { Point1 = p1 + d * start, Point2 = p1 + d * (roughDistance + 1f), MaxFraction = 1f };
        distance = roughDistance;
        normal = AVector2.Zero;
        var found = false;
        var best = float.MaxValue;
        for (var child = 0; child < fixture.Shape.ChildCount; child++)
        {
            if (!fixture.RayCast(out var output, ref input, child) || output.Fraction >= best) continue;
            best = output.Fraction;
            normal = output.Normal;
            found = true;
        }
        if (found) distance = start + best * (roughDistance + 1f - start);
        return found;
    }

    private static void AddStartInside(World world, Vector2 origin, Vector2 dir, int layerMask, float minDepth, float maxDepth, List<RaycastHit2D> hits)
    {
        var p = PhysicsWorld2D.Convert(origin);
        Candidates(world, new AABB(p - new AVector2(0.001f), p + new AVector2(0.001f)));
        foreach (var f in CandidateScratch)
        {
            if (f.Tag is not Collider2D c || !Accepts(c, f, layerMask, minDepth, maxDepth) || !f.TestPoint(ref p)) continue;
            AddNearest(hits, new RaycastHit2D { collider = c, point = origin, normal = -dir, distance = 0f, fraction = 0f, centroid = origin });
        }
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>
    /// A collider containing the point, on the given layers and depths; null when there is none. Of several, the
    /// nearest the camera (smallest z); the All and NonAlloc forms list them in that order.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        OverlapPointInto(point, layerMask, minDepth, maxDepth);
        return Found.Count > 0 ? Found[0] : null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        OverlapPointInto(point, layerMask, minDepth, maxDepth);
        return Found.ToArray();
    }

    /// <summary>The colliders containing the point, into <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        OverlapPointInto(point, layerMask, minDepth, maxDepth);
        return CopyOut(Found, results);
    }

    private static void OverlapPointInto(Vector2 point, int layerMask, float minDepth, float maxDepth)
    {
        Found.Clear();
        var world = Prepare();
        if (world is null) return;
        var p = PhysicsWorld2D.Convert(point);
        Candidates(world, new AABB(p - new AVector2(0.001f), p + new AVector2(0.001f)));
        foreach (var f in CandidateScratch)
        {
            if (f.Tag is Collider2D c && Accepts(c, f, layerMask, minDepth, maxDepth) && f.TestPoint(ref p) && !Found.Contains(c))
                Found.Add(c);
        }
        SortByDepth(Found);
    }

    /// <summary>Nearest the camera (smallest z) first; colliders at one depth keep the order they were found in.</summary>
    private static void SortByDepth(List<Collider2D> found)
    {
        for (var i = 1; i < found.Count; i++)
        {
            var c = found[i];
            var j = i - 1;
            while (j >= 0 && found[j].depth > c.depth)
            {
                found[j + 1] = found[j];
                j--;
            }
            found[j + 1] = c;
        }
    }

    /// <summary>A collider overlapping the circle; null when there is none.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        OverlapShapeInto(QueryCircle(MathF.Max(radius, 0f)), point, 0f, layerMask, minDepth, maxDepth);
        return Found.Count > 0 ? Found[0] : null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        OverlapShapeInto(QueryCircle(MathF.Max(radius, 0f)), point, 0f, layerMask, minDepth, maxDepth);
        return Found.ToArray();
    }

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        OverlapShapeInto(QueryCircle(MathF.Max(radius, 0f)), point, 0f, layerMask, minDepth, maxDepth);
        return CopyOut(Found, results);
    }

    /// <summary>A collider overlapping the box of <paramref name="size"/> centred on <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!BoxShape(size, out var box)) return null;
        OverlapShapeInto(box, point, angle * Mathf.Deg2Rad, layerMask, minDepth, maxDepth);
        return Found.Count > 0 ? Found[0] : null;
    }

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!BoxShape(size, out var box)) return [];
        OverlapShapeInto(box, point, angle * Mathf.Deg2Rad, layerMask, minDepth, maxDepth);
        return Found.ToArray();
    }

    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!BoxShape(size, out var box)) return 0;
        OverlapShapeInto(box, point, angle * Mathf.Deg2Rad, layerMask, minDepth, maxDepth);
        return CopyOut(Found, results);
    }

    /// <summary>A collider overlapping the axis-aligned rectangle with corners <paramref name="pointA"/> and <paramref name="pointB"/>.</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapBox((pointA + pointB) * 0.5f, Abs(pointB - pointA), 0f, layerMask, minDepth, maxDepth);

    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapBoxAll((pointA + pointB) * 0.5f, Abs(pointB - pointA), 0f, layerMask, minDepth, maxDepth);

    public static int OverlapAreaNonAlloc(Vector2 pointA, Vector2 pointB, Collider2D[] results, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapBoxNonAlloc((pointA + pointB) * 0.5f, Abs(pointB - pointA), 0f, results, layerMask, minDepth, maxDepth);

    private static void OverlapShapeInto(Shape shape, Vector2 point, float radians, int layerMask, float minDepth, float maxDepth)
    {
        Found.Clear();
        var world = Prepare();
        if (world is null) return;
        var xf = new ATransform(PhysicsWorld2D.Convert(point), radians);
        shape.ComputeAABB(out AABB box, ref xf, 0);
        Candidates(world, box);
        // True outlines (no solver skin), real radii added by hand.
        var input = new DistanceInput { ProxyA = DistanceProxies.Make(shape, 0, DistanceProxies.SideA), TransformA = xf, UseRadii = false };
        var radiusA = shape is CircleShape ? shape.Radius : 0f;
        foreach (var f in CandidateScratch)
        {
            if (f.Tag is not Collider2D c || Found.Contains(c) || !Accepts(c, f, layerMask, minDepth, maxDepth)) continue;
            input.TransformB = f.Body.GetTransform();
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                input.ProxyB = DistanceProxies.Make(f.Shape, child, DistanceProxies.SideB);
                var cache = new SimplexCache();
                Distance.ComputeDistance(out var output, out cache, input);
                var radiusB = f.Shape is CircleShape ? f.Shape.Radius : 0f;
                if (output.Distance - radiusA - radiusB > 1e-5f) continue;
                Found.Add(c);
                break;
            }
        }
        SortByDepth(Found);
    }

    // ---------------------------------------------------------------- shape casts

    /// <summary>The first collider a circle of <paramref name="radius"/> touches when swept from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CastInto(QueryCircle(MathF.Max(radius, 0.0001f)), origin, 0f, direction, distance, layerMask, minDepth, maxDepth);
        return Hits.Count > 0 ? Hits[0] : default;
    }

    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CastInto(QueryCircle(MathF.Max(radius, 0.0001f)), origin, 0f, direction, distance, layerMask, minDepth, maxDepth);
        return Hits.ToArray();
    }

    /// <summary>The first collider a box of <paramref name="size"/>, turned by <paramref name="angle"/> degrees, touches when swept.</summary>
    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!BoxShape(size, out var box)) return default;
        CastInto(box, origin, angle * Mathf.Deg2Rad, direction, distance, layerMask, minDepth, maxDepth);
        return Hits.Count > 0 ? Hits[0] : default;
    }

    /// <summary>Every collider the swept box touches (its first touch each), nearest first.</summary>
    public static RaycastHit2D[] BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!BoxShape(size, out var box)) return [];
        CastInto(box, origin, angle * Mathf.Deg2Rad, direction, distance, layerMask, minDepth, maxDepth);
        return Hits.ToArray();
    }

    public static int BoxCastNonAlloc(Vector2 origin, Vector2 size, float angle, Vector2 direction, RaycastHit2D[] results,
        float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!BoxShape(size, out var box)) return 0;
        CastInto(box, origin, angle * Mathf.Deg2Rad, direction, distance, layerMask, minDepth, maxDepth);
        return CopyOut(Hits, results);
    }

    private static void CastInto(Shape shape, Vector2 origin, float radians, Vector2 direction, float distance,
        int layerMask, float minDepth, float maxDepth)
    {
        Hits.Clear();
        var world = Prepare();
        if (world is null) return;
        var dir = direction.normalized;
        if (float.IsNaN(distance) || distance < 0f) return;
        if (dir == Vector2.zero)
        {
            dir = Vector2.zero;
            distance = 0f;
        }
        var length = MathF.Min(distance, LongRay);
        var start = new ATransform(PhysicsWorld2D.Convert(origin), radians);
        var end = new ATransform(PhysicsWorld2D.Convert(origin + dir * length), radians);
        shape.ComputeAABB(out AABB a, ref start, 0);
        shape.ComputeAABB(out AABB b, ref end, 0);
        a.Combine(ref b);
        Candidates(world, a);
        var d = PhysicsWorld2D.Convert(dir);
        foreach (var f in CandidateScratch)
        {
            if (f.Tag is not Collider2D c || !Accepts(c, f, layerMask, minDepth, maxDepth)) continue;
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                if (!ShapeCaster.Cast(shape, start.p, radians, d, length, f, child, queriesStartInColliders, out var hit)) continue;
                AddNearest(Hits, new RaycastHit2D
                {
                    collider = c,
                    point = PhysicsWorld2D.Convert(hit.Point),
                    normal = PhysicsWorld2D.Convert(hit.Normal),
                    distance = hit.Distance,
                    fraction = length > 0f && float.IsFinite(distance) ? hit.Distance / distance : 0f,
                    centroid = PhysicsWorld2D.Convert(hit.Centroid),
                });
            }
        }
        Hits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
    }

    // ---------------------------------------------------------------- shared

    private static World? Prepare()
    {
        PhysicsWorld2D.SyncTransforms();
        return PhysicsWorld2D.colliders.Count == 0 ? null : PhysicsWorld2D.world;
    }

    private static void Candidates(World world, AABB box)
    {
        CandidateScratch.Clear();
        world.QueryAABB(Collect, ref box);
    }

    private static bool Accepts(Collider2D c, Fixture f, int layerMask, float minDepth, float maxDepth)
    {
        if (f.IsSensor && !queriesHitTriggers) return false;
        if ((layerMask & (1 << c.layer)) == 0) return false;
        var z = c.depth;
        return z >= minDepth && z <= maxDepth;
    }

    /// <summary>Keeps one hit per collider, the nearest.</summary>
    private static void AddNearest(List<RaycastHit2D> hits, RaycastHit2D hit)
    {
        for (var i = 0; i < hits.Count; i++)
        {
            if (!ReferenceEquals(hits[i].collider, hit.collider)) continue;
            if (hit.distance < hits[i].distance) hits[i] = hit;
            return;
        }
        hits.Add(hit);
    }

    private static bool BoxShape(Vector2 size, out PolygonShape box)
    {
        var w = MathF.Abs(size.x) * 0.5f;
        var h = MathF.Abs(size.y) * 0.5f;
        if (w <= 0f || h <= 0f)
        {
            box = null!;
            return false;
        }
        // The query box's normals do not depend on its size, so resizing it is moving its four corners out or
        // in, each staying in its own quarter (and so in the order the solver gave them).
        var corners = QueryBox.Vertices;
        for (var i = 0; i < corners.Count; i++)
        {
            var c = corners[i];
            corners[i] = new AVector2(MathF.CopySign(w, c.X), MathF.CopySign(h, c.Y));
        }
        box = QueryBox;
        return true;
    }

    // The shapes that overlap tests and casts sweep, made once: a query makes no solver shape of its own. Only
    // their outlines are read (never their mass), and queries run one at a time on the frame's thread.
    private static readonly CircleShape QueryCircleShape = new(1f, 1f);
    private static readonly PolygonShape QueryBox = new(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);

    private static CircleShape QueryCircle(float radius)
    {
        QueryCircleShape.Radius = radius;
        return QueryCircleShape;
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.x), MathF.Abs(v.y));

    private static int CopyOut<T>(List<T> from, T[] to)
    {
        ArgumentNullException.ThrowIfNull(to);
        var n = Math.Min(from.Count, to.Length);
        for (var i = 0; i < n; i++) to[i] = from[i];
        return n;
    }
}
