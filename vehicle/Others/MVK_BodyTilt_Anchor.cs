using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// The point the tilted body parts hang from: lists of transforms and modules to bind, and the binding through
/// parent constraints (<see cref="CheckParentConsts"/>), for set-up code.
/// </summary>
public class MVK_BodyTilt_Anchor : MVK_GenericComponent
{
    public List<Transform> targetTransforms = new();
    public List<MVK_Component> targetComponents = new();

    /// <summary>Adds <paramref name="target"/>; false when it was listed already.</summary>
    public bool AddTarget(Transform target) => Add(targetTransforms ??= new(), target);

    public bool AddComponentTarget(MVK_Component target) => Add(targetComponents ??= new(), target);

    /// <summary>Removes <paramref name="target"/>; whether it was listed.</summary>
    public bool RemoveTarget(Transform target) => targetTransforms?.Remove(target) ?? false;

    public bool RemoveComponentTarget(MVK_Component target) => targetComponents?.Remove(target) ?? false;

    /// <summary>Empties both lists; returns false.</summary>
    public bool ClearTargets()
    {
        targetTransforms = new();
        targetComponents = new();
        return false;
    }

    /// <summary>Binds every listed target not bound yet to this anchor; true when at least one was bound.</summary>
    public bool CheckParentConsts()
    {
        bool bound = false;
        foreach (var component in targetComponents ?? new())
        {
            if (!MVK_Live.Is(component) || component.GetComponent<MVK_ParentConst>() is not null) continue;
            Bind(component.GameObject.AddComponent<MVK_ParentConst>());
            bound = true;
        }

        var car = GetComponentInParent<MVK_CarController>(true);
        foreach (var target in targetTransforms ?? new())
        {
            if (target is null || !target.IsAlive) continue;
            var parent = target.Parent;
            if (parent?.GameObject.GetComponent<MVK_ParentConst>() is not null) continue;

            var wrapper = new GameObject("ParentConstraint_" + target.GameObject.Name);
            if (car is not null) wrapper.Transform.SetParent(car.Transform, true);
            wrapper.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            wrapper.Transform.SetParent(parent, true);
            target.SetParent(wrapper.Transform, true);
            Bind(wrapper.AddComponent<MVK_ParentConst>());

            var body = wrapper.GetComponent<Rigidbody>() ?? wrapper.AddComponent<Rigidbody>();
            body.Interpolate = true;
            var joint = wrapper.AddComponent<ConfigurableJoint>();
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
            joint.ProjectionDistance = 0f;
            joint.ProjectionAngle = 0f;
            joint.ConnectedBody = car?.Rigid;
            joint.ApplySettings();
            bound = true;
        }
        return bound;
    }

    private void Bind(MVK_ParentConst wrapper)
    {
        var constraint = wrapper.ParentConstraint;
        constraint.AddSource(new ConstraintSource(Transform, 1f));
        constraint.Activate();
    }

    private static bool Add<T>(List<T> list, T target)
    {
        if (list.Contains(target)) return false;
        list.Add(target);
        return true;
    }
}
