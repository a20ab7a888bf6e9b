/*
 * Turns the chosen mode, the navigation agent and the obstacle rays into the four driving outputs.
 * In each physics step Navigation sets pedals for the mode and CommonSteps applies steering and
 * overrides; FixedRaycasts runs after them, so its steering correction takes effect one step
 * later. Once per frame the outputs are fed to the car, then CheckReset decides whether to back up
 * and CheckTargets picks the target that the next steps use. The parts communicate only through
 * fields such as reversingNow, rayInput and targetChase.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

public partial class MVK_AI
{
    static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>One physics step of decisions: the mode's throttle and brake, then the common steering and limits.</summary>
    void Navigation(MVK_CarController car, float dt)
    {
        float speed = car.speed, absSpeed = MathF.Abs(speed);
        float s = 0f;
        if (navigator is not null)
        {
            // The sideways part of the agent's wanted velocity, in the car's own axes, becomes the
            // steering: 0.4 m/s to the right gives 0.5, and 0.8 m/s or more gives full lock.
            float x = Transform.InverseTransformDirection(navigator.DesiredVelocity).X;
            s = Math.Clamp(1.25f * x, -1f, 1f);
        }

        switch (navigationMode)
        {
            case NavigationMode.FollowWaypoints:
                {
                    SetDetectorRadius(0f);
                    if (waypointsContainer is null)
                    {
                        Log.Error("Waypoints Container Couldn't Found!");
                        // Stop is followed by return, not break, so CommonSteps can't smooth or
                        // override the stop outputs.
                        Stop();
                        return;
                    }
                    var waypoints = waypointsContainer.waypoints;
                    if (waypoints.Count == 0)
                    {
                        Log.Error("Waypoints Container Doesn't Have Any Waypoints!");
                        Stop();
                        return;
                    }
                    if (stopAfterLap && lap >= stopLap)
                    {
                        Stop();
                        return;
                    }
                    // The unsigned comparison catches both ends at once: -1 becomes a huge number
                    // and restarts at 0, as does an index past the end of a shortened list.
                    if ((uint)currentWaypointIndex >= (uint)waypoints.Count) currentWaypointIndex = 0;
                    var w = waypoints[currentWaypointIndex];
                    var wp = w.Transform.Position;
                    float d = Vector3.Distance(Transform.Position, wp);
                    navigator?.SetDestination(wp);
                    // Passing the last waypoint wraps to 0 and counts a lap. The rest of this step
                    // still uses the waypoint just passed; the new one takes over in the next
                    // step.
                    if (d != 0f && d < nextWaypointPassDistance)
                    {
                        currentWaypointIndex++;
                        totalWaypointsPassed++;
                        if (currentWaypointIndex >= waypoints.Count)
                        {
                            currentWaypointIndex = 0;
                            lap++;
                        }
                    }
                    // While backing up, waypoints are still tracked but the pedals are left to
                    // CommonSteps.
                    if (reversingNow) break;
                    // The zone where targetSpeed matters grows with speed: with a pass distance of
                    // 20 it is 40 m at 60 km/h. At standstill it is 0, so the car gets full
                    // throttle and can pull away.
                    bool near = d < absSpeed / 30f * nextWaypointPassDistance;
                    // Inside the zone the pedals respond within 1 km/h of the target: for a target
                    // of 40, a speed of 39.6 gives throttle 0.4, and 40.4 gives brake 0.4.
                    throttleInput = near ? Clamp01(w.targetSpeed - absSpeed) : 1f;
                    // The limiter fades throttle over the last tenth below the maximum: with 100
                    // km/h it leaves all at 90, half at 95 and none at 100.
                    if (limitSpeed) throttleInput *= Clamp01(10f - 10f * MathF.Min(speed / maximumSpeed, 1f));
                    brakeInput = near ? Clamp01(absSpeed - w.targetSpeed) : 0f;
                    handbrakeInput = 0f;
                    if (speed > 10f)
                    {
                        // Slows for bends. With s at 0.6, throttle drops from 1 to 0.8 and brake
                        // rises to 0.2; CommonSteps then takes off three times the brake, which
                        // leaves 0.2. Values outside 0..1 are allowed here because CommonSteps
                        // clamps them.
                        throttleInput -= MathF.Abs(s) / 3f;
                        brakeInput += MathF.Abs(s) / 3f;
                    }
                    break;
                }
            case NavigationMode.ChaseTarget:
                {
                    SetDetectorRadius(startChaseDistance);
                    if (targetChase is null)
                    {
                        Stop();
                        return;
                    }
                    // The destination is renewed each step because the target moves, but only
                    // while the agent is on the mesh.
                    if (navigator is not null && navigator.IsOnNavMesh) navigator.SetDestination(targetChase.Position);
                    if (reversingNow) break;
                    throttleInput = limitSpeed ? Clamp01(10f - 10f * MathF.Min(absSpeed / maximumSpeed, 1f)) : 1f;
                    brakeInput = 0f;
                    handbrakeInput = 0f;
                    if (speed > 30f)
                    {
                        throttleInput -= MathF.Abs(s) / 3f;
                        brakeInput += MathF.Abs(s) / 3f;
                    }
                    break;
                }
            case NavigationMode.FollowTarget:
                {
                    SetDetectorRadius(startFollowDistance);
                    if (targetChase is null)
                    {
                        Stop();
                        return;
                    }
                    if (navigator is not null && navigator.IsOnNavMesh) navigator.SetDestination(targetChase.Position);
                    float length = GetPathLength(navigator?.Path);
                    if (reversingNow) break;
                    float gate = (1f + 4f * MathF.Min(absSpeed / 50f, 1f)) * stopFollowDistance;
                    float r = length / stopFollowDistance;
                    // From stopFollowDistance outwards r is capped at 1, giving throttle 1 and
                    // brake 0. Closer in, both ramps are steep: 27 m of 30 gives r = 0.9, throttle
                    // 0.4 and brake 0.5. A missing or invalid path has length 0, so the follower
                    // brakes.
                    throttleInput = length < gate ? 6f * MathF.Min(r, 1f) - 5f : 1f;
                    if (limitSpeed) throttleInput *= Clamp01(10f - 10f * MathF.Min(absSpeed / maximumSpeed, 1f));
                    brakeInput = length < gate ? 5f - 5f * MathF.Min(r, 1f) : 0f;
                    handbrakeInput = 0f;
                    if (absSpeed > 30f)
                    {
                        throttleInput -= MathF.Abs(s) / 3f;
                        brakeInput += MathF.Abs(s) / 3f;
                    }
                    if (throttleInput < 0.05f) throttleInput = 0f;
                    if (brakeInput < 0.05f) brakeInput = 0f;
                    break;
                }
            case NavigationMode.Off:
                // Off leaves the pedal values as they are, yet CommonSteps still runs, so
                // steering, clamping, backing up and brake zones apply.
                break;
        }

        CommonSteps(car, s, dt);
    }

    /// <summary>
    /// The last stage for every mode that did not stop. Order matters: the mode's pedals are
    /// clamped first, then overridden by backing up or holding, and the brake zone has the final
    /// word on throttle and brake.
    /// </summary>
    void CommonSteps(MVK_CarController car, float s, float dt)
    {
        float speed = car.speed;
        float t = ignoreWaypointNow ? rayInput : s + rayInput;
        // With a step of 0.02 s the steering moves by at most 0.06, so going from centre to full
        // lock takes 17 steps. The wanted value can exceed 1 when agent and rays agree, hence the
        // clamp below.
        steerInput = smoothedSteer ? steerInput + Math.Clamp(t - steerInput, -3f * dt, 3f * dt) : t;
        steerInput = Math.Clamp(steerInput, -1f, 1f) * car.direction;

        // Braking takes three times its amount off the throttle: brake 0.1 turns 1 into 0.7, and a
        // third or more cuts it entirely.
        throttleInput = Clamp01(throttleInput - 3f * brakeInput);
        brakeInput = Clamp01(brakeInput);
        handbrakeInput = Clamp01(handbrakeInput);

        if (reversingNow)
        {
            // Backing up is requested as full brake without handbrake. It must be tested before
            // the holding case below, which would otherwise swap that brake for the handbrake at
            // any speed under 5.
            throttleInput = 0f;
            brakeInput = 1f;
            handbrakeInput = 0f;
        }
        else if (speed < 5f && brakeInput >= 0.5f)
        {
            // Near standstill a firm brake becomes the handbrake, since full brake is also the
            // request for backing up. Speed is signed, so rolling backwards counts too.
            brakeInput = 0f;
            handbrakeInput = 1f;
        }

        if (brakeZone is not null && speed > brakeZone.targetSpeed)
        {
            throttleInput = 0f;
            brakeInput = 1f;
            return;
        }
        // Drops a faint brake only after it has reduced the throttle above, so a brake of 0.1
        // still costs 0.3 of throttle.
        if (brakeInput < 0.15f) brakeInput = 0f;
    }

    /// <summary>Five rays from the front axle; obstacles on the angled ones steer away. The car's own colliders
    /// never count, so a ray that starts inside the body still sees what lies beyond it.</summary>
    void FixedRaycasts(MVK_CarController car)
    {
        // Angles are cut to whole degrees: 30 gives rays at 0, 10, 30, -30 and -10.
        int narrow = (int)MathF.Floor(raycastAngle / 3f), wide = (int)MathF.Floor(raycastAngle);
        var up = Transform.Up;
        var forward = Transform.Forward;
        var origin = Transform.Position + forward * FrontAxleOffset(car);
        rayInput = 0f;
        bool found = false;
        var own = car.Transform;
        for (int i = 0; i < 5; i++)
        {
            int a = i switch { 0 => 0, 1 => narrow, 2 => wide, 3 => -wide, _ => -narrow };
            var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, a * MathF.PI / 180f));
            // A ray that meets nothing leaves obstacle as it was, so that field can still name an
            // object from an earlier step.
            if (!NearestForeignHit(origin, direction, own, out var hit)) continue;
            var hitObject = hit.Collider.GameObject;
            bool isObstacle = navigationMode switch
            {
                NavigationMode.FollowWaypoints or NavigationMode.FollowTarget => true,
                NavigationMode.ChaseTarget => targetChase is not null && !hit.Collider.Transform.IsChildOf(targetChase),
                _ => false,
            };
            if (isObstacle)
            {
                // Nearer hits push harder, and positive angles, on the right, push left. With 10 m
                // rays, hits on the right at 4 m and 7 m add -0.6 and -0.3. The straight ray has
                // no side, so it only marks an obstacle as found.
                if (a != 0) rayInput -= (a >= 0 ? 1f : -1f) * (1f - Clamp01(hit.Distance / raycastLength));
                obstacle = hitObject;
                found = true;
            }
            else
            {
                obstacle = found ? hitObject : null;
            }
        }
        rayInput = Math.Clamp(rayInput, -1f, 1f);
        raycasting = found;
        // The rays take over the steering only when their sum is clearly one-sided; equal hits on
        // both sides cancel out and leave the waypoint steering in force.
        ignoreWaypointNow = found && MathF.Abs(rayInput) > 0.5f;
    }

    /// <summary>The nearest solid hit along the ray that is not part of <paramref name="own"/>.</summary>
    bool NearestForeignHit(Vector3 origin, Vector3 direction, Transform own, out RaycastHit hit)
    {
        // Fills the reused rayHits list. Taking the first foreign entry as the nearest relies on
        // the hits being ordered by distance.
        Physics.RaycastAll(origin, direction, rayHits, raycastLength, obstacleLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < rayHits.Count; i++)
        {
            var h = rayHits[i];
            if (h.Collider.IsTrigger || h.Collider.Transform.IsChildOf(own)) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The stuck timer: back up after 2 s near standstill, until 4 s or 25 km/h.</summary>
    void CheckReset(float dt)
    {
        var car = CarController;
        if (car is null) return;
        // A follower that has arrived stands still on purpose, so its timer is cleared; otherwise
        // it would start backing up after 2 s.
        if (navigationMode == NavigationMode.FollowTarget && GetPathLength(navigator?.Path) < stopFollowDistance)
        {
            reversingNow = false;
            resetTime = 0f;
            return;
        }
        float absSpeed = MathF.Abs(car.speed);
        // The timer only adds up time at 5 km/h or less and holds its value between 5 and 25, so
        // several short halts can add up to the 2 s. The release test comes last and wins over the
        // start test at 4 s.
        if (absSpeed <= 5f) resetTime += dt;
        if (resetTime >= 2f) reversingNow = true;
        if (resetTime >= 4f || absSpeed >= 25f)
        {
            reversingNow = false;
            resetTime = 0f;
        }
    }

    /// <summary>Drops gone, inactive or far targets and picks the nearest one left.</summary>
    void CheckTargets()
    {
        var here = Transform.Position;
        // The cast makes the product a float, so a large distance can't overflow an int. Squared
        // values are compared: 300 m gives 90000.
        float limit = (float)startChaseDistance * startChaseDistance;
        // Runs backwards because RemoveAt shifts the later entries down; a forward loop would skip
        // the one after each removal.
        for (int i = targetsInZone.Count - 1; i >= 0; i--)
        {
            var t = targetsInZone[i];
            if (t is null || !t.IsAlive || !t.GameObject.ActiveInHierarchy || Vector3.DistanceSquared(t.Position, here) > limit)
                targetsInZone.RemoveAt(i);
        }
        // An empty list clears the target, which makes the chase and follow modes stop the car in
        // their next step.
        targetChase = targetsInZone.Count == 0 ? null : GetClosestEnemy(targetsInZone);
    }

    /// <summary>
    /// Collects by root, so a car with several colliders is listed once. Because this reacts to
    /// staying and not just to entering, a target that was dropped can be added again while it is
    /// still inside the sphere.
    /// </summary>
    public void OnTriggerStay(Collider other)
    {
        if (!IsActiveAndEnabled || other.IsTrigger) return;
        var root = other.Transform.Root;
        if (!root.GameObject.CompareTag(targetTag)) return;
        if (!targetsInZone.Contains(root)) targetsInZone.Add(root);
    }

    /// <summary>Zero turns the detector off; other radii are applied only when they change (a new radius rebuilds
    /// the shape).</summary>
    void SetDetectorRadius(float radius)
    {
        if (detector is null) return;
        if (radius <= 0f)
        {
            if (detector.Enabled) detector.Enabled = false;
            return;
        }
        // The radius is set before the detector is enabled, so it doesn't come on with the old
        // size.
        if (detector.Radius != radius) detector.Radius = radius;
        if (!detector.Enabled) detector.Enabled = true;
    }
}
