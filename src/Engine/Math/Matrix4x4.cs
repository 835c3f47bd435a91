/*
 * Stores a 4x4 float matrix and builds, combines and applies transforms for column vectors, so in
 * a product the right-hand matrix acts first. TRS places objects, while Ortho and Perspective map
 * a view looking down negative z into a cube from -1 to 1. Their results can be chained with the
 * product operator and applied through the Multiply methods, which differ in how they treat
 * translation and the bottom row. Loops reach the elements through the checked indexer, and the
 * factories and vector products use the fields directly.
 */
using System.Globalization;
using N = System.Numerics;

namespace Engine;

/// <summary>Column-vector convention: the last column holds the translation.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// The first digit is the row and the second the column, so m03, m13 and m23 hold the
    /// translation. A default value is all zeros, not identity, and the factories below rely on
    /// that for the elements they leave out.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };
    public static Matrix4x4 zero => default;

#pragma warning disable format
    public float this[int row, int column]
    {
        // Index yields only 0 to 15 or throws, so the last arm just satisfies the compiler.
        readonly get => Index(row, column) switch
        {
            0 => m00, 1 => m01, 2 => m02, 3 => m03,
            4 => m10, 5 => m11, 6 => m12, 7 => m13,
            8 => m20, 9 => m21, 10 => m22, 11 => m23,
            12 => m30, 13 => m31, 14 => m32, 15 => m33,
            _ => throw new System.Diagnostics.UnreachableException(),
        };
        set
        {
            switch (Index(row, column))
            {
                case 0: m00 = value; break; case 1: m01 = value; break; case 2: m02 = value; break; case 3: m03 = value; break;
                case 4: m10 = value; break; case 5: m11 = value; break; case 6: m12 = value; break; case 7: m13 = value; break;
                case 8: m20 = value; break; case 9: m21 = value; break; case 10: m22 = value; break; case 11: m23 = value; break;
                case 12: m30 = value; break; case 13: m31 = value; break; case 14: m32 = value; break; case 15: m33 = value; break;
            }
        }
    }
#pragma warning restore format

    // Each part is checked on its own: row 0, column 5 is no way to name the element at row 1, column 1.
    static int Index(int row, int column)
    {
        // The cast turns a negative number into a huge one, so one comparison rejects both ends of
        // the range.
        if ((uint)row > 3) throw new ArgumentOutOfRangeException(nameof(row), row, "Invalid matrix index");
        if ((uint)column > 3) throw new ArgumentOutOfRangeException(nameof(column), column, "Invalid matrix index");
        return row * 4 + column;
    }

    /// <summary>
    /// Each rotated axis, times its scale, becomes a column: scale acts first, then rotation, then
    /// translation. With no rotation, scale 2 and position (5, 0, 0), the point (1, 0, 0) lands at
    /// x = 7.
    /// </summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        var r = q * Vector3.right;
        var u = q * Vector3.up;
        var f = q * Vector3.forward;
        return new Matrix4x4
        {
            m00 = r.x * s.x, m01 = u.x * s.y, m02 = f.x * s.z, m03 = pos.x,
            m10 = r.y * s.x, m11 = u.y * s.y, m12 = f.y * s.z, m13 = pos.y,
            m20 = r.z * s.x, m21 = u.z * s.y, m22 = f.z * s.z, m23 = pos.z,
            m33 = 1f,
        };
    }

    /// <summary>
    /// Left and right map to -1 and 1, as do bottom and top; z = -near gives -1 and z = -far gives
    /// 1. Opposite bounds must differ, or the divisions yield infinity or NaN.
    /// </summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new()
    {
        m00 = 2f / (right - left), m03 = -(right + left) / (right - left),
        m11 = 2f / (top - bottom), m13 = -(top + bottom) / (top - bottom),
        m22 = -2f / (far - near), m23 = -(far + near) / (far - near),
        m33 = 1f,
    };

    /// <summary>
    /// The angle is the full vertical one: 90 degrees gives f = 1. The bottom row puts -z into w,
    /// so dividing by w shrinks distant points; m33 must stay 0 for that.
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Maths.Deg2Rad * 0.5f);
        return new Matrix4x4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = -(far + near) / (far - near), m23 = -2f * far * near / (far - near),
            m32 = -1f,
        };
    }

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        var r = new Matrix4x4();
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                r[i, j] = a[i, 0] * b[0, j] + a[i, 1] * b[1, j] + a[i, 2] * b[2, j] + a[i, 3] * b[3, j];
        return r;
    }

    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var v = this * new Vector4(p.x, p.y, p.z, 1f);
        // A w of 0, as for a point at z = 0 under Perspective, has no finite image, so the
        // undivided values are returned.
        return v.w == 0f ? new(v.x, v.y, v.z) : new(v.x / v.w, v.y / v.w, v.z / v.w);
    }

    /// <summary>
    /// Skips the bottom row and the divide, so it matches MultiplyPoint only when that row is 0, 0,
    /// 0, 1, as TRS makes it.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the translation column, for directions and offsets; scale still changes their
    /// length.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public readonly Vector4 GetColumn(int i) => new(this[0, i], this[1, i], this[2, i], this[3, i]);
    public readonly Vector4 GetRow(int i) => new(this[i, 0], this[i, 1], this[i, 2], this[i, 3]);

    public readonly Matrix4x4 transpose
    {
        get
        {
            var r = new Matrix4x4();
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    r[i, j] = this[j, i];
            return r;
        }
    }

    /// <summary>The inverse, or the zero matrix when there is none.</summary>
    public readonly Matrix4x4 inverse
    {
        get
        {
            // Elements are passed and read back by position without transposing, since inversion
            // doesn't depend on the row or column vector convention.
            var n = new N.Matrix4x4(m00, m01, m02, m03, m10, m11, m12, m13, m20, m21, m22, m23, m30, m31, m32, m33);
            if (!N.Matrix4x4.Invert(n, out var i)) return zero;
            return new Matrix4x4
            {
                m00 = i.M11, m01 = i.M12, m02 = i.M13, m03 = i.M14,
                m10 = i.M21, m11 = i.M22, m12 = i.M23, m13 = i.M24,
                m20 = i.M31, m21 = i.M32, m22 = i.M33, m23 = i.M34,
                m30 = i.M41, m31 = i.M42, m32 = i.M43, m33 = i.M44,
            };
        }
    }

    public readonly bool Equals(Matrix4x4 o)
    {
        // Uses float.Equals rather than ==, so NaN matches NaN and a matrix holding one still
        // equals itself. There is no tolerance for rounding.
        for (int i = 0; i < 16; i++)
            if (!this[i / 4, i % 4].Equals(o[i / 4, i % 4])) return false;
        return true;
    }
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);
    public override readonly string ToString()
    {
        var rows = new string[4];
        for (int r = 0; r < 4; r++)
            rows[r] = string.Format(CultureInfo.InvariantCulture, "{0:F5}\t{1:F5}\t{2:F5}\t{3:F5}", this[r, 0], this[r, 1], this[r, 2], this[r, 3]);
        return string.Join("\n", rows);
    }
}
