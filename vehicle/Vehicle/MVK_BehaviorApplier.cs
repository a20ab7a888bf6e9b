using Drift.Engine.Mathematics;
namespace Drift.Vehicle;

/// <summary>Writes a behaviour preset into the modules a car has; missing modules are skipped.</summary>
public static class MVK_BehaviorApplier
{
    public static void Apply(MVK_CarController car, MVK_Settings.BehaviorType b)
    {
        var rigid = car.Rigid;
        if (rigid is not null) rigid.AngularDrag = b.angularDrag;

        var stability = car.Stability;
        if (stability is not null)
        {
            stability.ABS = b.ABS;
            stability.ESP = b.ESP;
            stability.TCS = b.TCS;
            stability.steeringHelper = b.steeringHelper;
            stability.tractionHelper = b.tractionHelper;
            stability.angularDragHelper = b.angularDragHelper;
            stability.steerHelperStrength = Mathf.Clamp(stability.steerHelperStrength, b.steeringHelperStrengthMinimum, b.steeringHelperStrengthMaximum);
            stability.tractionHelperStrength = Mathf.Clamp(stability.tractionHelperStrength, b.tractionHelperStrengthMinimum, b.tractionHelperStrengthMaximum);
            stability.angularDragHelperStrength = Mathf.Clamp(stability.angularDragHelperStrength, b.angularDragHelperMinimum, b.angularDragHelperMaximum);
        }

        var input = car.Inputs;
        if (input is not null)
        {
            input.steeringCurve = b.steeringCurve;
            input.steeringLimiter = b.limitSteering;
            input.counterSteering = b.counterSteering;
            input.counterSteerFactor = Mathf.Clamp(input.counterSteerFactor, b.counterSteeringMinimum, b.counterSteeringMaximum);
            input.ResetInputs();
        }

        var axles = car.AxleManager?._axles;
        if (axles is not null && axles.Count >= 2)
        {
            for (var i = 0; i < axles.Count; i++)
            {
                var axle = axles[i];
                if (axle is null) continue;
                axle.antirollForce = MathF.Max(axle.antirollForce, b.antiRollMinimum);
                axle.steerSpeed = Mathf.Clamp(axle.steerSpeed, b.steeringSpeedMinimum, b.steeringSpeedMaximum);
                ApplyWheel(axle.leftWheelCollider, b);
                ApplyWheel(axle.rightWheelCollider, b);
            }
        }

        var gearbox = car.Gearbox;
        if (gearbox is not null)
        {
            gearbox.shiftThreshold = b.gearShiftingThreshold;
            gearbox.shiftingTime = Mathf.Clamp(gearbox.shiftingTime, b.gearShiftingDelayMinimum, b.gearShiftingDelayMaximum);
        }

        var differential = car.Differential;
        if (differential is not null) differential.differentialType = b.differentialType;
    }

    private static void ApplyWheel(MVK_WheelCollider? wheel, MVK_Settings.BehaviorType b)
    {
        if (!MVK_Live.Is(wheel)) return;
        wheel!.driftMode = b.driftMode;
        if (wheel.Transform.LocalPosition.Z > 0f)
        {
            wheel.SetFrictionCurvesForward(b.forwardExtremumSlip_F, b.forwardExtremumValue_F, b.forwardAsymptoteSlip_F, b.forwardAsymptoteValue_F);
            wheel.SetFrictionCurvesSideways(b.sidewaysExtremumSlip_F, b.sidewaysExtremumValue_F, b.sidewaysAsymptoteSlip_F, b.sidewaysAsymptoteValue_F);
        }
        else
        {
            wheel.SetFrictionCurvesForward(b.forwardExtremumSlip_R, b.forwardExtremumValue_R, b.forwardAsymptoteSlip_R, b.forwardAsymptoteValue_R);
            wheel.SetFrictionCurvesSideways(b.sidewaysExtremumSlip_R, b.sidewaysExtremumValue_R, b.sidewaysAsymptoteSlip_R, b.sidewaysAsymptoteValue_R);
        }
    }
}
