/*
 * Checks that TVX.CreateWheelColliders builds a wheel collider for each wheel model, and that it
 * builds none when a model is missing. The tests assemble a vehicle from box meshes, pass its
 * wheels to that call, then read the outcome from the same Wheel objects, the vehicle's hierarchy
 * and the captured log.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Traffic.Tests;

public class WheelColliderSetupTests : TrafficTestBase
{
    /// <summary>
    /// The mesh sits on a child of the returned transform, so the wheel's size can only be found by
    /// looking below the model. The box is as tall and as long as the diameter: 0.6 must give a
    /// radius of 0.3.
    /// </summary>
    private static Transform WheelModel(GameObject vehicle, string name, Vector3 localPosition, float diameter)
    {
        var model = new GameObject(name);
        model.Transform.SetParent(vehicle.Transform, false);
        model.Transform.LocalPosition = localPosition;
        var tyre = new GameObject("Tyre");
        tyre.Transform.SetParent(model.Transform, false);
        tyre.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(0.3f, diameter, diameter));
        tyre.AddComponent<MeshRenderer>();
        return model.Transform;
    }

    [Fact]
    public void CollidersSitAtTheModelsAndTakeTheirSize()
    {
        var vehicle = new GameObject("Saloon");
        // The offset and the quarter turn make world and local space differ, so a collider placed
        // in the wrong space fails the position check.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        vehicle.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 0f), turned);
        var wheels = new[]
        {
            new TVX_Powertrain.Wheel { wheelModel = WheelModel(vehicle, "FL", new Vector3(-0.8f, 0.3f, 1.3f), 0.6f) },
            new TVX_Powertrain.Wheel { wheelModel = WheelModel(vehicle, "RL", new Vector3(-0.8f, 0.35f, -1.2f), 0.7f) },
        };

        TVX.CreateWheelColliders(vehicle, wheels);

        var container = vehicle.Transform.Find(TVX.WheelCollidersName);
        Assert.NotNull(container);
        Assert.Equal(2, container.ChildCount);
        Assert.Equal(["FL", "RL"], wheels.Select(w => w.wheelCollider!.GameObject.Name));
        Assert.Equal(new Vector3(-0.8f, 0.3f, 1.3f), wheels[0].wheelCollider!.Transform.LocalPosition, new NearComparer());
        Assert.Equal(0.3f, wheels[0].wheelCollider!.Radius, 1e-4f);
        Assert.Equal(0.35f, wheels[1].wheelCollider!.Radius, 1e-4f);
        var c = wheels[0].wheelCollider!;
        Assert.Equal((45000f, 2500f, 0.5f, 0.2f, 40f), (c.SuspensionSpring.Spring, c.SuspensionSpring.Damper, c.SuspensionSpring.TargetPosition, c.SuspensionDistance, c.Mass));
        Assert.Equal((0.275f, 1.25f), (c.SidewaysFriction.ExtremumSlip, c.SidewaysFriction.Stiffness));
        // A quaternion and its negation are the same rotation, hence the absolute value: near 1
        // means the vehicle still has its quarter turn after the call.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, vehicle.Transform.Rotation)) > 0.99999f);
        Assert.Contains("Created wheel colliders for Saloon.", Logs.Lines.Select(l => l.Message));
    }

    [Fact]
    public void AMissingWheelModelChangesNothing()
    {
        var vehicle = new GameObject("Van");
        // The first wheel is valid and the second has no model; no container may appear even for
        // the valid one.
        var wheels = new[] { new TVX_Powertrain.Wheel { wheelModel = WheelModel(vehicle, "FL", Vector3.Zero, 0.6f) }, new TVX_Powertrain.Wheel() };

        TVX.CreateWheelColliders(vehicle, wheels);

        Assert.Null(vehicle.Transform.Find(TVX.WheelCollidersName));
        Assert.StartsWith("You haven't choosen your wheel models properly.", Assert.Single(Logs.Errors));
    }

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        /// <summary>
        /// Vectors that compare as equal must share a hash code, and a constant keeps that rule for
        /// a tolerance.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
