using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;
using System.Numerics;

namespace Drift.Traffic;

public static partial class TVX
{
    /// <summary>Name of the object that holds a traffic vehicle's wheel colliders.</summary>
    public const string WheelCollidersName = "Wheel Colliders";

    /// <summary>
    /// Authoring: builds one wheel collider per wheel model of <paramref name="vehicle"/>, at the model's centre and
    /// sized from its renderer, with the traffic suspension and friction settings, and hands each wheel its collider.
    /// Changes nothing, with an error line, when a wheel has no model.
    /// </summary>
    public static void CreateWheelColliders(GameObject vehicle, TVX_Powertrain.Wheel[] wheels)
    {
        foreach (var wheel in wheels)
        {
            if (wheel?.wheelModel is null || !wheel.wheelModel.IsAlive)
            {
                Log.Error("You haven't choosen your wheel models properly. Please select all of your wheel models before creating wheel colliders. Script needs to know their sizes and positions, aye?");
                return;
            }
        }

        var vehicleTransform = vehicle.Transform;
        var rotation = vehicleTransform.Rotation;
        vehicleTransform.Rotation = Quaternion.Identity;

        var container = new GameObject(WheelCollidersName).Transform;
        container.SetParent(vehicleTransform, worldPositionStays: false);
        container.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        container.LocalScale = Vector3.One;

        float yScale = vehicleTransform.LocalScale.Y;
        foreach (var wheel in wheels)
        {
            var model = wheel.wheelModel!;
            var holder = new GameObject(model.GameObject.Name);
            holder.Transform.SetPositionAndRotation(TVX_GetBounds.GetBoundsCenter(model.GameObject), vehicleTransform.Rotation);
            holder.Transform.SetParent(container, worldPositionStays: true);
            holder.Transform.LocalScale = Vector3.One;

            var collider = holder.AddComponent<WheelCollider>();
            var renderer = DeepestRenderer(model.GameObject, vehicle);
            if (renderer is not null && yScale > 0f)
            {
                float radius = renderer.Bounds.Size.Y * 0.5f / yScale;
                if (radius > 0f) collider.Radius = radius;
            }
            collider.SuspensionSpring = new JointSpring(45000f, 2500f, 0.5f);
            collider.SuspensionDistance = 0.2f;
            collider.ForceAppPointDistance = 0.1f;
            collider.Mass = 40f;
            collider.WheelDampingRate = 1f;
            collider.ForwardFriction = new WheelFrictionCurve(0.375f, 1f, 0.8f, 0.5f, 1.25f);
            collider.SidewaysFriction = new WheelFrictionCurve(0.275f, 1f, 0.5f, 0.75f, 1.25f);
            // The new collider itself, so colliders left from an earlier run are never handed out.
            wheel.wheelCollider = collider;
        }

        vehicleTransform.Rotation = rotation;
        Log.Info("Created wheel colliders for " + vehicle.Name + ".");
    }

    private static Renderer? DeepestRenderer(GameObject model, GameObject vehicle)
    {
        var found = model.GetComponentsInChildren<Renderer>();
        for (int i = found.Length - 1; i >= 0; i--)
            if (found[i].GameObject != vehicle) return found[i];
        return null;
    }
}
