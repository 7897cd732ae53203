/*
 * Checks the playset's geometry helpers with hand-computed numbers, then the components that
 * compare, match and align transforms. GeometryTests calls static functions and needs no engine
 * scope. TransformHelperTests builds scene objects, so it opens a scope for each test and shares
 * the engine collection, whose tests don't run in parallel. Its small nested types supply the
 * transforms and alignables that the components under test ask for through interfaces.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Utils;
using PimoSignalFlow;
using OutCode = PimoPlayset.Utils.UtilityExtensions.OutCode;

namespace Pimo.Tests.Playset;

public sealed class GeometryTests
{
    /// <summary>
    /// Centre and size, so the box spans 0 to 10 on x and y and has no depth.
    /// </summary>
    private static readonly Bounds Box = new(new Vector3(5f, 5f, 0f), new Vector3(10f, 10f, 0f));

    /// <summary>
    /// Each row gives the segment, whether any of it remains, and both end points afterwards. The
    /// ends matter for rejected segments too, since clipping works on them in place: "passing by
    /// the corner" lies on y = x + 11, so its start is moved to (0, 11) before the segment proves
    /// to be wholly above the box. "across the corner" touches only (0, 10), which still counts as
    /// a hit, with both ends on that point.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, Vector2, Vector2> Segments => new()
    {
        { "entering from the left", new(-5, 5), new(5, 5), true, new(0, 5), new(5, 5) },
        { "both left of the box", new(-5, -5), new(-1, 20), false, new(-5, -5), new(-1, 20) },
        { "inside", new(2, 2), new(3, 3), true, new(2, 2), new(3, 3) },
        { "across the corner", new(-5, 5), new(5, 15), true, new(0, 10), new(0, 10) },
        { "through both sides", new(-10, 2), new(20, 2), true, new(0, 2), new(10, 2) },
        { "from above to below", new(4, 12), new(4, -3), true, new(4, 10), new(4, 0) },
        { "passing by the corner", new(-2, 9), new(2, 13), false, new(0, 11), new(2, 13) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segments_are_clipped_to_the_box(string because, Vector2 p0, Vector2 p1, bool inside, Vector2 q0, Vector2 q1)
    {
        Assert.Equal(inside, Box.ClipSegment(ref p0, ref p1));
        // Compares by distance, because the crossings are computed in floating point.
        Assert.True((p0 - q0).magnitude < 1e-4f && (p1 - q1).magnitude < 1e-4f, $"{because}: {p0} {p1}");
    }

    [Theory]
    [InlineData(0f, 5f, OutCode.Inside)]
    [InlineData(10f, 10f, OutCode.Inside)]
    [InlineData(-1f, 5f, OutCode.Left)]
    [InlineData(11f, -1f, OutCode.Right | OutCode.Bottom)]
    [InlineData(-1f, 11f, OutCode.Left | OutCode.Top)]
    public void Out_codes_count_the_edge_as_inside(float x, float y, OutCode expected)
    {
        Assert.Equal(expected, UtilityExtensions.ComputeOutCode(new Vector2(x, y), Box));
        // Containment must agree with the out code, edges included: (10, 10) is inside for both.
        Assert.Equal(expected == OutCode.Inside, Box.Contains2D(new Vector2(x, y)));
    }

    [Fact]
    public void A_3D_line_keeps_its_depths_and_an_inside_code_has_no_crossing()
    {
        Vector3 a = new(-5, 5, 3), b = new(5, 5, 7);
        Assert.True(Box.ClipLine2D(ref a, ref b));
        // The crossing at x = 0 is halfway along, where interpolation would give a depth of 5. The
        // moved end keeps its 3 instead, as only x and y are clipped.
        Assert.Equal((new Vector3(0, 5, 3), new Vector3(5, 5, 7)), (a, b));
        // An inside code names no edge to intersect, so the call throws rather than returning a
        // point.
        var error = Assert.Throws<ArgumentException>(() => UtilityExtensions.CalculateIntersection(Box, a, b, OutCode.Inside));
        Assert.Equal("clipTo = Inside", error.Message);
    }

    [Fact]
    public void Points_turn_about_a_pivot_and_triangles_measure_their_area()
    {
        // The second argument is the pivot: the point lies (1, 0) from it, a quarter turn makes
        // that (0, 1), and adding the pivot back gives (1, 1).
        Vector2 turned = UtilityExtensions.RotateAroundZ(new Vector2(2f, 0f), new Vector2(1f, 0f), 90f);
        Assert.True((turned - new Vector2(1f, 1f)).magnitude < 1e-5f);
        Assert.Equal(0.5f, UtilityExtensions.TriangleArea(Vector3.zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0)));
        // The square is two triangles of 0.5 each, sharing the diagonal from 0 to 2, so the areas
        // must sum to 1. A null mesh measures 0.
        var square = new Mesh { vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], triangles = [0, 1, 2, 0, 2, 3] };
        Assert.Equal(1f, UtilityExtensions.Area(square));
        Assert.Equal(0f, UtilityExtensions.Area((Mesh?)null));
    }

    /// <summary>
    /// With control points at thirds, the straight curve has x equal to t, so the expected
    /// parameter is the position's x held within 0 to 1: 0.25 stays, -2 gives 0 and 3 gives 1. The
    /// arch is symmetric about x = 0.5, which puts its nearest point at t = 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3[], float> Curves => new()
    {
        { "a straight curve", new(0.25f, 1f, 0f), [new(0, 0, 0), new(1f / 3, 0, 0), new(2f / 3, 0, 0), new(1, 0, 0)], 0.25f },
        { "its start", new(-2f, 0f, 0f), [new(0, 0, 0), new(1f / 3, 0, 0), new(2f / 3, 0, 0), new(1, 0, 0)], 0f },
        { "its end", new(3f, -1f, 0f), [new(0, 0, 0), new(1f / 3, 0, 0), new(2f / 3, 0, 0), new(1, 0, 0)], 1f },
        { "the top of an arch", new(0.5f, 3f, 0f), [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)], 0.5f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_nearest_parameter_of_a_curve_is_found_by_bisection(string because, Vector3 position, Vector3[] p, float expected)
    {
        float t = CubicBezierCurveUtil.GetClosestParam(position, p[0], p[1], p[2], p[3], 0.001f);
        Assert.True(MathF.Abs(t - expected) < 0.001f, $"{because}: {t}");
        // A tolerance wider than the whole 0 to 1 range leaves nothing to halve, so the answer is
        // the midpoint whatever the position.
        Assert.Equal(0.5f, CubicBezierCurveUtil.GetClosestParam(position, p[0], p[1], p[2], p[3], 2f));
        // With a tolerance of 0 the interval can't shrink below the limit, so this checks that the
        // search still ends, and within range.
        Assert.InRange(CubicBezierCurveUtil.GetClosestParam(position, p[0], p[1], p[2], p[3], 0f), 0f, 1f);
    }
}

[Collection(EngineCollection.Name)]
public sealed class TransformHelperTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private sealed class OwnTransform : ScriptComponent, ITransformProvider
    {
        public Transform? Value => transform;
    }

    /// <summary>
    /// Sets the world position first and then adds the provider, which hands out the transform of
    /// its own object.
    /// </summary>
    private static OwnTransform Provider(string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.transform.position = at;
        return so.AddComponent<OwnTransform>();
    }

    [Theory]
    [InlineData(2f, 2f, TransformPositionComparer.Comparisons.LessThan, false)]
    [InlineData(2f, 2f, TransformPositionComparer.Comparisons.GreaterThan, false)]
    [InlineData(1f, 2f, TransformPositionComparer.Comparisons.LessThan, true)]
    [InlineData(3f, 2f, TransformPositionComparer.Comparisons.GreaterThan, true)]
    public void Positions_compare_strictly_on_the_chosen_axis(float x, float reference, TransformPositionComparer.Comparisons comparison, bool expected)
    {
        var comparer = new SceneObject("Comparer").AddComponent<TransformPositionComparer>();
        // With neither provider set, the answer is false rather than an exception.
        Assert.False(comparer.BoolValue);
        comparer.TransformProvider = Provider("T", new Vector3(x, 9f, 0f));
        comparer.ReferenceTransformProvider = Provider("R", new Vector3(reference, -9f, 0f));
        comparer.Comparison = comparison;
        Assert.Equal(expected, comparer.BoolValue);
        // On y the pair is 9 against -9 in each row, so the result now depends on the comparison
        // alone and shows that the axis is read afresh.
        comparer.Axis = TransformPositionComparer.Axes.Y;
        Assert.Equal(comparison == TransformPositionComparer.Comparisons.GreaterThan, comparer.BoolValue);
    }

    [Fact]
    public void A_state_match_takes_the_reference_place_keeps_its_own_depth_and_signals()
    {
        var matcher = new SceneObject("Matcher").AddComponent<TransformStateMatcher>();
        var target = Provider("T", new Vector3(0f, 0f, 4f));
        var reference = Provider("R", new Vector3(2f, 3f, -1f));
        reference.transform.localScale = new Vector3(2f, 2f, 2f);
        matcher.TransformProvider = target;
        matcher.ReferenceTransformProvider = reference;
        int signals = 0;
        matcher.Signal += () => signals++;
        matcher.OnSignal();
        // x and y come from the reference, while z stays at the target's own 4 instead of the
        // reference's -1.
        Assert.Equal(new Vector3(2f, 3f, 4f), target.transform.position);
        Assert.Equal(new Vector3(2f, 2f, 2f), target.transform.localScale);
        Assert.Equal(1, signals);
    }

    private sealed class Item(Alignable alignable) : IAlignable
    {
        public Alignable? Alignable => alignable;
    }

    [Fact]
    public void A_foot_anchor_is_found_only_by_its_own_kind_and_aligns_the_body_onto_the_point()
    {
        var so = new SceneObject("Piece");
        var body = so.AddComponent<Moveable>();
        var alignable = so.AddComponent<Alignable>();
        var foot = new SceneObject("Foot");
        foot.transform.SetParent(so.transform, false);
        foot.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<FootAnchor>();
        var log = new List<string>();
        alignable.OnWillAlign += (_, a, p) => log.Add($"will {p.x}");
        alignable.OnDidAlign += (_, a, p) => log.Add($"did {p.x}");
        body.OnDidMove += (_, w) => log.Add("moved");

        // Lookup goes by exact type: asking for the base type does not return the FootAnchor. A
        // null type is simply not found.
        Assert.Null(alignable.GetAnchor<AlignableAnchor>());
        Assert.False(alignable.HasAnchor(null));
        AlignableUtil.Align(new Item(alignable), typeof(FootAnchor), new Vector2(2f, 0f));
        // The foot sits 0.5 below the body, so putting it on (2, 0) places the body at (2, 0.5).
        Assert.Equal(new Vector2(2f, 0.5f), body.Position);
        Assert.Equal(["will 2", "moved", "did 2"], log);

        // An anchor added after the earlier lookups is not picked up. Aligning by its type then
        // leaves the body where it was.
        var late = new SceneObject("Late");
        late.transform.SetParent(so.transform, false);
        late.AddComponent<ButtAnchor>();
        Assert.False(alignable.HasAnchor<ButtAnchor>());
        AlignableUtil.Align(new Item(alignable), typeof(ButtAnchor), Vector2.zero);
        Assert.Equal(new Vector2(2f, 0.5f), body.Position);
    }
}
