using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// Multiplies the gearbox torque by the final drive and splits it between the two wheels of <see cref="connectedAxle"/>.
/// </summary>
public class MVK_Differential : MVK_Component
{
    /// <summary>When set, received torque is ignored and the outputs come from <see cref="OverrideDifferential"/>.</summary>
    public bool overrideDifferential;
    /// <summary>Split rule; default <see cref="DifferentialType.Limited"/>.</summary>
    public DifferentialType differentialType = DifferentialType.Limited;
    /// <summary>Percentage that damps the transfer of <see cref="DifferentialType.Limited"/>, default 80.</summary>
    public float limitedSlipRatio = 80f;
    /// <summary>Final drive ratio, default 3.73.</summary>
    public float finalDriveRatio = 3.73f;
    /// <summary>Torque last received from the gearbox, N·m.</summary>
    public float receivedTorqueAsNM;
    /// <summary>Received torque × final drive (or the sum of the overridden outputs), N·m.</summary>
    public float producedTorqueAsNM;
    public float leftWheelRPM;
    public float rightWheelRPM;
    /// <summary>Relative speed difference of the two wheels, 0..1.</summary>
    public float wheelSlipRatio;
    public float leftWheelSlipRatio;
    public float rightWheelSlipRatio;
    /// <summary>Torque for the left wheel, N·m.</summary>
    public float outputLeft;
    /// <summary>Torque for the right wheel, N·m.</summary>
    public float outputRight;
    /// <summary>The axle this differential drives (template data).</summary>
    public MVK_Axle? connectedAxle;

    /// <summary>Listener of the gearbox's output event.</summary>
    public void ReceiveOutput(MVK_Output output)
    {
        if (overrideDifferential || output is null) return;
        receivedTorqueAsNM = output.NM;
    }

    /// <summary>Network replay: sets the two outputs directly and hands them to the axle.</summary>
    public void OverrideDifferential(float targetOutputLeft, float targetOutputRight)
    {
        overrideDifferential = true;
        outputLeft = targetOutputLeft;
        outputRight = targetOutputRight;
        producedTorqueAsNM = targetOutputLeft + targetOutputRight;
        if (!MVK_Live.Is(connectedAxle)) return;
        connectedAxle!.isPower = true;
        connectedAxle.producedMotorTorqueNM_Left = targetOutputLeft;
        connectedAxle.producedMotorTorqueNM_Right = targetOutputRight;
    }

    /// <summary>Clears torques, speeds, shares and outputs.</summary>
    public void Reload()
    {
        receivedTorqueAsNM = producedTorqueAsNM = 0f;
        leftWheelRPM = rightWheelRPM = 0f;
        wheelSlipRatio = leftWheelSlipRatio = rightWheelSlipRatio = 0f;
        outputLeft = outputRight = 0f;
    }

    protected override void FixedUpdate()
    {
        if (overrideDifferential || !MVK_Live.Is(connectedAxle)) return;
        var axle = connectedAxle!;
        leftWheelRPM = WheelRpm(axle.leftWheelCollider);
        rightWheelRPM = WheelRpm(axle.rightWheelCollider);

        var o = MVK_DifferentialSplit.Compute(differentialType, leftWheelRPM, rightWheelRPM, limitedSlipRatio, receivedTorqueAsNM, finalDriveRatio);
        wheelSlipRatio = o.WheelSlipRatio;
        leftWheelSlipRatio = o.LeftSlipRatio;
        rightWheelSlipRatio = o.RightSlipRatio;
        producedTorqueAsNM = o.Produced;
        outputLeft = o.Left;
        outputRight = o.Right;

        axle.isPower = true;
        axle.producedMotorTorqueNM_Left = outputLeft;
        axle.producedMotorTorqueNM_Right = outputRight;
    }

    static float WheelRpm(MVK_WheelCollider? wheel)
    {
        if (!MVK_Live.Is(wheel) || !wheel!.IsActiveAndEnabled) return 0f;
        var collider = wheel.WheelCollider;
        return MVK_Live.Is(collider) ? MathF.Abs(collider!.Rpm) : 0f;
    }

    /// <summary>How the differential splits torque between its axle's wheels.</summary>
    public enum DifferentialType
    {
        Open = 0,
        Limited = 1,
        FullLocked = 2,
        Direct = 3,
    }
}
