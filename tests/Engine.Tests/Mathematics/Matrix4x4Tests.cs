/*
 * Pins the 4x4 matrix: its storage order, how it composes and inverts transforms, and the
 * projections it builds. Transform tests compare the matrix with the same work done by quaternion
 * and vector arithmetic, and two of them share one table of position, Euler angles and scale.
 * Computed matrices are compared within a tolerance, because rotations and inverses pick up
 * rounding, while stored elements are compared exactly.
 */
namespace Engine.Tests.Mathematics;

public class Matrix4x4Tests
{
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int i = 0; i < 16; i++)
            Assert.True(Math.Abs(expected[i] - actual[i]) <= tolerance, $"element {i}: {expected[i]} vs {actual[i]}\n{actual}");
    }

    /// <summary>
    /// The last row mirrors x, so its determinant is -1 · 2 · 1 = -2. It covers negative scale,
    /// where taking a matrix apart is ambiguous.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TrsCases => new()
    {
        { Vector3.zero, Vector3.zero, Vector3.one },
        { new Vector3(1f, -2f, 3f), new Vector3(0f, 0f, 30f), new Vector3(2f, 2f, 2f) },
        { new Vector3(-5f, 0.5f, 10f), new Vector3(10f, 20f, 30f), new Vector3(1f, 3f, 0.5f) },
        { new Vector3(0f, 0f, -1f), new Vector3(-40f, 100f, 250f), new Vector3(-1f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(TrsCases))]
    public void TRS_places_points_and_inverts(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Quaternion q = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(position, q, scale);
        var p = new Vector3(0.7f, -1.1f, 2.3f);
        // Scale acts first, then rotation, then translation. With uneven scale another order would
        // give another point.
        Vector3 expected = position + q * Vector3.Scale(scale, p);
        Assert.True(m.MultiplyPoint3x4(p) == expected);
        Assert.True(m.MultiplyPoint(p) == expected);
        // A vector is a direction, so the position plays no part.
        Assert.True(m.MultiplyVector(p) == q * Vector3.Scale(scale, p));
        AssertNear(Matrix4x4.identity, m * m.inverse);
        AssertNear(Matrix4x4.identity, m.inverse * m);
        Assert.True(m.inverse.MultiplyPoint3x4(expected) == p);
        // Rotation has determinant 1 and translation adds nothing, so only the scales count.
        Assert.Equal(scale.x * scale.y * scale.z, m.determinant, 3);
        // The same transform built from its parts.
        AssertNear(m, Matrix4x4.Translate(position) * Matrix4x4.Rotate(q) * Matrix4x4.Scale(scale));
    }

    [Theory]
    [MemberData(nameof(TrsCases))]
    public void Scale_and_rotation_are_recovered_from_a_TRS(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Quaternion q = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(position, q, scale);
        // A mirrored matrix can be split into rotation and scale in more than one way, so the
        // rebuilt matrix is compared rather than its parts.
        Matrix4x4 rebuilt = Matrix4x4.TRS(position, m.rotation, m.lossyScale);
        AssertNear(m, rebuilt);
        // With x mirrored the negative sign may turn up on another axis, so the scale itself is
        // checked only for the other rows.
        if (scale.x > 0f) Assert.True(m.lossyScale == scale);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void Inverse_of_a_singular_matrix_is_zero(float sx, float sy, float sz)
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 30f, 0f), new Vector3(sx, sy, sz));
        Assert.Equal(0f, m.determinant);
        // A zero scale flattens space and cannot be undone. The result is then the zero matrix
        // rather than an exception or infinities, so a caller who needs to know must look at the
        // determinant.
        Assert.True(m.inverse.Equals(Matrix4x4.zero));
    }

    [Fact]
    public void Storage_is_column_major_and_m_RC_is_row_then_column()
    {
        // Each Vector4 is a column, so the flat index is row + 4 · column: row 1, column 2 is 1 +
        // 8 = 9, which holds 10.
        var m = new Matrix4x4(new Vector4(1, 2, 3, 4), new Vector4(5, 6, 7, 8), new Vector4(9, 10, 11, 12),
            new Vector4(13, 14, 15, 16));
        Assert.Equal(10f, m.m12);
        Assert.Equal(10f, m[1, 2]);
        Assert.Equal(10f, m[9]);
        Assert.Equal(new Vector4(9, 10, 11, 12), m.GetColumn(2));
        Assert.Equal(new Vector4(2, 6, 10, 14), m.GetRow(1));
        Assert.Equal(new Vector4(2, 6, 10, 14), m.transpose.GetColumn(1));
        m.SetColumn(0, new Vector4(-1, -2, -3, -4));
        Assert.Equal(-3f, m.m20);
        m.SetRow(3, Vector4.one);
        Assert.Equal(1f, m.m32);
        Assert.Throws<IndexOutOfRangeException>(() => m[16]);
    }

    [Fact]
    public void Products_compose_right_to_left()
    {
        Matrix4x4 a = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(10, 20, 30), new Vector3(1, 2, 3));
        Matrix4x4 b = Matrix4x4.TRS(new Vector3(-3, 0, 1), Quaternion.Euler(-50, 0, 90), new Vector3(0.5f, 0.5f, 2));
        var p = new Vector3(0.25f, 4f, -1f);
        // The right-hand matrix meets the point first, so a * b means b, then a.
        Assert.True((a * b).MultiplyPoint(p) == a.MultiplyPoint(b.MultiplyPoint(p)));
        Vector4 h = (a * b) * new Vector4(p.x, p.y, p.z, 1f);
        // These transforms leave w at 1, so dropping it loses nothing.
        Assert.True((Vector3)h == a.MultiplyPoint3x4(b.MultiplyPoint3x4(p)));
        Assert.True(Matrix4x4.identity * a == a);
    }

    /// <summary>
    /// Depth changes sign, as the view looks along -z: with near -1 and far 1, z = 0.5 maps to
    /// -0.5. Width and height map by 2x - 1, so 0.25 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f, -1f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.25f, 0.5f, 0f, -0.5f, -0.5f)]
    public void Ortho_maps_the_unit_box_onto_clip_space(float x, float y, float z, float ex, float ey, float ez)
    {
        Matrix4x4 m = Matrix4x4.Ortho(0f, 1f, 0f, 1f, -1f, 1f);
        Assert.True(m.MultiplyPoint(new Vector3(x, y, z)) == new Vector3(ex, ey, ez));
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_depth_range()
    {
        Matrix4x4 m = Matrix4x4.Perspective(90f, 2f, 0.5f, 100f);
        // Points in front have negative z, so the near plane at 0.5 is z = -0.5. MultiplyPoint
        // also divides by w, without which the depth would not land on -1 to 1.
        Assert.Equal(-1f, m.MultiplyPoint(new Vector3(0f, 0f, -0.5f)).z, 4);
        Assert.Equal(1f, m.MultiplyPoint(new Vector3(0f, 0f, -100f)).z, 3);
        // The top edge of a 90° view at distance d is at height d; aspect 2 puts the side edge at 2d.
        Assert.Equal(1f, m.MultiplyPoint(new Vector3(0f, 3f, -3f)).y, 4);
        Assert.Equal(1f, m.MultiplyPoint(new Vector3(6f, 0f, -3f)).x, 4);
    }

    [Fact]
    public void Equality_operator_is_approximate_and_equals_exact()
    {
        Matrix4x4 a = Matrix4x4.Translate(new Vector3(1f, 2f, 3f));
        Matrix4x4 b = a;
        // A drift of 0.000001 passes == but not Equals, and the further 0.001 below is too much
        // for == as well.
        b.m03 += 1e-6f;
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        b.m03 += 1e-3f;
        Assert.True(a != b);
        Assert.True(Matrix4x4.identity.isIdentity);
    }
}
