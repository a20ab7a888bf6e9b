/*
 * Builds one car body and checks its bounds: length along Z, width along X, and nothing below
 * ground.
 */
namespace Drift.Vehicle.Tests;

public class CarBodyMeshTests
{
    [Fact]
    public void BodyHasTheAskedSizeAndStandsOnTheGround()
    {
        var body = MVK_CarBodyMesh.Build(4.2f, 1.8f, 1.4f);
        Assert.Equal(4.2f, body.Bounds.Size.Z, 1);
        Assert.Equal(1.8f, body.Bounds.Size.X, 1);
        Assert.True(body.Bounds.Min.Y > 0f && body.Bounds.Max.Y <= 1.45f);
    }
}
