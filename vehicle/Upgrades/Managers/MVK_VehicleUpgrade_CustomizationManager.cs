using System.Collections;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Applies the loadout's suspension, camber, headlight and wheel smoke record to the car and brings back the car's
/// factory values on restore. Every setter saves; a setter whose axle or wheels are missing changes nothing.
/// Ride targets are kept in setter form (the wheel gets 1 - target), both when applied and when captured, so a
/// captured value applied again leaves the wheel as it was.
/// </summary>
public class MVK_VehicleUpgrade_CustomizationManager : MVK_UpgradeComponent
{
    /// <summary>Suspension distances at or below this (m) are replaced by <see cref="FallbackDistance"/>.</summary>
    public const double MinDistance = 0.01;
    /// <summary>Distance used in place of one too small to drive on, metres (0.05).</summary>
    public const float FallbackDistance = 0.05f;
    /// <summary>Alpha the wheel smoke is drawn with (0.35).</summary>
    public const float SmokeAlpha = 0.35f;

    /// <summary>The working record: the loadout's own record once initialized.</summary>
    public MVK_CustomizationData? customizationData = new();
    /// <summary>The car's factory values, captured once.</summary>
    public MVK_CustomizationData? customizationDataDefault = new();

    /// <summary>Schedules the application of the loadout's record for the end of this frame.</summary>
    public void Initialize() => StartRoutine(InitializeDelayed());

    /// <summary>Captures the factory values once, adopts the loadout's record and applies it.</summary>
    public IEnumerator InitializeDelayed()
    {
        yield return WaitEndOfFrame.Instance;
        customizationData ??= new MVK_CustomizationData();
        customizationDataDefault ??= new MVK_CustomizationData();
        if (!customizationDataDefault.initialized)
        {
            Capture(customizationDataDefault);
            customizationDataDefault.initialized = true;
        }
        var loadout = Loadout;
        if (loadout is null) yield break;
        loadout.customizationData ??= new MVK_CustomizationData();
        customizationData = loadout.customizationData;
        if (!customizationData.initialized)
        {
            Capture(customizationData);
            customizationData.initialized = true;
        }
        MVK_LoadoutChecks.RepairData(customizationData, customizationDataDefault, CarController?.GameObject.Name ?? Name);
        Apply(CopyOf(customizationData));
    }

    /// <summary>Applies the factory values through the setters and adopts the loadout's record.</summary>
    public void Restore()
    {
        customizationDataDefault ??= new MVK_CustomizationData();
        if (!customizationDataDefault.initialized)
        {
            Capture(customizationDataDefault);
            customizationDataDefault.initialized = true;
        }
        Apply(customizationDataDefault);
        var loadout = Loadout;
        if (loadout is null) return;
        customizationData = loadout.customizationData ??= new MVK_CustomizationData();
        if (!customizationData.initialized)
        {
            Capture(customizationData, lastHeadlight: true);
            customizationData.initialized = true;
        }
    }

    /// <summary>Headlight colour: every low- and high-beam lamp of the car's lights module takes it. A "not set"
    /// colour is stored but keeps the lamps' own colour.</summary>
    public void SetHeadlightsColor(Color color)
    {
        var lights = CarController?.Lights;
        if (lights is null || !MVK_LoadoutChecks.IsFinite(color)) return;
        if (!MVK_CustomizationLoadout.IsNotSet(color))
            foreach (var light in lights.lights)
                if (IsHeadlight(light)) light.SetLightColor(color);
        Working.headlightColor = color;
        RefreshAndSave();
    }

    private static bool IsHeadlight(MVK_Light? light) => light is not null && MVK_Live.Is(light)
        && light.lightType is MVK_Light.LightType.Headlight_LowBeam or MVK_Light.LightType.Headlight_HighBeam;

    /// <summary>Wheel smoke colour, stored for the wheel smoke, which draws it with alpha <see cref="SmokeAlpha"/>.</summary>
    public void SetSmokeColor(Color color)
    {
        if (!MVK_LoadoutChecks.IsFinite(color)) return;
        Working.wheelSmokeColor = color;
        RefreshAndSave();
    }

    /// <summary>Front camber, degrees.</summary>
    public void SetFrontCambers(float angle) => SetCambers(CarController?.FrontAxle, angle, front: true);

    /// <summary>Rear camber, degrees.</summary>
    public void SetRearCambers(float angle) => SetCambers(CarController?.RearAxle, angle, front: false);

    /// <summary>Front suspension travel, metres; 0.01 or less becomes 0.05.</summary>
    public void SetFrontSuspensionsDistances(float distance) => SetDistance(CarController?.FrontAxle, distance, front: true);

    public void SetRearSuspensionsDistances(float distance) => SetDistance(CarController?.RearAxle, distance, front: false);

    /// <summary>Front spring rate, N/m; the left wheel's damper and target go to both wheels.</summary>
    public void SetFrontSuspensionsSpringForce(float force) => SetSpring(CarController?.FrontAxle, force, front: true, damper: false);

    public void SetRearSuspensionsSpringForce(float force) => SetSpring(CarController?.RearAxle, force, front: false, damper: false);

    /// <summary>Front damper rate, N·s/m; the left wheel's spring and target go to both wheels.</summary>
    public void SetFrontSuspensionsSpringDamper(float damper) => SetSpring(CarController?.FrontAxle, damper, front: true, damper: true);

    public void SetRearSuspensionsSpringDamper(float damper) => SetSpring(CarController?.RearAxle, damper, front: false, damper: true);

    /// <summary>Front ride target, clamped to 0..1; the wheels get 1 - target.</summary>
    public void SetFrontSuspensionsTargetPos(float target) => SetTarget(CarController?.FrontAxle, target, front: true);

    public void SetRearSuspensionsTargetPos(float target) => SetTarget(CarController?.RearAxle, target, front: false);

    public void SetAllSuspensionsTargetPos(float target)
    {
        SetFrontSuspensionsTargetPos(target);
        SetRearSuspensionsTargetPos(target);
    }

    /// <summary>Asks the damage module for a repair.</summary>
    public void Repair()
    {
        if (CarController?.Damage is { } damage) damage.repairNow = true;
    }

    private MVK_CustomizationData Working => customizationData ??= new MVK_CustomizationData();

    private void Apply(MVK_CustomizationData values)
    {
        SetHeadlightsColor(values.headlightColor);
        SetSmokeColor(values.wheelSmokeColor);
        SetFrontCambers(values.cambersFront);
        SetRearCambers(values.cambersRear);
        SetFrontSuspensionsTargetPos(values.suspensionTargetFront);
        SetRearSuspensionsTargetPos(values.suspensionTargetRear);
        SetFrontSuspensionsDistances(values.suspensionDistanceFront);
        SetRearSuspensionsDistances(values.suspensionDistanceRear);
        SetFrontSuspensionsSpringForce(values.suspensionSpringForceFront);
        SetRearSuspensionsSpringForce(values.suspensionSpringForceRear);
        SetFrontSuspensionsSpringDamper(values.suspensionDamperFront);
        SetRearSuspensionsSpringDamper(values.suspensionDamperRear);
    }

    // The setters write into the working record while applying it, so each reads its own value from a copy.
    private static MVK_CustomizationData CopyOf(MVK_CustomizationData d) => new(d.initialized,
        d.suspensionDistanceFront, d.suspensionDistanceRear, d.suspensionSpringForceFront, d.suspensionSpringForceRear,
        d.suspensionDamperFront, d.suspensionDamperRear, d.suspensionTargetFront, d.suspensionTargetRear,
        d.cambersFront, d.cambersRear, d.gearShiftingThreshold, d.clutchThreshold, d.counterSteering,
        d.steeringLimiter, d.ABS, d.ESP, d.TCS, d.SH, d.NOS, d.revLimiter, d.automaticTransmission,
        d.headlightColor, d.wheelSmokeColor);

    private void Capture(MVK_CustomizationData record, bool lastHeadlight = false)
    {
        var car = CarController;
        if (car is null) return;
        CaptureAxle(car.FrontAxle, record, front: true);
        CaptureAxle(car.RearAxle, record, front: false);
        if (car.Lights is { } lights)
        {
            // A fresh record takes the first headlight's colour; the record adopted after a restore the last one's.
            foreach (var light in lights.lights)
            {
                if (!IsHeadlight(light)) continue;
                record.headlightColor = light.GetLightColor();
                if (!lastHeadlight) break;
            }
        }
    }

    private static void CaptureAxle(MVK_Axle? axle, MVK_CustomizationData record, bool front)
    {
        var wheel = axle?.leftWheelCollider;
        if (wheel is null) return;
        var collider = wheel.WheelCollider;
        float camber = wheel.camber;
        float target = 0.5f, distance = front ? record.suspensionDistanceFront : record.suspensionDistanceRear;
        float spring = front ? record.suspensionSpringForceFront : record.suspensionSpringForceRear;
        float damper = front ? record.suspensionDamperFront : record.suspensionDamperRear;
        if (collider is not null)
        {
            var s = collider.SuspensionSpring;
            target = 1f - s.TargetPosition;
            distance = collider.SuspensionDistance;
            spring = s.Spring;
            damper = s.Damper;
        }
        if (front)
        {
            record.cambersFront = camber;
            record.suspensionTargetFront = target;
            record.suspensionDistanceFront = distance;
            record.suspensionSpringForceFront = spring;
            record.suspensionDamperFront = damper;
        }
        else
        {
            record.cambersRear = camber;
            record.suspensionTargetRear = target;
            record.suspensionDistanceRear = distance;
            record.suspensionSpringForceRear = spring;
            record.suspensionDamperRear = damper;
        }
    }

    private void SetCambers(MVK_Axle? axle, float angle, bool front)
    {
        if (axle is null || !float.IsFinite(angle)) return;
        if (axle.leftWheelCollider is { } left) left.camber = angle;
        if (axle.rightWheelCollider is { } right) right.camber = angle;
        if (front) Working.cambersFront = angle;
        else Working.cambersRear = angle;
        RefreshAndSave();
    }

    private void SetDistance(MVK_Axle? axle, float distance, bool front)
    {
        if (axle is null || !float.IsFinite(distance)) return;
        float d = distance > MinDistance ? distance : FallbackDistance;
        if (axle.leftWheelCollider?.WheelCollider is { } left) left.SuspensionDistance = d;
        if (axle.rightWheelCollider?.WheelCollider is { } right) right.SuspensionDistance = d;
        if (front) Working.suspensionDistanceFront = d;
        else Working.suspensionDistanceRear = d;
        RefreshAndSave();
    }

    private void SetSpring(MVK_Axle? axle, float value, bool front, bool damper)
    {
        var left = axle?.leftWheelCollider?.WheelCollider;
        var right = axle?.rightWheelCollider?.WheelCollider;
        if (left is null || right is null || !float.IsFinite(value) || value < 0f) return;
        JointSpring spring = left.SuspensionSpring;
        if (damper) spring.Damper = value;
        else spring.Spring = value;
        left.SuspensionSpring = spring;
        right.SuspensionSpring = spring;
        if (damper)
        {
            if (front) Working.suspensionDamperFront = value;
            else Working.suspensionDamperRear = value;
        }
        else
        {
            if (front) Working.suspensionSpringForceFront = value;
            else Working.suspensionSpringForceRear = value;
        }
        RefreshAndSave();
    }

    private void SetTarget(MVK_Axle? axle, float target, bool front)
    {
        if (axle is null || !float.IsFinite(target)) return;
        float t = Math.Clamp(target, 0f, 1f);
        SetWheelTarget(axle.leftWheelCollider?.WheelCollider, 1f - t);
        SetWheelTarget(axle.rightWheelCollider?.WheelCollider, 1f - t);
        if (front) Working.suspensionTargetFront = t;
        else Working.suspensionTargetRear = t;
        RefreshAndSave();
    }

    private static void SetWheelTarget(WheelCollider? collider, float position)
    {
        if (collider is null) return;
        var spring = collider.SuspensionSpring;
        spring.TargetPosition = position;
        collider.SuspensionSpring = spring;
    }
}
