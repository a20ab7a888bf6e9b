/*
 * Fills in the physics of a car under construction from its template: rigid body and box collider
 * on the root, one wheel collider per wheel object.
 */
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

public static partial class MVK_VehicleTemplateBuilder
{
    static partial void AddBodyPhysics(GameObject root, MVK_CarTemplate t)
    {
        var rigid = root.AddComponent<Rigidbody>();
        rigid.Mass = t.Mass;
        rigid.CenterOfMass = t.CenterOfMass;
        var body = root.AddComponent<BoxCollider>();
        body.Size = t.BodySize;
        // The box bottom ends a quarter wheel radius below the wheel centres.
        body.Center = new System.Numerics.Vector3(0f, t.BodySize.Y / 2f + t.WheelHeight - t.WheelRadius * 0.25f, 0f);
    }

    static partial void AddWheelPhysics(GameObject wheel, MVK_CarTemplate t)
    {
        var collider = wheel.AddComponent<WheelCollider>();
        collider.Radius = t.WheelRadius;
        collider.Mass = t.WheelMass;
        collider.SuspensionDistance = t.SuspensionDistance;
    }
}
