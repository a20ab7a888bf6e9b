/*
 * Ties the hood mount's joint to the car's rigid body at start, and implements the interpolation
 * switch that the FixShake routines of both viewpoints call on their own bodies.
 */
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

public partial class MVK_HoodCamera
{
    protected override void Start()
    {
        base.Start();
        var joint = GetComponent<ConfigurableJoint>();
        if (joint is null) return;
        var rigid = CarController?.Rigid;
        if (MVK_Live.Is(rigid))
        {
            joint.ConnectedBody = rigid;
            return;
        }

        Log.Error("Hood camera of the " + Transform.Root.GameObject.Name + " has configurable joint with no connected body! Disabling rigid and joint of the camera.");
        // With no live car body to connect to, the joint goes, and the mount's own body with it.
        Destroy(joint);
        Destroy(GetComponent<Rigidbody>());
    }

    partial void SetInterpolation(bool on)
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.Interpolate = on;
    }
}

public partial class MVK_WheelCamera
{
    partial void SetInterpolation(bool on)
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.Interpolate = on;
    }
}
