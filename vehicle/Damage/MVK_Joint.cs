/*
 * Copies a hinge's connection, motions and limits, plus its object's place in the hierarchy, into
 * plain fields and writes them back on demand. MVK_DetachablePart calls GetProperties at wake,
 * before LockPart, because a capture taken after locking would record Locked for all six motions.
 * From then on the static helpers overwrite only the motions on the live joint, SetMotions brings
 * back the captured ones when the part works loose, and SetProperties restores everything on
 * repair.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>The settings of a detachable part's joint, captured once so a repair can rebuild the joint as it was.</summary>
public class MVK_Joint
{
    /// <summary>
    /// Also read when a part is let go: it takes this body's velocity at its own position, or none
    /// when this is null.
    /// </summary>
    public Rigidbody? connectedBody;
    public Vector3 anchor, axis;
    public ConfigurableJointMotion jointMotionAngularX, jointMotionAngularY, jointMotionAngularZ;
    public ConfigurableJointMotion jointMotionX, jointMotionY, jointMotionZ;
    public SoftJointLimit linearLimit, lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;
    /// <summary>
    /// Relative to orgParent, so the pose is only meaningful once that parent is set again.
    /// </summary>
    public Vector3 orgLocalPosition;
    public Quaternion orgLocalRotation = Quaternion.Identity;
    public Transform? orgParent;

    public void GetProperties(ConfigurableJoint joint)
    {
        connectedBody = joint.ConnectedBody;
        anchor = joint.Anchor;
        axis = joint.Axis;
        jointMotionAngularX = joint.AngularXMotion;
        jointMotionAngularY = joint.AngularYMotion;
        jointMotionAngularZ = joint.AngularZMotion;
        jointMotionX = joint.XMotion;
        jointMotionY = joint.YMotion;
        jointMotionZ = joint.ZMotion;
        linearLimit = joint.LinearLimit;
        lowAngularXLimit = joint.LowAngularXLimit;
        highAngularXLimit = joint.HighAngularXLimit;
        angularYLimit = joint.AngularYLimit;
        angularZLimit = joint.AngularZLimit;
        var t = joint.Transform;
        orgLocalPosition = t.LocalPosition;
        orgLocalRotation = t.LocalRotation;
        orgParent = t.Parent;
    }

    /// <summary>Puts the joint's object back in its captured place and gives the joint the captured settings.</summary>
    public void SetProperties(ConfigurableJoint joint)
    {
        var t = joint.Transform;
        // The parent comes first because the local pose below is measured from it; a loosened or
        // fallen part may hang elsewhere by now.
        t.SetParent(orgParent, false);
        t.SetLocalPositionAndRotation(orgLocalPosition, orgLocalRotation);
        joint.ConnectedBody = connectedBody;
        joint.Anchor = anchor;
        joint.Axis = axis;
        SetMotions(joint);
        joint.LinearLimit = linearLimit;
        joint.LowAngularXLimit = lowAngularXLimit;
        joint.HighAngularXLimit = highAngularXLimit;
        joint.AngularYLimit = angularYLimit;
        joint.AngularZLimit = angularZLimit;
        // Projection is not captured; both values are set to zero on each restore.
        joint.ProjectionDistance = 0f;
        joint.ProjectionAngle = 0f;
        // SetMotions has already applied once, but the limits and projection were written after
        // it.
        joint.ApplySettings();
    }

    /// <summary>Gives the joint the six captured motions (the part swings as authored).</summary>
    public void SetMotions(ConfigurableJoint joint)
    {
        // For the front bumper this gives Limited about X, between -30 and 0 degrees, and Locked
        // for the other five.
        joint.AngularXMotion = jointMotionAngularX;
        joint.AngularYMotion = jointMotionAngularY;
        joint.AngularZMotion = jointMotionAngularZ;
        joint.XMotion = jointMotionX;
        joint.YMotion = jointMotionY;
        joint.ZMotion = jointMotionZ;
        joint.ApplySettings();
    }

    /// <summary>Locks all six motions.</summary>
    public static void LockPart(ConfigurableJoint joint) => SetAll(joint, ConfigurableJointMotion.Locked);

    /// <summary>Frees all six motions.</summary>
    public static void LoosePart(ConfigurableJoint joint) => SetAll(joint, ConfigurableJointMotion.Free);

    private static void SetAll(ConfigurableJoint joint, ConfigurableJointMotion motion)
    {
        joint.XMotion = joint.YMotion = joint.ZMotion = motion;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = motion;
        joint.ApplySettings();
    }
}
