/*
 * Checks the vector helpers for angles, projection, normalising, limited movement and damping.
 * Much of it concerns input without a direction or not of unit length, where a plain formula would
 * divide by zero or scale the result wrongly.
 */
using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Tests.Mathematics;

public class VectorMathTests
{
    [Fact]
    public void AnglesAndProjections()
    {
        Assert.Equal(90f, VectorMath.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // A zero vector has no direction; the angle is 0 instead of NaN.
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(180f, VectorMath.Angle(Vector3.UnitX, -Vector3.UnitX * 3f), 3);
        // +Z turned +90 about +Y is +X (left-handed, Y up); the signed angle agrees with the rotation.
        Assert.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
        // The normal has length 3, so its squared length must be divided out: 15 / 9 * 3 = 5, the
        // part removed here and returned by Project below.
        Assert.Equal(new Vector3(1f, 0f, 2f), VectorMath.ProjectOnPlane(new Vector3(1f, 5f, 2f), new Vector3(0f, 3f, 0f)));
        Assert.Equal(new Vector3(0f, 5f, 0f), VectorMath.Project(new Vector3(1f, 5f, 2f), new Vector3(0f, 3f, 0f)));
        Assert.Equal(Vector3.Zero, VectorMath.Project(Vector3.One, Vector3.Zero));
        Assert.Equal(new Vector3(2f, 6f, 12f), VectorMath.Scale(new Vector3(1f, 2f, 3f), new Vector3(2f, 3f, 4f)));
    }

    [Fact]
    public void SafeNormalizeReturnsZeroBelowThreshold()
    {
        // The cut-off lies between 5e-6 and 2e-5; shorter vectors give zero instead of an
        // unreliable direction.
        Assert.Equal(Vector3.Zero, VectorMath.SafeNormalize(new Vector3(5e-6f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, VectorMath.SafeNormalize(Vector3.Zero));
        Assert.Equal(Vector3.UnitY, VectorMath.SafeNormalize(new Vector3(0f, 2e-5f, 0f)));
    }

    [Fact]
    public void ClampMagnitudeAndMoveTowards()
    {
        Assert.Equal(new Vector3(0f, 2f, 0f), VectorMath.ClampMagnitude(new Vector3(0f, 10f, 0f), 2f));
        Assert.Equal(new Vector3(1f, 1f, 0f), VectorMath.ClampMagnitude(new Vector3(1f, 1f, 0f), 2f));
        Assert.Equal(new Vector3(1f, 0f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 1f));
        // Only 0.5 is left, less than the step of 1, so the result is the target itself.
        Assert.Equal(new Vector3(10f, 0f, 0f), VectorMath.MoveTowards(new Vector3(9.5f, 0f, 0f), new Vector3(10f, 0f, 0f), 1f));
    }

    [Fact]
    public void SmoothDampConvergesOnAStraightPathWithoutOvershoot()
    {
        Vector3 position = Vector3.Zero, velocity = Vector3.Zero, target = new(3f, -4f, 12f);
        for (int i = 0; i < 300; i++)
        {
            position = VectorMath.SmoothDamp(position, target, ref velocity, 0.25f, 20f, 0.02f);
            // The path starts at the origin, so this dot product turns negative once the position
            // passes the target.
            Assert.True(Vector3.Dot(target - position, target) >= -1e-4f, "overshot");
            // The cross product is zero while the position stays on the line to the target. It
            // grows with the sideways offset times the target's length of 13.
            Assert.True(Vector3.Cross(position, target).Length() < 1e-3f, "left the straight path");
        }
        Assert.True(Vector3.Distance(position, target) < 1e-3f);
    }
}
