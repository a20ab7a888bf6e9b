/*
 * Keeps the fields and method signatures of the vehicle modules, with almost no behaviour behind
 * them: values are stored, handed back and cleared, and no forces or slips are computed. Reload
 * and ResetInputs return running state to zero or false where a module has some, and leave
 * settings alone. The add-on module is the exception, as reading one of its properties may search
 * the object's hierarchy and cache what it finds.
 */
using Drift.Engine;
using Drift.Engine.Mathematics;

// Shapes of the wheel, axle, differential, stability, aerodynamics, input and add-on modules for builds without the
// physics layer; with it, the full modules (the *.Physics.cs files) replace them and this file is left out.

namespace Drift.Vehicle;

public partial class MVK_Axles : MVK_Component
{
    /// <summary>The car's axles in template order; axles file themselves here.</summary>
    public List<MVK_Axle> _axles = new();
}

public partial class MVK_Axle : MVK_Component
{
    public MVK_WheelCollider? leftWheelCollider;
    public MVK_WheelCollider? rightWheelCollider;
    public float antirollForce = 500f;
    public bool isPower, isSteer, isBrake, isHandbrake;
    public float throttleInput, brakeInput, steerInput, handbrakeInput;
    /// <summary>Current steering angle, degrees.</summary>
    public float steerAngle;
    public float steerSpeed = 1f;
    public bool isGrounded;

    /// <summary>
    /// Clears only the four inputs and the steering angle; the wheel links, role flags, tuning
    /// values and isGrounded keep what they had.
    /// </summary>
    public void Reload()
    {
        throttleInput = brakeInput = steerInput = handbrakeInput = 0f;
        steerAngle = 0f;
    }
}

public partial class MVK_WheelCollider : MVK_Component
{
    public bool driftMode;

    /// <summary>
    /// Both curve setters drop their arguments, so nothing set here can be read back.
    /// </summary>
    public void SetFrictionCurvesForward(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue) { }
    public void SetFrictionCurvesSideways(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue) { }
    public void Reload() { }
}

public partial class MVK_Differential : MVK_Component
{
    public DifferentialType differentialType = DifferentialType.Limited;
    public float finalDriveRatio = 3.73f;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;

    /// <summary>
    /// Overwrites instead of adding: outputs of 300 and then 200 leave 200, not 500. The produced
    /// torque is not derived from it.
    /// </summary>
    public void ReceiveOutput(MVK_Output output) => receivedTorqueAsNM = output.NM;
    public void Reload() { receivedTorqueAsNM = 0f; producedTorqueAsNM = 0f; }
}

public partial class MVK_Stability : MVK_Component
{
    public bool ABS = true, ESP = true, TCS = true, steeringHelper = true, tractionHelper = true, angularDragHelper;
    public float steerHelperStrength = 0.5f, tractionHelperStrength = 0.5f, angularDragHelperStrength = 0.5f;
    /// <summary>
    /// Has no running state to clear; the helper switches and strengths survive a reload.
    /// </summary>
    public void Reload() { }
}

public partial class MVK_AeroDynamics : MVK_Component
{
    public void Reload() { }
}

public partial class MVK_Input : MVK_Component
{
    public float throttleInput, steerInput, brakeInput, handbrakeInput, clutchInput, nosInput;
    /// <summary>
    /// Falls steeply, then levels off: from 1 to 0.2 over the first hundred, then only to 0.15 over
    /// the second.
    /// </summary>
    public AnimationCurve steeringCurve = AnimationCurve.Flat((0f, 1f), (100f, 0.2f), (200f, 0.15f));
    public bool steeringLimiter = true;
    public bool counterSteering = true;
    public float counterSteerFactor = 0.5f;
    public bool applyBrakeOnDisable = true;
    public bool applyHandBrakeOnDisable = true;

    /// <summary>
    /// Zeroes the six input values only; the steering options and the on-disable switches are
    /// settings and stay.
    /// </summary>
    public void ResetInputs()
    {
        throttleInput = steerInput = brakeInput = handbrakeInput = clutchInput = nosInput = 0f;
    }
}

public partial class MVK_OtherAddons : MVK_Component
{
    /// <summary>
    /// These caches start out null and are filled on first read, so read them through the
    /// properties even inside this class.
    /// </summary>
    private MVK_Nos? _nos;
    private MVK_Visual_Dashboard? _dashboard;
    private MVK_Exterior_Cameras? _exteriorCameras;
    private MVK_Exhausts? _exhausts;
    private MVK_AI? _AI;
    private MVK_Recorder? _recorder;
    private MVK_TrailerAttacher? _trailerAttacher;
    private MVK_Limiter? _limiter;
    private MVK_WheelBlur? _wheelBlur;
    private MVK_FuelTank? _fuelTank;
    private MVK_BodyTilt? _bodyTilt;

    /// <summary>
    /// Setting null only empties the cache; the next read searches again and may return the same
    /// module.
    /// </summary>
    public MVK_Nos? Nos { get => Slot(ref _nos); set => _nos = value; }
    public MVK_Visual_Dashboard? Dashboard { get => Slot(ref _dashboard); set => _dashboard = value; }
    public MVK_Exterior_Cameras? ExteriorCameras { get => Slot(ref _exteriorCameras); set => _exteriorCameras = value; }
    public MVK_Exhausts? Exhausts { get => Slot(ref _exhausts); set => _exhausts = value; }
    public MVK_AI? AI { get => Slot(ref _AI); set => _AI = value; }
    public MVK_Recorder? Recorder { get => Slot(ref _recorder); set => _recorder = value; }
    public MVK_TrailerAttacher? TrailAttacher { get => Slot(ref _trailerAttacher); set => _trailerAttacher = value; }
    public MVK_Limiter? Limiter { get => Slot(ref _limiter); set => _limiter = value; }
    public MVK_WheelBlur? WheelBlur { get => Slot(ref _wheelBlur); set => _wheelBlur = value; }
    public MVK_FuelTank? FuelTank { get => Slot(ref _fuelTank); set => _fuelTank = value; }
    public MVK_BodyTilt? BodyTilt { get => Slot(ref _bodyTilt); set => _bodyTilt = value; }

    /// <summary>
    /// Takes the field by reference so that a search result lands in the caller's cache. A live
    /// entry is returned without searching; a missing or dead one is looked up from this object's
    /// transform. When nothing is found, the search repeats on each read, which matters for callers
    /// that poll every frame.
    /// </summary>
    private T? Slot<T>(ref T? field) where T : Component
    {
        if (!MVK_Live.Is(field)) field = MVK_TryGetComponentInChildren.Get<T>(Transform);
        return field;
    }
}

public partial class MVK_Nos : MVK_Component
{
    public bool nosInUse;
    public void Reload() => nosInUse = false;
}

public partial class MVK_Limiter : MVK_Component
{
    public bool limitingNow;
    public void Reload() => limitingNow = false;
}
