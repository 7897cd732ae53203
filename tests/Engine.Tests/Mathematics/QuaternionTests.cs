/*
 * Checks quaternion rotations against results that can be worked out by hand: building them from
 * Euler angles, an axis, a pair of directions or a view direction, reading angles back, composing
 * and interpolating. The tests share no state, so they can run in any order. Most apply the
 * quaternion to a vector, or compare it with one built another way, instead of checking x, y, z
 * and w. The cases at gimbal lock, for opposite directions and for zero vectors pin the answer
 * where the mathematics leaves it open.
 */
namespace Engine.Tests.Mathematics;

public class QuaternionTests
{
    /// <summary>
    /// One direction would not be enough: if the two rotations differ by a turn about that very
    /// direction, it stays in place and the difference goes unseen. The tolerance is in degrees and
    /// applies to each direction separately.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // q and −q are the same rotation; compare what they do to two independent directions.
        var a = new Vector3(0.3f, -1.2f, 2f);
        var b = new Vector3(-1f, 0.4f, 0.1f);
        float angleA = Vector3.Angle(expected * a, actual * a), angleB = Vector3.Angle(expected * b, actual * b);
        Assert.True(angleA <= toleranceDegrees && angleB <= toleranceDegrees, $"{expected} vs {actual}");
    }

    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0f, 0f, 0f },
        { 30f, 0f, 0f },
        { 0f, 45f, 0f },
        { 0f, 0f, 60f },
        { 10f, 20f, 30f },
        { -35f, 120f, 200f },
        { 80f, -170f, 15f },
        { 270f, 90f, 45f },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        // A product applies its rightmost factor first, so z stands last here to act first.
        Quaternion expected = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) *
                              Quaternion.AngleAxis(z, Vector3.forward);
        Quaternion q = Quaternion.Euler(x, y, z);
        Assert.True(q == expected, $"{q} vs {expected}");
        var v = new Vector3(0.3f, -1.2f, 2f);
        // The brackets turn the vector one axis at a time, so this checks the order without the
        // quaternion product that `expected` relies on.
        Vector3 stepwise = Quaternion.AngleAxis(y, Vector3.up) *
                           (Quaternion.AngleAxis(x, Vector3.right) * (Quaternion.AngleAxis(z, Vector3.forward) * v));
        Assert.True((q * v - stepwise).magnitude < 1e-4f);
    }

    /// <summary>
    /// Each rotation also has a second triple, (180 − x, y + 180, z + 180), so angles come back
    /// unchanged only if x is within 90 degrees of level. The rows keep to that: x is 0 to 89, or
    /// 300, which is −60.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 330f)]
    [InlineData(45f, 300f, 0f)]
    [InlineData(300f, 15f, 200f)]
    [InlineData(89f, 10f, 10f)]
    [InlineData(0f, 180f, 0f)]
    public void Euler_angles_round_trip_canonical_angles(float x, float y, float z)
    {
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(x, e.x, 2);
        Assert.Equal(y, e.y, 2);
        Assert.Equal(z, e.z, 2);
    }

    /// <summary>
    /// Negative angles and those past a full turn wrap: −10 gives 350 and 370 gives 10. The last
    /// row has x beyond 90 degrees, so it comes back as the other triple: 180 − 180 = 0, with 180
    /// added to y and z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -30f, 0f, 0f, 330f)]
    [InlineData(-10f, 370f, 0f, 350f, 10f, 0f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    public void Euler_angles_are_given_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(ex, e.x, 2);
        Assert.Equal(ey, e.y, 2);
        Assert.Equal(ez, e.z, 2);
    }

    /// <summary>
    /// At x = ±90 the y and z turns share one line, so only their difference or sum is fixed: (90,
    /// 30, 20) is the same rotation as (90, 10, 0). The test therefore rebuilds a quaternion from
    /// the angles and compares rotations, not numbers.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(123f, -45f, 77f)]
    public void Euler_angles_give_back_the_same_rotation_even_at_gimbal_lock(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        AssertSameRotation(q, Quaternion.Euler(e));
        // The upper bound lies just under 360, so a tiny negative angle must not wrap to 360
        // itself.
        Assert.InRange(e.x, 0f, 359.999f);
        Assert.InRange(e.y, 0f, 359.999f);
        Assert.InRange(e.z, 0f, 359.999f);
    }

    [Fact]
    public void Setting_euler_angles_sets_the_rotation()
    {
        Quaternion q = Quaternion.identity;
        // Starting from identity, the setter alone accounts for the turn: 90 degrees about z
        // carries right onto up.
        q.eulerAngles = new Vector3(0f, 0f, 90f);
        Assert.True(q * Vector3.right == Vector3.up);
    }

    /// <summary>
    /// Some axes are not unit length, so AngleAxis has to normalise them and the axis comes back
    /// normalised. The 200 degree row must not return as 160 degrees about the opposite axis.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 1f)]
    [InlineData(45f, 1f, 1f, 0f)]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(10f, -3f, 0.5f, 2f)]
    public void Angle_axis_and_to_angle_axis_round_trip(float angle, float ax, float ay, float az)
    {
        var axis = new Vector3(ax, ay, az);
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        q.ToAngleAxis(out float outAngle, out Vector3 outAxis);
        Assert.Equal(angle, outAngle, 3);
        Assert.True(outAxis == axis.normalized, $"{outAxis}");
        // Positive angles turn counter-clockwise looking down the axis: about +z, right goes to up.
        Assert.True(Quaternion.AngleAxis(90f, Vector3.forward) * Vector3.right == Vector3.up);
    }

    /// <summary>
    /// Identity has no axis of its own, so x is pinned as the answer and compared exactly. A zero
    /// axis cannot be normalised, and the 30 degrees asked for are dropped.
    /// </summary>
    [Fact]
    public void No_rotation_reports_zero_about_the_x_axis()
    {
        Quaternion.identity.ToAngleAxis(out float angle, out Vector3 axis);
        Assert.Equal(0f, angle);
        Assert.Equal(Vector3.right, axis);
        Assert.True(Quaternion.AngleAxis(30f, Vector3.zero) == Quaternion.identity);
    }

    /// <summary>
    /// The third pair is parallel with different lengths and needs no turn. The last three are
    /// opposite, where the cross product is zero and gives no axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.right, Vector3.up },
        { new Vector3(1f, 2f, 3f), new Vector3(-2f, 0.5f, 1f) },
        { Vector3.up, Vector3.up * 3f },
        { Vector3.up, Vector3.down },
        { Vector3.right, Vector3.left },
        { new Vector3(1f, 1f, 1f), new Vector3(-1f, -1f, -1f) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void From_to_rotation_turns_one_direction_onto_the_other(Vector3 from, Vector3 to)
    {
        Quaternion q = Quaternion.FromToRotation(from, to);
        Assert.True(q * from.normalized == to.normalized, $"{q * from.normalized} vs {to.normalized}");
        // The dot product with itself is the squared length, so this requires a unit quaternion.
        Assert.Equal(1f, Quaternion.Dot(q, q), 5);
    }

    public static TheoryData<Vector3, Vector3, Vector3> OppositeCases => new()
    {
        // from, to, a direction the half turn leaves in place
        { Vector3.right, Vector3.left, Vector3.up },
        { Vector3.left, Vector3.right, Vector3.up },
        { Vector3.forward, Vector3.back, Vector3.up },
        { new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, -1f), Vector3.up },
        { Vector3.up, Vector3.down, Vector3.forward },
        { Vector3.down, Vector3.up * 2f, Vector3.forward },
    };

    /// <summary>
    /// Any axis perpendicular to `from` gives a valid half turn, so the first assert alone would
    /// accept many results. A half turn leaves only its own axis in place, so `kept` pins the
    /// choice: right to left must turn about up, while turning about forward would send up to down.
    /// </summary>
    [Theory]
    [MemberData(nameof(OppositeCases))]
    public void From_to_rotation_of_opposite_directions_turns_about_the_axis_nearest_the_vertical(Vector3 from, Vector3 to, Vector3 kept)
    {
        Quaternion q = Quaternion.FromToRotation(from, to);
        Assert.True(q * from.normalized == to.normalized, $"{q * from.normalized}");
        Assert.True(q * kept == kept, $"{kept} went to {q * kept}");
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 2f, -3f)]
    [InlineData(0f, 0f, -1f)]
    public void Look_rotation_points_forward_and_keeps_up_upright(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Quaternion.LookRotation(forward);
        Assert.True(q * Vector3.forward == forward.normalized);
        // Upright means two things: up stays above the horizon, and right stays level, so there is
        // no roll.
        Vector3 up = q * Vector3.up;
        Assert.True(up.y > 0f);
        Assert.Equal(0f, Vector3.Dot(q * Vector3.right, Vector3.up), 5);
    }

    [Fact]
    public void Look_rotation_of_a_degenerate_view()
    {
        Assert.True(Quaternion.LookRotation(Vector3.zero) == Quaternion.identity);
        // Looking along the up vector leaves the roll open, so only the forward direction is
        // checked.
        Quaternion q = Quaternion.LookRotation(Vector3.up, Vector3.up);
        Assert.True(q * Vector3.forward == Vector3.up);
    }

    [Fact]
    public void Composition_and_inverse()
    {
        Quaternion a = Quaternion.Euler(10f, 40f, -70f), b = Quaternion.Euler(-60f, 5f, 33f);
        var v = new Vector3(1f, 2f, 3f);
        // The product applies b first, then a, just as the nested form does.
        Assert.True((a * b) * v == a * (b * v));
        Assert.True(Quaternion.Inverse(a) * a == Quaternion.identity);
        Assert.True(Quaternion.Inverse(a) * (a * v) == v);
    }

    [Fact]
    public void Angle_between_rotations()
    {
        Assert.Equal(90f, Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0f, 90f, 0f)), 3);
        // The comparison is exact, so a dot product rounded slightly away from 1 must not show up
        // as a small angle.
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, 30f, 0f), Quaternion.Euler(0f, 30f, 0f)));
        // The same rotation written with the opposite sign is no turn at all.
        Quaternion q = Quaternion.Euler(20f, 30f, 40f);
        Assert.Equal(0f, Quaternion.Angle(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)));
    }

    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 90f)]
    public void Slerp_and_lerp_travel_the_arc_with_clamped_t(float t, float expectedAngle)
    {
        Quaternion from = Quaternion.identity, to = Quaternion.Euler(0f, 90f, 0f);
        Assert.Equal(expectedAngle, Quaternion.Angle(from, Quaternion.Slerp(from, to, t)), 2);
        Quaternion n = Quaternion.Lerp(from, to, t);
        Assert.Equal(1f, Quaternion.Dot(n, n), 5);
        // Lerp blends components along the chord, so it matches the arc only at the ends and, by
        // symmetry, in the middle. At t = 0.25 it gives about 21.6 degrees instead of 22.5, so
        // that row checks only its length.
        if (t is 0.5f or -1f or 2f) Assert.Equal(expectedAngle, Quaternion.Angle(from, n), 2);
    }

    /// <summary>
    /// The negated target is the same rotation but has a negative dot product with `from`. Blending
    /// without flipping the sign would take the 270 degree way round and give 135 at the middle
    /// instead of 45.
    /// </summary>
    [Fact]
    public void Slerp_takes_the_short_way_for_opposite_signs()
    {
        Quaternion from = Quaternion.identity, to = Quaternion.Euler(0f, 90f, 0f);
        var negated = new Quaternion(-to.x, -to.y, -to.z, -to.w);
        Assert.Equal(45f, Quaternion.Angle(from, Quaternion.Slerp(from, negated, 0.5f)), 2);
        Assert.Equal(45f, Quaternion.Angle(from, Quaternion.Lerp(from, negated, 0.5f)), 2);
    }

    /// <summary>
    /// The gap is 90 degrees: a limit of 10 is used in full, while 200 stops at the target.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(200f, 90f)]
    public void Rotate_towards_is_limited_and_never_passes(float maxDegrees, float expectedAngle)
    {
        Quaternion from = Quaternion.identity, to = Quaternion.Euler(90f, 0f, 0f);
        Assert.Equal(expectedAngle, Quaternion.Angle(from, Quaternion.RotateTowards(from, to, maxDegrees)), 2);
    }
}
