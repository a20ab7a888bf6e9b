/*
 * Drives a rig transform that holds a pivot, which in turn holds the real camera. Update takes
 * input, smooths the orbit angles and eases the lens towards targetFieldOfView; LateUpdate then
 * poses the rig for the current mode. FixedUpdate supplies the acceleration and the occluded flag
 * that those views use. Changing mode just writes cameraMode: LateUpdate notices the difference
 * from lastCameraMode and calls ResetCamera, which does the re-parenting and lens setup. Nothing
 * is followed until SetTarget has been given a vehicle.
 */
using System.Collections;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// The player's driving camera: follows the registry's player vehicle in one of six modes (third person, hood,
/// wheel, roadside, cinematic, top), orbits on drags, looks back, blends its field of view with speed, leans into
/// corners, shakes at speed and pulls in when scenery hides the car. Angles in degrees, speeds in km/h.
/// </summary>
public class MVK_Camera : MVK_GenericComponent
{
    /// <summary>
    /// ChangeCamera casts cameraSwitchCount to this type and back, so these numbers must stay in
    /// step with what MVK_CameraMath.NextSwitch returns.
    /// </summary>
    public enum CameraMode { TPS = 0, FPS = 1, WHEEL = 2, FIXED = 3, CINEMATIC = 4, TOP = 5 }

    /// <summary>
    /// TPS2 turns the whole rotation with one Slerp, while TPS1 damps pitch, heading and roll
    /// separately and keeps a velocity for each.
    /// </summary>
    public enum TPSMode { TPS1 = 0, TPS2 = 1 }

    /// <summary>The followed vehicle and its mounts, found among its children on first read.</summary>
    public sealed class CameraTarget
    {
        public MVK_CarController? playerVehicle;
        MVK_HoodCamera? _hoodCamera;
        MVK_WheelCamera? _wheelCamera;

        public MVK_HoodCamera? HoodCamera
        {
            get
            {
                // The search repeats while the cached mount is not live, so a vehicle without a
                // hood mount costs a search on each read.
                if (!MVK_Live.Is(_hoodCamera) && MVK_Live.Is(playerVehicle)) _hoodCamera = playerVehicle!.GetComponentInChildren<MVK_HoodCamera>();
                return _hoodCamera;
            }
        }

        public MVK_WheelCamera? WheelCamera
        {
            get
            {
                if (!MVK_Live.Is(_wheelCamera) && MVK_Live.Is(playerVehicle)) _wheelCamera = playerVehicle!.GetComponentInChildren<MVK_WheelCamera>();
                return _wheelCamera;
            }
        }
    }

    public CameraTarget cameraTarget = new();
    /// <summary>The real camera's object is active exactly while this is on.</summary>
    public bool isRendering = true;
    public Camera? actualCamera;
    public GameObject? pivot;
    public MVK_Inputs? inputs;
    public CameraMode cameraMode = CameraMode.TPS;
    /// <summary>
    /// Mode posed by the previous LateUpdate; a difference from cameraMode is what triggers
    /// ResetCamera.
    /// </summary>
    public CameraMode lastCameraMode = CameraMode.TPS;
    public TPSMode tPSMode = TPSMode.TPS2;
    /// <summary>
    /// In TPS2 an unlocked X or Y keeps the rig's present angle and an unlocked Z is levelled to 0.
    /// In TPS1 an unlocked axis goes to 0 unless an orbit angle drives it.
    /// </summary>
    public bool TPSLockX = true, TPSLockY = true, TPSLockZ;
    public bool TPSFreeFall = true;
    public bool TPSDynamic;
    public bool useTopCameraMode;
    public bool useHoodCameraMode = true;
    public bool useOrbitInTPSCameraMode = true;
    public bool useOrbitInHoodCameraMode = true;
    /// <summary>
    /// When on, the orbit turns through OnDrag; when off, OnDrag does nothing and Update adds the
    /// mouse input each frame.
    /// </summary>
    public bool useOrbitOnlyHolding = true;
    public bool orbitHolding;
    public bool useWheelCameraMode = true, useFixedCameraMode = true, useCinematicCameraMode = true;
    public bool useOrthoForTopCamera;
    public bool useOcclusion = true;
    /// <summary>Layers that occlude the car; all by default.</summary>
    public int occlusionLayerMask = Layers.Everything;
    /// <summary>
    /// A latch: FixedUpdate raises it on a blocking hit, and it stays up until ResetCamera or
    /// RoadsideView clears it, so a hit between two rendered frames is not lost.
    /// </summary>
    public bool occluded;
    public bool useAutoChangeCamera;
    public float autoChangeCameraTimer;
    public Vector3 topCameraAngle = new(45f, 45f, 0f);
    public float topCameraDistance = 100f;
    public float maximumZDistanceOffset = 10f;
    public float topCameraDistanceOffset;
    public Vector3 targetPosition;
    /// <summary>1 follows from behind, −1 from the front.</summary>
    public int direction = 1;
    public float TPSDistance = 6.5f;
    public float TPSHeight = 1.5f;
    public float TPSRotationDamping = 0.5f;
    public float TPSTiltMaximum = 15f;
    public float TPSTiltMultiplier = 1f;
    public float TPSYaw;
    public float TPSPitch = 7.5f;
    public bool TPSAutoFocus = true;
    public bool TPSAutoReverse = true;
    public Vector3 TPSOffset = new(0f, 0f, 0.2f);
    public Vector3 TPSStartRotation;
    /// <summary>
    /// The all-zero value means no pose has been stored yet; ValidOr then substitutes the vehicle's
    /// rotation.
    /// </summary>
    public Quaternion TPSLastRotation = new(0f, 0f, 0f, 0f);
    public float TPSTiltAngle;
    public float targetFieldOfView = 60f;
    public float TPSMinimumFOV = 40f, TPSMaximumFOV = 60f;
    public float hoodCameraFOV = 60f, wheelCameraFOV = 60f;
    public float minimumOrtSize = 10f, maximumOrtSize = 20f;
    public int cameraSwitchCount;
    public float xVelocity, yVelocity, zVelocity;
    public Vector3 accelerationVelocity, acceleration, lastVelocity, acceleration_Smoothed;
    public Vector3 collisionDirection, collisionPos;
    public Quaternion collisionRot = Quaternion.Identity;
    public float zoomScrollMultiplier = 5f, zoomScroll, minimumScroll, maximumScroll = 5f;
    public float orbitX, orbitY;
    public float orbitX_Smoothed, orbitY_Smoothed;
    public float minOrbitY = -15f, maxOrbitY = 70f;
    public float orbitXSpeed = 100f, orbitYSpeed = 100f;
    public float orbitSmooth = 40f;
    public bool orbitWhileHolding;
    public bool orbitReset = true;
    public float orbitResetTimer;
    public float oldOrbitX, oldOrbitY;
    public bool lookBackNow;
    public Transform? TPSAccelerationPoint;
    public float shakeTimer;
    public Vector3 shakeOffset;
    public float shakeIntensity;

    Routine? _autoFocus;
    /// <summary>
    /// Kept in fields so that OnDisable removes the same delegates OnEnable added. A fresh lambda
    /// would not match, and handlers would pile up with each enable.
    /// </summary>
    onChangedCamera? _changedCamera;
    onLookBackCamera? _lookBack;
    onHoldOrbitCamera? _holdOrbit;

    /// <summary>The followed vehicle, or none.</summary>
    public MVK_CarController? Vehicle => MVK_Live.Is(cameraTarget.playerVehicle) ? cameraTarget.playerVehicle : null;

    protected override void Awake()
    {
        actualCamera = GetComponentInChildren<Camera>(true);
        // A pivot that is already assigned is used as it stands, parent included. Otherwise a
        // child named "Pivot" is reused or a new one made, and the real camera is hung under it.
        if (pivot is null)
        {
            var found = Transform.Find("Pivot");
            pivot = found is not null ? found.GameObject : new GameObject("Pivot");
            pivot.Transform.SetParent(Transform, false);
            pivot.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            if (actualCamera is not null && actualCamera.Transform.Parent != pivot.Transform)
                actualCamera.Transform.SetParent(pivot.Transform, true);
        }
    }

    protected override void OnEnable()
    {
        MVK_Events.Event_OnMVKCameraSpawned(this);
        _changedCamera ??= ChangeCamera;
        _lookBack ??= state => lookBackNow = state;
        _holdOrbit ??= state => orbitHolding = state;
        MVK_InputManager.OnChangedCamera += _changedCamera;
        MVK_InputManager.OnLookBackCamera += _lookBack;
        MVK_InputManager.OnHoldOrbitCamera += _holdOrbit;
    }

    protected override void OnDisable()
    {
        MVK_InputManager.OnChangedCamera -= _changedCamera;
        MVK_InputManager.OnLookBackCamera -= _lookBack;
        MVK_InputManager.OnHoldOrbitCamera -= _holdOrbit;
    }

    /// <summary>Follows <paramref name="vehicle"/>; fits distance and height to it when <see cref="TPSAutoFocus"/>.</summary>
    public void SetTarget(MVK_CarController vehicle)
    {
        // A new CameraTarget drops the mounts cached for the previous vehicle. A null vehicle is
        // accepted: the camera is reset, and the per-frame methods then return early.
        cameraTarget = new CameraTarget { playerVehicle = vehicle };
        if (TPSAutoFocus && vehicle is not null) AutoFocus();
        ResetCamera();
        // ResetCamera leaves this rotation alone, so without this line the chase view would swing
        // round from the last vehicle's heading.
        if (vehicle is not null) TPSLastRotation = vehicle.Transform.Rotation;
    }

    /// <summary>
    /// Puts the rig where the third-person view rests behind a vehicle standing at <paramref name="position"/> facing
    /// <paramref name="rotation"/> (level, no orbit), so the picture is right before any vehicle is followed and the
    /// chase view takes over from there without a jump.
    /// </summary>
    public void PlaceBehind(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Keeps just the heading, so a vehicle parked on a slope still gets a level view.
        var heading = VectorMath.ToEulerDegrees(VectorMath.LookRotation(forward, Vector3.UnitY)).Y;
        var aim = VectorMath.Euler(0f, heading, 0f);
        var rigForward = Vector3.Transform(Vector3.UnitZ, aim);
        Transform.SetParent(null, true);
        // The same sum as in ThirdPersonSecond. With the default offset, distance and height, a
        // vehicle at the origin facing +Z puts the rig at (0, 1.5, -6.3).
        var at = position + Vector3.Transform(TPSOffset, rotation) - rigForward * TPSDistance + Vector3.UnitY * TPSHeight;
        Transform.SetPositionAndRotation(at, aim * VectorMath.Euler(TPSPitch, 0f, TPSYaw));
        // Stored without TPSPitch, because the chase view adds the pitch itself after reading this
        // value.
        TPSLastRotation = aim;
        targetFieldOfView = TPSMinimumFOV;
        // The lens is set directly because Update returns before its easing step while no vehicle
        // is followed.
        if (actualCamera is not null) actualCamera.FieldOfView = targetFieldOfView;
    }

    /// <summary>Unparents the rig and stops following.</summary>
    public void RemoveTarget()
    {
        // A rig on a hood or wheel mount is a descendant of the vehicle, so it has to be detached
        // or it would share the vehicle's fate.
        Transform.SetParent(null, true);
        cameraTarget.playerVehicle = null;
    }

    /// <summary>Next available mode of the cycle.</summary>
    public void ChangeCamera()
    {
        // Six tries at most, one per mode value, so the loop ends even when no candidate is
        // available; the lines after it then settle on third person.
        for (int guard = 0; guard < 6; guard++)
        {
            cameraSwitchCount = MVK_CameraMath.NextSwitch(cameraSwitchCount);
            if (IsAvailable((CameraMode)cameraSwitchCount))
            {
                cameraMode = (CameraMode)cameraSwitchCount;
                return;
            }
        }
        cameraSwitchCount = 0;
        cameraMode = CameraMode.TPS;
    }

    /// <summary>Switches to <paramref name="mode"/>; a mount mode the vehicle has no mount for falls back to third person.</summary>
    public void ChangeCamera(CameraMode mode)
    {
        // A direct choice checks that the mount exists but ignores the use...CameraMode switches,
        // which IsAvailable applies to the cycle.
        if ((mode == CameraMode.FPS && !MVK_Live.Is(cameraTarget.HoodCamera))
            || (mode == CameraMode.WHEEL && !MVK_Live.Is(cameraTarget.WheelCamera)))
            mode = CameraMode.TPS;
        cameraMode = mode;
        // Keeps the cycle in step, so the next ChangeCamera() carries on from this mode.
        cameraSwitchCount = (int)mode;
    }

    /// <summary>
    /// A number outside 0 to 5 counts as unavailable, which makes ChangeCamera try the next one.
    /// </summary>
    bool IsAvailable(CameraMode mode) => mode switch
    {
        CameraMode.TPS => true,
        CameraMode.FPS => useHoodCameraMode && MVK_Live.Is(cameraTarget.HoodCamera),
        CameraMode.WHEEL => useWheelCameraMode && MVK_Live.Is(cameraTarget.WheelCamera),
        CameraMode.FIXED => useFixedCameraMode && MVK_FixedCamera.Instance is not null,
        CameraMode.CINEMATIC => useCinematicCameraMode && MVK_CinematicCamera.Instance is not null,
        CameraMode.TOP => useTopCameraMode,
        _ => false,
    };

    /// <summary>
    /// Stores the wish; Update switches the camera object. While it is off CameraLive is false, so
    /// the rig is not posed either.
    /// </summary>
    public void ToggleCamera(bool state) => isRendering = state;

    /// <summary>Orbit from a pointer drag of <paramref name="delta"/> pixels (only with orbit-only-holding).</summary>
    public void OnDrag(Vector2 delta)
    {
        if (!useOrbitOnlyHolding) return;
        // At the default speed of 100 a 50 pixel drag turns the orbit by 5 degrees. The pitch
        // limits are applied later, in Update.
        orbitX += delta.X * orbitXSpeed / 1000f;
        orbitY -= delta.Y * orbitYSpeed / 1000f;
        orbitResetTimer = 0f;
    }

    /// <summary>Puts the rig back to the current mode's rest pose and field of view.</summary>
    public void ResetCamera()
    {
        var fixedCamera = MVK_FixedCamera.Existing;
        // Tracking is stopped for whichever mode comes next; the FIXED case below turns it on
        // again.
        if (fixedCamera is not null) fixedCamera.canTrackNow = false;
        TPSTiltAngle = 0f;
        collisionPos = Vector3.Zero;
        collisionRot = Quaternion.Identity;
        if (actualCamera is not null) actualCamera.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pivot?.Transform.SetLocalPositionAndRotation(collisionPos, collisionRot);
        orbitHolding = false;
        zoomScroll = 0f;
        // TPSStartRotation gives a one-time starting orbit: its Y and X are copied here and then
        // zeroed, so the next reset starts without orbit unless it is set again.
        orbitX = TPSStartRotation.Y;
        orbitY = TPSStartRotation.X;
        TPSStartRotation = Vector3.Zero;
        if (actualCamera is not null) actualCamera.Orthographic = false;
        occluded = false;

        var vehicle = Vehicle;
        // The mounted modes parent the rig, so it is carried along without being placed each
        // frame. TPS and TOP detach it because their views write world positions.
        switch (cameraMode)
        {
            case CameraMode.TPS:
                Transform.SetParent(null, true);
                targetFieldOfView = TPSMinimumFOV;
                break;
            case CameraMode.FPS:
                var hood = cameraTarget.HoodCamera;
                // Rewriting cameraMode as well lets LateUpdate store TPS as the last mode, so the
                // fallback does not cause another reset on the next frame.
                if (hood is null) { cameraMode = CameraMode.TPS; goto case CameraMode.TPS; }
                Mount(hood.Transform);
                targetFieldOfView = hoodCameraFOV;
                hood.FixShake();
                break;
            case CameraMode.WHEEL:
                var wheel = cameraTarget.WheelCamera;
                if (wheel is null) { cameraMode = CameraMode.TPS; goto case CameraMode.TPS; }
                Mount(wheel.Transform);
                targetFieldOfView = wheelCameraFOV;
                break;
            case CameraMode.FIXED:
                var roadside = MVK_FixedCamera.Instance;
                Mount(roadside.Transform);
                targetFieldOfView = 60f;
                roadside.canTrackNow = true;
                break;
            case CameraMode.CINEMATIC:
                var rig = MVK_CinematicCamera.Instance;
                Mount(rig.Pivot.Transform);
                targetFieldOfView = 30f;
                break;
            case CameraMode.TOP:
                Transform.SetParent(null, true);
                // In this mode the orthographic size doubles as the view angle; TopView does the
                // same each frame.
                targetFieldOfView = minimumOrtSize;
                pivot?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                if (vehicle is not null)
                {
                    targetPosition = vehicle.Transform.Position + vehicle.Transform.Forward * topCameraDistanceOffset;
                    Transform.Position = vehicle.Transform.Position;
                }
                break;
        }

        // Written at once, so a mode switch cuts to the new lens instead of blending into it
        // through Update.
        if (actualCamera is not null) actualCamera.FieldOfView = targetFieldOfView;
    }

    /// <summary>
    /// Zeroing the local pose after parenting makes the rig take the mount's exact position and
    /// rotation.
    /// </summary>
    void Mount(Transform mount)
    {
        Transform.SetParent(mount, false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>
    /// Gate for Update, LateUpdate and FixedUpdate. It is false without a camera, which is why
    /// Update may dereference actualCamera after testing it.
    /// </summary>
    bool CameraLive => actualCamera is not null && actualCamera.GameObject.ActiveInHierarchy && actualCamera.Enabled;

    protected override void Update()
    {
        // Has to come before the CameraLive test: with the object inactive that test fails, and
        // the camera could not be switched on again.
        if (actualCamera is not null && actualCamera.GameObject.ActiveSelf != isRendering) actualCamera.GameObject.SetActive(isRendering);
        var vehicle = Vehicle;
        if (!CameraLive || vehicle is null) return;
        float dt = Time.DeltaTime;

        inputs = MVK_InputManager.Instance.GetInputs();
        if (!useOrbitOnlyHolding && inputs is not null)
        {
            orbitX += inputs.mouseInput.X;
            orbitY -= inputs.mouseInput.Y;
        }
        // Pitch alone is limited, by default to -15 to 70 degrees, so 80 becomes 70; the heading
        // may run past a full turn.
        orbitY = Math.Clamp(orbitY, minOrbitY, maxOrbitY);
        // Share of the remaining gap closed this frame: 0.4 for a 0.01 s frame at the default 40.
        // The cap at 1 stops long frames from overshooting.
        float k = MathF.Min(1f, dt * orbitSmooth);
        orbitX_Smoothed += (orbitX - orbitX_Smoothed) * k;
        orbitY_Smoothed += (orbitY - orbitY_Smoothed) * k;

        // A 0.02 s frame closes a tenth of the gap, so going from 40 to 60 degrees adds 2 degrees
        // in the first frame.
        actualCamera!.FieldOfView += (targetFieldOfView - actualCamera.FieldOfView) * MathF.Min(1f, dt * 5f);

        if (TPSDynamic)
        {
            if (TPSAccelerationPoint is null)
            {
                var point = new GameObject("TPSAccelerationPoint");
                TPSAccelerationPoint = point.Transform;
            }
            acceleration_Smoothed = VectorMath.SmoothDamp(acceleration_Smoothed, acceleration, ref accelerationVelocity, 0.3f, float.PositiveInfinity, dt);
            var body = vehicle.Transform;
            // The marker lies opposite the acceleration at twice its smoothed value: 0.1 forward
            // puts it 0.2 behind the body's origin. ThirdPersonSecond and ThirdPersonFirst read
            // their dynamic pitch from it.
            TPSAccelerationPoint.SetPositionAndRotation(body.Position - Vector3.Transform(2f * acceleration_Smoothed, body.Rotation), body.Rotation);
        }
        else
        {
            acceleration_Smoothed = Vector3.Zero;
        }
    }

    /// <summary>Records the vehicle's acceleration in its own frame for the dynamic variant.</summary>
    internal void StepAcceleration(Vector3 localVelocity, float absoluteSpeed)
    {
        // A velocity change per physics step, not divided by the step time. It relies on being
        // called once per step with the previous velocity still in lastVelocity.
        var a = localVelocity - lastVelocity;
        acceleration = VectorMath.ClampMagnitude(a, 0.1f);
        lastVelocity = localVelocity;
        // Fades the effect out towards 200 km/h. At 100 km/h fade is 0.5, so a sideways velocity
        // of 5 gives X = 0.1 and a forward change of 0.08 gives Z = 0.07.
        float fade = 1f - MathF.Min(1f, absoluteSpeed / 200f);
        acceleration.X = localVelocity.X * 0.04f * fade;
        acceleration.Y = 0f;
        acceleration.Z = acceleration.Z * 1.75f * fade;
    }

    protected override void LateUpdate()
    {
        var vehicle = Vehicle;
        // With time stopped the rig keeps its last pose, and the auto-change timer stands still
        // too.
        if (!CameraLive || vehicle is null || Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;

        switch (cameraMode)
        {
            case CameraMode.TPS:
                if (useOrbitInTPSCameraMode) OrbitBookkeeping(vehicle, dt);
                if (tPSMode == TPSMode.TPS2) ThirdPersonSecond(vehicle, dt);
                else ThirdPersonFirst(vehicle, dt);
                break;
            case CameraMode.FPS:
                if (useOrbitInHoodCameraMode) OrbitBookkeeping(vehicle, dt);
                HoodView(vehicle);
                break;
            case CameraMode.WHEEL:
                // The check at the end of this method sees the new mode in the same frame, and
                // ResetCamera then detaches the rig and clears the flag.
                if (useOcclusion && occluded) ChangeCamera(CameraMode.TPS);
                break;
            case CameraMode.FIXED:
                RoadsideView();
                break;
            case CameraMode.CINEMATIC:
                CinematicView();
                break;
            case CameraMode.TOP:
                TopView(vehicle);
                break;
        }

        // Runs after the views so that a fallback chosen by one of them is reset in the same
        // frame. lastCameraMode is stored afterwards because ResetCamera may itself change the
        // mode.
        if (cameraMode != lastCameraMode) ResetCamera();
        lastCameraMode = cameraMode;

        if (useAutoChangeCamera)
        {
            autoChangeCameraTimer += dt;
            if (autoChangeCameraTimer >= 10f)
            {
                autoChangeCameraTimer = 0f;
                // Every 10 s of unpaused time; the reset for the new mode follows in the next
                // LateUpdate.
                ChangeCamera();
            }
        }
        else
        {
            autoChangeCameraTimer = 0f;
        }
    }

    void OrbitBookkeeping(MVK_CarController vehicle, float dt)
    {
        if (orbitX != oldOrbitX)
        {
            // Zero stands for no orbit, and ThirdPersonSecond uses orbitX as a world heading. The
            // first drag therefore starts from the vehicle's heading: at 90 degrees a drag of 3
            // yields 90, not 3, and the view does not jump.
            if (oldOrbitX == 0f && orbitX != 0f)
            {
                orbitX = vehicle.Transform.EulerAngles.Y;
                orbitX_Smoothed = orbitX;
            }
            oldOrbitX = orbitX;
            orbitResetTimer = 2f;
        }

        // A change of either angle leaves the timer at 2 s minus this frame; without a change it
        // counts down to zero.
        if (orbitY != oldOrbitY)
        {
            oldOrbitY = orbitY;
            orbitResetTimer = 2f;
            orbitResetTimer -= dt;
        }
        else if (orbitResetTimer > 0f)
        {
            orbitResetTimer -= dt;
        }

        // The view recentres after about 2 s without orbit input, and just at 25 km/h or more, so
        // a driver can look around a slow or parked car for as long as they like.
        if (orbitReset && orbitResetTimer <= 0f && vehicle.absoluteSpeed >= 25f)
        {
            orbitX = 0f;
            orbitY = 0f;
        }
    }

    /// <summary>
    /// A unit quaternion has a squared length of 1, so this rejects the unset all-zero value, which
    /// is no rotation.
    /// </summary>
    static Quaternion ValidOr(Quaternion q, Quaternion fallback) => q.LengthSquared() > 1e-6f ? q : fallback;

    void ThirdPersonSecond(MVK_CarController vehicle, float dt)
    {
        var rig = Transform;
        var body = vehicle.Transform;
        // Starts from last frame's rotation as it was before pitch, tilt and shake, so those
        // cannot build up from frame to frame.
        rig.Rotation = ValidOr(TPSLastRotation, body.Rotation);

        direction = TPSAutoReverse ? vehicle.direction : 1;
        // Flips whatever was chosen above: looking back while reversing turns -1 into 1, which is
        // the view from behind.
        if (lookBackNow) direction = -direction;

        var aimEuler = VectorMath.ToEulerDegrees(VectorMath.LookRotation(body.Forward * direction, Vector3.UnitY));
        var current = rig.EulerAngles;
        var aim = VectorMath.Euler(TPSLockX ? aimEuler.X : current.X, TPSLockY ? aimEuler.Y : current.Y, TPSLockZ ? body.EulerAngles.Z : 0f);

        float rate = TPSRotationDamping;
        // In the air a rate of 0 freezes the rotation, so a tumbling car does not swing the view.
        // The first second is exempt, letting the camera align before the wheels have touched
        // down.
        if (TPSFreeFall && Time.Elapsed >= 1f && !vehicle.IsGrounded) rate = 0f;
        // With the default damping of 0.5 and a 0.02 s frame the rig covers a tenth of the
        // remaining turn.
        rig.Rotation = VectorMath.Slerp(rig.Rotation, aim, rate * 10f * dt);

        // The raw angles decide whether the orbit is active and the smoothed ones are applied.
        // They overwrite the damped result, so this must follow the Slerp.
        if (useOrbitInTPSCameraMode && (orbitY != 0f || orbitX != 0f))
        {
            var e = rig.EulerAngles;
            if (orbitY != 0f) { e.X = orbitY_Smoothed; e.Z = 0f; }
            if (orbitX != 0f) { e.Y = orbitX_Smoothed; e.Z = 0f; }
            rig.Rotation = VectorMath.Euler(e);
        }

        var position = body.Position + Vector3.Transform(TPSOffset, body.Rotation) - rig.Forward * TPSDistance + Vector3.UnitY * TPSHeight;
        float dynamicPitch = 0f;
        if (TPSDynamic && TPSAccelerationPoint is not null)
        {
            // With a 0.02 s physics step the factor is 1, so the rig drops back by the marker's
            // full distance when the car accelerates. For a marker 0.2 behind, the pitch below
            // becomes -1.2 degrees.
            position -= (body.Position - TPSAccelerationPoint.Position) * Time.FixedDeltaTime * 50f;
            dynamicPitch = body.InverseTransformPoint(TPSAccelerationPoint.Position).Z * Time.FixedDeltaTime * 300f;
        }
        rig.Position = position;
        if (useOcclusion) PullIn(vehicle);
        RelaxPivot(dt);

        // Saved before the pitch and tilt are multiplied in, as the next frame starts from this
        // value.
        TPSLastRotation = rig.Rotation;
        var localVelocity = VehicleLocalVelocity(vehicle);
        TPSTiltAngle = MVK_CameraMath.Tilt(TPSTiltMultiplier, TPSTiltMaximum, localVelocity.X);
        rig.Rotation *= VectorMath.Euler(TPSPitch + dynamicPitch, 0f, TPSYaw + TPSTiltAngle);
        targetFieldOfView = MVK_CameraMath.ThirdPersonFov(TPSMinimumFOV, TPSMaximumFOV, vehicle.absoluteSpeed);
        Shake(vehicle.speed, dt);
    }

    void Shake(float speed, float dt)
    {
        // Reversing switches the shake off; a standing car just skips it and keeps the last
        // intensity.
        if (speed < 0f) { shakeIntensity = 0f; return; }
        if (speed == 0f) return;
        shakeIntensity = MVK_CameraMath.ShakeIntensity(speed);
        shakeTimer += dt * 2.5f;
        // Subtracting 0.5 centres the noise on zero, and the two axes sample different lines of it
        // so they do not move together. With intensity 1 and a noise value of 0.9 the offset is
        // 0.4: the rig shifts by 0.04 and turns by 0.2 degrees.
        shakeOffset = new Vector3((Mathf.PerlinNoise(shakeTimer, 0f) - 0.5f) * shakeIntensity, (Mathf.PerlinNoise(0f, shakeTimer) - 0.5f) * shakeIntensity, 0f);
        Transform.Position += shakeOffset * 0.1f;
        Transform.Rotation *= VectorMath.Euler(shakeOffset * 0.5f);
    }

    /// <summary>
    /// SmoothDampAngle state carried between frames, one per axis. The orbit and follow branches
    /// share the heading velocity, so changing between them keeps the motion going.
    /// </summary>
    float _pitchVelocity, _headingVelocity, _rollVelocity;

    void ThirdPersonFirst(MVK_CarController vehicle, float dt)
    {
        var rig = Transform;
        var body = vehicle.Transform;
        rig.Rotation = ValidOr(TPSLastRotation, body.Rotation);
        direction = vehicle.direction;
        bool forwardView = !lookBackNow && (vehicle.direction == 1 || !TPSAutoReverse);
        float headingOffset = forwardView ? 0f : 180f;
        float d = lookBackNow ? 1f : TPSRotationDamping;
        if (TPSFreeFall && Time.Elapsed >= 1f && !vehicle.IsGrounded) d = -10f;
        // Smoothing time in seconds: 0.5 at the default damping, 0 when looking back, and 11 in
        // the air, where the rig hardly turns. The free-fall test comes last, so it wins over
        // looking back.
        float smooth = 1f - d;

        var current = rig.EulerAngles;
        var bodyEuler = body.EulerAngles;
        bool orbit = useOrbitInTPSCameraMode;
        float pitch = 0f, heading = 0f, roll = 0f;
        // Seen from the front the heading is turned by 180 degrees, so the body's pitch has to
        // change sign to match.
        if (TPSLockX) pitch = Mathf.SmoothDampAngle(current.X, forwardView ? bodyEuler.X : -bodyEuler.X, ref _pitchVelocity, smooth, float.PositiveInfinity, dt);
        if (orbit && orbitY != 0f) pitch = orbitY_Smoothed;
        if (orbit && orbitX != 0f)
            heading = Mathf.SmoothDampAngle(current.Y, TPSLockY ? bodyEuler.Y + orbitX_Smoothed : orbitX_Smoothed, ref _headingVelocity, 0.025f, float.PositiveInfinity, dt);
        else if (TPSLockY)
            heading = Mathf.SmoothDampAngle(current.Y, bodyEuler.Y + headingOffset, ref _headingVelocity, smooth, float.PositiveInfinity, dt);
        if (TPSLockZ) roll = Mathf.SmoothDampAngle(current.Z, bodyEuler.Z, ref _rollVelocity, smooth, float.PositiveInfinity, dt);
        // Leaves before a bad angle reaches the transform or TPSLastRotation, so the next frame
        // starts from the last good rotation.
        if (!float.IsFinite(pitch) || !float.IsFinite(heading) || !float.IsFinite(roll)) return;

        var r = VectorMath.Euler(pitch, heading, roll);
        var position = body.Position + Vector3.Transform(new Vector3(0f, 0f, -(TPSDistance + zoomScroll)), r)
            + Vector3.Transform(TPSOffset, body.Rotation) + Vector3.UnitY * TPSHeight;
        rig.SetPositionAndRotation(position, r);
        float dynamicPitch = TPSDynamic && TPSAccelerationPoint is not null
            ? body.InverseTransformPoint(TPSAccelerationPoint.Position).Z * Time.FixedDeltaTime * 500f
            : 0f;
        RelaxPivot(dt);
        targetFieldOfView = MVK_CameraMath.ThirdPersonFov(TPSMinimumFOV, TPSMaximumFOV, vehicle.absoluteSpeed);
        float vx = VehicleWorldVelocity(vehicle).X;
        // The clamp supplies the sign and softens values below 1. With the default maximum of 15 a
        // vx of 10 gives 0.6 degrees, -10 gives -0.6 and 0.5 gives 0.015.
        TPSTiltAngle = TPSTiltMultiplier * TPSTiltMaximum * Math.Clamp(vx, -1f, 1f) * MathF.Abs(vx) / 250f;
        // PullIn moves the position and leaves the rotation alone, so the rotation stored next is
        // still the plain follow rotation.
        if (useOcclusion) PullIn(vehicle);
        TPSLastRotation = rig.Rotation;
        rig.Rotation *= VectorMath.Euler(TPSPitch + dynamicPitch, 0f, TPSYaw + TPSTiltAngle);
    }

    /// <summary>
    /// Eases in two stages: the collision offset decays to zero, and the pivot follows that offset
    /// at twice the rate. A 0.02 s frame closes 0.1 and 0.2 of the gaps.
    /// </summary>
    void RelaxPivot(float dt)
    {
        collisionPos = Vector3.Lerp(collisionPos, Vector3.Zero, MathF.Min(1f, dt * 5f));
        collisionRot = Quaternion.Slerp(collisionRot, Quaternion.Identity, Math.Clamp(dt * 5f, 0f, 1f));
        if (pivot is null) return;
        var p = pivot.Transform;
        float k = Math.Clamp(dt * 10f, 0f, 1f);
        p.SetLocalPositionAndRotation(Vector3.Lerp(p.LocalPosition, collisionPos, k), Quaternion.Slerp(p.LocalRotation, collisionRot, k));
    }

    /// <summary>
    /// Sets the rotation alone; the position comes from the hood mount the rig is parented to.
    /// </summary>
    void HoodView(MVK_CarController vehicle)
    {
        var rotation = vehicle.Transform.Rotation;
        if (useOrbitInHoodCameraMode) rotation *= VectorMath.Euler(orbitY_Smoothed, orbitX_Smoothed, 0f);
        Transform.Rotation = rotation;
    }

    void RoadsideView()
    {
        var roadside = MVK_FixedCamera.Instance;
        if (roadside.Transform.Parent is not null) roadside.Transform.SetParent(null, true);
        if (useOcclusion && occluded)
        {
            // A hidden car makes the roadside camera move instead of ending the mode. Clearing the
            // flag gives one move per detection, and FixedUpdate raises it again if the new spot
            // is blocked too.
            roadside.ChangePosition();
            occluded = false;
        }
    }

    void CinematicView()
    {
        var rig = MVK_CinematicCamera.Instance;
        if (rig.Transform.Parent is not null) rig.Transform.SetParent(null, true);
        // Read each frame, so changes the cinematic rig makes to its lens carry through; Update
        // does the easing.
        targetFieldOfView = rig.targetFOV;
        if (useOcclusion && occluded) ChangeCamera(CameraMode.TPS);
    }

    void TopView(MVK_CarController vehicle)
    {
        if (actualCamera is not null) actualCamera.Orthographic = useOrthoForTopCamera;
        var (lead, size) = MVK_CameraMath.TopView(vehicle.absoluteSpeed, maximumZDistanceOffset, minimumOrtSize, maximumOrtSize);
        topCameraDistanceOffset = lead;
        // One number serves both projections: the view angle in perspective, and the orthographic
        // size below.
        targetFieldOfView = size;
        if (actualCamera is not null) actualCamera.OrthographicSize = size;
        var body = vehicle.Transform;
        targetPosition = body.Position + body.Forward * topCameraDistanceOffset;
        Transform.SetPositionAndRotation(targetPosition, VectorMath.Euler(topCameraAngle));
        // The rig stands on the target point and the pivot is pushed back along the view axis, so
        // topCameraAngle swings the camera around that point at a fixed distance.
        pivot?.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, -topCameraDistance), pivot.Transform.LocalRotation);
    }

    /// <summary>Fits the third-person distance and height to the vehicle's size over 2 s.</summary>
    public void AutoFocus()
    {
        var vehicle = Vehicle;
        if (vehicle is not null) AutoFocus(vehicle.Transform);
    }

    public void AutoFocus(Transform bounds) => StartFocus(MaxExtent(bounds), 2f, 4f);

    /// <summary>
    /// Extents are added up, so several bodies are framed as if placed in a row, with more time and
    /// a faster rate than for a single one.
    /// </summary>
    public void AutoFocus(Transform bounds1, Transform bounds2) => StartFocus(MaxExtent(bounds1) + MaxExtent(bounds2), 3f, 6f);

    public void AutoFocus(Transform bounds1, Transform bounds2, Transform bounds3) =>
        StartFocus(MaxExtent(bounds1) + MaxExtent(bounds2) + MaxExtent(bounds3), 3f, 6f);

    void StartFocus(float extent, float seconds, float rate)
    {
        // An inactive component keeps its present distance and height.
        if (!IsActiveAndEnabled) return;
        // A second Focus running alongside would pull the same two fields towards other values.
        StopRoutine(_autoFocus);
        // An extent of 2.2 gives a distance of 6.38 and a height of 1.43.
        _autoFocus = StartRoutine(Focus(extent * 2.9f, extent * 0.65f, seconds, rate));
    }

    IEnumerator Focus(float distance, float height, float seconds, float rate)
    {
        float t = 0f;
        while (t < seconds)
        {
            t += Time.DeltaTime;
            TPSDistance = Mathf.MoveTowards(TPSDistance, distance, Time.DeltaTime * rate);
            TPSHeight = Mathf.MoveTowards(TPSHeight, height, Time.DeltaTime * rate);
            yield return null;
        }
        // Lands on the exact values when the rate was too slow: 4 per second for 2 s covers about
        // 8, and any remainder is jumped here.
        TPSDistance = distance;
        TPSHeight = height;
    }

    /// <summary>
    /// Largest extent of the target's render bounds (trails left out). Measured as the bounds stand: turning the
    /// target to identity for the measurement would write the car's pose and teleport its rigid body.
    /// </summary>
    static float MaxExtent(Transform target)
    {
        var renderers = target.GameObject.GetComponentsInChildren<Renderer>();
        bool any = false;
        Bounds bounds = default;
        foreach (var r in renderers)
        {
            if (r is TrailRenderer) continue;
            // The first box seeds the result, because growing a default one would stretch it to
            // include the world origin.
            if (!any) { bounds = r.Bounds; any = true; }
            else bounds.Encapsulate(r.Bounds);
        }
        // With nothing to measure, an extent of 2 gives a distance of 5.8 and a height of 1.3.
        if (!any) return 2f;
        var e = bounds.Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    static Vector3 VehicleLocalVelocity(MVK_CarController vehicle) =>
        vehicle.Transform.InverseTransformDirection(VehicleWorldVelocity(vehicle));

    static Vector3 VehicleWorldVelocity(MVK_CarController vehicle)
    {
        var rigid = vehicle.Rigid;
        // Without a live rigid body the vehicle counts as standing still, so tilt and acceleration
        // fall to zero.
        return MVK_Live.Is(rigid) ? rigid!.Velocity : Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        var vehicle = Vehicle;
        if (!CameraLive || vehicle is null || !vehicle.GameObject.ActiveInHierarchy) return;
        // Raises the flag but does not lower it when the line is clear; the code that reacts to it
        // does that.
        if (BlockingHit(vehicle, out _)) occluded = true;
        StepAcceleration(VehicleLocalVelocity(vehicle), vehicle.absoluteSpeed);
    }

    /// <summary>
    /// Moves the rig just in front of scenery that hides the vehicle: first along the line from the vehicle to the rig;
    /// then, when that line clears a low wall, along the same line held at the vehicle's height, so the rig never
    /// stands beyond a barrier or wall the vehicle is inside of (looking back over it would fill the view with it).
    /// </summary>
    void PullIn(MVK_CarController vehicle)
    {
        var from = vehicle.Transform.Position;
        var rig = Transform.Position;
        if (BlockingHit(vehicle, from, rig, out var hit))
        {
            // Standing 0.2 off the surface keeps the obstacle from filling or cutting into the
            // picture.
            Transform.Position = hit.Point + hit.Normal * 0.2f;
            return;
        }
        // Example: vehicle at height 0.5, rig at 2 and 6.3 behind, wall 1 high at a distance of 5.
        // The slanted line passes the wall at about 1.7 and misses it, while this level line hits.
        var level = new Vector3(rig.X, from.Y, rig.Z);
        if (!BlockingHit(vehicle, from, level, out hit)) return;
        var away = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        // A hit on a flat top has no horizontal normal, and normalizing that would give NaN; the
        // rig then stops at the hit point itself.
        if (away.LengthSquared() > 1e-6f) away = Vector3.Normalize(away);
        var stop = hit.Point + away * 0.2f;
        // Keeps the rig's own height, so the view still looks down on the car from inside the
        // wall.
        Transform.Position = new Vector3(stop.X, rig.Y, stop.Z);
    }

    bool BlockingHit(MVK_CarController vehicle, out RaycastHit hit) => BlockingHit(vehicle, vehicle.Transform.Position, Transform.Position, out hit);

    /// <summary>
    /// Shared by all casts to avoid a new list each time, and emptied before each return so it does
    /// not hold on to colliders.
    /// </summary>
    readonly List<RaycastHit> _occluders = new();

    /// <summary>
    /// The nearest non-trigger collider outside the vehicle on the line from <paramref name="from"/> to
    /// <paramref name="to"/>. Every hit is looked at: the line starts inside the vehicle's own colliders, which come first.
    /// </summary>
    bool BlockingHit(MVK_CarController vehicle, Vector3 from, Vector3 to, out RaycastHit hit)
    {
        var delta = to - from;
        float length = delta.Length();
        hit = default;
        // Too short a line has no usable direction, and a rig that close has nothing in between.
        if (length < 1e-4f) return false;
        Physics.RaycastAll(from, delta / length, _occluders, length, occlusionLayerMask, QueryTriggerInteraction.Ignore);
        // The first acceptable entry wins, so the result is the nearest one as long as RaycastAll
        // lists hits in order of distance.
        for (int i = 0; i < _occluders.Count; i++)
        {
            var candidate = _occluders[i];
            if (candidate.Collider is null || candidate.Collider.IsTrigger || candidate.Transform.IsChildOf(vehicle.Transform)) continue;
            hit = candidate;
            _occluders.Clear();
            return true;
        }
        _occluders.Clear();
        return false;
    }
}
