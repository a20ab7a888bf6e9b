using System.Collections;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// A body part on a joint (hood, trunk, door, bumper). Impacts wear its strength down: at <see cref="loosePoint"/> or
/// below the joint takes its authored motions and the part swings; at <see cref="detachPoint"/> or below a detachable
/// part falls off, leaves the car and is deactivated <see cref="deactiveAfterSeconds"/> later. Repair puts it back.
/// </summary>
public class MVK_DetachablePart : MVK_Component
{
    public enum DetachablePartType { Hood = 0, Trunk = 1, Door = 2, Bumper_F = 3, Bumper_R = 4, Other = 5 }

    private ConfigurableJoint? joint;
    private Rigidbody? rigid;
    public MVK_Joint jointProperties = new();
    /// <summary>Optional centre-of-mass marker.</summary>
    public Transform? COM;
    public Collider[] partColliders = Array.Empty<Collider>();
    public DetachablePartType partType = DetachablePartType.Hood;
    /// <summary>Lock the joint at wake, default true.</summary>
    public bool lockAtStart = true;
    /// <summary>Remaining strength, default 100; an impact takes 5 per unit.</summary>
    public float strength = 100f;
    public float orgStrength = 100f;
    public bool isDetachable = true;
    public bool broken;
    /// <summary>At or below this strength the part swings on its joint, default 50.</summary>
    public int loosePoint = 50;
    /// <summary>At or below this strength a detachable part falls off, default 0.</summary>
    public int detachPoint;
    /// <summary>A fallen part is deactivated after this many seconds, default 5.</summary>
    public float deactiveAfterSeconds = 5f;
    /// <summary>Torque factor applied while loose, times the part's forward speed (m/s); default zero (see
    /// <see cref="MVK_LoosePartSpin"/>).</summary>
    public Vector3 addTorqueAfterLoose;

    /// <summary>The joint on the part's own object, found on first read.</summary>
    public ConfigurableJoint? Joint => MVK_Live.Is(joint) ? joint : joint = GetComponent<ConfigurableJoint>();

    /// <summary>The rigid body on the part's own object, found on first read.</summary>
    public Rigidbody? Rigid => MVK_Live.Is(rigid) ? rigid : rigid = GetComponent<Rigidbody>();

    protected override void Awake()
    {
        base.Awake();
        orgStrength = strength;
        partColliders = GetComponentsInChildren<Collider>(true);
        int carLayer = Layers.NameToLayer(MVKSettings?.MVKLayer ?? "MVK_Vehicle");
        if (carLayer >= 0)
        {
            foreach (var c in partColliders) c.ExcludeLayers |= 1 << carLayer;
        }
        if (COM is not null && Rigid is { } body) body.CenterOfMass = Transform.InverseTransformPoint(COM.Position);
        if (Joint is { } j)
        {
            GetJointProperties();
            if (lockAtStart)
            {
                MVK_Joint.LockPart(j);
                Hold(true);
            }
        }
        else
        {
            Log.Warning("Configurable Joint not found for " + GameObject.Name + "!");
            Enabled = false;
        }
    }

    /// <summary>Captures the joint's settings as authored.</summary>
    public void GetJointProperties()
    {
        jointProperties = new MVK_Joint();
        if (Joint is { } j) jointProperties.GetProperties(j);
    }

    /// <summary>An impact of <paramref name="impulse"/> damage units: takes 5 strength per unit.</summary>
    public void OnCollision(float impulse)
    {
        if (!Enabled || broken || !float.IsFinite(impulse)) return;
        strength = MathF.Max(strength - 5f * impulse, 0f);
        CheckJoint();
    }

    /// <summary>Loosens or drops the part by its strength.</summary>
    public void CheckJoint()
    {
        if (broken) return;
        var j = Joint;
        if (isDetachable && strength <= detachPoint)
        {
            if (j is null) return;
            broken = true;
            Hold(false);
            MVK_Joint.LoosePart(j);
            Transform.SetParent(null, true);
            StartRoutine(DisablePart(deactiveAfterSeconds));
        }
        else if (strength <= loosePoint && j is not null)
        {
            Hold(false);
            jointProperties.SetMotions(j);
            if (addTorqueAfterLoose != Vector3.Zero)
                (GetComponent<MVK_LoosePartSpin>() ?? GameObject.AddComponent<MVK_LoosePartSpin>()).Enabled = true;
        }
    }

    /// <summary>Deactivates the part after <paramref name="delay"/> seconds when it is still fallen.</summary>
    public IEnumerator DisablePart(float delay)
    {
        yield return new WaitSeconds(delay);
        if (broken) GameObject.SetActive(false);
    }

    /// <summary>Back on the car, locked, at full strength.</summary>
    public void OnRepair()
    {
        // A part that disabled itself at wake (no joint) takes no damage, so it has nothing to repair.
        if (!Enabled) return;
        broken = false;
        strength = orgStrength;
        var j = Joint ?? GameObject.AddComponent<ConfigurableJoint>();
        joint = j;
        jointProperties.SetProperties(j);
        MVK_Joint.LockPart(j);
        Hold(true);
        if (GetComponent<MVK_LoosePartSpin>() is { } spin) spin.Enabled = false;
        if (Rigid is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        StartRoutine(Fix());
    }

    /// <summary>
    /// A locked part rides with the car as a plain child, its body, colliders and joint switched off: a locked joint
    /// would hold it in the same place, but the solver would pay for every part of every car on every step. Let go,
    /// it is simulated from where it is, moving on with the car rather than from rest.
    /// </summary>
    private void Hold(bool held)
    {
        if (!held) LeaveTiltedShell();
        foreach (var c in partColliders)
        {
            if (MVK_Live.Is(c) && c.Enabled == held) c.Enabled = !held;
        }
        if (Rigid is { } body && body.Enabled == held)
        {
            body.Enabled = !held;
            if (!held && jointProperties.connectedBody is { } car && MVK_Live.Is(car))
            {
                body.Velocity = car.GetPointVelocity(body.Transform.Position);
                body.AngularVelocity = car.AngularVelocity;
            }
        }
        if (Joint is { } j && j.Enabled == held) j.Enabled = !held;
    }

    /// <summary>
    /// A shell leant by the body tilt is moved by its constraint every frame: a simulated part under it would be
    /// teleported along, so a part let go hangs from the shell's parent instead, where it is in the world now.
    /// Repair puts it back under the shell.
    /// </summary>
    private void LeaveTiltedShell()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<MVK_ParentConst>() is null) continue;
            Transform.SetParent(t.Parent, true);
            return;
        }
    }

    /// <summary>Interpolates the body for one step after the repair so the jump back does not show.</summary>
    public IEnumerator Fix()
    {
        yield return WaitFixedStep.Instance;
        if (Rigid is { } body) body.Interpolate = true;
        yield return WaitFixedStep.Instance;
        if (Rigid is { } after) after.Interpolate = false;
    }
}
