using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Adds the fuel tank, the level of detail, the body tilt module and one brake caliper per wheel to a car template (after its wheel models exist).</summary>
public static class MVK_CarExtrasRig
{
    /// <summary>Caliper block size (m): thickness across the wheel, height, length.</summary>
    static readonly Vector3 CaliperSize = new(0.05f, 0.11f, 0.16f);

    /// <param name="wheelWidth">Tyre width (m): the caliper sits just inside the wheel's outer face.</param>
    public static void AddExtras(GameObject root, float wheelWidth)
    {
        root.AddComponent<MVK_FuelTank>();
        root.AddComponent<MVK_Lod>();
        root.AddComponent<MVK_BodyTilt>();
        var material = new Material("Caliper") { Color = new Color(0.75f, 0.08f, 0.06f) };
        var mesh = MeshBuilder.Box(CaliperSize, "Caliper");
        foreach (var wheel in root.GetComponentsInChildren<MVK_WheelCollider>(true))
        {
            var model = wheel.wheelModel;
            if (model is null) continue;
            // Each caliper alone under its own mount: a caliper leaves its parent when it wakes, and a sibling
            // list that changes while the tree wakes would let the next sibling miss its wake.
            var mount = new GameObject("Caliper Mount_" + wheel.GameObject.Name);
            mount.Transform.SetParent(root.Transform, false);
            var caliper = new GameObject("Caliper_" + wheel.GameObject.Name);
            caliper.Transform.SetParent(mount.Transform, false);
            float side = wheel.Transform.LocalPosition.X < 0f ? -1f : 1f;
            // Just inside the outer face, above and behind the axle, as on a real brake disc.
            caliper.Transform.Position = model.Position + root.Transform.TransformDirection(
                new Vector3(side * (wheelWidth * 0.5f - 0.06f), 0.12f, -0.1f));
            caliper.AddComponent<MeshFilter>().SharedMesh = mesh;
            caliper.AddComponent<MeshRenderer>().SharedMaterial = material;
            caliper.AddComponent<MVK_Caliper>().wheelCollider = wheel;
        }
    }
}
