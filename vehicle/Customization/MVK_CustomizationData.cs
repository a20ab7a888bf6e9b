using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Suspension, camber, light and smoke colours and further tuning of one car, nested in its loadout. The field
/// order is the order of the stored keys; do not reorder, rename or insert fields.
/// </summary>
public class MVK_CustomizationData
{
    /// <summary>True once the car's factory values were captured into this record; default false.</summary>
    public bool initialized;
    /// <summary>Front suspension travel, metres; default 0.2.</summary>
    public float suspensionDistanceFront = 0.2f;
    /// <summary>Rear suspension travel, metres; default 0.2.</summary>
    public float suspensionDistanceRear = 0.2f;
    /// <summary>Front spring rate, N/m; default 55000.</summary>
    public float suspensionSpringForceFront = 55000f;
    /// <summary>Rear spring rate, N/m; default 55000.</summary>
    public float suspensionSpringForceRear = 55000f;
    /// <summary>Front damper rate, N·s/m; default 3500.</summary>
    public float suspensionDamperFront = 3500f;
    /// <summary>Rear damper rate, N·s/m; default 3500.</summary>
    public float suspensionDamperRear = 3500f;
    /// <summary>Front ride target 0..1 as the setter takes it (the wheel gets 1 - value); default 0.5.</summary>
    public float suspensionTargetFront = 0.5f;
    /// <summary>Rear ride target 0..1 as the setter takes it (the wheel gets 1 - value); default 0.5.</summary>
    public float suspensionTargetRear = 0.5f;
    /// <summary>Front camber, degrees; default 0.</summary>
    public float cambersFront;
    /// <summary>Rear camber, degrees; default 0.</summary>
    public float cambersRear;
    /// <summary>Stored only; default 0.8.</summary>
    public float gearShiftingThreshold = 0.8f;
    /// <summary>Stored only; default 0.1.</summary>
    public float clutchThreshold = 0.1f;
    public bool counterSteering = true;
    public bool steeringLimiter = true;
    public bool ABS;
    public bool ESP;
    public bool TCS;
    public bool SH;
    public bool NOS;
    public bool revLimiter;
    public bool automaticTransmission;
    /// <summary>Headlight colour; default opaque white.</summary>
    public Color headlightColor = new(1f, 1f, 1f, 1f);
    /// <summary>Wheel smoke colour; default opaque white.</summary>
    public Color wheelSmokeColor = new(1f, 1f, 1f, 1f);

    public MVK_CustomizationData() { }

    /// <summary>Every value in field order.</summary>
    public MVK_CustomizationData(bool initialized, float suspensionDistanceFront, float suspensionDistanceRear,
        float suspensionSpringForceFront, float suspensionSpringForceRear, float suspensionDamperFront,
        float suspensionDamperRear, float suspensionTargetFront, float suspensionTargetRear, float cambersFront,
        float cambersRear, float gearShiftingThreshold, float clutchThreshold, bool counterSteering,
        bool steeringLimiter, bool abs, bool esp, bool tcs, bool sh, bool nos, bool revLimiter,
        bool automaticTransmission, Color headlightColor, Color wheelSmokeColor)
    {
        this.initialized = initialized;
        this.suspensionDistanceFront = suspensionDistanceFront;
        this.suspensionDistanceRear = suspensionDistanceRear;
        this.suspensionSpringForceFront = suspensionSpringForceFront;
        this.suspensionSpringForceRear = suspensionSpringForceRear;
        this.suspensionDamperFront = suspensionDamperFront;
        this.suspensionDamperRear = suspensionDamperRear;
        this.suspensionTargetFront = suspensionTargetFront;
        this.suspensionTargetRear = suspensionTargetRear;
        this.cambersFront = cambersFront;
        this.cambersRear = cambersRear;
        this.gearShiftingThreshold = gearShiftingThreshold;
        this.clutchThreshold = clutchThreshold;
        this.counterSteering = counterSteering;
        this.steeringLimiter = steeringLimiter;
        this.ABS = abs;
        this.ESP = esp;
        this.TCS = tcs;
        this.SH = sh;
        this.NOS = nos;
        this.revLimiter = revLimiter;
        this.automaticTransmission = automaticTransmission;
        this.headlightColor = headlightColor;
        this.wheelSmokeColor = wheelSmokeColor;
    }
}
