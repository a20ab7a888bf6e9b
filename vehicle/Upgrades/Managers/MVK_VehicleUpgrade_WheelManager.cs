using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Fits the wheel model of the loadout's wheel index (<see cref="MVK_ChangableWheels"/>) under every wheel of the car.
/// An exchange destroys the instances it replaces, so each wheel carries one fitted model whatever was chosen before.
/// </summary>
public class MVK_VehicleUpgrade_WheelManager : MVK_UpgradeComponent
{
    /// <summary>Fitted wheel model index; default 0.</summary>
    public int wheelIndex;
    /// <summary>The fitted instances, one per wheel, in the car's wheel order.</summary>
    public List<GameObject> currentWheels = new();

    public void Initialize()
    {
        var loadout = Loadout;
        if (loadout is null) return;
        var table = MVK_ChangableWheels.Instance;
        wheelIndex = MVK_PartIndex.Stored(loadout.wheel, table.wheels.Length, nameof(loadout.wheel), this, 0);
        if (wheelIndex < 0) wheelIndex = 0;
        ChangeWheels(table.Template(wheelIndex), true);
    }

    /// <summary>Fits wheel model <paramref name="index"/> and saves it; an index outside the table only logs an error.</summary>
    public void UpdateWheel(int index)
    {
        if (!Select(index)) return;
        RefreshAndSave();
    }

    /// <summary>As <see cref="UpdateWheel"/> without touching the loadout (previews).</summary>
    public void UpdateWheelWithoutSave(int index) => Select(index);

    /// <summary>Wheel model 0 back on every wheel; not saved.</summary>
    public void Restore()
    {
        wheelIndex = 0;
        ChangeWheels(MVK_ChangableWheels.Instance.Template(0), true);
    }

    /// <summary>
    /// Replaces the fitted models by instances of <paramref name="template"/>: the previous instances are destroyed,
    /// the wheels' own models hidden, right-side instances mirrored, and with <paramref name="fitRadius"/> each wheel's
    /// collider radius set to the template's largest half extent. A missing or inactive template changes nothing else.
    /// </summary>
    public void ChangeWheels(GameObject? template, bool fitRadius)
    {
        for (int i = 0; i < currentWheels.Count; i++)
            if (currentWheels[i] is { } old && old.IsAlive) EngineObject.DestroyImmediate(old);
        currentWheels.Clear();
        if (template is null || !template.IsAlive || !template.ActiveSelf) return;
        var car = CarController;
        var wheels = car?.AllWheelColliders;
        if (car is null || wheels is null || wheels.Length == 0) return;

        var rims = car.GameObject.GetComponentInChildren<MVK_VehicleUpgrade_RimPaintManager>(true);
        rims?.ClearPaintsList();
        float radius = fitRadius ? LargestExtent(template) : 0f;

        for (int w = 0; w < wheels.Length; w++)
        {
            var wheel = wheels[w];
            var model = wheel?.wheelModel;
            if (wheel is null || model is null || !model.GameObject.IsAlive) continue;
            for (int c = 0; c < model.ChildCount; c++) model.GetChild(c).GameObject.SetActive(false);

            var instance = EngineObject.Instantiate(template, wheel.Transform.Position, wheel.Transform.Rotation, model);
            instance.Transform.LocalPosition = Vector3.Zero;
            instance.Transform.LocalRotation = Quaternion.Identity;
            instance.SetActive(true);
            currentWheels.Add(instance);

            if (rims is not null)
            {
                rims.UpdateRimPaints(instance);
                rims.Paint();
            }
            if (wheel.Transform.LocalPosition.X > 0f)
            {
                var s = instance.Transform.LocalScale;
                instance.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            }
            if (fitRadius && radius > 0f && wheel.WheelCollider is { } collider) collider.Radius = radius;
        }
    }

    private bool Select(int index)
    {
        wheelIndex = index;
        var template = MVK_ChangableWheels.Instance.Template(index);
        if (template is null)
        {
            Log.Error("MVK_ChangableWheels doesn't have that wheelIndex numbered " + index);
            return false;
        }
        ChangeWheels(template, true);
        return true;
    }

    /// <summary>Largest half extent of the template's renderers, measured about the template's own position and rotation.</summary>
    private static float LargestExtent(GameObject template)
    {
        var renderers = template.GetComponentsInChildren<MeshRenderer>(true);
        if (renderers.Length == 0) return 0f;
        var toLocal = template.Transform.WorldToLocal;
        Bounds combined = default;
        for (int i = 0; i < renderers.Length; i++)
        {
            var b = MeshRenderer.TransformBounds(renderers[i].Bounds, toLocal);
            if (i == 0) combined = b;
            else combined.Encapsulate(b);
        }
        var e = combined.Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }
}
