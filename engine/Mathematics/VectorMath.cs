using System.Numerics;

namespace Drift.Engine.Mathematics;

/// <summary>
/// Vector and rotation helpers on System.Numerics types for the engine's left-handed, Y-up, Z-forward frame.
/// Angles are in degrees. Euler angles are applied Z, then X, then Y (roll, pitch, yaw).
/// All members are allocation-free.
/// </summary>
public static class VectorMath
{
    /// <summary>Lengths below this count as zero for normalizing.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    private const float SqrEpsilon = 1e-15f;

    /// <summary>The unit vector of <paramref name="v"/>, or zero when its length is below 1e-5.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>Unsigned angle between two directions in degrees, in [0, 180]; 0 when either is (near) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < SqrEpsilon) return 0f;
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/> in degrees, in [-180, 180], signed by the
    /// side of <paramref name="axis"/> their cross product points to.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float side = Vector3.Dot(axis, Vector3.Cross(from, to));
        return side < 0f ? -angle : angle;
    }

    /// <summary>Removes the component of <paramref name="v"/> along <paramref name="planeNormal"/> (any length).</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sqrLength = planeNormal.LengthSquared();
        if (sqrLength < SqrEpsilon) return v;
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sqrLength);
    }

    /// <summary>The component of <paramref name="v"/> along <paramref name="onNormal"/> (any length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqrLength = onNormal.LengthSquared();
        if (sqrLength < SqrEpsilon) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sqrLength);
    }

    /// <summary><paramref name="v"/> shortened to at most <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sqrLength = v.LengthSquared();
        if (sqrLength <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(sqrLength));
    }

    /// <summary>Moves current towards target by at most <paramref name="maxDistanceDelta"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float sqrDistance = delta.LengthSquared();
        if (sqrDistance == 0f || (maxDistanceDelta >= 0f && sqrDistance <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta * (maxDistanceDelta / MathF.Sqrt(sqrDistance));
    }

    /// <summary>Linear interpolation with t clamped to [0, 1] (Vector3.Lerp does not clamp).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Per-axis critically damped move towards target; see <see cref="Mathf.SmoothDamp"/>. The speed cap
    /// (units/s) applies to the length of the offset, so the path stays straight.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 output = target + (change + temp) * decay;

        // Never pass the real target.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }

    // ---- Rotations ----

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    /// <summary>
    /// Euler angles in degrees of <paramref name="q"/> for the Z-X-Y order of <see cref="Euler(Vector3)"/>, each in [0, 360).
    /// At X = ±90 (gimbal lock) only Y - Z or Y + Z is defined; Z is then reported as 0 and Y carries the rest.
    /// </summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Work in double: the asin/atan2 steps lose float precision near the poles.
        double lengthSquared = (double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W;
        if (lengthSquared < 1e-20) return Vector3.Zero;
        double s = 1.0 / Math.Sqrt(lengthSquared);
        double x = q.X * s, y = q.Y * s, z = q.Z * s, w = q.W * s;

        // Elements of the rotation matrix R = Ry * Rx * Rz (column vectors), named m<row><column>.
        double m12 = 2.0 * (y * z - w * x);
        double m10 = 2.0 * (x * y + w * z);
        double m11 = 1.0 - 2.0 * (x * x + z * z);
        double m02 = 2.0 * (x * z + w * y);
        double m22 = 1.0 - 2.0 * (x * x + y * y);

        double pitch, yaw, roll;
        double cosPitch = Math.Sqrt(m10 * m10 + m11 * m11);
        pitch = Math.Atan2(-m12, cosPitch);
        if (cosPitch > 1e-6)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            double m00 = 1.0 - 2.0 * (y * y + z * z);
            double m20 = 2.0 * (x * z - w * y);
            yaw = Math.Atan2(-m20, m00);
            roll = 0.0;
        }
        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(Wrap360(pitch * toDegrees), Wrap360(yaw * toDegrees), Wrap360(roll * toDegrees));
    }

    private static float Wrap360(double degrees)
    {
        double wrapped = degrees % 360.0;
        if (wrapped < 0.0) wrapped += 360.0;
        float result = (float)wrapped;
        return result >= 360f ? 0f : result;
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (any length; identity for a zero axis).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = SafeNormalize(axis);
        if (unit == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(unit, degrees * Mathf.Deg2Rad);
    }

    /// <summary>Shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = SafeNormalize(from), b = SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis perpendicular to a gives a half turn.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // Half-angle form: normalizing (cross, 1 + dot) gives the rotation by the angle between a and b.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/> and whose up (+Y) is as close to
    /// <paramref name="up"/> as possible. Identity for a zero forward.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 z = SafeNormalize(forward);
        if (z == Vector3.Zero) return Quaternion.Identity;
        Vector3 x = Vector3.Cross(up, z);
        float xLength = x.Length();
        if (xLength < NormalizeEpsilon)
        {
            // Forward parallel to up: no roll is defined, take the shortest turn from +Z.
            return FromToRotation(Vector3.UnitZ, z);
        }
        x /= xLength;
        Vector3 y = Vector3.Cross(z, x);
        // System.Numerics matrices are row-vector: row i is the image of basis vector i.
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary><see cref="LookRotation(Vector3, Vector3)"/> with world up (+Y).</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle in degrees of the rotation taking a to b, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation stays precise for small angles, where acos(dot) loses them in float.
        Quaternion relative = Quaternion.Conjugate(a) * b;
        float sine = MathF.Sqrt(relative.X * relative.X + relative.Y * relative.Y + relative.Z * relative.Z);
        return 2f * MathF.Atan2(sine, MathF.Abs(relative.W)) * Mathf.Rad2Deg;
    }

    /// <summary>Spherical interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    /// <summary>Normalized linear interpolation with t clamped to [0, 1] (cheaper than Slerp, same end points).</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Rotates a vector by a quaternion.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
