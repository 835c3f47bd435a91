/*
 * Represents rotations as quaternions and converts them to and from axis and angle, Euler degrees,
 * direction pairs and basis vectors. In a product the right-hand rotation acts first. Rotating a
 * vector expects unit length, so the conversions normalise their result or build it from a
 * normalised axis. A quaternion and its negation are the same rotation, which is why the angle and
 * blending methods look at the sign of the dot product.
 */
using System.Globalization;

namespace Engine;

/// <summary>Rotation; Euler angles are degrees applied z first, then x, then y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>
    /// Differs from the default value, whose w is 0; normalized turns such a zero quaternion into
    /// identity.
    /// </summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public void Set(float nx, float ny, float nz, float nw) { x = nx; y = ny; z = nz; w = nw; }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(u×v) + 2u×(u×v), u the vector part
        var u = new Vector3(q.x, q.y, q.z);
        // For 90 degrees about y and v = (1, 0, 0), t is (0, 0, -1.414) and the sum below comes to
        // (0, 0, -1).
        var t = Vector3.Cross(u, v) * 2f;
        return v + t * q.w + Vector3.Cross(u, t);
    }

    /// <summary>
    /// Tolerates small differences between unit quaternions, whereas Equals compares the components
    /// exactly.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        axis = axis.normalized;
        // A quaternion holds half the angle: 90 degrees gives sine and cosine of 45, both 0.7071.
        float h = degrees * Maths.Deg2Rad * 0.5f;
        float s = MathF.Sin(h);
        return new(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(h));
    }

    public static Quaternion Euler(float ex, float ey, float ez) =>
        AngleAxis(ey, Vector3.up) * AngleAxis(ex, Vector3.right) * AngleAxis(ez, Vector3.forward);
    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            var q = normalized;
            // Row 1, column 2 of the rotation matrix, which equals minus the sine of the x angle.
            float m12 = 2f * (q.y * q.z - q.w * q.x);
            float ax, ay, az;
            if (MathF.Abs(m12) < 0.99999f)
            {
                ax = MathF.Asin(-m12);
                ay = MathF.Atan2(2f * (q.x * q.z + q.w * q.y), 1f - 2f * (q.x * q.x + q.y * q.y));
                az = MathF.Atan2(2f * (q.x * q.y + q.w * q.z), 1f - 2f * (q.x * q.x + q.z * q.z));
            }
            else
            {
                // With x at 90 or -90 degrees, y and z turn about the same line and only their
                // combination is known. All of it goes to y and z becomes 0: Euler(90, 30, 20)
                // reads back as about (90, 10, 0).
                ax = m12 < 0f ? MathF.PI / 2f : -MathF.PI / 2f;
                ay = MathF.Atan2(-2f * (q.x * q.z - q.w * q.y), 1f - 2f * (q.y * q.y + q.z * q.z));
                az = 0f;
            }
            return new(Wrap360(ax * Maths.Rad2Deg), Wrap360(ay * Maths.Rad2Deg), Wrap360(az * Maths.Rad2Deg));
        }
        set => this = Euler(value);
    }

    static float Wrap360(float d)
    {
        // The remainder keeps its sign, so -30 becomes 330. Values that round up to almost 360 are
        // returned as 0, which keeps the result below 360.
        d %= 360f;
        if (d < 0f) d += 360f;
        return d >= 359.9999f ? 0f : d;
    }

    public readonly Quaternion normalized
    {
        get
        {
            float m = MathF.Sqrt(Dot(this, this));
            return m < 1e-7f ? identity : new(x / m, y / m, z / m, w / m);
        }
    }

    public void Normalize() => this = normalized;

    public static Quaternion Inverse(Quaternion q)
    {
        float n = Dot(q, q);
        // Dividing by the squared length makes this a true inverse for any length; for a unit
        // quaternion it only negates the vector part.
        return n < 1e-12f ? identity : new(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs treats q and -q as one rotation, and the cap at 1 keeps rounding from handing Acos a
        // value that gives NaN.
        float d = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        // Angles under about 0.16 degrees are reported as 0, which RotateTowards takes as having
        // arrived.
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Maths.Rad2Deg;
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Maths.Clamp01(t));
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        // Negating b keeps its rotation but makes the blend take the shorter way round.
        if (Dot(a, b) < 0f) b = new(-b.x, -b.y, -b.z, -b.w);
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Maths.Clamp01(t));
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cos = Dot(a, b);
        if (cos < 0f) { b = new(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        // For nearly equal rotations the sine below approaches 0, so the blend is linear instead
        // of dividing by it.
        if (cos > 0.9995f) return LerpUnclamped(a, b, t);
        float angle = MathF.Acos(Maths.Clamp(cos, -1f, 1f));
        float sin = MathF.Sin(angle);
        // The weights are 1 and 0 at t = 0, and 0 and 1 at t = 1.
        float wa = MathF.Sin((1f - t) * angle) / sin;
        float wb = MathF.Sin(t * angle) / sin;
        return new(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // With 90 degrees to go and a limit of 30, t is 1/3; the cap at 1 prevents overshooting.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.normalized;
        if (f.sqrMagnitude < 1e-10f) return identity;
        var r = Vector3.Cross(up, f).normalized;
        // When up is parallel to forward there is no sideways axis, so up is ignored and the
        // shortest turn from +z is used.
        if (r.sqrMagnitude < 1e-10f) return FromToRotation(Vector3.forward, f);
        // Recomputed because the given up need not be perpendicular to forward.
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.normalized;
        var b = to.normalized;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        if (d < -0.999999f)
        {
            // Opposite vectors have a zero cross product, so any perpendicular axis serves; the
            // second choice covers vectors lying along x.
            var axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin and d is cos, so normalising (cross, 1 + cos) gives the
        // half-angle form without trigonometry.
        return new Quaternion(c.x, c.y, c.z, 1f + d).normalized;
    }

    /// <summary>Quaternion of the rotation matrix whose columns are r, u and f.</summary>
    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.x, m10 = r.y, m20 = r.z;
        float m01 = u.x, m11 = u.y, m21 = u.z;
        float m02 = f.x, m12 = f.y, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // The three vectors must be perpendicular and of unit length. Each branch takes its square
        // root from a component that is large enough to divide by; here s is 4w, and in the others
        // it is four times x, y or z.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.normalized;
    }

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}
