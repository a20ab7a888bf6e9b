using System.Numerics;

namespace Drift.Game;

/// <summary>
/// The drift-assist push of one physics step, from the rear wheels' mean forward slip F and sideways slip S:
/// a yaw help that follows the steering, a forward push that grows with S² (and with F² up to a cap), and a side
/// push along S|S|. <c>direction</c> is the car's drive direction (1 forward, -1 reverse).
/// </summary>
public static class KX_DriftAssist
{
    /// <summary>Yaw acceleration about the car's local up axis, rad/s² (mass-independent).</summary>
    public static Vector3 YawTorque(float steerInput, int direction) => new(0f, 0.5f * steerInput * direction, 0f);

    /// <summary>Forward push, N, along <paramref name="forward"/>.</summary>
    public static Vector3 ForwardPush(Vector3 forward, float forwardSlip, float sidewaysSlip, int direction) =>
        forward * (2500f * sidewaysSlip * sidewaysSlip * MathF.Min(10f * forwardSlip * forwardSlip, 1f) * direction);

    /// <summary>Side push, N, along <paramref name="right"/>.</summary>
    public static Vector3 SidePush(Vector3 right, float sidewaysSlip, int direction) =>
        right * (750f * sidewaysSlip * MathF.Abs(sidewaysSlip) * direction);
}
