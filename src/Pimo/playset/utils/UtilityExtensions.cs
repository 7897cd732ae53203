using Engine;
using Engine.Rendering;
using PimoMesh;
using RendererComponent = Engine.Rendering.Renderer;

namespace PimoPlayset.Utils;

/// <summary>
/// Stateless 2D helpers of the playset: box tests and Cohen–Sutherland clipping on axis-aligned boxes (in x and y, z
/// taken from the box's centre), bounds of renderers and meshes, rotation about a pivot, mesh areas and small scene
/// helpers. Missing objects give empty boxes at the object's position, zero areas or false.
/// </summary>
public static class UtilityExtensions
{
    /// <summary>The region bits of a point against a box.</summary>
    [Flags]
    public enum OutCode
    {
        Inside = 0,
        Left = 1,
        Right = 2,
        Bottom = 4,
        Top = 8,
    }

    public static bool Intersects2D(this Bounds box, Bounds other)
    {
        Vector3 c = other.center;
        other.center = new Vector3(c.x, c.y, box.center.z);
        return box.Intersects(other);
    }

    public static bool Contains2D(this Bounds box, Vector2 point) => Contains2D(box, point.x, point.y);

    public static bool Contains2D(this Bounds box, Vector3 point) => Contains2D(box, point.x, point.y);

    public static bool Contains2D(this Bounds box, Bounds other)
    {
        Vector3 min = other.min, max = other.max;
        return box.Contains2D(min.x, min.y) && box.Contains2D(min.x, max.y) && box.Contains2D(max.x, min.y) && box.Contains2D(max.x, max.y);
    }

    private static bool Contains2D(this Bounds box, float x, float y) => box.Contains(new Vector3(x, y, box.center.z));

    /// <summary>The box moved to centre depth z with no depth of its own.</summary>
    public static Bounds FlattenBounds(this Bounds box, float z)
    {
        Vector3 c = box.center, s = box.size;
        return new Bounds(new Vector3(c.x, c.y, z), new Vector3(s.x, s.y, 0f));
    }

    public static OutCode ComputeOutCode(Vector2 point, Bounds box)
    {
        Vector3 min = box.min, max = box.max;
        var code = OutCode.Inside;
        if (point.x < min.x) code |= OutCode.Left;
        else if (point.x > max.x) code |= OutCode.Right;
        if (point.y < min.y) code |= OutCode.Bottom;
        else if (point.y > max.y) code |= OutCode.Top;
        return code;
    }

    /// <summary>Clips the segment to the box in place; false when no part of it lies inside (the points are then as far as clipping got).</summary>
    public static bool ClipSegment(this Bounds box, ref Vector2 p0, ref Vector2 p1)
    {
        OutCode c0 = ComputeOutCode(p0, box), c1 = ComputeOutCode(p1, box);
        while (c0 != OutCode.Inside || c1 != OutCode.Inside)
        {
            if ((c0 & c1) != 0) return false;
            if (c0 != OutCode.Inside)
            {
                p0 = CalculateIntersection(box, p0, p1, c0);
                c0 = ComputeOutCode(p0, box);
            }
            else
            {
                p1 = CalculateIntersection(box, p0, p1, c1);
                c1 = ComputeOutCode(p1, box);
            }
        }
        return true;
    }

    /// <summary>The same on 3D points: x and y are clipped, z is kept; the points are written back only when the answer is true.</summary>
    public static bool ClipLine2D(this Bounds box, ref Vector3 p0, ref Vector3 p1)
    {
        Vector2 a = new(p0.x, p0.y), b = new(p1.x, p1.y);
        if (!box.ClipSegment(ref a, ref b)) return false;
        p0 = new Vector3(a.x, a.y, p0.z);
        p1 = new Vector3(b.x, b.y, p1.z);
        return true;
    }

    /// <summary>Where the line through p0 and p1 crosses the box edge the code names (top, bottom, right, left, in that order).</summary>
    public static Vector2 CalculateIntersection(Bounds box, Vector2 p0, Vector2 p1, OutCode clipTo)
    {
        Vector3 min = box.min, max = box.max;
        if (HasFlag(clipTo, OutCode.Top)) return AtY(p0, p1, max.y);
        if (HasFlag(clipTo, OutCode.Bottom)) return AtY(p0, p1, min.y);
        if (HasFlag(clipTo, OutCode.Right)) return AtX(p0, p1, max.x);
        if (HasFlag(clipTo, OutCode.Left)) return AtX(p0, p1, min.x);
        throw new ArgumentException("clipTo = " + clipTo);
    }

    private static Vector2 AtY(Vector2 p0, Vector2 p1, float y) => new(p0.x + (p1.x - p0.x) / (p1.y - p0.y) * (y - p0.y), y);

    private static Vector2 AtX(Vector2 p0, Vector2 p1, float x) => new(x, p0.y + (p1.y - p0.y) / (p1.x - p0.x) * (x - p0.x));

    public static bool HasFlag(OutCode flags, OutCode flag) => (flags & flag) != 0;

    public static bool EqualTo(this Color32 a, Color32 b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;

    public static Vector3 RotateAround(Vector3 point, Vector3 pivot, Quaternion rotation) => pivot + rotation * (point - pivot);

    public static Vector3 RotateAroundZ(Vector3 point, Vector3 pivot, float degrees) => RotateAround(point, pivot, Quaternion.Euler(0f, 0f, degrees));

    public static Vector2 RotateAroundZ(Vector2 point, Vector2 pivot, float degrees)
    {
        Vector3 r = RotateAroundZ(new Vector3(point.x, point.y, 0f), new Vector3(pivot.x, pivot.y, 0f), degrees);
        return new Vector2(r.x, r.y);
    }

    /// <summary>The box around every active renderer of the kind on the object and below; a zero-size renderer counts as its position.</summary>
    public static Bounds CalculateRendererBounds<TRenderer>(SceneObject obj) where TRenderer : RendererComponent
    {
        Vector3 own = obj.transform.position;
        var renderers = obj.GetComponentsInChildren<TRenderer>();
        if (renderers.Length == 0) return new Bounds(own, Vector3.zero);
        bool first = true;
        var box = new Bounds(own, Vector3.zero);
        foreach (var renderer in renderers)
        {
            Bounds b = renderer.bounds;
            if (b.size == Vector3.zero) b = new Bounds(renderer.transform.position, Vector3.zero);
            if (first) box = b;
            else box.Encapsulate(b);
            first = false;
        }
        return box;
    }

    public static bool IsVisible<TRenderer>(SceneObject obj) where TRenderer : RendererComponent
    {
        foreach (var renderer in obj.GetComponentsInChildren<TRenderer>())
            if (renderer.isVisible) return true;
        return false;
    }

    /// <summary>The box, in the reference space, round the four xy corners of the filter's mesh bounds carried through the filter's transform.</summary>
    public static Bounds CalcLocalMeshBounds2D(MeshFilter filter, Transform? reference = null)
    {
        reference ??= filter.transform;
        var mesh = filter.sharedMesh;
        if (mesh == null) return new Bounds(reference.InverseTransformPoint(filter.transform.position), Vector3.zero);
        Bounds b = mesh.bounds;
        Vector3 min = b.min, max = b.max;
        float z = b.center.z;
        var box = new Bounds(ToReference(filter.transform, reference, new Vector3(min.x, min.y, z)), Vector3.zero);
        box.Encapsulate(ToReference(filter.transform, reference, new Vector3(min.x, max.y, z)));
        box.Encapsulate(ToReference(filter.transform, reference, new Vector3(max.x, min.y, z)));
        box.Encapsulate(ToReference(filter.transform, reference, new Vector3(max.x, max.y, z)));
        return box;
    }

    private static Vector3 ToReference(Transform from, Transform reference, Vector3 local) => reference.InverseTransformPoint(from.TransformPoint(local));

    public static Bounds CalculateLocalMeshBounds2D(SceneObject obj, Transform? reference = null)
    {
        reference ??= obj.transform;
        var filters = obj.GetComponentsInChildren<MeshFilter>();
        if (filters.Length == 0) return new Bounds(obj.transform.position, Vector3.zero);
        Bounds box = default;
        for (int i = 0; i < filters.Length; i++)
        {
            Bounds b = CalcLocalMeshBounds2D(filters[i], reference);
            if (i == 0) box = b;
            else box.Encapsulate(b);
        }
        return box;
    }

    /// <summary>From a zero-size box at the animator, the union of every mesh of every frame of its animation, in world space.</summary>
    public static Bounds CalcFullBounds(MeshAnimator animator)
    {
        var box = new Bounds(animator.transform.position, Vector3.zero);
        if (animator.Animation is not { } animation) return box;
        for (int f = 0; f < animation.FrameCount; f++)
        {
            for (int l = 0; l < animation.LayerCount; l++)
            {
                if (animation.GetMesh(f, l) is not { } mesh) continue;
                Bounds b = mesh.bounds;
                Vector3 min = b.min, max = b.max;
                foreach (var corner in new[] { min, new Vector3(min.x, max.y, min.z), new Vector3(max.x, min.y, min.z), max })
                    box.Encapsulate(animator.transform.TransformPoint(corner));
            }
        }
        return box;
    }

    public static Bounds CalcFullBounds(MeshAnimatorMultiplexer multiplexer)
    {
        var box = new Bounds(multiplexer.transform.position, Vector3.zero);
        foreach (var animator in multiplexer.Animators)
            if (animator != null) box.Encapsulate(CalcFullBounds(animator));
        return box;
    }

    /// <summary>The world box the camera sees at world depth z.</summary>
    public static Bounds BoundsAtZ(Camera camera, float z)
    {
        float distance = z - camera.transform.position.z;
        Vector3 a = camera.ViewportToWorldPoint(new Vector3(0f, 0f, distance));
        Vector3 b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, distance));
        var box = new Bounds();
        box.SetMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        return box;
    }

    /// <summary>Scales, turns and moves the target so that its renderer box covers the source's.</summary>
    public static void MatchBounds(Transform target, Transform source)
    {
        Quaternion sourceRotation = source.rotation;
        source.rotation = Quaternion.identity;
        Bounds s = CalculateRendererBounds<MeshRenderer>(source.sceneObject);
        source.rotation = sourceRotation;
        target.localScale = Vector3.one;
        target.rotation = Quaternion.identity;
        Bounds t = CalculateRendererBounds<MeshRenderer>(target.sceneObject);
        target.localScale = new Vector3(t.size.x == 0f ? 1f : s.size.x / t.size.x, t.size.y == 0f ? 1f : s.size.y / t.size.y, 1f);
        t = CalculateRendererBounds<MeshRenderer>(target.sceneObject);
        s = CalculateRendererBounds<MeshRenderer>(source.sceneObject);
        target.RotateAround(t.center, new Vector3(0f, 0f, 1f), source.eulerAngles.z);
        target.position += s.center - t.center;
    }

    public static float TriangleArea(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).magnitude / 2f;

    /// <summary>The sum of the triangle areas in the mesh's own space.</summary>
    public static float Area(Mesh? mesh)
    {
        if (mesh == null) return 0f;
        var v = mesh.vertices;
        var t = mesh.triangles;
        float sum = 0f;
        for (int i = 0; i + 2 < t.Length; i += 3) sum += TriangleArea(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
        return sum;
    }

    /// <summary>The same with every vertex carried into world space by the transform.</summary>
    public static float Area(Mesh? mesh, Transform? transform)
    {
        if (mesh == null || transform == null) return 0f;
        var v = mesh.vertices;
        var t = mesh.triangles;
        float sum = 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
            sum += TriangleArea(transform.TransformPoint(v[t[i]]), transform.TransformPoint(v[t[i + 1]]), transform.TransformPoint(v[t[i + 2]]));
        return sum;
    }

    public static float Area(MeshFilter? filter) => filter == null ? 0f : Area(filter.sharedMesh, filter.transform);

    /// <summary>Makes sure the object has a mesh filter and renderer; a filter without a mesh borrows a primitive's.</summary>
    public static MeshRenderer AddDefaultRenderer(SceneObject obj, PrimitiveType kind)
    {
        var filter = obj.GetComponent<MeshFilter>() ?? obj.AddComponent<MeshFilter>();
        var renderer = obj.GetComponent<MeshRenderer>();
        // This renderer casts no shadows and reads no probes, so a new one needs no settings of its own.
        renderer ??= obj.AddComponent<MeshRenderer>();
        if (filter.sharedMesh == null)
        {
            var primitive = Primitive.Create(kind);
            filter.sharedMesh = primitive.GetComponent<MeshFilter>()?.sharedMesh;
            primitive.SetActive(false);
            EngineObject.Destroy(primitive);
        }
        return renderer;
    }

    public static void SetLayer(SceneObject obj, int layer, bool recursive)
    {
        obj.layer = layer;
        if (!recursive) return;
        foreach (Transform child in obj.transform) SetLayer(child.sceneObject, layer, true);
    }

    /// <summary>Re-parents the transform; under a parent it is reset to the parent's origin, unit scale and no rotation.</summary>
    public static Transform AffixTo(this Transform transform, Transform? parent)
    {
        transform.SetParent(parent);
        if (parent != null)
        {
            transform.localPosition = Vector3.zero;
            transform.localScale = Vector3.one;
            transform.localRotation = Quaternion.identity;
        }
        return transform;
    }

    /// <summary>Orders the children by name with the platform's default text comparison.</summary>
    public static void SortChildren(this Transform transform) => transform.SortChildrenByName();
}
