/*
 * Checks the rotation helpers against one frame convention: left-handed, Y up, forward +Z and
 * right +X, with angles in degrees. Results are mostly judged by what a rotation does, through the
 * angle between two quaternions or the distance between rotated vectors. Comparing components
 * would be too strict, since q and -q are the same rotation and several Euler triples can describe
 * one orientation.
 */
using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Tests.Mathematics;

public class RotationTests
{
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations, which is zero for q and -q, so a flipped sign
    /// does not fail a test.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = VectorMath.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"rotations differ by {angle} degrees: {expected} vs {actual}");
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        Quaternion q = VectorMath.Euler(30f, 40f, 50f);
        // In a quaternion product the right factor acts first, so this turns about Z, then X, then
        // Y. The nested Rotate calls below run from the inside out in the same order.
        Quaternion composed = VectorMath.AngleAxis(40f, Vector3.UnitY) * VectorMath.AngleAxis(30f, Vector3.UnitX) *
                              VectorMath.AngleAxis(50f, Vector3.UnitZ);
        AssertSameRotation(composed, q);
        // Applying one by one to a vector gives the same result.
        Vector3 v = new(0.3f, -1.2f, 2f);
        Vector3 stepwise = VectorMath.Rotate(VectorMath.AngleAxis(40f, Vector3.UnitY),
            VectorMath.Rotate(VectorMath.AngleAxis(30f, Vector3.UnitX), VectorMath.Rotate(VectorMath.AngleAxis(50f, Vector3.UnitZ), v)));
        AssertVector(stepwise, VectorMath.Rotate(q, v));
        // Left-handed, Y up: +90 about Y turns forward (+Z) to right (+X).
        AssertVector(Vector3.UnitX, VectorMath.Rotate(VectorMath.Euler(0f, 90f, 0f), Vector3.UnitZ));
    }

    /// <summary>
    /// X stays between -90 and 90 (330 is -30, 271 is -89), so the same triple can be read back. An
    /// X of 120 would have a second description, 60 with Y and Z turned by 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(0f, 0f, 359f)]
    [InlineData(330f, 120f, 200f)]
    [InlineData(89.5f, 10f, 20f)]
    [InlineData(271f, 300f, 15f)]
    [InlineData(5f, 179.9f, 0.01f)]
    public void ToEulerDegreesRoundTripsOutsideGimbalLock(float x, float y, float z)
    {
        Vector3 back = VectorMath.ToEulerDegrees(VectorMath.Euler(x, y, z));
        // DeltaAngle treats 0 and a value just below 360 as equal, which rounding can swap.
        Assert.Equal(0f, Mathf.DeltaAngle(x, back.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(y, back.Y), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(z, back.Z), 2);
        foreach (float c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 359.99999f);
    }

    /// <summary>
    /// The first three columns are the input, the last three the angles read back. Whole turns
    /// disappear: -400 + 720 = 320.
    /// </summary>
    [Theory]
    [InlineData(-30f, -90f, -400f, 330f, 270f, 320f)]
    [InlineData(360f, 720f, -360f, 0f, 0f, 0f)]
    public void ToEulerDegreesReadsBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez) =>
        AssertVector(new Vector3(ex, ey, ez), Wrap(VectorMath.ToEulerDegrees(VectorMath.Euler(x, y, z))), 0.01f);

    // 359.9999 and 0 are the same angle; compare near 0 from above.
    private static Vector3 Wrap(Vector3 v) => new(v.X > 359.99f ? 0f : v.X, v.Y > 359.99f ? 0f : v.Y, v.Z > 359.99f ? 0f : v.Z);

    /// <summary>
    /// With X at 90 or -90, the Y and Z turns share one axis and only their combination is fixed.
    /// The test therefore rebuilds the rotation and compares that, and asks only X to come back as
    /// given.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    [InlineData(270f, 200f, 10f)]
    [InlineData(89.99999f, 15f, 25f)]
    public void ToEulerDegreesGimbalLockGivesSameRotation(float x, float y, float z)
    {
        Quaternion q = VectorMath.Euler(x, y, z);
        Vector3 back = VectorMath.ToEulerDegrees(q);
        AssertSameRotation(q, VectorMath.Euler(back), 0.01f);
        Assert.Equal(0f, Mathf.DeltaAngle(x, back.X), 2);
    }

    [Fact]
    public void LookRotationMatchesFrameConvention()
    {
        AssertSameRotation(Quaternion.Identity, VectorMath.LookRotation(Vector3.UnitZ));
        AssertSameRotation(VectorMath.Euler(0f, 90f, 0f), VectorMath.LookRotation(Vector3.UnitX));
        AssertSameRotation(VectorMath.Euler(0f, 180f, 0f), VectorMath.LookRotation(-Vector3.UnitZ));
        // Looking down keeps the top of the view towards +Z (pitch +90 about X).
        AssertSameRotation(VectorMath.Euler(90f, 0f, 0f), VectorMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
    }

    /// <summary>
    /// The columns are forward and then up. In the third row forward is almost opposite to up, but
    /// their cross product still has a squared length of 0.0001, so the up checks run. In the last
    /// row the two are parallel.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 1f, 0f)]
    [InlineData(-4f, 0.5f, -1f, 0.2f, 1f, 0.1f)]
    [InlineData(0f, -1f, 0.01f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    public void LookRotationPointsForwardAndKeepsUpInPlane(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        Vector3 forward = new(fx, fy, fz), up = new(ux, uy, uz);
        Quaternion q = VectorMath.LookRotation(forward, up);
        Assert.Equal(1f, q.Length(), 4);
        AssertVector(Vector3.Normalize(forward), VectorMath.Rotate(q, Vector3.UnitZ));
        Vector3 right = VectorMath.Rotate(q, Vector3.UnitX);
        Assert.Equal(0f, Vector3.Dot(right, Vector3.Normalize(forward)), 4);
        // When up and forward are parallel, up says nothing about roll, so only the forward axis,
        // unit length and right angle are checked.
        if (Vector3.Cross(up, forward).LengthSquared() > 1e-6f)
        {
            Assert.Equal(0f, Vector3.Dot(right, up), 4); // right is perpendicular to the requested up
            Assert.True(Vector3.Dot(VectorMath.Rotate(q, Vector3.UnitY), up) > 0f, "upside down");
        }
    }

    /// <summary>
    /// A zero vector has no direction and cannot be normalised, so the result is no rotation.
    /// </summary>
    [Fact]
    public void LookRotationZeroForwardIsIdentity() =>
        Assert.Equal(Quaternion.Identity, VectorMath.LookRotation(Vector3.Zero));

    /// <summary>
    /// Rows two and three are opposite vectors, where the cross product vanishes and any
    /// perpendicular axis is a valid answer. The test therefore checks where from ends up and not
    /// the quaternion itself. The last row has equal directions with different lengths, which needs
    /// no turn.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 1f, 0f, -1f, -1f, 0f)]
    [InlineData(0.2f, -3f, 1f, 4f, 0f, 0.5f)]
    [InlineData(2f, 0f, 0f, 5f, 0f, 0f)]
    public void FromToRotationTurnsFromOntoTo(float ax, float ay, float az, float bx, float by, float bz)
    {
        Vector3 from = new(ax, ay, az), to = new(bx, by, bz);
        Quaternion q = VectorMath.FromToRotation(from, to);
        AssertVector(Vector3.Normalize(to), Vector3.Normalize(VectorMath.Rotate(q, from)));
        // The rotation must turn by exactly the angle between the vectors; an added twist about
        // the target would still align them but turn further.
        Assert.Equal(VectorMath.Angle(from, to), VectorMath.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void QuaternionAngleAndRotateTowards()
    {
        Quaternion a = VectorMath.Euler(0f, 10f, 0f), b = VectorMath.Euler(0f, 100f, 0f);
        Assert.Equal(90f, VectorMath.Angle(a, b), 2);
        Assert.Equal(0f, VectorMath.Angle(a, new Quaternion(-a.X, -a.Y, -a.Z, -a.W))); // q and -q are the same rotation
        // The two are 90 degrees apart, so a step of 30 leads from 10 to 40. A step of 500 below
        // stops at b.
        Quaternion step = VectorMath.RotateTowards(a, b, 30f);
        AssertSameRotation(VectorMath.Euler(0f, 40f, 0f), step, 0.01f);
        AssertSameRotation(b, VectorMath.RotateTowards(a, b, 500f));
        // Half of the 90 degrees added to 10 gives 55. A factor of 3 is clamped to 1 and gives b.
        AssertSameRotation(VectorMath.Euler(0f, 55f, 0f), VectorMath.Slerp(a, b, 0.5f), 0.01f);
        AssertSameRotation(b, VectorMath.Slerp(a, b, 3f));
        // Without an axis there is nothing to turn about, so the result is the identity.
        Assert.Equal(Quaternion.Identity, VectorMath.AngleAxis(45f, Vector3.Zero));
    }
}
