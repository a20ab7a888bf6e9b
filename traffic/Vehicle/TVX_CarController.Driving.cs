/*
 * Drives one traffic vehicle in two loops that hand values to each other. The physics step
 * measures speed, turns speed, aim and ray hits into raw throttle, brake and steer wishes, and
 * steps the powertrain. The frame update moves the applied inputs towards those wishes, then picks
 * the aim point, wanted speed and waypoint that the next physics steps read. Ray results outlive
 * the step that cast them, so throttle and brake answer to the previous step's hits. Standing too
 * long without a reason starts a reversal; overtakingTimer then swaps the forward rays for side
 * rays until the sides are clear.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Traffic;

// The per-frame and per-step driving: inputs, navigation, takeover, crash and righting; wishes, rays and wheels.
public sealed partial class TVX_CarController
{
    /// <summary>Shortest trigger box ahead of the vehicle, m: a standing vehicle keeps a thin box, never a flat one.</summary>
    public const float MinimumProjectionDepth = 0.1f;
    /// <summary>Length of the side rays, m.</summary>
    public const float SideRayLength = 10f;

    // Resizing the trigger box rebuilds the body's shapes (and allocates), so it follows the wanted depth and yaw only
    // once they moved away by a metre or a fifth of the depth, or by 5 degrees: cruising and queuing rebuild nothing.
    private const float ProjectionDepthStep = 1f;
    private const float ProjectionDepthShare = 0.2f;
    private const float ProjectionYawStep = 5f;
    /// <summary>
    /// Starts at −1 so that the first UpdateProjection resizes the box whatever the speed: even the
    /// smallest depth, 0.1, is more than the 1 m step away from it.
    /// </summary>
    private float projectionDepth = -1f;
    private float projectionYaw;

    protected override void Update()
    {
        // A refused vehicle left Awake before its navigator objects were made, and the code below
        // dereferences them unchecked.
        if (refused) return;
        float dt = Time.DeltaTime;
        // Runs before Navigate, so a wait begun at a waypoint reaches the applied inputs one frame
        // later, through stopNow.
        StepInputs(dt);
        Navigate(dt);
        if (wheelAligning) AlignWheels();

        lamps.isNight = isNight;
        lamps.brakeInput = brakeInput;
        lamps.crashed = crashed;
        lamps.willTurnLeft = willTurnLeft;
        lamps.willTurnRight = willTurnRight;
        var camera = Camera.Main;
        lamps.Step(dt, camera);

        // With optimization on and no main camera, the detail stays as it was last set.
        if (!optimization) SetDetail(true);
        else if (camera is not null) SetDetail(Vector3.Distance(camera.Transform.Position, Transform.Position) <= distanceForLOD);

        bool behindCrawling = raycastedVehicle is { } ahead && ahead.IsAlive && !ahead.stoppedForReason && ahead.currentSpeed < 10f;
        sound.Step(dt, engineRunning, throttleInput, powertrain.currentEngineRPM, powertrain.maxEngineRPM, behindCrawling);

        StepTakeover(dt);
        if (StepCrashTimer(dt)) return;
        StepRighting(dt);
        powertrain.CountDownShiftLockOut(dt);
    }

    private void SetDetail(bool near)
    {
        wheelAligning = near;
        lamps.lighting = near;
        sound.sounding = near;
    }

    /// <summary>
    /// Brings the applied inputs towards the raw wishes. While ignoreInputs is set only the clamps
    /// run, which keeps the full throttle and steer that StartReverse wrote. A crashed vehicle
    /// brakes fully and keeps its last steer.
    /// </summary>
    private void StepInputs(float dt)
    {
        var p = powertrain;
        if (!ignoreInputs)
        {
            if (crashed)
            {
                p.throttleInput = 0f;
                p.brakeInput = 1f;
            }
            else
            {
                if (smoothInputs)
                {
                    // Rates are per second: throttle needs 0.2 s from 0 to 1, brake 0.1 s, and
                    // steer 0.2 s from −1 to 1.
                    p.throttleInput = Mathf.MoveTowards(p.throttleInput, throttleInputRaw, 5f * dt);
                    p.brakeInput = Mathf.MoveTowards(p.brakeInput, brakeInputRaw, 10f * dt);
                    p.steerInput = Mathf.MoveTowards(p.steerInput, steerInputRaw, 10f * dt);
                }
                else
                {
                    p.throttleInput = throttleInputRaw;
                    p.brakeInput = brakeInputRaw;
                    p.steerInput = steerInputRaw;
                }
                // Comes after the smoothing so that a wait brakes at once; steering still follows
                // its wish.
                if (stopNow)
                {
                    p.throttleInput = 0f;
                    p.brakeInput = 1f;
                }
            }
        }
        p.throttleInput = Mathf.Clamp01(p.throttleInput);
        p.brakeInput = Mathf.Clamp01(p.brakeInput);
        p.steerInput = Math.Clamp(p.steerInput, -1f, 1f);
        // Wishes may leave their range, such as a negative throttle near an obstacle or a side
        // steer of up to 2; they are brought back here.
        throttleInputRaw = Mathf.Clamp01(throttleInputRaw);
        brakeInputRaw = Mathf.Clamp01(brakeInputRaw);
        steerInputRaw = Math.Clamp(steerInputRaw, -1f, 1f);
    }

    /// <summary>
    /// Chooses aim, waypoint, wanted speed and turn flags for this frame. The navigator's rotation
    /// is what SteerWish later reads.
    /// </summary>
    private void Navigate(float dt)
    {
        Vector3 position = Transform.Position;
        if (crashed || !TVX_Waypoint.IsPresent(currentWaypoint))
        {
            // An unturned navigator makes SteerWish return 0, so the vehicle does not steer for an
            // aim it no longer has.
            navigator!.LocalRotation = Quaternion.Identity;
            navigatorPoint!.Position = position;
            desiredSpeed = 0f;
            nextWaypoint = pastWaypoint = null;
            passingObstacle = useSideRaycasts = false;
            willTurnLeft = willTurnRight = false;
            UpdateProjection();
            return;
        }

        // Both flags are derived anew from the timer each frame, so a passingObstacle set by
        // StartReverse does not last through the reversal; StepTakeover therefore tests reversing
        // as well.
        passingObstacle = useSideRaycasts = overtakingTimer > 0f;
        overtakingTimer = MathF.Max(0f, overtakingTimer - dt);
        stopNow = waitingAtWaypoint > 0f;
        waitingAtWaypoint = MathF.Max(0f, waitingAtWaypoint - dt);

        Vector3 current = currentWaypoint!.Transform.Position;
        // Without a past waypoint there is no lane segment: the aim stays on the vehicle, the
        // navigator faces the waypoint directly, and the radius test below measures from the
        // vehicle itself.
        Vector3 aim = position;
        bool hasPast = TVX_Waypoint.IsPresent(pastWaypoint);
        if (hasPast)
        {
            Vector3 past = pastWaypoint!.Transform.Position;
            Vector3 segment = current - past;
            // The vehicle's nearest point on the lane line, pushed forward with speed: at the
            // default lookAhead, 30 km/h gives (30 + 10) × 0.125 = 5 m, and standing still gives
            // 1.25 m.
            aim = TVX.NearestPointOnLine(current, segment, position) + VectorMath.SafeNormalize(segment) * ((currentSpeed + 10f) * lookAhead);
            aim = TVX.ClampVector(aim, current, past);
        }
        navigatorPoint!.Position = aim;
        FaceNavigator(hasPast ? aim : current);

        // Measured from the aim, not the vehicle, so a faster vehicle moves on to the next
        // waypoint earlier.
        if (Vector3.Distance(aim, current) <= currentWaypoint.radius) PassWaypoint();
        if (TVX_Waypoint.IsPresent(currentWaypoint))
        {
            Vector3 toWaypoint = currentWaypoint!.Transform.Position - position;
            // Catches a waypoint that was missed: within 10 m but behind the vehicle. Without it
            // the vehicle would try to turn back for it.
            if (toWaypoint.Length() < 10f && Vector3.Dot(Transform.Forward, toWaypoint) < 0f) PassWaypoint();
        }

        if (TVX_Waypoint.IsPresent(currentWaypoint))
        {
            desiredSpeed = DesiredSpeedNear(currentWaypoint!, interconnecting, Vector3.Distance(aim, currentWaypoint!.Transform.Position), maximumSpeed);
            // The waypoint may have changed above; the turn test below must measure to the new
            // one.
            current = currentWaypoint.Transform.Position;
        }
        else desiredSpeed = 0f;

        // Turn flags are set only within 40 m of the current waypoint, and from the heading of the
        // one after it; results between −0.5 and 0.5 count as straight on.
        willTurnLeft = willTurnRight = false;
        if (TVX_Waypoint.IsPresent(nextWaypoint) && Vector3.Distance(position, current) < 40f)
        {
            float c = AngleDir(Transform.Forward, nextWaypoint!.Transform.Forward, Vector3.UnitY);
            willTurnRight = c >= 0.5f;
            willTurnLeft = c <= -0.5f;
        }
        UpdateProjection();
    }

    /// <summary>
    /// The speed (km/h) wanted towards <paramref name="waypoint"/> with the aim point <paramref name="distance"/> metres
    /// from it: the waypoint's speed scaled from 0.75 (on it) to 1.25 (60 m away), and <paramref name="maximumSpeed"/>
    /// beyond 60 m.
    /// </summary>
    public static float DesiredSpeedNear(TVX_Waypoint waypoint, bool interconnecting, float distance, float maximumSpeed)
    {
        float speed = interconnecting ? waypoint.desiredSpeedForInterConnectionWaypoint : waypoint.desiredSpeedForNextWaypoint;
        // Tested before the waypoint's speed is used, so a speed of 0 takes effect only within 60
        // m. A speed of 40 gives 30 on the waypoint, 40 at 30 m and 50 at 60 m.
        if (distance > 60f) return maximumSpeed;
        return speed != 0f ? speed * (0.75f + 0.5f * MathF.Min(distance / 60f, 1f)) : speed;
    }

    // Yaw only, in the vehicle's axes; a target on top of the navigator keeps the last rotation.
    private void FaceNavigator(Vector3 target)
    {
        Vector3 local = Transform.InverseTransformDirection(target - navigator!.Position);
        if (local.X * local.X + local.Z * local.Z < 1e-10f || !float.IsFinite(local.X + local.Z)) return;
        // Zero is straight ahead and positive is right: a target 5 m ahead and 5 m to the right
        // gives 45 degrees.
        float yaw = MathF.Atan2(local.X, local.Z);
        navigator.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    /// <summary>Moves on from the current waypoint: starts its wait, takes the next one and draws whether to branch at it (one in three).</summary>
    public void PassWaypoint()
    {
        if (!TVX_Waypoint.IsPresent(currentWaypoint)) return;
        var current = currentWaypoint!;
        if (current.wait > 0f) waitingAtWaypoint = current.wait;
        pastWaypoint = current;
        var n = nextWaypoint;
        // After SetWaypoint both fields hold the same waypoint, so the first pass keeps
        // currentWaypoint and fills nextWaypoint from it.
        currentWaypoint = n;
        bool present = TVX_Waypoint.IsPresent(n);
        interconnecting = present && TVX_Waypoint.IsPresent(n!.interConnectionWaypoint) && Engine.Mathematics.Random.Range(0, 3) == 1;
        // The route has ended: currentWaypoint is now absent, so Navigate drops to its no-waypoint
        // case and FixedUpdate brakes fully.
        if (!present) return;
        var branch = n!.interConnectionWaypoint;
        // A drawn branch is followed only when its lane suits the vehicle type. When none is
        // drawn, the branch still serves as the way out of a lane that has no next waypoint.
        if (interconnecting)
        {
            var lane = branch!.connectedLane;
            nextWaypoint = lane is not null && TVX.EqualVehicleType(vehicleType, lane) ? branch : n.nextWaypoint;
        }
        else nextWaypoint = TVX_Waypoint.IsPresent(n.nextWaypoint) ? n.nextWaypoint : TVX_Waypoint.IsPresent(branch) ? branch : null;
    }

    private void UpdateProjection()
    {
        if (projection is null) return;
        // A quarter metre per km/h: 40 km/h gives a box 10 m deep.
        float depth = MathF.Max(currentSpeed * 0.25f, MinimumProjectionDepth);
        float yaw = steerAngle * steerInput;
        // At a depth of 10 m the slack is 2 m; below 5 m it is the fixed 1 m.
        float slack = MathF.Max(ProjectionDepthStep, projectionDepth * ProjectionDepthShare);
        // False when the smallest depth is wanted but the box is still deeper. This forces the
        // resize that the 1 m slack would otherwise swallow, for example from 0.5 m down to 0.1 m.
        bool settledAtRest = depth > MinimumProjectionDepth || projectionDepth == MinimumProjectionDepth;
        if (settledAtRest && MathF.Abs(depth - projectionDepth) < slack && MathF.Abs(yaw - projectionYaw) < ProjectionYawStep) return;
        projectionDepth = depth;
        projectionYaw = yaw;
        projection.Size = new Vector3(1f, 1f, depth);
        // Centred at half its depth, the box starts at the vehicle's front and grows only
        // forwards.
        projection.Center = new Vector3(0f, 0f, depth * 0.5f);
        projection.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
    }

    private void AlignWheels()
    {
        foreach (var wheel in wheels)
        {
            if (wheel?.wheelModel is not { } model || wheel.wheelCollider is not { } collider) continue;
            collider.GetWorldPose(out var p, out var r);
            model.SetPositionAndRotation(p, r);
        }
    }

    private void StepTakeover(float dt)
    {
        if (crashed || !canTakeover || stopNow)
        {
            stoppedTime = 0f;
            return;
        }
        // Standing for a reason holds the count instead of clearing it; only moving faster than 2
        // km/h, or the cases above, set it back to 0.
        if (currentSpeed > 2f) stoppedTime = 0f;
        else if (!stoppedForReason) stoppedTime += dt;
        // One reversal at a time: a running one already holds the inputs and ends with the same values.
        if (stoppedTime >= timeNeededToTakeover && !passingObstacle && !reversing) StartReverse();
    }

    // True when the crash timer switched the vehicle off.
    private bool StepCrashTimer(float dt)
    {
        // Zero means no timer is running, which is also how a disableAfterCrash of 0 keeps a
        // crashed vehicle in place.
        if (!(m_disableAfterCrash > 0f)) return false;
        m_disableAfterCrash -= dt;
        if (m_disableAfterCrash > 0f) return false;
        m_disableAfterCrash = 0f;
        GameObject.SetActive(false);
        return true;
    }

    private void StepRighting(float dt)
    {
        // An up axis below 0.1 means a tilt of more than about 84 degrees, so steep slopes do not
        // count.
        if (!checkUpsideDown || Transform.Up.Y >= 0.1f) return;
        m_checkUpsideDown += dt;
        if (m_checkUpsideDown < 3f) return;
        m_checkUpsideDown = 0f;
        Transform.Rotation = UprightRotation(Transform.Rotation);
    }

    /// <summary>
    /// Level rotation keeping the heading of <paramref name="rotation"/>: its forward axis laid flat, or, for a vehicle
    /// standing on its nose or tail, its up axis (which then points along the old heading, or against it).
    /// </summary>
    public static Quaternion UprightRotation(Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 heading = new(forward.X, 0f, forward.Z);
        // The forward axis is within about half a degree of vertical, too little to read a heading
        // from.
        if (heading.LengthSquared() < 1e-4f)
        {
            Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
            // Nose down, the up axis points along the old heading; nose up, it points backwards
            // and is negated.
            heading = new Vector3(up.X, 0f, up.Z) * (forward.Y < 0f ? 1f : -1f);
        }
        if (heading.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return VectorMath.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
    }

    /// <summary>
    /// The order matters: speed first, since the wishes use it; SteerWish before SideRays, which
    /// may overwrite its result; StepWheels last.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (refused) return;
        float step = Time.FixedDeltaTime;
        var body = Rigid;
        currentSpeed = body is null ? 0f : body.Velocity.Length() * 3.6f;
        powertrain.currentSpeed = currentSpeed;

        bool hasWaypoint = TVX_Waypoint.IsPresent(currentWaypoint);
        // Read before it is overwritten, because ThrottleWish cuts the throttle while the last
        // brake wish was above 0.05.
        float previousBrake = brakeInputRaw;
        throttleInputRaw = hasWaypoint ? ThrottleWish(previousBrake) : 0f;
        brakeInputRaw = hasWaypoint ? BrakeWish() : 1f;

        powertrain.StepEngine(step);
        powertrain.StepClutch(step);
        powertrain.StepGearbox(step);

        steerInputRaw = SteerWish();
        ForwardRays(step);
        SideRays();
        powertrain.StepWheels();
    }

    private float ThrottleWish(float previousBrake)
    {
        // The nearer to the wanted speed, the less throttle: 30 of 40 km/h with steer 0.5 gives 1
        // − 0.75 − 0.1 = 0.15. Below 15 km/h a floor of 0.1 keeps the vehicle rolling.
        float t = desiredSpeed != 0f ? Mathf.Clamp01(currentSpeed / desiredSpeed) : 0f;
        float a = 1f - t - MathF.Abs(steerInput) / 5f;
        float wish = currentSpeed > desiredSpeed ? 0f : a < 0.1f && currentSpeed < 15f ? 0.1f : a;
        if (previousBrake > 0.05f || powertrain.gearShiftingNow) wish = 0f;
        if (raycastHitDistance != 0f) wish -= 1f - HitRatio();
        return wish;
    }

    private float BrakeWish()
    {
        float b = (currentSpeed > desiredSpeed ? 1f : 0f) + MathF.Abs(steerInput) / 5f;
        // Below 15 km/h neither excess speed nor steering brakes; only an obstacle does.
        float wish = currentSpeed >= 15f ? b : 0f;
        // An obstacle replaces the wish above: a hit at 1.5 m on a 6 m ray gives 0.75.
        if (raycastHitDistance != 0f) wish = 1f - HitRatio();
        return wish;
    }

    /// <summary>
    /// Callers test raycastHitDistance first, since 0 there means no obstacle, whereas a ratio of 0
    /// means touching.
    /// </summary>
    private float HitRatio() => raycastDistance != 0f ? Mathf.Clamp01(raycastHitDistance / raycastDistance) : 0f;

    private float SteerWish()
    {
        var q = navigator!.LocalRotation;
        // Treats a navigator turned by less than about 0.16 degrees as straight.
        if (MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) >= 0.999999f) return 0f;
        Vector3 own = Transform.Forward, aim = navigator.Forward;
        float difference = Mathf.DeltaAngle(MathF.Atan2(own.X, own.Z) * (180f / MathF.PI), MathF.Atan2(aim.X, aim.Z) * (180f / MathF.PI));
        // An error of 35 degrees gives full steer and 17.5 degrees gives half; larger ones are
        // clamped in StepInputs.
        return MathF.Abs(difference) < 1e-4f ? 0f : difference / 35f;
    }

    /// <summary>Length of the forward ray after one step of <paramref name="step"/> s at <paramref name="speed"/> km/h, m.</summary>
    public static float NextRayLength(float current, float baseLength, float rate, float speed, float step)
    {
        // Closes a share of the gap each step: with the defaults, 50 km/h aims at 30 m, and a 0.02
        // s step goes from 3 m to 5.7 m.
        float next = current + (rate * baseLength * (speed / 100f) - current) * Mathf.Clamp01(step * 5f);
        return next < baseLength ? baseLength : next;
    }

    /// <summary>
    /// Casts one ray per physics step and judges all hits of the current three-ray cycle together,
    /// so an obstacle seen by one corner is not forgotten when the next ray misses it.
    /// </summary>
    private void ForwardRays(float step)
    {
        if (!useRaycasts || useSideRaycasts || crashed)
        {
            raycastHitDistance = 0f;
            raycastedVehicle = null;
            return;
        }
        raycastOrder = raycastOrder >= 1 ? -1 : raycastOrder + 1;
        raycastDistance = NextRayLength(raycastDistance, raycastDistanceOrg, raycastDistanceRate, currentSpeed, step);

        // Bends the ray into the curve being steered: steer 0.5 at a steerAngle of 40 turns it by
        // 18 degrees.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerInput * steerAngle * 0.9f * (MathF.PI / 180f));
        Vector3 directionOfRay = Vector3.Transform(Transform.Forward, turn);
        Vector3 offset = new(bounds.right * 0.85f * raycastOrder + raycastOrigin.X, raycastOrigin.Y, bounds.front + raycastOrigin.Z);
        Vector3 origin = Transform.Position + Transform.TransformDirection(offset);

        // Triggers must count as hits, because the projection boxes of other vehicles are
        // triggers.
        Physics.RaycastAll(origin, directionOfRay, rayScratch, raycastDistance, raycastLayermask, QueryTriggerInteraction.Collide);
        foreach (var h in rayScratch)
            if (!ContainsHit(h)) hit.Add(h);
        rayScratch.Clear();

        int nearest = -1;
        float nearestDistance = raycastDistance;
        for (int i = 0; i < hit.Count; i++)
        {
            var h = hit[i];
            // Hits from earlier rays of the cycle may belong to colliders that have gone since.
            // The vehicle's own colliders, its projection box included, are passed over.
            if (!h.Collider.IsAlive || IsOwn(h) || !(h.Distance < nearestDistance)) continue;
            nearest = i;
            nearestDistance = h.Distance;
        }

        if (nearest < 0)
        {
            // Only a whole cycle without a valid hit clears the obstacle.
            if (raycastOrder == 1)
            {
                raycastedVehicle = null;
                raycastHitDistance = 0f;
                stoppedForReason = false;
            }
        }
        else
        {
            var h = hit[nearest];
            if (raycastedVehicle is null) raycastedVehicle = h.Collider.GameObject.GetComponentInParent<TVX_CarController>();
            int layer = h.Collider.GameObject.Layer;
            raycastHitDistance = layer == Layers.IgnoreRaycast ? 0f : h.Distance;
            stoppedForReason = layer == trafficLightLayer;
        }

        // Passes the reason back along a queue: behind a vehicle held at a light, this one also
        // stands for a reason, so its takeover time does not grow.
        if (raycastedVehicle is { } ahead && ahead.IsAlive
            && (ahead.stoppedForReason || ahead.currentSpeed >= 2f || ahead.waitingAtWaypoint > 0f))
            stoppedForReason = true;
        if (raycastOrder == 1) hit.Clear();
    }

    private bool ContainsHit(in RaycastHit h)
    {
        foreach (var other in hit)
            if (other.Collider == h.Collider && other.Point == h.Point) return true;
        return false;
    }

    private bool IsOwn(in RaycastHit h) => h.Collider.Transform.IsChildOf(Transform);

    /// <summary>
    /// Casts from the rear corners, each ray turned 5 degrees outwards. Each hit restarts the
    /// one-second timer, so side rays go on for about a second after the last one.
    /// </summary>
    private void SideRays()
    {
        if (!useSideRaycasts || crashed) return;
        float right = NearestSideHit(new Vector3(bounds.right, 0f, bounds.rear), 5f);
        float left = NearestSideHit(new Vector3(bounds.left, 0f, bounds.rear), -5f);
        float wish = SideSteer(right, left);
        // With both sides clear the wish from SteerWish stands and the timer runs out.
        if (float.IsNaN(wish)) return;
        overtakingTimer = 1f;
        steerInputRaw = wish;
    }

    /// <summary>
    /// Steer wish from the side rays' hit distances (m; infinity for no hit): away from the nearer hit, with magnitude
    /// 2 − distance/10 clamped to 1..2 (the input clamp brings it into −1..1); NaN when neither ray hit.
    /// </summary>
    public static float SideSteer(float rightDistance, float leftDistance)
    {
        // A right hit at 4 m with the left clear gives −1.6, which is clamped to full left. Equal
        // distances also steer left.
        if (float.IsPositiveInfinity(rightDistance) && float.IsPositiveInfinity(leftDistance)) return float.NaN;
        return rightDistance <= leftDistance
            ? -(2f - Mathf.Clamp01(rightDistance / SideRayLength))
            : 2f - Mathf.Clamp01(leftDistance / SideRayLength);
    }

    private float NearestSideHit(Vector3 localOrigin, float yawDegrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
        Vector3 directionOfRay = Vector3.Transform(Transform.Forward, turn);
        Vector3 origin = Transform.Position + Transform.TransformDirection(localOrigin);
        Physics.RaycastAll(origin, directionOfRay, rayScratch, SideRayLength, raycastLayermask, QueryTriggerInteraction.Collide);
        float nearest = float.PositiveInfinity;
        foreach (var h in rayScratch)
        {
            if (IsOwn(h) || h.Collider.GameObject.Layer == Layers.IgnoreRaycast) continue;
            if (h.Distance < nearest && h.Distance < SideRayLength) nearest = h.Distance;
        }
        // ForwardRays shares this list, so it is left empty for the next cast.
        rayScratch.Clear();
        return nearest;
    }
}
