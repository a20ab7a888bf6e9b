using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle.Tests.Effects;

public class TiltedBodyTests : VehicleTestBase
{
    /// <summary>A plain car with the tilt module and a body shell, optionally carrying a jointed part.</summary>
    static (MVK_CarController Car, GameObject Body) CarWithShell(bool withPart)
    {
        var root = Spawn(() =>
        {
            var car = MVK_VehicleTemplateBuilder.Build(Car("Tilted"));
            car.AddComponent<MVK_BodyTilt>();
            var body = new GameObject("Body");
            body.Transform.SetParent(car.Transform, false);
            body.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            body.AddComponent<MVK_TiltedBody>();
            if (withPart)
            {
                var part = new GameObject("Part");
                part.Transform.SetParent(body.Transform, false);
                part.AddComponent<Rigidbody>();
            }
            return car;
        });
        return (root.GetComponent<MVK_CarController>()!, root.Transform.Find("Body")!.GameObject);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheShellLeansWithTheAnchorUnlessItCarriesRigidBodies(bool withPart, bool bound)
    {
        var (car, body) = CarWithShell(withPart);
        RunSeconds(Dt);
        Assert.Equal(bound, body.GetComponent<MVK_ParentConst>() is not null);
        if (!bound) return;

        var anchor = car.OtherAddonsManager!.BodyTilt!.Anchor.Transform;
        var rest = body.Transform.Rotation;
        anchor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f * MathF.PI / 180f);
        car.OtherAddonsManager.BodyTilt.Enabled = false; // holds the anchor where it was put
        anchor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f * MathF.PI / 180f);
        RunSeconds(Dt);
        Assert.Equal(2f, Drift.Engine.Mathematics.VectorMath.Angle(rest, body.Transform.Rotation), 1);
    }
}
