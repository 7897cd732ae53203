using Engine;
using Engine.Particles;
using Engine.Physics2D;
using PimoUtils;

namespace Quorvik.Terrain;

// What a ground does by itself beyond following its targets: steep spots slump and shed loose dirt, a tilted
// ground slides, levels out and spills, and a raised truck bed pours its load out.
public partial class DeformableGround
{
    [SerializeField] private bool m_IsDumper;
    [SerializeField] private float m_DumpRate = 0.004f;
    [SerializeField] private float m_DumpAreaScale = 1.25f;
    [SerializeField] private bool m_UseTriggersOnCollapse;
    [SerializeField] private bool m_NoDirtOnLandslides;
    [SerializeField] private bool m_NoDirtOnLandslideOnSlowDevices;
    [SerializeField] public float ShiftScale = 1f;
    [SerializeField] public float MinimumShiftAngle = 40f;
    [SerializeField] public float MaxShiftVelocity;
    [SerializeField] public float MinimumLevelingAngle = 20f;
    [SerializeField] public float LevelingAmount;
    [SerializeField] public bool DoCatastrophicCollapse;
    [SerializeField] public float CatastophicCollapseMinY = 0.25f;

    /// <summary>The truck bed among the ground's ancestors, when the ground is a truck's load.</summary>
    public ITippingBed? Bucket { get; private set; }

    /// <summary>The tool among the ground's ancestors (a shovel, a scoop), when the ground is its load.</summary>
    public IDirtMover? Mover { get; private set; }

    /// <summary>The rigid body among the ground's ancestors; slumped dirt leaves with its velocity.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>Poured area not yet spilled as particles.</summary>
    public float DumpAccumulator { get; private set; }

    /// <summary>A strip's contents moved sideways this frame.</summary>
    public bool IsShifting { get; private set; }

    /// <summary>The fixed time of the next slump check while the surface moves.</summary>
    public float NextCollapseCheck { get; private set; }

    public bool IsDumper { get => m_IsDumper; internal set => m_IsDumper = value; }

    public float DumpRate { get => m_DumpRate; internal set => m_DumpRate = value; }

    public float DumpAreaScale { get => m_DumpAreaScale; internal set => m_DumpAreaScale = value; }

    public bool UseTriggersOnCollapse { get => m_UseTriggersOnCollapse; internal set => m_UseTriggersOnCollapse = value; }

    public bool NoDirtOnLandslides { get => m_NoDirtOnLandslides; set => m_NoDirtOnLandslides = value; }

    public bool NoDirtOnLandslideOnSlowDevices { get => m_NoDirtOnLandslideOnSlowDevices; set => m_NoDirtOnLandslideOnSlowDevices = value; }

    /// <summary>
    /// All the dirt this ground holds: the area of its targets plus the area waiting to become particles (slumped,
    /// poured, owed to the next particle).
    /// </summary>
    public float CalculateHeldDirtArea()
    {
        var area = CalculateTargetTotalArea() + DumpAccumulator + UnspawnedDirtValue;
        foreach (var strip in GroundMeshes!)
            foreach (var a in strip.SpawnAccumulator) area += a;
        return area;
    }

    protected override void Update()
    {
        if (GroundMeshes is null) return;
        UpdateDumper();
        UpdateRotation();
        UpdateDestroyQueue();
        UpdateLandslideAudio();
        if (!NeedsUpdateNextFrame) return;
        UpdateMeshMovement(false);
        UpdateMeshes();
        if (NeedsUpdateNextFrame && Time.fixedTime < NextCollapseCheck) return;
        CollapsePeaks();
        NextCollapseCheck = Time.fixedTime + Engine.Random.Range(0.25f, 1f);
    }

    /// <summary>
    /// The slump check: a column standing steeply above its neighbours loses height, and the dirt it loses becomes
    /// loose particles beside it (or waits in its accumulator while too little for one).
    /// </summary>
    public virtual void CollapsePeaks()
    {
        var meshes = GroundMeshes;
        if (meshes is null) return;
        var noDirt = IsSlowDevice ? m_NoDirtOnLandslideOnSlowDevices : m_NoDirtOnLandslides;
        var firstColumn = true;
        var rightEnd = false;
        var w = Rigidbody != null ? Rigidbody.velocity : Vector2.zero;
        for (var s = 0; s < meshes.Count; s++)
        {
            var strip = meshes[s];
            var spacing = strip.Spacing;
            float f, ll, lr;
            if (m_UseRotation)
            {
                var a = MathUtil.WrappedAngle(strip.Transform.eulerAngles.z);
                f = Mathf.Clamp01(0.125f + 0.875f * MathF.Sin(Math.Abs(a) * Mathf.Deg2Rad));
                ll = spacing * Math.Max(0.0001f, MathF.Tan(Mathf.Clamp(m_LandslideAngle - a, -89f, 89f) * Mathf.Deg2Rad));
                lr = spacing * Math.Max(0.0001f, MathF.Tan(Mathf.Clamp(a + m_LandslideAngle, -89f, 89f) * Mathf.Deg2Rad));
            }
            else
            {
                f = 0.125f;
                ll = lr = spacing * Math.Max(0.0001f, MathF.Tan(m_LandslideAngle * Mathf.Deg2Rad));
            }
            var lp = spacing * MathF.Tan(m_CollapseAngle * Mathf.Deg2Rad);
            var scale = IsSlowDevice ? 1f : f;
            var targets = strip.TargetSurfaceLevel;
            var acc = strip.SpawnAccumulator;
            var n = strip.ColumnCount;
            var h = n > 0 ? targets[0] : 0f;
            for (var i = 0; i < n; i++)
            {
                var k = targets[i];
                var b = strip.FloorLevel(i);
                var veryFirst = firstColumn;
                firstColumn = false;
                if (k <= b || (veryFirst && m_PinLeftEdge)) continue;
                float next;
                if (i < n - 1) next = targets[i + 1];
                else if (s < meshes.Count - 1) next = meshes[s + 1].TargetSurfaceLevel[0];
                else
                {
                    next = k;
                    rightEnd = true;
                    if (m_PinRightEdge) continue;
                }
                if (!veryFirst && !rightEnd && k > h + lp && k > next + lp)
                {
                    var d = Drop(strip, i, k, h, b);
                    if (!noDirt) SpawnPeak(strip, i, d * ColumnShare(strip, i), k, h, next, scale, w);
                    NeedsUpdateNextFrame = true;
                }
                else if (!veryFirst && k > h + ll)
                {
                    var d = Drop(strip, i, k, h, b);
                    if (!noDirt && GatherSlump(acc, i, d * ColumnShare(strip, i), out var a))
                    {
                        var slope = new Vector2(spacing, k - h).normalized;
                        var velocity = m_OnlyUseParticleSystemDirt
                            ? new Vector2(-slope.x - 0.5f * slope.y, -slope.y + 0.5f * slope.x) : w;
                        SpawnSlumped(strip, Math.Max(i - 1, 0), slope, a, scale, velocity);
                    }
                    NeedsUpdateNextFrame = true;
                }
                else if (!rightEnd && k > next + lr)
                {
                    var d = Drop(strip, i, k, next, b);
                    if (!noDirt && GatherSlump(acc, i, d * ColumnShare(strip, i), out var a))
                    {
                        var slope = new Vector2(spacing, -(k - next)).normalized;
                        var velocity = m_OnlyUseParticleSystemDirt
                            ? new Vector2(slope.x - 0.5f * slope.y, slope.y + 0.5f * slope.x) : w;
                        // The last column of a strip has its right neighbour in the next strip.
                        if (i < n - 1) SpawnSlumped(strip, i + 1, slope, a, scale, velocity);
                        else SpawnSlumped(meshes[s + 1], 0, slope, a, scale, velocity);
                    }
                    NeedsUpdateNextFrame = true;
                }
                h = k;
            }
        }
    }

    // An end column holds half a spacing's width of dirt: that is what it gives up, with what it gathered before. Too
    // little to spawn borrows its left neighbour's gathering when the two make enough, else waits in the column.
    private static bool GatherSlump(float[] acc, int i, float given, out float area)
    {
        area = given + acc[i];
        if (i > 0 && area < MinDirtAreaToSpawn && area + acc[i - 1] >= MinDirtAreaToSpawn)
        {
            area += acc[i - 1];
            acc[i - 1] = 0f;
        }
        acc[i] = area < MinDirtAreaToSpawn ? area : 0f;
        return area >= MinDirtAreaToSpawn;
    }

    // Lowers a column by half its step over the reference level (at most 0.5, never below its floor).
    private static float Drop(DeformableGroundMesh strip, int i, float k, float reference, float b)
    {
        var d = Mathf.Clamp((k - reference) * 0.5f, 0f, 0.5f);
        if (k - d < b) d = k - b;
        strip.TargetSurfaceLevel[i] = k - d;
        var buried = strip.GetBuriedObjects(i);
        if (buried is not null)
            for (var q = buried.Count - 1; q >= 0; q--) buried[q].OnSupportingDirtRemoved(k - d - b, d + k - d - b);
        return d;
    }

    // A peak sheds half its loss to each side. A side with no column to land on passes its half to the other, and
    // a loss too small for a particle waits whole in the column's accumulator, so no dirt goes missing.
    private void SpawnPeak(DeformableGroundMesh strip, int i, float lost, float k, float h, float next, float scale, Vector2 w)
    {
        var acc = strip.SpawnAccumulator;
        var half = lost * 0.5f;
        var a = half + acc[i];
        if (a < MinDirtAreaToSpawn)
        {
            acc[i] += 2f * half;
            return;
        }
        var left = i > 0;
        var right = i < strip.ColumnCount - 1;
        if (!left && !right)
        {
            acc[i] += 2f * half;
            return;
        }
        var spacing = strip.Spacing;
        if (left) SpawnSlumped(strip, i - 1, new Vector2(spacing, k - h).normalized, right ? a : a + half, scale, w);
        if (right) SpawnSlumped(strip, i + 1, new Vector2(spacing, next - k).normalized, left ? half : a + half, scale, w);
        acc[i] = 0f;
    }

    // A slumped particle at a column's surface point, moved off the slope by its radius along the slope's left normal.
    private void SpawnSlumped(DeformableGroundMesh strip, int column, Vector2 slope, float area, float scale, Vector2 velocity)
    {
        var r = scale * MathF.Sqrt(area * OneOverPI);
        var p = strip.Vertices[2 * column];
        var local = new Vector3(p.x - r * slope.y, p.y + r * slope.x, p.z);
        SpawnDirt(strip.Transform.TransformPoint(local), new Vector3(velocity.x, velocity.y, 0f), area, area, scale, false, false);
    }

    /// <summary>The tilt step: a turned ground wakes, slides, levels out and, when asked, spills what lies beyond upright.</summary>
    public void UpdateRotation()
    {
        if (!m_UseRotation || GroundMeshes is null) return;
        if (Math.Abs(MathUtil.WrappedAngle(Transform.eulerAngles.z) - LastRotationUpdateAngle) > 1f) NeedsUpdateNextFrame = true;
        UpdateShifting();
        UpdateInternalShift();
        UpdateCatastrophicCollapse();
    }

    private void UpdateShifting()
    {
        IsShifting = false;
        var meshes = GroundMeshes!;
        var t = Time.fixedDeltaTime;
        var g = Physics2D.gravity.y;
        for (var s = 0; s < meshes.Count; s++)
        {
            if (MaxShiftVelocity <= 0f) continue;
            var strip = meshes[s];
            var a = MathUtil.WrappedAngle(strip.Transform.eulerAngles.z);
            var v = strip.HorizontalVelocity;
            if (Math.Abs(a) > MinimumShiftAngle) v = (v + ShiftScale * MathF.Sin(a * Mathf.Deg2Rad) * t * g) * 0.95f;
            else v *= 0.85f;
            v = Mathf.Clamp(v, -MaxShiftVelocity, MaxShiftVelocity);
            if (Math.Abs(v) < 0.01f) v = 0f;
            strip.HorizontalVelocity = v;
            var before = strip.ShiftAccumulator;
            strip.ShiftAccumulator += v * t;
            var spacing = strip.Spacing;
            if (spacing > 0f && strip.ShiftAccumulator >= spacing)
            {
                var c = Mathf.FloorToInt(strip.ShiftAccumulator / spacing);
                if (s == meshes.Count - 1)
                    for (var k = 0; k < c; k++) SpillColumn(strip, strip.ColumnCount - 2 - k, spacing);
                strip.ShiftAccumulator -= c * spacing;
                strip.Shift(c);
                IsShifting = true;
            }
            else if (spacing > 0f && strip.ShiftAccumulator <= -spacing)
            {
                var c = Mathf.CeilToInt(strip.ShiftAccumulator / spacing);
                if (s == 0)
                    for (var k = 0; k < -c; k++) SpillColumn(strip, 1 + k, -spacing);
                strip.ShiftAccumulator -= c * spacing;
                strip.Shift(c);
                IsShifting = true;
            }
            else if (strip.ShiftAccumulator != before) IsShifting = true;
            if (v != 0f) NeedsUpdateNextFrame = true;
        }
    }

    // A column sliding off the end spills as a stack of particles just beyond it.
    private void SpillColumn(DeformableGroundMesh strip, int column, float offset)
    {
        if (column < 0 || column >= strip.ColumnCount) return;
        var h = strip.Height(column);
        var m = Mathf.FloorToInt(h / strip.Spacing);
        if (m < 1) return;
        var surface = strip.Vertices[2 * column];
        var bottom = strip.FloorLevel(column);
        for (var q = 0; q < m; q++)
        {
            var y = Mathf.Lerp(bottom, surface.y, m == 1 ? 0.5f : q / (float)(m - 1));
            var p = strip.Transform.TransformPoint(new Vector3(surface.x + offset, y, 0f));
            SpawnDirt(p, Vector3.zero, strip.Spacing * h / m, strip.Spacing * h / m, 1f, false, false);
        }
    }

    // Leveling: a ground tilted up to the right moves dirt from its right half to its left half.
    private void UpdateInternalShift()
    {
        var meshes = GroundMeshes!;
        if (LevelingAmount <= 0f) return;
        var a = MathUtil.WrappedAngle(meshes[0].Transform.eulerAngles.z);
        if (!(a > MinimumLevelingAngle)) return;
        var c = Math.Abs(MathF.Tan(a * Mathf.Deg2Rad)) * LevelingAmount * CalculateTargetTotalArea();
        if (c <= 0.001f || TotalSurfacePointCount < 2) return;
        var half = TotalSurfacePointCount / 2;
        var taken = 0f;
        var visited = 0;
        for (var s = meshes.Count - 1; s >= 0 && visited < half && c > 0.001f; s--)
        {
            var strip = meshes[s];
            var last = s == meshes.Count - 1 ? strip.ColumnCount - 2 : strip.ColumnCount - 1;
            for (var i = last; i >= 0 && visited < half && c > 0.001f; i--)
            {
                visited++;
                var g = strip.TargetSurfaceLevel[i] - strip.FloorLevel(i);
                if (g <= 0f) continue;
                if (g * strip.Spacing < c)
                {
                    strip.TargetSurfaceLevel[i] = strip.FloorLevel(i);
                    taken += g * strip.Spacing;
                    c -= g * strip.Spacing;
                }
                else
                {
                    strip.TargetSurfaceLevel[i] -= c / strip.Spacing;
                    taken += c;
                    c = 0f;
                }
            }
        }
        if (taken <= 0f || visited == 0) return;
        NeedsUpdateNextFrame = true;
        var rise = taken / (meshes[0].Spacing * half);
        Debug.Log(string.Format("Adding {0}m to {1} verts for area of {2}", rise, half, taken));
        var given = 0;
        for (var s = 0; s < meshes.Count && given < half; s++)
        {
            var strip = meshes[s];
            for (var i = 0; i < strip.ColumnCount && given < half; i++, given++)
                if (s != 0 || i != 0) strip.TargetSurfaceLevel[i] += rise;
        }
    }

    // Dirt above the upright line through the ground's low edge (plus a margin) falls out as particles.
    private void UpdateCatastrophicCollapse()
    {
        var meshes = GroundMeshes!;
        if (!DoCatastrophicCollapse) return;
        var a = MathUtil.WrappedAngle(meshes[0].Transform.eulerAngles.z);
        if (a == 0f) return;
        var k = MathF.Tan(MathUtil.WrappedAngle(90f - a) * Mathf.Deg2Rad);
        var first = meshes[0].Vertices[0];
        var lastStrip = meshes[^1];
        var end = lastStrip.Vertices[2 * (lastStrip.ColumnCount - 1)];
        var u = MathF.PI * meshes[0].Spacing * meshes[0].Spacing;
        var system = DirtParticleSystem;
        foreach (var strip in meshes)
        {
            var spacing = strip.Spacing;
            var v = strip.Vertices;
            var t = strip.Transform;
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                var x = v[2 * i].x;
                var y = v[2 * i].y;
                var b = v[2 * i + 1].y;
                float limit;
                if (k < 0f)
                {
                    limit = end.y + CatastophicCollapseMinY + k * (x - end.x);
                    if (i < strip.ColumnCount - 1) limit = Math.Min(limit, v[2 * i + 2].y - k * spacing);
                }
                else
                {
                    limit = first.y + CatastophicCollapseMinY + k * (x - first.x);
                    if (i > 0) limit = Math.Min(limit, v[2 * i - 2].y + k * spacing);
                }
                var target = strip.TargetSurfaceLevel[i];
                if (!(target > limit)) continue;
                var e = target - limit;
                var top = Math.Max(y, b);
                v[2 * i].y = top;
                strip.TargetSurfaceLevel[i] = limit;
                strip.SurfaceVelocity[i] = Math.Min(0f, strip.SurfaceVelocity[i]);
                NeedsColliderUpdate = NeedsUpdateNextFrame = true;
                var buried = strip.GetBuriedObjects(i);
                if (buried is not null)
                    for (var q = buried.Count - 1; q >= 0; q--) buried[q].OnSupportingDirtCollapsed(top - b, e + top - b);
                strip.SpawnAccumulator[i] += e * spacing * m_DumpAreaScale;
                var velocity = SpillVelocity(t, k, x, top, first.x, end.x);
                var spills = 0;
                while (strip.SpawnAccumulator[i] > u && (system != null || spills < 5))
                {
                    var p = t.TransformPoint(new Vector3(x, top + 2f * spacing * spills, v[2 * i].z));
                    if (system != null && spills > 0)
                    {
                        var emit = new EmitParams
                        {
                            velocity = velocity + new Vector3(spacing * (Engine.Random.value - 0.5f), spacing * Engine.Random.value, 0f),
                            position = p + new Vector3(spacing * (Engine.Random.value - 0.5f), spacing * Engine.Random.value, 0f),
                            startSize = 2f * spacing,
                            startLifetime = 3f,
                            startColor = system.main.startColor.color,
                        };
                        system.Emit(emit, 1);
                    }
                    else
                    {
                        var actual = system != null ? u * MathF.Floor(strip.SpawnAccumulator[i] / u) : u;
                        Ignore(SpawnDirt(p, velocity, u, actual, 1f, true, system != null), 3f, m_UseTriggersOnCollapse);
                    }
                    strip.SpawnAccumulator[i] -= u;
                    spills++;
                }
            }
        }
    }

    // Dirt spilled by a collapse leaves with the part that holds it: the bed turns it about the ground's low end; a tool
    // that carries the ground as its load says how it throws it.
    private Vector3 SpillVelocity(Transform strip, float k, float x, float y, float x0, float x1)
    {
        if (Bucket is { } bed && bed.IsAlive())
        {
            var lever = k < 0f ? x - x1 : x - x0;
            return strip.TransformDirection(new Vector3(0f, lever * Mathf.Deg2Rad * bed.AngularVelocity, 0f));
        }
        if (Mover != null)
            return Mover.SpillVelocity(strip, new Vector3(x, y, 0f), k < 0f ? x - x1 : x - x0, k < 0f ? x - x0 : x - x1);
        return Vector3.zero;
    }

    private void Ignore(Dirt? dirt, float seconds, bool trigger)
    {
        if (dirt is null) return;
        dirt.IgnoreDeformableGround = this;
        dirt.IgnoreDeformableGroundUntil = Time.time + seconds;
        dirt.CircleCollider.isTrigger = trigger;
    }

    /// <summary>The pouring step: while its truck bed is up, a dumper ground tips its load out as particles.</summary>
    public void UpdateDumper()
    {
        var bed = Bucket;
        var meshes = GroundMeshes;
        if (!m_IsDumper || bed is null || !bed.IsAlive() || !bed.IsUp || meshes is null) return;
        var g = Math.Abs(MathF.Tan(MathUtil.WrappedAngle(bed.Angle) * Mathf.Deg2Rad)) * m_DumpRate;
        var count = 0;
        var taken = 0f;
        for (var s = 0; s < meshes.Count; s++)
        {
            var strip = meshes[s];
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                if ((s == 0 && i == 0) || (s == meshes.Count - 1 && i == strip.ColumnCount - 1)) continue;
                var b = strip.FloorLevel(i);
                // A column lower than a step gives up what it has left: an emptied bed keeps no film of dirt.
                var take = Math.Min(g, strip.TargetSurfaceLevel[i] - b);
                if (take <= 0f) continue;
                strip.TargetSurfaceLevel[i] -= take;
                taken += take;
                count++;
                NeedsUpdateNextFrame = true;
                var buried = strip.GetBuriedObjects(i);
                if (buried is null) continue;
                var left = strip.TargetSurfaceLevel[i] - b;
                for (var q = buried.Count - 1; q >= 0; q--) buried[q].OnSupportingDirtCollapsed(left, take + left);
            }
        }
        var first = meshes[0];
        var u = MathF.PI * first.Spacing * first.Spacing;
        if (count == 0)
        {
            // The last of the load, less than a particle, pours as one smaller particle: none of it stays in the bed.
            if (DumpAccumulator >= MinDirtAreaToSpawn)
            {
                var local = first.Vertices[Math.Min(4, first.Vertices.Length - 1)];
                var at = first.Transform.TransformPoint(new Vector3(local.x, local.y + first.Spacing + 0.005f, local.z));
                var away = first.Transform.TransformDirection(new Vector3(-1f, 0.3f, 0f));
                Ignore(SpawnDirt(at, new Vector3(away.x, away.y, 0f), DumpAccumulator, DumpAccumulator, IsSlowDevice ? 1f : 0.75f, false, false), 2f, false);
                DumpAccumulator = 0f;
            }
            return;
        }
        DumpAccumulator += m_DumpAreaScale * taken * first.Spacing;
        var dir = first.Transform.TransformDirection(new Vector3(-1f, 0.3f, 0f));
        var j0 = Engine.Random.value > 0.5f ? 2 : 1;
        var system = DirtParticleSystem;
        for (var n = 0; DumpAccumulator > u; n++)
        {
            var vertex = Math.Clamp(4 * (j0 + n), 0, first.Vertices.Length - 1);
            var local = first.Vertices[vertex];
            var p = first.Transform.TransformPoint(new Vector3(local.x, local.y + first.Spacing + 0.005f, local.z));
            var velocity = new Vector3(dir.x, dir.y, 0f);
            if (system != null && n > 0)
            {
                var emit = new EmitParams
                {
                    position = p,
                    velocity = velocity,
                    startSize = 3f * first.Spacing,
                    startLifetime = 3f,
                    startColor = system.main.startColor.color,
                };
                system.Emit(emit, 1);
            }
            else if (system != null)
            {
                var simple = Engine.Random.value > 0.5f;
                Ignore(SpawnDirt(p, velocity, u, u * MathF.Floor(DumpAccumulator / u), 0.75f, simple, true), 2f, false);
            }
            else
            {
                var simple = n > 0 || Engine.Random.value > 0.5f;
                Ignore(SpawnDirt(p, velocity, u, u, IsSlowDevice ? 1f : 0.75f, simple, false), 2f, false);
            }
            DumpAccumulator -= u;
        }
    }
}
