/*
 * Builds, combines, inverts and applies 4×4 transforms for moving, turning, scaling and projecting
 * points. The factories TRS, Translate, Scale, Rotate, Ortho and Perspective return new matrices,
 * which the * operator chains with the rightmost factor acting first. The struct is a mutable
 * value with no shared state: the setters and SetTRS change it in place, while the operators and
 * the other methods return results and leave their operands alone. The row and column accessors
 * are the base for Transpose, both kinds of equality, hashing and printing. Determinant and
 * Inverse work in double and round to float only at the end.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A float32 4×4 transform matrix; field mRC is row R, column C, and storage is column by column (the flat
/// index of mRC is R + 4·C). Points are column vectors: <c>M * v</c>. <c>==</c> compares columns approximately.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// C# lays out struct fields in declaration order, so this order is what makes the memory run
    /// column by column. The indexers map by field name and would not reveal a reordering; code
    /// reading the raw memory would.
    /// </summary>
    public float m00;
    public float m10;
    public float m20;
    public float m30;
    public float m01;
    public float m11;
    public float m21;
    public float m31;
    public float m02;
    public float m12;
    public float m22;
    public float m32;
    public float m03;
    public float m13;
    public float m23;
    public float m33;

    /// <summary>Builds a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        // Each source line fills one row: the x components of the four columns make row 0, the y
        // components row 1, and so on.
        m00 = column0.x; m01 = column1.x; m02 = column2.x; m03 = column3.x;
        m10 = column0.y; m11 = column1.y; m12 = column2.y; m13 = column3.y;
        m20 = column0.z; m21 = column1.z; m22 = column2.z; m23 = column3.z;
        m30 = column0.w; m31 = column1.w; m32 = column2.w; m33 = column3.w;
    }

    /// <summary>
    /// All sixteen elements are 0, m33 included, so this is not a usable transform. Inverse returns
    /// it to signal failure.
    /// </summary>
    public static Matrix4x4 zero => default;

    /// <summary>
    /// The initializer sets just the diagonal; new() leaves the other twelve elements at 0.
    /// </summary>
    public static Matrix4x4 identity => new()
    {
        m00 = 1f,
        m11 = 1f,
        m22 = 1f,
        m33 = 1f,
    };

    /// <summary>Element at row, column.</summary>
    public float this[int row, int column]
    {
        // Row 1, column 3 becomes 1 + 3 · 4 = 13, which is m13. Only the combined index is
        // range-checked, so callers must keep both row and column within 0 to 3.
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Element at flat index row + 4 · column.</summary>
    public float this[int index]
    {
        // This mapping must stay in step with the setter below and with the field order, or a
        // value written at an index would be read back from another element.
        readonly get => index switch
        {
            0 => m00,
            1 => m10,
            2 => m20,
            3 => m30,
            4 => m01,
            5 => m11,
            6 => m21,
            7 => m31,
            8 => m02,
            9 => m12,
            10 => m22,
            11 => m32,
            12 => m03,
            13 => m13,
            14 => m23,
            15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index " + index);
            }
        }
    }

    /// <summary>
    /// Columns 0 to 2 are the images of the x, y and z axes; column 3 holds the translation of an
    /// affine transform.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw new IndexOutOfRangeException("Invalid column index " + index),
    };

    /// <summary>
    /// Gathers one element from each column, so the four values are not adjacent in memory.
    /// </summary>
    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw new IndexOutOfRangeException("Invalid row index " + index),
    };

    /// <summary>
    /// Index must be 0 to 3. With 4, the first write already asks for flat index 16 and throws,
    /// before any element has changed.
    /// </summary>
    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    /// <summary>
    /// Index must be 0 to 3. The writes land four apart in flat order: row 2 goes to indices 2, 6,
    /// 10 and 14.
    /// </summary>
    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    /// <summary>
    /// Uses the exact Equals rather than the approximate ==, so a product that differs from
    /// identity by a rounding error gives false.
    /// </summary>
    public readonly bool isIdentity => Equals(identity);

    public readonly float determinant => (float)Determinant(this);

    public readonly Matrix4x4 transpose => Transpose(this);

    /// <summary>The inverse, or the zero matrix when this matrix is singular.</summary>
    public readonly Matrix4x4 inverse => Inverse(this);

    /// <summary>The rotation part of an affine transform, with its scale removed.</summary>
    public readonly Quaternion rotation
    {
        get
        {
            // Dividing each column by its scale leaves unit columns. For a mirroring matrix the
            // negative x scale also flips the first column, so what reaches FromRotationMatrix is
            // a proper rotation and not a reflection, which a quaternion can't express.
            Vector3 s = lossyScale;
            // A zero scale has flattened an axis, so its direction is lost and the division would
            // give NaN or infinity; identity is returned instead.
            if (s.x == 0f || s.y == 0f || s.z == 0f) return Quaternion.identity;
            return Quaternion.FromRotationMatrix(m00 / s.x, m01 / s.y, m02 / s.z, m10 / s.x, m11 / s.y, m12 / s.z,
                m20 / s.x, m21 / s.y, m22 / s.z);
        }
    }

    /// <summary>
    /// The scale of an affine transform: the lengths of the first three columns, x negated when the transform
    /// mirrors (so that TRS of the rotation and this scale gives the matrix back).
    /// </summary>
    public readonly Vector3 lossyScale
    {
        get
        {
            float sx = new Vector3(m00, m10, m20).magnitude;
            float sy = new Vector3(m01, m11, m21).magnitude;
            float sz = new Vector3(m02, m12, m22).magnitude;
            // The determinant of the upper-left 3×3 block is negative exactly when the transform
            // mirrors. Column lengths can't show this, because they are never negative.
            double det3 = (double)m00 * ((double)m11 * m22 - (double)m12 * m21)
                          - (double)m01 * ((double)m10 * m22 - (double)m12 * m20)
                          + (double)m02 * ((double)m10 * m21 - (double)m11 * m20);
            // The matrix doesn't record which axis was mirrored, so the sign goes to x by
            // convention. Scale(1, −2, 3) has determinant −6 and reads back as (−1, 2, 3); the
            // rotation property then reports a half turn about z, and the two together rebuild the
            // matrix.
            if (det3 < 0) sx = -sx;
            return new Vector3(sx, sy, sz);
        }
    }

    public static float Determinant(Matrix4x4 m) => (float)DeterminantD(m);

    /// <summary>
    /// Expands along pairs of rows: s0 to s5 are the 2×2 determinants from rows 0 and 1, c0 to c5
    /// those from rows 2 and 3. Each s is multiplied by the c that uses the other two columns, so
    /// s0 (columns 0, 1) meets c5 (columns 2, 3). Double keeps the cancelling products accurate.
    /// For a diagonal of 2, 3, 4, 1, s0 = 6 and c5 = 4 give 24.
    /// </summary>
    private static double DeterminantD(Matrix4x4 m)
    {
        double a00 = m.m00, a01 = m.m01, a02 = m.m02, a03 = m.m03;
        double a10 = m.m10, a11 = m.m11, a12 = m.m12, a13 = m.m13;
        double a20 = m.m20, a21 = m.m21, a22 = m.m22, a23 = m.m23;
        double a30 = m.m30, a31 = m.m31, a32 = m.m32, a33 = m.m33;
        double s0 = a00 * a11 - a10 * a01, s1 = a00 * a12 - a10 * a02, s2 = a00 * a13 - a10 * a03;
        double s3 = a01 * a12 - a11 * a02, s4 = a01 * a13 - a11 * a03, s5 = a02 * a13 - a12 * a03;
        double c5 = a22 * a33 - a32 * a23, c4 = a21 * a33 - a31 * a23, c3 = a21 * a32 - a31 * a22;
        double c2 = a20 * a33 - a30 * a23, c1 = a20 * a32 - a30 * a22, c0 = a20 * a31 - a30 * a21;
        return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
    }

    /// <summary>
    /// Passes the rows where the constructor expects columns, so the result's m01 is the source's
    /// m10.
    /// </summary>
    public static Matrix4x4 Transpose(Matrix4x4 m) => new(m.GetRow(0), m.GetRow(1), m.GetRow(2), m.GetRow(3));

    /// <summary>The inverse, or the zero matrix when m is singular.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m)
    {
        // The same 2×2 determinants as in DeterminantD, repeated here because the elements of the
        // inverse below need them individually as well as the total.
        double a00 = m.m00, a01 = m.m01, a02 = m.m02, a03 = m.m03;
        double a10 = m.m10, a11 = m.m11, a12 = m.m12, a13 = m.m13;
        double a20 = m.m20, a21 = m.m21, a22 = m.m22, a23 = m.m23;
        double a30 = m.m30, a31 = m.m31, a32 = m.m32, a33 = m.m33;
        double s0 = a00 * a11 - a10 * a01, s1 = a00 * a12 - a10 * a02, s2 = a00 * a13 - a10 * a03;
        double s3 = a01 * a12 - a11 * a02, s4 = a01 * a13 - a11 * a03, s5 = a02 * a13 - a12 * a03;
        double c5 = a22 * a33 - a32 * a23, c4 = a21 * a33 - a31 * a23, c3 = a21 * a32 - a31 * a22;
        double c2 = a20 * a33 - a30 * a23, c1 = a20 * a32 - a30 * a22, c0 = a20 * a31 - a30 * a21;
        double det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        // Only an exact zero counts as singular, so a nearly singular matrix passes and can give
        // very large elements. The finite check catches NaN or infinite input. Callers can
        // recognise failure by the zero matrix; nothing is thrown.
        if (det == 0 || !double.IsFinite(det)) return zero;
        double inv = 1.0 / det;
        // Each element is a signed cofactor, taken in transposed position and divided by the
        // determinant. For Scale(2, 4, 5), m00 is 4 · 5 / 40 = 0.5. The signs and index pairs
        // depend on each other, so change them only together.
        var r = new Matrix4x4
        {
            m00 = (float)((a11 * c5 - a12 * c4 + a13 * c3) * inv),
            m01 = (float)((-a01 * c5 + a02 * c4 - a03 * c3) * inv),
            m02 = (float)((a31 * s5 - a32 * s4 + a33 * s3) * inv),
            m03 = (float)((-a21 * s5 + a22 * s4 - a23 * s3) * inv),
            m10 = (float)((-a10 * c5 + a12 * c2 - a13 * c1) * inv),
            m11 = (float)((a00 * c5 - a02 * c2 + a03 * c1) * inv),
            m12 = (float)((-a30 * s5 + a32 * s2 - a33 * s1) * inv),
            m13 = (float)((a20 * s5 - a22 * s2 + a23 * s1) * inv),
            m20 = (float)((a10 * c4 - a11 * c2 + a13 * c0) * inv),
            m21 = (float)((-a00 * c4 + a01 * c2 - a03 * c0) * inv),
            m22 = (float)((a30 * s4 - a31 * s2 + a33 * s0) * inv),
            m23 = (float)((-a20 * s4 + a21 * s2 - a23 * s0) * inv),
            m30 = (float)((-a10 * c3 + a11 * c1 - a12 * c0) * inv),
            m31 = (float)((a00 * c3 - a01 * c1 + a02 * c0) * inv),
            m32 = (float)((-a30 * s3 + a31 * s1 - a32 * s0) * inv),
            m33 = (float)((a20 * s3 - a21 * s1 + a22 * s0) * inv),
        };
        return r;
    }

    /// <summary>Translation, then rotation, then scale applied to a point in that order read right to left: T · R · S.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // Writes out the product of translation, rotation and scale without two full
        // multiplications. Scale acts first, so it multiplies whole columns; multiplying rows
        // would scale after rotating. With no rotation, scale (2, 1, 1) and position (5, 0, 0),
        // the point (1, 0, 0) goes to (7, 0, 0). The bottom row stays 0, 0, 0, 1 from Rotate.
        Matrix4x4 m = Rotate(q);
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z;
        return m;
    }

    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    public static Matrix4x4 Translate(Vector3 vector)
    {
        Matrix4x4 m = identity;
        m.m03 = vector.x;
        m.m13 = vector.y;
        m.m23 = vector.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 vector)
    {
        // Starts from all zeros, so m33 has to be set to 1 as well; otherwise transformed points
        // would get w = 0.
        Matrix4x4 m = default;
        m.m00 = vector.x;
        m.m11 = vector.y;
        m.m22 = vector.z;
        m.m33 = 1f;
        return m;
    }

    public static Matrix4x4 Rotate(Quaternion q)
    {
        // Doubling first means each product below already carries the factor 2 of the rotation
        // formula. The quaternion must be unit length, since nothing normalises it here. A quarter
        // turn about z has z = w ≈ 0.7071, so zz and wz are about 1 and the x axis maps to the y
        // axis.
        float x = q.x * 2f, y = q.y * 2f, z = q.z * 2f;
        float xx = q.x * x, yy = q.y * y, zz = q.z * z;
        float xy = q.x * y, xz = q.x * z, yz = q.y * z;
        float wx = q.w * x, wy = q.w * y, wz = q.w * z;
        Matrix4x4 m;
        m.m00 = 1f - (yy + zz); m.m10 = xy + wz; m.m20 = xz - wy; m.m30 = 0f;
        m.m01 = xy - wz; m.m11 = 1f - (xx + zz); m.m21 = yz + wx; m.m31 = 0f;
        m.m02 = xz + wy; m.m12 = yz - wx; m.m22 = 1f - (xx + yy); m.m32 = 0f;
        m.m03 = 0f; m.m13 = 0f; m.m23 = 0f; m.m33 = 1f;
        return m;
    }

    /// <summary>An orthographic projection mapping the box onto the cube [−1, 1]³ (z negated, looking down −z).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = identity;
        // Each pair of bounds must differ, because their difference is a divisor. With left 0 and
        // right 10, m00 is 0.2 and m03 is −1, so x = 0 maps to −1 and x = 10 to 1.
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        // The minus sign makes points in front, at negative z, increase in depth: z = −zNear maps
        // to −1 and z = −zFar to 1. The bottom row stays that of identity, so w remains 1.
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>A perspective projection with a vertical field of view in degrees (looking down −z).</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // The cotangent of half the field of view: 90 degrees gives about 1, and a narrower view
        // gives a larger value and so more magnification.
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        float depth = zNear - zFar;
        Matrix4x4 m = default;
        m.m00 = f / aspect;
        m.m11 = f;
        // Depth is negative when zFar exceeds zNear. With near 1 and far 3, m22 is −2 and m23 is
        // −3; after the divide by w, z = −1 maps to −1 and z = −3 to 1.
        m.m22 = (zFar + zNear) / depth;
        m.m23 = 2f * zFar * zNear / depth;
        // Makes w equal to −z, so the later divide shrinks distant points. m33 must stay 0 for
        // this, which is why the matrix starts from default and not identity. Use MultiplyPoint
        // with it, as MultiplyPoint3x4 ignores this row.
        m.m32 = -1f;
        return m;
    }

    /// <summary>Transforms a point, including the projective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        float x = m00 * point.x + m01 * point.y + m02 * point.z + m03;
        float y = m10 * point.x + m11 * point.y + m12 * point.z + m13;
        float z = m20 * point.x + m21 * point.y + m22 * point.z + m23;
        float w = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        // For an affine matrix w is 1 and the divide changes nothing. When w is 0 the float
        // division doesn't throw; the result holds infinities or NaN.
        w = 1f / w;
        return new Vector3(x * w, y * w, z * w);
    }

    /// <summary>Transforms a point by the affine part only (fast; no projective divide).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <summary>
    /// Element rc is row r of lhs times column c of rhs, so the product applies rhs first and then
    /// lhs. Order matters: Translate times Scale leaves the offset unscaled, while Scale times
    /// Translate scales it.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 lhs, Matrix4x4 rhs)
    {
        Matrix4x4 r;
        r.m00 = lhs.m00 * rhs.m00 + lhs.m01 * rhs.m10 + lhs.m02 * rhs.m20 + lhs.m03 * rhs.m30;
        r.m01 = lhs.m00 * rhs.m01 + lhs.m01 * rhs.m11 + lhs.m02 * rhs.m21 + lhs.m03 * rhs.m31;
        r.m02 = lhs.m00 * rhs.m02 + lhs.m01 * rhs.m12 + lhs.m02 * rhs.m22 + lhs.m03 * rhs.m32;
        r.m03 = lhs.m00 * rhs.m03 + lhs.m01 * rhs.m13 + lhs.m02 * rhs.m23 + lhs.m03 * rhs.m33;
        r.m10 = lhs.m10 * rhs.m00 + lhs.m11 * rhs.m10 + lhs.m12 * rhs.m20 + lhs.m13 * rhs.m30;
        r.m11 = lhs.m10 * rhs.m01 + lhs.m11 * rhs.m11 + lhs.m12 * rhs.m21 + lhs.m13 * rhs.m31;
        r.m12 = lhs.m10 * rhs.m02 + lhs.m11 * rhs.m12 + lhs.m12 * rhs.m22 + lhs.m13 * rhs.m32;
        r.m13 = lhs.m10 * rhs.m03 + lhs.m11 * rhs.m13 + lhs.m12 * rhs.m23 + lhs.m13 * rhs.m33;
        r.m20 = lhs.m20 * rhs.m00 + lhs.m21 * rhs.m10 + lhs.m22 * rhs.m20 + lhs.m23 * rhs.m30;
        r.m21 = lhs.m20 * rhs.m01 + lhs.m21 * rhs.m11 + lhs.m22 * rhs.m21 + lhs.m23 * rhs.m31;
        r.m22 = lhs.m20 * rhs.m02 + lhs.m21 * rhs.m12 + lhs.m22 * rhs.m22 + lhs.m23 * rhs.m32;
        r.m23 = lhs.m20 * rhs.m03 + lhs.m21 * rhs.m13 + lhs.m22 * rhs.m23 + lhs.m23 * rhs.m33;
        r.m30 = lhs.m30 * rhs.m00 + lhs.m31 * rhs.m10 + lhs.m32 * rhs.m20 + lhs.m33 * rhs.m30;
        r.m31 = lhs.m30 * rhs.m01 + lhs.m31 * rhs.m11 + lhs.m32 * rhs.m21 + lhs.m33 * rhs.m31;
        r.m32 = lhs.m30 * rhs.m02 + lhs.m31 * rhs.m12 + lhs.m32 * rhs.m22 + lhs.m33 * rhs.m32;
        r.m33 = lhs.m30 * rhs.m03 + lhs.m31 * rhs.m13 + lhs.m32 * rhs.m23 + lhs.m33 * rhs.m33;
        return r;
    }

    /// <summary>
    /// Keeps the resulting w and does no divide. An input w of 1 picks up the translation column; a
    /// w of 0 drops it, as for a direction.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 lhs, Vector4 v) => new(
        lhs.m00 * v.x + lhs.m01 * v.y + lhs.m02 * v.z + lhs.m03 * v.w,
        lhs.m10 * v.x + lhs.m11 * v.y + lhs.m12 * v.z + lhs.m13 * v.w,
        lhs.m20 * v.x + lhs.m21 * v.y + lhs.m22 * v.z + lhs.m23 * v.w,
        lhs.m30 * v.x + lhs.m31 * v.y + lhs.m32 * v.z + lhs.m33 * v.w);

    /// <summary>Approximate equality: every column equal for the approximate <see cref="Vector4"/> <c>==</c>.</summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs) =>
        lhs.GetColumn(0) == rhs.GetColumn(0) && lhs.GetColumn(1) == rhs.GetColumn(1) &&
        lhs.GetColumn(2) == rhs.GetColumn(2) && lhs.GetColumn(3) == rhs.GetColumn(3);

    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !(lhs == rhs);

    /// <summary>Exact, element by element.</summary>
    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1)) &&
        GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <summary>
    /// Built from the same columns as the exact Equals, not from ==, so two matrices that are ==
    /// can still hash differently. HashCode.Combine is seeded per process, so don't store the
    /// value.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>Four tab-separated rows with five decimals unless a format is given.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format)) format = "F5";
        // Without a provider, output uses a decimal point whatever the machine's culture.
        formatProvider ??= CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (c > 0) sb.Append('\t');
                sb.Append(this[r, c].ToString(format, formatProvider));
            }
            // Every row ends in a newline, the last one too, so the returned text has a trailing
            // line break.
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
