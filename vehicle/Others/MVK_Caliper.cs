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
        // The whole local pose is worked out first and written once, and not at all when unchanged: every write
        // marks the caliper's subtree for recomputing.
        var local = pivot.Parent is { } parent ? parent.InverseTransformPoint(model.Position) : model.Position;
        local += Vector3.UnitY * (collider.SuspensionDistance * 0.5f);
        float side = wheel.Transform.LocalPosition.X < 0f ? -1f : 1f;
        var rotation = defLocalRotation * VectorMath.Euler(side * wheel.caster, collider.SteerAngle, side * wheel.camber);
        if (local != pivot.LocalPosition || Quaternion.Normalize(rotation) != pivot.LocalRotation) pivot.SetLocalPositionAndRotation(local, rotation);
    }
}
