namespace Drift.Vehicle;

public static partial class MVK_VehicleTemplateBuilder
{
    static partial void ConnectDifferential(MVK_Differential differential, MVK_Axle axle) => differential.connectedAxle = axle;

    static partial void SetAxleLimits(MVK_Axle axle, MVK_CarTemplate t, bool steer)
    {
        axle.maxBrakeTorque = t.MaxBrakeTorque;
        if (steer) axle.maxSteerAngle = t.MaxSteerAngle;
        // The rear axle takes a share of the brake so that a full stop does not swing the tail out.
        if (!steer) axle.brakeMultiplier = 0.65f;
    }
}
