using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// The network side of one car. The owner's copy writes the car's driving state into the car's stream; every other
/// copy reads it and, each physics step, blends its pose toward the extrapolated received pose (snapping from
/// <see cref="SnapDistance"/> on), copies the velocities and forces its modules to the owner's values. Contacts
/// with another networked car are relayed to that car's copies as "SyncCollision".
/// The game attaches <see cref="Link"/> when it creates a networked car; without it the component does nothing.
/// </summary>
public sealed class MVK_NetSync : Behaviour, ICollisionHandler, IMVK_NetBlock
{
    /// <summary>Name of the relayed-contact call.</summary>
    public const string SyncCollisionCall = "SyncCollision";

    /// <summary>From this distance (m) between the copy and the received position the copy jumps there.</summary>
    public const float SnapDistance = 15f;

    /// <summary>Values in the vehicle state block.</summary>
    public const int BlockValueCount = 24;

    // Sanity bounds for received values: anything a real car never reaches is treated as a forged or broken block.
    private const float MaxReceivedSpeed = 200f; // m/s
    private const float MaxReceivedSpin = 60f; // rad/s
    private const float MaxReceivedRpm = 30000f;
    private const float MaxReceivedCoordinate = 100000f; // m

    private MVK_CarController? carController;
    private readonly MVK_Inputs replayInputs = new();

    /// <summary>The car's network view; null offline.</summary>
    public IMVK_NetLink? Link;

    /// <summary>Whether the local client owns the car; refreshed every physics step.</summary>
    public bool isMine;
    /// <summary>On a relayed or own contact: vertical velocity × 0.8, angular velocity × 0.2. Default true.</summary>
    public bool dampVelocityOnCollision = true;
    /// <summary>Largest relayed impulse applied or sent (N·s), default 2500; a larger one is scaled down to it.</summary>
    public float maxCollisionImpulse = 2500f;
    /// <summary>Largest distance (m) between two cars whose contact is believed, default 12.</summary>
    public float collisionRelayRange = 12f;

    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    /// <summary>Received linear velocity (m/s).</summary>
    public Vector3 currentVelocity;
    /// <summary>Received angular velocity (rad/s).</summary>
    public Vector3 currentAngularVelocity;
    /// <summary>Game time (s, scaled) at which the last block was read.</summary>
    public float updateTime;
    public float gasInput, brakeInput, steerInput, handbrakeInput, boostInput, clutchInput;
    public float engineRPM;
    public int gear;
    public int direction = 1;
    public int gearStateIndex;
    public float differentialOutputLeft, differentialOutputRight;
    public bool changingGear;
    public bool engineStarting, engineRunning;
    public bool lowBeamHeadLightsOn, highBeamHeadLightsOn, indicatorsLeft, indicatorsRight, indicatorsAll;

    /// <summary>Blocks dropped because a value was missing, of the wrong type or out of bounds.</summary>
    public int RejectedBlocks { get; private set; }

    /// <summary>The car, found among this object and its parents on first use.</summary>
    public MVK_CarController? CarController
    {
        get
        {
            if (carController is null || !carController.IsAlive) carController = GetComponentInParent<MVK_CarController>(true);
            return carController;
        }
    }

    protected override void OnEnable() => GetInitialValues();

    /// <summary>Copies the car's current state into the received-state fields (velocities and time untouched).</summary>
    public void GetInitialValues()
    {
        var car = CarController;
        if (car is null) return;
        correctPlayerPos = car.Transform.Position;
        correctPlayerRot = car.Transform.Rotation;
        gasInput = car.throttleInput_V;
        brakeInput = car.brakeInput_V;
        steerInput = car.steerInput_V;
        handbrakeInput = car.handbrakeInput_V;
        boostInput = car.nosInput_V;
        clutchInput = car.clutchInput_V;
        gear = car.currentGear;
        changingGear = car.shiftingNow;
        engineStarting = car.engineStarting;
        engineRunning = car.engineRunning;
        engineRPM = car.engineRPM;
        direction = car.direction;
        if (car.Gearbox is { } gearbox) gearStateIndex = MVK_GearStateCode.Encode(gearbox.currentGearState.gearState, gearStateIndex);
        if (car.Differential is { } differential)
        {
            differentialOutputLeft = differential.outputLeft;
            differentialOutputRight = differential.outputRight;
        }
        lowBeamHeadLightsOn = car.lowBeamLights;
        highBeamHeadLightsOn = car.highBeamLights;
        indicatorsLeft = car.indicatorsLeftLights;
        indicatorsRight = car.indicatorsRightLights;
        indicatorsAll = car.indicatorsAllLights;
    }

    /// <summary>Owner: writes the 24-value vehicle state block. Changes nothing but <see cref="gearStateIndex"/>.</summary>
    public void WriteBlock(IMVK_NetWriter w)
    {
        var car = CarController;
        if (car is null) return;
        w.Write(car.throttleInput_V);
        w.Write(car.brakeInput_V);
        w.Write(car.steerInput_V);
        w.Write(car.handbrakeInput_V);
        w.Write(car.nosInput_V);
        w.Write(car.clutchInput_V);
        w.Write(car.engineRPM);
        w.Write(car.currentGear);
        w.Write(car.shiftingNow);
        w.Write(car.engineStarting);
        w.Write(car.engineRunning);
        w.Write(car.direction);
        if (car.Gearbox is { } gearbox) gearStateIndex = MVK_GearStateCode.Encode(gearbox.currentGearState.gearState, gearStateIndex);
        w.Write(gearStateIndex);
        var differential = car.Differential;
        w.Write(differential?.outputLeft ?? 0f);
        w.Write(differential?.outputRight ?? 0f);
        w.Write(car.lowBeamLights);
        w.Write(car.highBeamLights);
        w.Write(car.indicatorsLeftLights);
        w.Write(car.indicatorsRightLights);
        w.Write(car.indicatorsAllLights);
        w.Write(car.Transform.Position);
        w.Write(car.Transform.Rotation);
        var rigid = car.Rigid;
        w.Write(rigid?.Velocity ?? Vector3.Zero);
        w.Write(rigid?.AngularVelocity ?? Vector3.Zero);
    }

    /// <summary>
    /// Remote copy: reads one block and stamps <see cref="updateTime"/> with <paramref name="now"/> (s). A block that
    /// is short, mistyped, non-finite or out of bounds is dropped whole: nothing of it is kept. Returns whether it was kept.
    /// </summary>
    public bool ReadBlock(IMVK_NetReader r, float now)
    {
        var car = CarController;
        if (car is null) return false;
        float gas = r.ReadFloat(), brake = r.ReadFloat(), steer = r.ReadFloat(), handbrake = r.ReadFloat();
        float boost = r.ReadFloat(), clutch = r.ReadFloat(), rpm = r.ReadFloat();
        int receivedGear = r.ReadInt();
        bool shifting = r.ReadBool(), starting = r.ReadBool(), running = r.ReadBool();
        int receivedDirection = r.ReadInt(), stateCode = r.ReadInt();
        float left = r.ReadFloat(), right = r.ReadFloat();
        bool low = r.ReadBool(), high = r.ReadBool(), indLeft = r.ReadBool(), indRight = r.ReadBool(), indAll = r.ReadBool();
        Vector3 position = r.ReadVector3();
        Quaternion rotation = r.ReadQuaternion();
        Vector3 velocity = r.ReadVector3(), angular = r.ReadVector3();

        if (r.Faulted || !r.AtEnd
            || !Finite(gas) || !Finite(brake) || !Finite(steer) || !Finite(handbrake) || !Finite(boost) || !Finite(clutch)
            || !Finite(rpm) || !Finite(left) || !Finite(right)
            || !Finite(position) || MathF.Abs(position.X) > MaxReceivedCoordinate || MathF.Abs(position.Y) > MaxReceivedCoordinate
            || MathF.Abs(position.Z) > MaxReceivedCoordinate
            || !Finite(velocity) || velocity.Length() > MaxReceivedSpeed || !Finite(angular) || angular.Length() > MaxReceivedSpin
            || !float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W)
            || rotation.LengthSquared() < 1e-6f)
        {
            RejectedBlocks++;
            return false;
        }

        gasInput = Math.Clamp(gas, 0f, 1f);
        brakeInput = Math.Clamp(brake, 0f, 1f);
        steerInput = Math.Clamp(steer, -1f, 1f);
        handbrakeInput = Math.Clamp(handbrake, 0f, 1f);
        boostInput = Math.Clamp(boost, 0f, 1f);
        clutchInput = Math.Clamp(clutch, 0f, 1f);
        engineRPM = Math.Clamp(rpm, 0f, MaxReceivedRpm);
        gear = ClampGear(car, receivedGear);
        changingGear = shifting;
        engineStarting = starting;
        engineRunning = running;
        direction = receivedDirection < 0 ? -1 : 1;
        gearStateIndex = stateCode;
        differentialOutputLeft = left;
        differentialOutputRight = right;
        lowBeamHeadLightsOn = low;
        highBeamHeadLightsOn = high;
        indicatorsLeft = indLeft;
        indicatorsRight = indRight;
        indicatorsAll = indAll;
        correctPlayerPos = position;
        correctPlayerRot = Quaternion.Normalize(rotation);
        currentVelocity = velocity;
        currentAngularVelocity = angular;
        updateTime = now;
        return true;
    }

    /// <summary>The received gear indexes the ratio table: kept inside it (0 without a gearbox or table).</summary>
    private static int ClampGear(MVK_CarController car, int received)
    {
        var ratios = car.Gearbox?.gearRatios;
        int last = ratios is { Length: > 0 } ? ratios.Length - 1 : 0;
        return Math.Clamp(received, 0, last);
    }

    protected override void FixedUpdate() => ReplayStep(Time.Elapsed, Time.FixedDeltaTime);

    /// <summary>
    /// One physics step: ownership flags, and on a remote copy the pose, velocities and module state from the
    /// received values. <paramref name="now"/> is the game time (s) at the step's start, <paramref name="dt"/> the step (s).
    /// </summary>
    public void ReplayStep(float now, float dt)
    {
        var link = Link;
        var car = CarController;
        if (link is null || !link.IsConnectedAndReady || car is null) return;
        isMine = link.IsMine;
        if (link.OwnershipFixed) SetOverrides(car, !isMine);
        if (isMine) return;

        ReplayPose(car, now, dt);
        if (car.Rigid is { } rigid)
        {
            rigid.Velocity = currentVelocity;
            rigid.AngularVelocity = currentAngularVelocity;
        }
        ReplayModules(car);
    }

    /// <summary>The new pose of a remote copy: a blend toward the extrapolated target, or the received pose from
    /// <see cref="SnapDistance"/> on.</summary>
    public void ComputeReplayPose(Vector3 current, Quaternion currentRotation, float now, float dt, out Vector3 position, out Quaternion rotation)
    {
        if (Vector3.Distance(current, correctPlayerPos) >= SnapDistance)
        {
            position = correctPlayerPos;
            rotation = correctPlayerRot;
            return;
        }
        float t = Math.Clamp(dt * 3f, 0f, 1f);
        Vector3 target = correctPlayerPos + currentVelocity * (now - updateTime);
        position = current + (target - current) * t;
        rotation = Quaternion.Normalize(Quaternion.Lerp(currentRotation, correctPlayerRot, t));
    }

    private void ReplayPose(MVK_CarController car, float now, float dt)
    {
        var transform = car.Transform;
        ComputeReplayPose(transform.Position, transform.Rotation, now, dt, out var position, out var rotation);
        transform.SetPositionAndRotation(position, rotation);
    }

    private static void SetOverrides(MVK_CarController car, bool remote)
    {
        car.externalControl = remote;
        if (car.Inputs is { } input)
        {
            input.overridePlayerInputs = remote;
            input.overrideExternalInputs = remote;
        }
        if (car.Engine is { } engine) engine.overrideEngineRPM = remote;
        if (car.Clutch is { } clutch) clutch.overrideClutch = remote;
        if (car.Gearbox is { } gearbox) gearbox.overrideGear = remote;
        if (car.Differential is { } differential) differential.overrideDifferential = remote;
    }

    private void ReplayModules(MVK_CarController car)
    {
        if (car.Inputs is { } input)
        {
            // One record, kept by reference by the input module and refilled every step.
            replayInputs.throttleInput = gasInput;
            replayInputs.brakeInput = brakeInput;
            replayInputs.steerInput = steerInput;
            replayInputs.handbrakeInput = handbrakeInput;
            replayInputs.clutchInput = clutchInput;
            replayInputs.nosInput = boostInput;
            replayInputs.mouseInput = Vector2.Zero;
            input.OverrideInputs(replayInputs);
        }
        if (car.Engine is { } engine)
        {
            engine.engineStarting = engineStarting;
            engine.engineRunning = engineRunning;
            engine.engineRPM = engineRPM;
        }
        car.Clutch?.OverrideInput(clutchInput);
        if (car.Gearbox is { } gearbox)
        {
            gearbox.OverrideGear(ClampGear(car, gear), MVK_GearStateCode.Decode(gearStateIndex));
            gearbox.shiftingNow = changingGear;
        }
        car.Differential?.OverrideDifferential(differentialOutputLeft, differentialOutputRight);
        car.direction = direction;
        car.shiftingNow = changingGear;
        if (car.Lights is { } lights)
        {
            lights.lowBeamHeadlights = lowBeamHeadLightsOn;
            lights.highBeamHeadlights = highBeamHeadLightsOn;
            lights.indicatorsLeft = indicatorsLeft;
            lights.indicatorsRight = indicatorsRight;
            lights.indicatorsAll = indicatorsAll;
        }
    }

    public void OnCollisionEnter(Collision collision) => RelayContact(collision);

    /// <summary>
    /// Owner's copy only: a contact with another networked car damps this car (when set) and sends that car's copies
    /// a tenth of the contact impulse, pushing from the contact point toward the other car's origin.
    /// Returns whether a call was sent.
    /// </summary>
    public bool RelayContact(Collision collision)
    {
        var link = Link;
        if (link is null || !link.IsMine || CarController is null) return false;
        var other = collision.GameObject.GetComponentInParent<MVK_NetSync>();
        var otherLink = other?.Link;
        if (other is null || otherLink is null || ReferenceEquals(other, this)) return false;

        if (dampVelocityOnCollision && CarController.Rigid is { } rigid) Damp(rigid);
        Vector3 point = collision.ContactCount > 0 ? collision.GetContact(0).Point : other.Transform.Position;
        Vector3 force = RelayedForce(point, other.Transform.Position, collision.Impulse.Length());
        link.SendSyncCollision(otherLink, CapImpulse(force));
        return true;
    }

    /// <summary>−normalize(contact − other origin) × impulse × 0.1; zero when the point lies at the origin.</summary>
    public static Vector3 RelayedForce(Vector3 contactPoint, Vector3 otherOrigin, float impulse)
    {
        Vector3 offset = contactPoint - otherOrigin;
        float distance = offset.Length();
        Vector3 direction = distance > 0.00001f ? offset / distance : Vector3.Zero;
        return -direction * impulse * 0.1f;
    }

    /// <summary>
    /// Applies a relayed impulse (N·s) when <paramref name="viewID"/> is this car's view: added at once, then damped
    /// when set. A non-finite force is dropped; a larger one than <see cref="maxCollisionImpulse"/> is scaled down.
    /// </summary>
    public bool SyncCollision(int viewID, Vector3 collisionForce)
    {
        var link = Link;
        if (link is null || viewID != link.ViewId || !Finite(collisionForce)) return false;
        var rigid = CarController?.Rigid;
        if (rigid is null) return false;
        rigid.AddForce(CapImpulse(collisionForce), ForceMode.Impulse);
        if (dampVelocityOnCollision) Damp(rigid);
        return true;
    }

    /// <summary>Whether a relayed contact from the car <paramref name="sender"/> is believable: another car, near this one.</summary>
    public bool IsNear(MVK_NetSync? sender)
    {
        if (sender is null || ReferenceEquals(sender, this) || !sender.IsAlive) return false;
        return Vector3.Distance(sender.Transform.Position, Transform.Position) <= collisionRelayRange;
    }

    private Vector3 CapImpulse(Vector3 force)
    {
        float max = float.IsFinite(maxCollisionImpulse) && maxCollisionImpulse > 0f ? maxCollisionImpulse : 0f;
        float length = force.Length();
        return length > max ? force * (max / length) : force;
    }

    private static void Damp(Rigidbody rigid)
    {
        var v = rigid.Velocity;
        rigid.Velocity = new Vector3(v.X, v.Y * 0.8f, v.Z);
        rigid.AngularVelocity *= 0.2f;
    }

    private static bool Finite(float value) => float.IsFinite(value);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
