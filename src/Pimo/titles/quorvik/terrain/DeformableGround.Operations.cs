using Engine;
using Engine.Physics2D;

namespace Quorvik.Terrain;

public partial class DeformableGround
{
    private static readonly Vector2 NothingCarvedFirst = new(float.PositiveInfinity, 0f);
    private static readonly Vector2 NothingCarvedLast = new(float.NegativeInfinity, 0f);

    private readonly List<IBuryableLocationConstraint> _constraints = [];

    /// <summary>
    /// The columns of a strip under the world interval [l, r], given the world x of the strip's first and last
    /// vertex. Column 0 is left to the strip before (it repeats that strip's last column); none when
    /// <paramref name="last"/> &lt; <paramref name="first"/>.
    /// </summary>
    internal static void ColumnRange(float a, float b, int vertexCount, float l, float r, out int first, out int last)
    {
        var n = vertexCount / 2 - 1;
        first = Math.Max(Mathf.CeilToInt(Mathf.InverseLerp(a, b, l) * n), 1);
        last = Math.Min(Mathf.FloorToInt(Mathf.InverseLerp(a, b, r) * n), n);
    }

    private static bool Overlaps(DeformableGroundMesh strip, float l, float r) => strip.WorldMinX <= r && strip.WorldMaxX >= l;

    public float Carve(Collider2D collider, bool removeInstantly) =>
        Carve(collider, out _, out _, removeInstantly, null);

    public float Carve(Collider2D collider, out Vector2 firstCarved, out Vector2 lastCarved, bool removeInstantly) =>
        Carve(collider, out firstCarved, out lastCarved, removeInstantly, null);

    /// <summary>
    /// Lowers every column whose dirt reaches into the collider down to the collider's underside: a ray runs up
    /// each column from its floor, and the first hit on the shovel layers, when it is this collider, is the new
    /// level. An edge collider carves along its line; on a slow device the collider's box carves instead.
    /// Returns the area removed; <paramref name="firstCarved"/> and <paramref name="lastCarved"/> are the local
    /// (x, new level) of the leftmost and rightmost carved columns.
    /// </summary>
    public float Carve(Collider2D collider, out Vector2 firstCarved, out Vector2 lastCarved, bool removeInstantly,
        List<IBuryable>? buriedAffected)
    {
        if (collider is EdgeCollider2D edge)
        {
            var local = edge.points;
            var world = new Vector2[local.Length];
            var t = edge.transform;
            for (var i = 0; i < local.Length; i++)
            {
                var w = t.TransformPoint(new Vector3(local[i].x, local[i].y, 0f));
                world[i] = new Vector2(w.x, w.y);
            }
            return Carve(world, out firstCarved, out lastCarved, removeInstantly, buriedAffected);
        }
        var box = collider.bounds;
        if (IsSlowDevice) return Carve(box, out firstCarved, out lastCarved, removeInstantly, buriedAffected);

        firstCarved = NothingCarvedFirst;
        lastCarved = NothingCarvedLast;
        var removed = 0f;
        float l = box.min.x, r = box.max.x;
        var z = collider.transform.position.z;
        foreach (var strip in GroundMeshes!)
        {
            if (!Overlaps(strip, l, r)) continue;
            var st = strip.Transform;
            ColumnRange(strip.WorldMinX, strip.WorldMaxX, strip.Vertices.Length, l, r, out var i0, out var i1);
            var up = st.up;
            for (var i = i0; i <= i1; i++)
            {
                var bottom = st.TransformPoint(strip.Vertices[2 * i + 1]);
                var height = strip.Height(i);
                var hit = Physics2D.Raycast(new Vector2(bottom.x, bottom.y), new Vector2(up.x, up.y), height,
                    m_ShovelLayerMask.value, z, z);
                if (hit.collider != collider) continue;
                var h = st.InverseTransformPoint(new Vector3(hit.point.x, hit.point.y, z)).y;
                removed += CarveColumn(strip, i, h, removeInstantly, ref firstCarved, ref lastCarved, buriedAffected);
            }
        }
        return removed;
    }

    public float Carve(IReadOnlyList<Vector2> edgePoints, bool removeInstantly) =>
        Carve(edgePoints, out _, out _, removeInstantly, null);

    public float Carve(IReadOnlyList<Vector2> edgePoints, out Vector2 firstCarved, out Vector2 lastCarved, bool removeInstantly) =>
        Carve(edgePoints, out firstCarved, out lastCarved, removeInstantly, null);

    /// <summary>
    /// Lowers the columns under a world polyline down to it, segment by segment, so a column under several
    /// segments ends at the lowest of them.
    /// </summary>
    public float Carve(IReadOnlyList<Vector2> edgePoints, out Vector2 firstCarved, out Vector2 lastCarved, bool removeInstantly,
        List<IBuryable>? buriedAffected)
    {
        firstCarved = NothingCarvedFirst;
        lastCarved = NothingCarvedLast;
        var removed = 0f;
        for (var k = 0; k + 1 < edgePoints.Count; k++)
        {
            var p0 = edgePoints[k];
            var p1 = edgePoints[k + 1];
            var l = Math.Min(p0.x, p1.x);
            var r = Math.Max(p0.x, p1.x);
            foreach (var strip in GroundMeshes!)
            {
                if (!Overlaps(strip, l, r)) continue;
                var st = strip.Transform;
                ColumnRange(strip.WorldMinX, strip.WorldMaxX, strip.Vertices.Length, l, r, out var i0, out var i1);
                for (var i = i0; i <= i1; i++)
                {
                    var x = st.TransformPoint(strip.Vertices[2 * i + 1]).x;
                    var t = Mathf.Clamp01(Mathf.InverseLerp(p0.x, p1.x, x));
                    var g = Vector2.Lerp(p0, p1, t);
                    var h = st.InverseTransformPoint(new Vector3(g.x, g.y, 0f)).y;
                    removed += CarveColumn(strip, i, h, removeInstantly, ref firstCarved, ref lastCarved, buriedAffected);
                }
            }
        }
        return removed;
    }

    /// <summary>Lowers the columns under a world box to its bottom, where the bottom lies inside their dirt.</summary>
    public float Carve(Bounds bounds, out Vector2 firstCarved, out Vector2 lastCarved, bool removeInstantly,
        List<IBuryable>? buriedAffected)
    {
        firstCarved = NothingCarvedFirst;
        lastCarved = NothingCarvedLast;
        var removed = 0f;
        float l = bounds.min.x, r = bounds.max.x, y0 = bounds.min.y, z = bounds.center.z;
        foreach (var strip in GroundMeshes!)
        {
            if (!Overlaps(strip, l, r)) continue;
            var st = strip.Transform;
            ColumnRange(strip.WorldMinX, strip.WorldMaxX, strip.Vertices.Length, l, r, out var i0, out var i1);
            for (var i = i0; i <= i1; i++)
            {
                var bottom = st.TransformPoint(strip.Vertices[2 * i + 1]);
                var surface = st.TransformPoint(strip.Vertices[2 * i]);
                if (!(y0 > bottom.y && y0 < surface.y)) continue;
                var h = st.InverseTransformPoint(new Vector3(surface.x, y0, z)).y;
                removed += CarveColumn(strip, i, h, removeInstantly, ref firstCarved, ref lastCarved, buriedAffected);
            }
        }
        return removed;
    }

    /// <summary>
    /// Lowers one column to local height <paramref name="h"/> (never below its floor) when its level lies above
    /// it; the area counted is what actually left the column.
    /// </summary>
    private float CarveColumn(DeformableGroundMesh strip, int i, float h, bool removeInstantly,
        ref Vector2 firstCarved, ref Vector2 lastCarved, List<IBuryable>? buriedAffected)
    {
        var level = removeInstantly ? strip.Vertices[2 * i].y : strip.TargetSurfaceLevel[i];
        if (level - h <= 0f) return 0f;
        var bottom = strip.Vertices[2 * i + 1].y;
        var newLevel = Math.Max(h, bottom);
        var d = level - newLevel;
        if (removeInstantly)
        {
            strip.Vertices[2 * i].y = newLevel;
            strip.SurfaceVelocity[i] = 0f;
            NeedsColliderUpdate = true;
        }
        else NeedsUpdateNextFrame = true;
        strip.TargetSurfaceLevel[i] = newLevel;
        var x = strip.Vertices[2 * i].x;
        if (x < firstCarved.x) firstCarved = new Vector2(x, newLevel);
        if (x > lastCarved.x) lastCarved = new Vector2(x, newLevel);
        var buried = strip.GetBuriedObjects(i);
        if (buried is not null)
        {
            for (var k = buried.Count - 1; k >= 0; k--)
            {
                var b = buried[k];
                b.OnSupportingDirtRemoved(newLevel - bottom, d + newLevel - bottom);
                buriedAffected?.Add(b);
            }
        }
        return d * strip.Spacing;
    }

    /// <summary>
    /// Blasts a circle of <paramref name="radius"/> out of the targets and kicks the columns under it upward,
    /// harder the nearer their dirt is to the blast. Returns the area removed.
    /// </summary>
    public float Explosion(Vector3 position, float radius, float forceScale)
    {
        var removedArea = 0f;
        float l = position.x - radius, r = position.x + radius;
        foreach (var strip in GroundMeshes!)
        {
            if (!Overlaps(strip, l, r)) continue;
            var px = strip.Transform.position.x;
            ColumnRange(px + strip.Vertices[0].x, px + strip.Vertices[^1].x, strip.Vertices.Length, l, r, out var i0, out var i1);
            for (var i = i0; i <= i1; i++)
            {
                var x = px + strip.Vertices[2 * i].x;
                var target = strip.TargetSurfaceLevel[i];
                var dx = Mathf.Clamp(x - position.x, -radius, radius);
                var s = MathF.Sqrt(radius * radius - dx * dx);
                strip.SurfaceVelocity[i] += Mathf.Clamp01(1f - 0.25f * (target - (position.y + s))) * forceScale;
                NeedsUpdateNextFrame = true;
                var removed = Math.Max(0f, Math.Min(2f * s, target - (position.y - s)));
                var next = Math.Max(target - removed, strip.Vertices[2 * i + 1].y);
                removedArea += (target - next) * strip.Spacing;
                strip.TargetSurfaceLevel[i] = next;
            }
        }
        return removedArea;
    }

    /// <summary>An explosion of radius 1 at the surface of a column of the first strip chosen at random.</summary>
    public float TestExplosion()
    {
        var strip = GroundMeshes![0];
        var i = Engine.Random.Range(0, strip.ColumnCount);
        return Explosion(strip.Transform.TransformPoint(strip.Vertices[2 * i]), 1f, 1f);
    }

    private bool IsPinned(int stripIndex, int column) =>
        (m_PinLeftEdge && stripIndex == 0 && column == 0)
        || (m_PinRightEdge && stripIndex == GroundMeshes!.Count - 1 && column == GroundMeshes[stripIndex].ColumnCount - 1);

    /// <summary>
    /// Moves every target by <paramref name="delta"/>, never below the floor nor more than
    /// <paramref name="maxOvershoot"/> above the surface as built; pinned edge columns stay.
    /// </summary>
    public void Refill(float delta, float maxOvershoot)
    {
        var meshes = GroundMeshes!;
        for (var s = 0; s < meshes.Count; s++)
        {
            var strip = meshes[s];
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                if (IsPinned(s, i)) continue;
                var target = strip.TargetSurfaceLevel[i];
                var bottom = strip.Vertices[2 * i + 1].y;
                var next = Math.Min(Math.Max(target + delta, bottom), strip.OriginalSurface[i].y + maxOvershoot);
                if (next == target) continue;
                strip.TargetSurfaceLevel[i] = next;
                NeedsUpdateNextFrame = true;
                var buried = strip.GetBuriedObjects(i);
                if (buried is null) continue;
                for (var k = buried.Count - 1; k >= 0; k--) buried[k].OnSupportingDirtAdded(0f, delta);
            }
        }
    }

    /// <summary>
    /// Piles <paramref name="area"/> of dirt in a parabola of <paramref name="width"/> (at least one column
    /// spacing) centred at a world position.
    /// </summary>
    public void AddSurfaceDirt(float area, Vector3 position, float width)
    {
        if (area <= 0f) return;
        var half = Math.Max(width, GroundMeshes![0].Spacing) / 2f;
        foreach (var strip in GroundMeshes)
        {
            var x0 = strip.Transform.InverseTransformPoint(position).x;
            PileRange(strip, x0, half, out var k0, out var k1);
            for (var k = k0; k <= k1; k++)
            {
                var d = Mathf.Clamp(strip.Vertices[2 * k].x - x0, -half, half);
                RaiseTarget(strip, k, area * 0.75f / half * (1f - d * d / (half * half)));
            }
        }
    }

    /// <summary>Spreads <paramref name="area"/> of dirt evenly over the columns under a width centred at a world position.</summary>
    public void AddSurfaceDirtFlat(float area, Vector3 position, float width)
    {
        if (area <= 0f) return;
        var first = GroundMeshes![0];
        var spacing = first.Spacing;
        var half = Math.Max(width, spacing) / 2f;
        var firstX = first.Vertices[0].x;
        var x0First = first.Transform.InverseTransformPoint(position).x;
        var c = Math.Max(0, Mathf.FloorToInt((half + x0First - firstX) / spacing) - Mathf.CeilToInt((x0First - half - firstX) / spacing));
        var h = area / (spacing * (c + 1));
        foreach (var strip in GroundMeshes)
        {
            PileRange(strip, strip.Transform.InverseTransformPoint(position).x, half, out var k0, out var k1);
            for (var k = k0; k <= k1; k++) RaiseTarget(strip, k, h);
        }
    }

    private static void PileRange(DeformableGroundMesh strip, float x0, float half, out int k0, out int k1)
    {
        var n = strip.Vertices.Length / 2 - 1;
        float a = strip.Vertices[0].x, b = strip.Vertices[^1].x;
        k0 = Mathf.Clamp(Mathf.CeilToInt(Mathf.InverseLerp(a, b, x0 - half) * n), 0, n);
        k1 = Mathf.Clamp(Mathf.FloorToInt(Mathf.InverseLerp(a, b, x0 + half) * n), 0, n);
    }

    private void RaiseTarget(DeformableGroundMesh strip, int k, float by)
    {
        var target = strip.TargetSurfaceLevel[k];
        var next = Math.Max(target + by, strip.Vertices[2 * k + 1].y);
        if (next == target) return;
        strip.TargetSurfaceLevel[k] = next;
        NeedsUpdateNextFrame = true;
    }

    /// <summary>
    /// The dirt area the targets hold: trapezoids between neighbouring columns down to the first strip's floor
    /// at column 0, taken flat.
    /// </summary>
    public float CalculateTargetTotalArea()
    {
        var meshes = GroundMeshes!;
        var s = meshes[0].Spacing;
        var f = meshes[0].Vertices[1].y;
        var area = 0f;
        foreach (var strip in meshes)
        {
            var t = strip.TargetSurfaceLevel;
            for (var j = 1; j < t.Length; j++) area += s * ((t[j - 1] + t[j]) * 0.5f - f);
        }
        return area;
    }

    /// <summary>The dirt area the current surface holds, each strip over the floor at its own column 0.</summary>
    public float CalculateTotalArea()
    {
        var area = 0f;
        foreach (var strip in GroundMeshes!)
        {
            var v = strip.Vertices;
            if (v.Length <= 3) continue;
            var f = v[1].y;
            for (var j = 1; j < strip.ColumnCount; j++) area += strip.Spacing * ((v[2 * j - 2].y + v[2 * j].y) * 0.5f - f);
        }
        return area;
    }

    /// <summary>Registers an object in the column under it, after the ground's location constraints moved it.</summary>
    public void Bury(IBuryable buryable)
    {
        Unbury(buryable);
        var t = buryable.Transform;
        var position = t.position;
        _constraints.Clear();
        GetComponents(_constraints);
        foreach (var c in _constraints) position = c.ConstrainBuriedLocation(position);
        t.position = position;
        var strip = GetMeshIndexFromWorld(position.x, out var column);
        buryable.GroundData = new BuryableGroundData(this, strip, column);
        strip.Bury(buryable, column);
    }

    /// <summary>Takes an object out of the column its ground data names, whichever ground that is.</summary>
    public void Unbury(IBuryable buryable)
    {
        var data = buryable.GroundData;
        if (data?.GroundMesh is null) return;
        data.GroundMesh.Unbury(buryable, data.GroundMeshIndex);
        data.Clear();
    }
}
