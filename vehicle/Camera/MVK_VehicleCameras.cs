using System.Collections;
using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>Hood viewpoint of a car (the hood view mounts the player camera here).</summary>
public partial class MVK_HoodCamera : MVK_Component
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

    partial void SetInterpolation(bool on);
}

/// <summary>Wheel viewpoint of a car (the wheel view mounts the player camera here).</summary>
public partial class MVK_WheelCamera : MVK_Component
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

    partial void SetInterpolation(bool on);
}

/// <summary>Add-on holding a car's exterior viewpoints.</summary>
public partial class MVK_Exterior_Cameras : MVK_Component
{
    MVK_HoodCamera? _hoodCamera;
    MVK_WheelCamera? _wheelCamera;

    public MVK_HoodCamera? HoodCamera => MVK_Live.Is(_hoodCamera) ? _hoodCamera : (_hoodCamera = GetComponentInChildren<MVK_HoodCamera>(true));
    public MVK_WheelCamera? WheelCamera => MVK_Live.Is(_wheelCamera) ? _wheelCamera : (_wheelCamera = GetComponentInChildren<MVK_WheelCamera>(true));
}
