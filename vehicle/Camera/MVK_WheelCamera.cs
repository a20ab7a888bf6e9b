using System.Collections;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>Wheel viewpoint of a car (the wheel view mounts the player camera here).</summary>
public class MVK_WheelCamera : MVK_Component
{
    /// <summary>Toggles the mount's body interpolation off and on across two physics steps.</summary>
    public void FixShake()
    {
        if (IsActiveAndEnabled) StartRoutine(FixShakeRoutine());
    }

    IEnumerator FixShakeRoutine()
    {
        yield return WaitFixedStep.Instance;
        SetInterpolation(false);
        yield return WaitFixedStep.Instance;
        SetInterpolation(true);
    }

    private void SetInterpolation(bool on)
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.Interpolate = on;
    }
}
