using System.Collections;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>Hood viewpoint of a car (the hood view mounts the player camera here).</summary>
public class MVK_HoodCamera : MVK_Component
{
    /// <summary>Turns the mount's body interpolation off after the next physics step (stops the view from shaking).</summary>
    public void FixShake()
    {
        if (IsActiveAndEnabled) StartRoutine(FixShakeRoutine());
    }

    IEnumerator FixShakeRoutine()
    {
        yield return WaitFixedStep.Instance;
        SetInterpolation(false);
    }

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
        Destroy(joint);
        Destroy(GetComponent<Rigidbody>());
    }

    private void SetInterpolation(bool on)
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.Interpolate = on;
    }
}
