using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Keeps a brake caliper on its wheel: it follows the wheel model's position, the suspension, steering, caster and
/// camber, but never the wheel's spin.
/// </summary>
public class MVK_Caliper : MVK_GenericComponent
{
    /// <summary>The wheel this caliper belongs to (required).</summary>
    public MVK_WheelCollider? wheelCollider;
    /// <summary>The pivot made at wake under the wheel's engine collider.</summary>
    public GameObject? newPivot;
    /// <summary>The pivot's local rotation at wake.</summary>
    public Quaternion defLocalRotation = Quaternion.Identity;

    protected override void Awake()
    {
        base.Awake();
        var collider = wheelCollider?.WheelCollider;
        if (wheelCollider is null || collider is null)
        {
            Log.Error("WheelCollider is not selected for this caliper named " + GameObject.Name);
            Enabled = false;
            return;
        }
        newPivot = new GameObject("Pivot_" + GameObject.Name);
        newPivot.Transform.SetParent(collider.Transform, false);
        Transform.SetParent(newPivot.Transform, true);
        defLocalRotation = newPivot.Transform.LocalRotation;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var wheel = wheelCollider;
        var collider = wheel?.WheelCollider;
        var model = wheel?.wheelModel;
        if (wheel is null || collider is null || model is null || newPivot is null) return;

        var pivot = newPivot.Transform;
        pivot.Position = model.Position;
        pivot.LocalPosition += Vector3.UnitY * (collider.SuspensionDistance * 0.5f);
        float side = wheel.Transform.LocalPosition.X < 0f ? -1f : 1f;
        pivot.LocalRotation = defLocalRotation * VectorMath.Euler(side * wheel.caster, collider.SteerAngle, side * wheel.camber);
    }
}
