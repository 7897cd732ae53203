/*
 * Checks the transform hierarchy: local and world poses, re-parenting, conversions between spaces,
 * axis setters, sibling order and change tracking. Most tests build a small chain with Make,
 * change one node and compare the outcome with values worked out by hand, using Near to absorb
 * floating-point error. World values depend on the ancestors, so several tests read or write in a
 * deliberate order to exercise cached values that have gone stale. As in the other tests of the
 * collection, an engine scope surrounds each test case.
 */
using System.Globalization;
using Engine.Testing;

namespace Engine.Tests.Objects;

[Collection(EngineCollection.Name)]
public sealed class TransformTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Measures the length of the difference, so the tolerance bounds the error over the three
    /// components together, not one by one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, so different Euler triples for
    /// the same orientation count as equal.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual)
    {
        Assert.True(Quaternion.Angle(expected, actual) < 0.01f, $"expected {expected.eulerAngles}, got {actual.eulerAngles}");
    }

    /// <summary>
    /// Attaches to the parent before setting the pose, so position, euler and scale are local
    /// values, read in the parent's space. With no parent they are world values as well.
    /// </summary>
    private static Transform Make(string name, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = position;
        t.localEulerAngles = euler;
        t.localScale = scale;
        return t;
    }

    [Fact]
    public void Set_parent_keeping_the_world_pose_under_a_rotated_scaled_parent_computes_local_values()
    {
        var parent = Make("P", new Vector3(1, 2, 0), new Vector3(0, 0, 90), new Vector3(2, 2, 1));
        var child = Make("C", new Vector3(3, 1, 0), new Vector3(0, 0, 30), Vector3.one);

        child.SetParent(parent, true);

        Near(new Vector3(3, 1, 0), child.position);
        Near(Quaternion.Euler(0, 0, 30), child.rotation);
        Near(Vector3.one, child.lossyScale);
        // The world offset from the parent is (2, -1). Turning it back by 90 degrees gives (-1,
        // -2), and dividing by the scale of 2 gives (-0.5, -1). The local angle is 30 - 90 = -60
        // degrees.
        Near(new Vector3(-0.5f, -1, 0), child.localPosition);
        Near(new Vector3(0.5f, 0.5f, 1), child.localScale);
        Assert.Equal(-60f, Mathf.DeltaAngle(0, child.localEulerAngles.z), 3);

        // Detaching while keeping the pose must undo the conversion, so the local values return to
        // the original world ones.
        child.SetParent(null, true);
        Near(new Vector3(3, 1, 0), child.localPosition);
        Near(Vector3.one, child.localScale);
    }

    [Fact]
    public void Set_parent_without_keeping_the_world_pose_keeps_the_local_values()
    {
        var parent = Make("P", new Vector3(1, 2, 0), new Vector3(0, 0, 90), new Vector3(2, 2, 1));
        var child = Make("C", new Vector3(1, 0, 0), Vector3.zero, Vector3.one);

        child.SetParent(parent, false);

        Near(new Vector3(1, 0, 0), child.localPosition);
        // The local offset (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2) and added to
        // the parent's (1, 2).
        Near(new Vector3(1, 4, 0), child.position);
        Near(new Vector3(2, 2, 1), child.lossyScale);
    }

    [Fact]
    public void World_values_follow_changes_of_any_ancestor()
    {
        var a = Make("A", Vector3.zero, Vector3.zero, Vector3.one);
        var b = Make("B", new Vector3(1, 0, 0), Vector3.zero, Vector3.one, a);
        var c = Make("C", new Vector3(1, 0, 0), Vector3.zero, Vector3.one, b);
        Near(new Vector3(2, 0, 0), c.position); // caches filled

        // Only the grandparent is written, so c comes out right only if the change invalidates the
        // values cached two levels down.
        a.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), c.position);
        b.localEulerAngles = new Vector3(0, 0, 90);
        // B now stands at (1, 5) and its quarter turn makes c's local offset point up, which gives
        // (1, 6).
        Near(new Vector3(1, 6, 0), c.position);
        a.localScale = new Vector3(3, 3, 3);
        // The scale of 3 at the top stretches both offsets: B moves to (3, 5) and c sits 3 above
        // it.
        Near(new Vector3(3, 8, 0), c.position);
        Near(new Vector3(3, 3, 3), c.lossyScale);

        // The setter has to run back through the scale and the quarter turn above c; its local
        // position becomes about (-1.67, 1, 0).
        c.position = new Vector3(0, 0, 0);
        Near(Vector3.zero, c.position);
        Assert.True(c.hasChanged);
    }

    /// <summary>
    /// The scales include unequal factors and a negative one. In the last case the -1 on x and the
    /// half turn about y cancel for a vector but not for a direction, so the two results point
    /// opposite ways.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 0, 45), new Vector3(2, 3, 1), new Vector3(0.5f, -1, 2) },
        { new Vector3(-4, 0, 1), new Vector3(10, 20, 30), new Vector3(1, 1, 1), new Vector3(3, 3, 3) },
        { Vector3.zero, new Vector3(0, 180, 0), new Vector3(-1, 2, 0.5f), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Conversions_round_trip_and_differ_as_documented(Vector3 position, Vector3 euler, Vector3 scale, Vector3 v)
    {
        // The root scales uniformly, so turning T beneath it introduces no skew.
        var root = Make("Root", new Vector3(0, 1, 0), new Vector3(0, 0, 15), new Vector3(1.5f, 1.5f, 1.5f));
        var t = Make("T", position, euler, scale, root);

        Near(v, t.InverseTransformPoint(t.TransformPoint(v)));
        Near(v, t.InverseTransformVector(t.TransformVector(v)));
        Near(v, t.InverseTransformDirection(t.TransformDirection(v)));

        // A direction is only rotated, so its length is kept; a vector is scaled too; a point also moves.
        Assert.Equal(v.magnitude, t.TransformDirection(v).magnitude, 3);
        // Subtracting the transformed origin removes the translation from a point, which leaves
        // exactly what a vector transform should give.
        Near(t.TransformPoint(v) - t.TransformPoint(Vector3.zero), t.TransformVector(v));
        Near(t.position, t.TransformPoint(Vector3.zero));
        Near(t.localToWorldMatrix.MultiplyPoint3x4(v), t.TransformPoint(v));
        Near(v, t.worldToLocalMatrix.MultiplyPoint3x4(t.TransformPoint(v)));
    }

    [Fact]
    public void Axes_rotate_around_and_look_at()
    {
        var t = Make("T", new Vector3(2, 0, 0), new Vector3(0, 0, 90), Vector3.one);
        Near(new Vector3(0, 1, 0), t.right);
        Near(new Vector3(-1, 0, 0), t.up);
        Near(new Vector3(0, 0, 1), t.forward);

        // The pivot is the world origin, so the position swings from (2, 0) to (0, 2) and the
        // object's own angle grows from 90 to 180.
        t.RotateAround(Vector3.zero, Vector3.forward, 90);
        Near(new Vector3(0, 2, 0), t.position);
        Assert.Equal(180f, t.eulerAngles.z, 2);

        t.up = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), t.up);

        // The target differs from the current position (0, 2, 0) only in z, so the view direction
        // is world forward.
        t.LookAt(new Vector3(0, 2, 5));
        Near(new Vector3(0, 0, 1), t.forward);

        t.rotation = Quaternion.identity;
        t.Translate(new Vector3(1, 0, 0));
        Near(new Vector3(1, 2, 0), t.position);
        t.Rotate(0, 0, 90);
        t.Translate(new Vector3(1, 0, 0)); // in its own space: now along world up
        Near(new Vector3(1, 3, 0), t.position);
        t.Translate(new Vector3(1, 0, 0), Space.World);
        Near(new Vector3(2, 3, 0), t.position);
    }

    [Fact]
    public void Setting_the_right_axis_to_world_left_mirrors_with_half_a_turn_about_the_vertical()
    {
        var t = Make("Cloud", new Vector3(3, 1, 0), Vector3.zero, Vector3.one);
        // Right and left are opposite, so a half turn about many different axes would satisfy the
        // request. The assertions pin the choice to the vertical axis: up stays up and forward
        // becomes back.
        t.right = Vector3.left;
        Near(Vector3.left, t.right);
        Near(Vector3.up, t.up); // still upright
        Near(Vector3.back, t.forward);
        Assert.Equal(180f, t.eulerAngles.y, 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, t.eulerAngles.z), 2);

        t.up = Vector3.down; // the vertical counterpart stays in the picture plane
        Near(Vector3.down, t.up);
        // Forward was back before this assignment and is world forward after it, so the z axis
        // still lies perpendicular to the picture plane.
        Near(Vector3.forward, t.forward);
    }

    /// <summary>
    /// The index is the child's final place, counted with the child taken out first: moving b to 2
    /// leaves acd and inserts before d, giving acbd. Values past either end clamp, so 99 acts as 3
    /// and -5 as 0.
    /// </summary>
    public static TheoryData<string, int, string> SiblingMoves => new()
    {
        { "c", 0, "cabd" },
        { "a", 3, "bcda" },
        { "a", 99, "bcda" },
        { "d", -5, "dabc" },
        { "b", 2, "acbd" },
        { "b", 1, "abcd" },
    };

    [Theory]
    [MemberData(nameof(SiblingMoves))]
    public void Set_sibling_index_moves_a_child_and_clamps(string child, int index, string order)
    {
        var p = new SceneObject("P").transform;
        foreach (var n in "abcd") new SceneObject(n.ToString()).transform.SetParent(p);

        p.Find(child)!.SetSiblingIndex(index);

        Assert.Equal(order, string.Concat(p.Cast<Transform>().Select(t => t.name)));
        // The index stored for each child must agree with its place in the parent's list after the
        // move, including for siblings that were only shifted.
        for (int i = 0; i < p.childCount; i++) Assert.Equal(i, p.GetChild(i).GetSiblingIndex());
    }

    [Fact]
    public void Siblings_of_roots_order_the_scene_and_children_sort_by_name()
    {
        var x = new SceneObject("x");
        var y = new SceneObject("y");
        y.transform.SetAsFirstSibling();
        Assert.Equal(["y", "x"], x.scene.GetRootObjects().Select(o => o.name));

        var p = new SceneObject("P").transform;
        foreach (var n in new[] { "b2", "a", "b1", "a" }) new SceneObject(n).transform.SetParent(p);
        // The first of two children named "a". Finding it at index 0 after sorting shows that
        // equal names keep their relative order.
        var firstA = p.GetChild(1);
        p.SortChildrenByName();
        Assert.Equal(["a", "a", "b1", "b2"], p.Cast<Transform>().Select(t => t.name));
        Assert.Same(firstA, p.GetChild(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetChild(4));
    }

    /// <summary>
    /// Each action receives the chain a, b, c, and the flag says whether c must report a change.
    /// Moves of ancestors count, even when repeated with nothing read in between; adding a sibling
    /// or a child does not.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform>, bool> ChangeCases => new()
    {
        { "nothing moved", (_, _, _) => { }, false },
        { "own local position", (_, _, c) => c.localPosition = Vector3.one, true },
        { "grandparent moved twice, nothing read in between", (a, _, _) => { a.position = Vector3.one; a.position = Vector3.up; }, true },
        { "parent rotated", (_, b, _) => b.localEulerAngles = new Vector3(0, 0, 10), true },
        { "parent scaled after its pose was read", (_, b, _) => { _ = b.position; b.localScale = Vector3.one * 2; }, true },
        { "re-parented", (a, _, c) => c.SetParent(a, true), true },
        { "a sibling moved", (_, b, _) => new SceneObject("Sibling").transform.SetParent(b), false },
        { "a child moved", (_, _, c) => new SceneObject("Below").transform.SetParent(c, false), false },
    };

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void Has_changed_follows_changes_of_the_transform_and_its_ancestors(string name, Action<Transform, Transform, Transform> act, bool changed)
    {
        _ = name;
        var a = Make("A", Vector3.zero, Vector3.zero, Vector3.one);
        var b = Make("B", Vector3.right, Vector3.zero, Vector3.one, a);
        var c = Make("C", Vector3.right, Vector3.zero, Vector3.one, b);
        a.position = new Vector3(5, 0, 0); // leaves the world caches dirty: nothing has read them yet
        // Clearing must also discard the move still pending from the line above, or the case where
        // nothing moves would report a change.
        c.hasChanged = false;

        act(a, b, c);

        Assert.Equal(changed, c.hasChanged);
        c.hasChanged = false;
        Assert.False(c.hasChanged);
    }

    /// <summary>
    /// The flipped start (180, 0, 5) is the same rotation as (0, 180, 185), so the angles read back
    /// need not be the ones written. The last start has x at 90, where y and z cannot be told
    /// apart.
    /// </summary>
    public static TheoryData<string, Vector3> EulerStarts => new()
    {
        { "flat", new Vector3(0, 0, 30) },
        { "mirrored: half a turn about y", new Vector3(0, 180, 10) },
        { "flipped: half a turn about x, read back in another form", new Vector3(180, 0, 5) },
        { "tilted", new Vector3(20, -35, 300) },
        { "looking straight up, where z and y are one turn", new Vector3(90, 30, 20) },
    };

    [Theory]
    [MemberData(nameof(EulerStarts))]
    public void Writing_the_local_euler_z_and_keeping_x_and_y_turns_about_the_local_z_axis(string name, Vector3 start)
    {
        _ = name;
        var parent = Make("P", Vector3.zero, new Vector3(0, 0, 45), Vector3.one);
        var t = Make("T", Vector3.zero, start, Vector3.one, parent);
        Quaternion before = t.localRotation;
        // The step is added to the angles as read back, not to start, because the two can be
        // different triples for one rotation.
        Vector3 read = t.localEulerAngles;

        var e = read;
        e.z += 15f;
        t.localEulerAngles = e;

        // Euler angles apply z first, so a change of z alone is a turn about the node's own z axis.
        Near(before * Quaternion.AngleAxis(15f, Vector3.forward), t.localRotation);
        // The added turn is multiplied on the right, which makes it act about the node's own z
        // axis, also beneath the turned parent.
        Near(parent.rotation * before * Quaternion.AngleAxis(15f, Vector3.forward), t.rotation);
        // Near x = 90 the split between y and z is not unique, so only the rotation is compared
        // there. Elsewhere x and y must stay put and z must grow by 15, with DeltaAngle absorbing
        // the wrap at 360.
        if (Math.Abs(Mathf.DeltaAngle(read.x, 90f)) > 1f)
        {
            Vector3 after = t.localEulerAngles;
            Assert.Equal(0f, Mathf.DeltaAngle(read.x, after.x), 3);
            Assert.Equal(0f, Mathf.DeltaAngle(read.y, after.y), 3);
            Assert.Equal(15f, Mathf.DeltaAngle(read.z, after.z), 3);
        }
    }

    [Fact]
    public void Sorting_children_by_name_uses_the_platforms_text_comparison_unless_told_otherwise()
    {
        // The default sort depends on the current culture, so the test fixes it and restores it in
        // the finally block even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var p = new SceneObject("P").transform;
            foreach (var n in new[] { "b", "B", "Item10", "a", "Item2", "A" }) new SceneObject(n).transform.SetParent(p);

            p.SortChildrenByName();
            // A culture comparison puts a and A side by side, while the ordinal one below goes by
            // character code, with capitals before small letters. Both compare digits as text, so
            // Item10 precedes Item2.
            Assert.Equal(["a", "A", "b", "B", "Item10", "Item2"], p.Cast<Transform>().Select(t => t.name));

            p.SortChildrenByName(StringComparer.Ordinal);
            Assert.Equal(["A", "B", "Item10", "Item2", "a", "b"], p.Cast<Transform>().Select(t => t.name));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Hierarchy_rejects_cycles_and_detaches_children_keeping_their_pose()
    {
        var a = Make("A", new Vector3(5, 0, 0), Vector3.zero, new Vector3(2, 2, 2));
        var b = Make("B", new Vector3(1, 0, 0), Vector3.zero, Vector3.one, a);
        var c = Make("C", Vector3.zero, Vector3.zero, Vector3.one, b);

        // C is a grandchild of a, so this would close a loop. The checks that follow rely on the
        // rejected calls leaving the hierarchy as it was.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.True(c.IsChildOf(a));
        Assert.Same(a, c.root);

        a.DetachChildren();
        Assert.Null(b.parent);
        // B's world x is 5 + 2 * 1 = 7, and it takes over the parent's scale of 2 to keep its
        // size. Only direct children are detached, so c remains under b.
        Near(new Vector3(7, 0, 0), b.position);
        Near(new Vector3(2, 2, 2), b.localScale);
        Assert.Same(b, c.root);
    }
}
