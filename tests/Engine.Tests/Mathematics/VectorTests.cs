/*
 * Checks the float and integer vector types: equality, lengths, angles, products, movement,
 * conversion, indexing, rounding and text output. Where the two-, three- and four-component types
 * offer the same operation, one test often runs the same numbers through several of them so that
 * they stay in step. The tests share no data of their own, but the formatting test changes the
 * current culture and has to put it back. Results that involve rounding are compared with the
 * tolerant == or a number of decimals, and exact ones with Assert.Equal.
 */
using System.Globalization;

namespace Engine.Tests.Mathematics;

public class VectorTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1e-6f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void Equality_operator_tolerates_about_1e_5(float offset, bool equal)
    {
        // The rows 9e-6 and 1.1e-5 sit on either side of the limit. The offset goes into a
        // different component for each type; floats near 4 are about 4.8e-7 apart, fine enough for
        // it to stay on the intended side after rounding.
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(1f + offset, 2f, 3f);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, new Vector2(1f, 2f) == new Vector2(1f, 2f + offset));
        Assert.Equal(equal, new Vector4(1f, 2f, 3f, 4f) == new Vector4(1f, 2f, 3f, 4f + offset));
        // Equals is exact, so hashing stays consistent with it.
        Assert.Equal(offset == 0f, a.Equals(b));
    }

    /// <summary>
    /// Below some small length the direction counts as meaningless and the result is zero: 1e-6
    /// along x must not become (1, 0, 0). This also avoids dividing by zero for the zero vector.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, -2f, 0f, 0f, -1f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_is_unit_length_or_zero_for_tiny_vectors(float x, float y, float z, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        Assert.True(v.normalized == new Vector3(ex, ey, ez));
        // The property above left v unchanged; this call changes v itself, so it has to come
        // second.
        v.Normalize();
        Assert.True(v == new Vector3(ex, ey, ez));
        if (z == 0f) Assert.True(new Vector2(x, y).normalized == new Vector2(ex, ey));
    }

    /// <summary>
    /// Length plays no part, as the (5, 0, 0) row shows, and a zero vector gives 0 where a plain
    /// division would give NaN. In the last row the cosine is −1/√2, which is 135 degrees.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.right, Vector3.up, 90f },
        { Vector3.right, Vector3.left, 180f },
        { Vector3.right, new Vector3(5f, 0f, 0f), 0f },
        { Vector3.zero, Vector3.up, 0f },
        { new Vector3(1f, 1f, 0f), Vector3.right, 45f },
        { new Vector3(1f, 0f, 1f), Vector3.back, 135f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angle_is_unsigned_in_degrees(Vector3 from, Vector3 to, float expected)
    {
        Assert.Equal(expected, Vector3.Angle(from, to), 3);
        Assert.Equal(expected, Vector3.Angle(to, from), 3);
    }

    /// <summary>
    /// Counter-clockwise is positive, so up to right is −90. For opposite vectors the cross product
    /// is zero and gives no sign; the answer is then +180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, -90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, 1f, 1f, 45f)]
    public void Vector_2_angles(float fx, float fy, float tx, float ty, float signed)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        Assert.Equal(Math.Abs(signed), Vector2.Angle(from, to), 3);
        Assert.Equal(signed, Vector2.SignedAngle(from, to), 3);
    }

    [Fact]
    public void Signed_angle_is_counter_clockwise_positive_about_the_axis()
    {
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.right, Vector3.up, Vector3.forward), 3);
        // Seen from the other side of the plane the same turn is clockwise, so reversing the axis
        // flips the sign.
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.right, Vector3.up, Vector3.back), 3);
    }

    [Fact]
    public void Cross_follows_x_cross_y_equals_z()
    {
        Assert.True(Vector3.Cross(Vector3.right, Vector3.up) == Vector3.forward);
        Assert.True(Vector3.Cross(Vector3.up, Vector3.forward) == Vector3.right);
        // A cross product is perpendicular to its operands, so its dot product with the first one
        // is zero up to rounding.
        Assert.Equal(0f, Vector3.Dot(Vector3.Cross(new Vector3(1, 2, 3), new Vector3(-2, 0.5f, 4)), new Vector3(1, 2, 3)), 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]
    public void Lerp_clamps_t(float t, float expectedX)
    {
        Assert.Equal(expectedX, Vector3.Lerp(Vector3.zero, new Vector3(10f, 0f, 0f), t).x);
        Assert.Equal(expectedX, Vector2.Lerp(Vector2.zero, new Vector2(10f, 0f), t).x);
        Assert.Equal(expectedX, Vector4.Lerp(Vector4.zero, new Vector4(10f, 0f, 0f, 0f), t).x);
        // Without clamping, t = 2 goes as far again beyond the end: 20 instead of 10.
        Assert.Equal(20f, Vector3.LerpUnclamped(Vector3.zero, new Vector3(10f, 0f, 0f), 2f).x);
    }

    /// <summary>
    /// The target is 5 away, so a step of 7 stops there. A negative step moves directly away from
    /// the target.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(7f, 5f)]
    [InlineData(-1f, -1f)]
    public void Move_towards_steps_along_the_line_without_passing(float step, float expectedDistanceFromStart)
    {
        var start = new Vector3(0f, 0f, 0f);
        var target = new Vector3(0f, 3f, 4f);
        Vector3 r = Vector3.MoveTowards(start, target, step);
        // The dot product with the unit direction measures signed progress along the line, and the
        // zero cross product shows the point has not left it.
        Assert.Equal(expectedDistanceFromStart, Vector3.Dot(r, target.normalized), 4);
        Assert.Equal(0f, Vector3.Cross(r, target).magnitude, 4);
        Vector2 r2 = Vector2.MoveTowards(Vector2.zero, new Vector2(3f, 4f), step);
        Assert.Equal(expectedDistanceFromStart, Vector2.Dot(r2, new Vector2(0.6f, 0.8f)), 4);
    }

    [Fact]
    public void Clamp_magnitude_shortens_only_long_vectors()
    {
        // A vector of length 5 is scaled by 2/5 and keeps its direction; with a limit of 6 it is
        // left alone.
        Assert.True(Vector2.ClampMagnitude(new Vector2(3f, 4f), 2f) == new Vector2(1.2f, 1.6f));
        Assert.True(Vector2.ClampMagnitude(new Vector2(3f, 4f), 6f) == new Vector2(3f, 4f));
        Assert.True(Vector3.ClampMagnitude(new Vector3(0f, 3f, 4f), 1f) == new Vector3(0f, 0.6f, 0.8f));
    }

    [Fact]
    public void Reflect_project_and_perpendicular()
    {
        // Reflection removes twice the part along the normal: that part of (1, −1, 0) is −1, so y
        // becomes −1 + 2 = 1.
        Assert.True(Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.up) == new Vector3(1f, 1f, 0f));
        Assert.True(Vector2.Reflect(new Vector2(1f, -1f), Vector2.up) == new Vector2(1f, 1f));
        Assert.True(Vector3.Project(new Vector3(2f, 3f, 4f), new Vector3(0f, 5f, 0f)) == new Vector3(0f, 3f, 0f));
        // Projection divides by the squared length of the second vector, so a zero vector needs
        // its own answer, which is zero.
        Assert.True(Vector3.Project(new Vector3(2f, 3f, 4f), Vector3.zero) == Vector3.zero);
        Assert.True(Vector3.ProjectOnPlane(new Vector3(2f, 3f, 4f), Vector3.up) == new Vector3(2f, 0f, 4f));
        Assert.True(Vector2.Perpendicular(Vector2.right) == Vector2.up);
    }

    /// <summary>
    /// The velocity passed by reference carries over from call to call, so it must live outside the
    /// loop. The target is 13 away, and 600 steps of 1/60 make 10 seconds, 40 times the smooth
    /// time, enough to settle.
    /// </summary>
    [Fact]
    public void Vector_smooth_damp_converges_without_overshoot()
    {
        var target = new Vector3(3f, -4f, 12f);
        Vector3 x = Vector3.zero, v = Vector3.zero;
        float previous = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            x = Vector3.SmoothDamp(x, target, ref v, 0.25f, float.PositiveInfinity, 1f / 60f);
            float d = Vector3.Distance(x, target);
            Assert.True(d <= previous + 1e-5f);
            // Distance alone does not tell which side of the target x is on; the progress along
            // the line must not exceed the target's length.
            Assert.True(Vector3.Dot(x, target.normalized) <= target.magnitude + 1e-4f);
            previous = d;
        }
        Assert.True(x == target);

        // Here each step is as long as the smooth time and the speed is capped, and the value must
        // still settle on the target.
        Vector2 p = Vector2.zero, pv = Vector2.zero;
        for (int i = 0; i < 600; i++) p = Vector2.SmoothDamp(p, new Vector2(1f, 1f), ref pv, 0.1f, 2f, 0.1f);
        Assert.True(p == new Vector2(1f, 1f));
    }

    [Fact]
    public void Conversions_between_2D_and_3D()
    {
        // Declaring the target type triggers the implicit conversion. Missing components become 0
        // and surplus ones are dropped without an error.
        Vector3 v3 = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), v3);
        Vector2 v2 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Vector4 v4 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), v4);
        Vector2 fromInt = new Vector2Int(3, -4);
        Assert.Equal(new Vector2(3f, -4f), fromInt);
    }

    [Fact]
    public void Indexers_reject_out_of_range_components()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 9f;
        Assert.Equal(9f, v.z);
        // The bad indices lie directly beside the valid ones: one past the last component, or −1.
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        Assert.Throws<IndexOutOfRangeException>(() => new Vector2()[-1]);
        Assert.Throws<IndexOutOfRangeException>(() => new Vector4()[4]);
    }

    [Fact]
    public void To_string_is_culture_independent()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so 2.5 would read "2,50" if the current
            // culture were used. The finally block restores the culture even when an assert fails,
            // so later code on this thread does not inherit it.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(1.00, 2.50, -3.00)", new Vector3(1f, 2.5f, -3f).ToString());
            Assert.Equal("(0.1, 0.2)", new Vector2(0.1f, 0.2f).ToString("F1"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// A half goes to the nearest even integer, so 2.5 gives 2 but 3.5 gives 4. Flooring goes
    /// towards minus infinity, so −1.7 gives −2 and −0.5 gives −1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -2.5f, 2, -2)]
    [InlineData(3.5f, -0.5f, 4, 0)]
    [InlineData(1.2f, -1.7f, 1, -2)]
    public void Int_vectors_round_halves_to_even(float x, float y, int ex, int ey)
    {
        Assert.Equal(new Vector2Int(ex, ey), Vector2Int.RoundToInt(new Vector2(x, y)));
        Assert.Equal(new Vector3Int(ex, ey, 0), Vector3Int.RoundToInt(new Vector3(x, y, 0f)));
        Assert.Equal(new Vector2Int(Mathf.FloorToInt(x), Mathf.FloorToInt(y)), Vector2Int.FloorToInt(new Vector2(x, y)));
    }

    [Fact]
    public void Int_vector_clamp_and_distance()
    {
        var v = new Vector3Int(-5, 3, 12);
        // Clamp changes v in place, one component at a time: −5 rises to 0, 3 stays and 12 drops
        // to 10.
        v.Clamp(Vector3Int.zero, new Vector3Int(10, 10, 10));
        Assert.Equal(new Vector3Int(0, 3, 10), v);
        Assert.Equal(5f, Vector2Int.Distance(Vector2Int.zero, new Vector2Int(3, 4)));
    }
}
