using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// Animates a driver figure inside a car: a smoothed steer, reversing (from -2 m/s, until above -1 m/s), a brief
/// gear-shift pose and a startle after a hard contact, written into the animator's parameters every frame. Sits on
/// the car's root object.
/// </summary>
public class MVK_CharacterController : MVK_GenericComponent, ICollisionHandler
{
    /// <summary>Contact speed that startles the driver, m/s.</summary>
    public const float ImpactSpeed = 2.5f;

    public MVK_CarController? carController;
    public Animator? animator;
    public string? driverSteeringParameter, driverShiftingGearParameter, driverDangerParameter, driverReversingParameter;

    /// <summary>Smoothed steer -1..1; forward speed in m/s; startle and shift poses 0..1.</summary>
    public float steerInput, directionInput;
    public bool reversing;
    public float impactInput, gearInput;

    protected override void Start()
    {
        animator ??= GameObject.GetComponentInChildren<Animator>();
        carController = GameObject.GetComponent<MVK_CarController>();
    }

    protected override void Update()
    {
        var car = carController;
        if (!MVK_Live.Is(car)) return;
        var dt = Time.DeltaTime;
        steerInput += (car!.steerInput_V - steerInput) * MathF.Min(dt * 5f, 1f);
        if (car.Rigid is { } rigid) directionInput = car.Transform.InverseTransformDirection(rigid.Velocity).Z;
        impactInput = Math.Clamp(impactInput - dt * 5f, 0f, 1f);
        if (directionInput <= -2f) reversing = true;
        else if (directionInput > -1f) reversing = false;
        gearInput = car.shiftingNow ? 1f : Math.Clamp(gearInput - dt * 5f, 0f, 1f);

        if (animator is null) return;
        if (!string.IsNullOrEmpty(driverReversingParameter)) animator.SetBool(driverReversingParameter, reversing);
        if (!string.IsNullOrEmpty(driverDangerParameter)) animator.SetBool(driverDangerParameter, impactInput > 0.5f);
        if (!string.IsNullOrEmpty(driverShiftingGearParameter)) animator.SetBool(driverShiftingGearParameter, gearInput > 0.5f);
        if (!string.IsNullOrEmpty(driverSteeringParameter)) animator.SetFloat(driverSteeringParameter, steerInput);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() >= ImpactSpeed) impactInput = 1f;
    }
}
