using Drift.Engine.Physics;

namespace Drift.Engine.Physics.Internal;

/// <summary>Forces of one tyre in the contact frame (N) from its slips and load; plain math, no world access.</summary>
internal static class TireModel
{
    /// <summary>Speed under which slips are measured against this floor instead of the true speed (m/s).</summary>
    public const float SlipSpeedFloor = 1f;

    /// <summary>Slip ratio: positive when the tread runs faster than the road (wheelspin), negative when slower (lock).</summary>
    public static float SlipRatio(float treadSpeed, float vx)
    {
        float denom = MathF.Max(MathF.Max(MathF.Abs(vx), MathF.Abs(treadSpeed)), SlipSpeedFloor);
        return (treadSpeed - vx) / denom;
    }

    /// <summary>Slip angle in radians, signed like the sideways velocity.</summary>
    public static float SlipAngle(float vx, float vy) => MathF.Atan2(vy, MathF.Max(MathF.Abs(vx), SlipSpeedFloor));

    /// <summary>
    /// Combined slip: both slips are measured in units of their curve's peak, the total is looked up on each curve
    /// and shared out by direction, then held inside the friction ellipse. A spinning or locked wheel therefore
    /// loses most of its side force, which is what lets a car drift.
    /// </summary>
    public static void Forces(float slipRatio, float slipAngle, float load, in WheelFrictionCurve forward,
        in WheelFrictionCurve sideways, out float fx, out float fy)
    {
        fx = 0f;
        fy = 0f;
        if (load <= 0f) return;
        float nx = slipRatio / MathF.Max(forward.ExtremumSlip, 1e-4f);
        float ny = slipAngle / MathF.Max(sideways.ExtremumSlip, 1e-4f);
        float n = MathF.Sqrt(nx * nx + ny * ny);
        if (n < 1e-6f) return;
        float fxMag = forward.Evaluate(n * forward.ExtremumSlip) * forward.Stiffness * load;
        float fyMag = sideways.Evaluate(n * sideways.ExtremumSlip) * sideways.Stiffness * load;
        fx = fxMag * nx / n;
        fy = -fyMag * ny / n;
        ClampToEllipse(ref fx, ref fy, MaxForward(forward, load), MaxSideways(sideways, load));
    }

    public static float MaxForward(in WheelFrictionCurve c, float load) =>
        MathF.Max(c.ExtremumValue, c.AsymptoteValue) * MathF.Max(c.Stiffness, 0f) * load;

    public static float MaxSideways(in WheelFrictionCurve c, float load) =>
        MathF.Max(c.ExtremumValue, c.AsymptoteValue) * MathF.Max(c.Stiffness, 0f) * load;

    /// <summary>Scales (x, y) back onto the ellipse with the given semi-axes when it lies outside.</summary>
    public static void ClampToEllipse(ref float x, ref float y, float maxX, float maxY)
    {
        if (maxX <= 0f || maxY <= 0f)
        {
            x = maxX <= 0f ? 0f : x;
            y = maxY <= 0f ? 0f : y;
            return;
        }
        float ux = x / maxX, uy = y / maxY;
        float l2 = ux * ux + uy * uy;
        if (l2 <= 1f) return;
        float inv = 1f / MathF.Sqrt(l2);
        x *= inv;
        y *= inv;
    }

    /// <summary>
    /// Brake step on a spin: the brake opposes the spin and may stop the wheel but never reverse it.
    /// </summary>
    public static float ApplyBrake(float omega, float brakeTorque, float inertia, float dt)
    {
        if (brakeTorque <= 0f) return omega;
        float dw = brakeTorque * dt / inertia;
        if (MathF.Abs(omega) <= dw) return 0f;
        return omega - MathF.Sign(omega) * dw;
    }

    /// <summary>
    /// Low-speed contact solved as one step of a rolling constraint between the body share and the wheel:
    /// the tread and the road are made to move together (or, when the brake can hold it, the wheel locked and the
    /// body stopped), with the impulse clamped to the friction limit. Unconditionally stable, so a parked car
    /// neither creeps nor jitters.
    /// </summary>
    /// <returns>Forward impulse on the body (N·s).</returns>
    public static float SolveRolling(float vx, ref float omega, float radius, float inertia, float bodyMass,
        float motorTorque, float brakeTorque, float damping, float maxImpulse, float dt)
    {
        float w1 = omega + (motorTorque - damping * omega) * dt / inertia;
        float brakeImpulse = MathF.Max(brakeTorque, 0f) * dt;
        if (brakeImpulse > 0f)
        {
            // Locked wheel: stop the body share; the brake must supply what keeps the wheel at rest.
            float pLock = Math.Clamp(-vx * bodyMass, -maxImpulse, maxImpulse);
            float needed = pLock * radius - inertia * w1;
            if (MathF.Abs(needed) <= brakeImpulse)
            {
                omega = 0f;
                return pLock;
            }
        }
        float k = 1f / bodyMass + radius * radius / inertia;
        float pFree = (radius * w1 - vx) / k;
        float wFree = w1 - pFree * radius / inertia;
        float bi = -MathF.Sign(wFree) * brakeImpulse;
        float p = Math.Clamp((radius * w1 + radius * bi / inertia - vx) / k, -maxImpulse, maxImpulse);
        omega = w1 + (bi - p * radius) / inertia;
        return p;
    }

    /// <summary>
    /// Slip-curve contact, with the wheel spin integrated in <paramref name="substeps"/> short steps so a light
    /// wheel on a stiff tyre does not oscillate. The body share's contact velocity is advanced with the tyre force
    /// inside the sub-steps too.
    /// </summary>
    /// <param name="fx">Mean forward force over the step (N).</param>
    /// <param name="fy">Mean sideways force over the step (N).</param>
    public static void SolveSlip(float vx, float vy, ref float omega, float radius, float inertia, float bodyMass,
        float load, float motorTorque, float brakeTorque, float damping, in WheelFrictionCurve forward,
        in WheelFrictionCurve sideways, float dt, int substeps, out float fx, out float fy, out float slipRatio,
        out float slipAngle)
    {
        int n = Math.Max(substeps, 1);
        float h = dt / n;
        float sumX = 0f, sumY = 0f;
        slipRatio = 0f;
        slipAngle = 0f;
        // What does not change between sub-steps is worked out once; each value is the one Forces and ApplyBrake
        // would compute, so the result is the same to the bit.
        var curves = new CombinedSlip(forward, sideways, load);
        float brakeStep = brakeTorque > 0f ? brakeTorque * h / inertia : 0f;
        for (int i = 0; i < n; i++)
        {
            slipRatio = SlipRatio(omega * radius, vx);
            slipAngle = SlipAngle(vx, vy);
            curves.Forces(slipRatio, slipAngle, out float sx, out float sy);
            omega += (motorTorque - sx * radius - damping * omega) * h / inertia;
            if (brakeTorque > 0f) omega = MathF.Abs(omega) <= brakeStep ? 0f : omega - MathF.Sign(omega) * brakeStep;
            vx += sx / bodyMass * h;
            vy += sy / bodyMass * h;
            sumX += sx;
            sumY += sy;
        }
        fx = sumX / n;
        fy = sumY / n;
    }

    /// <summary><see cref="Forces"/> for one load, with the curves' fixed terms prepared once for a sub-step loop.</summary>
    private readonly struct CombinedSlip
    {
        private readonly CurveTerms forward, sideways;
        private readonly float load, maxX, maxY;

        public CombinedSlip(in WheelFrictionCurve forward, in WheelFrictionCurve sideways, float load)
        {
            this.forward = new CurveTerms(forward);
            this.sideways = new CurveTerms(sideways);
            this.load = load;
            maxX = MaxForward(forward, load);
            maxY = MaxSideways(sideways, load);
        }

        public void Forces(float slipRatio, float slipAngle, out float fx, out float fy)
        {
            fx = 0f;
            fy = 0f;
            if (load <= 0f) return;
            float nx = slipRatio / forward.PeakFloor;
            float ny = slipAngle / sideways.PeakFloor;
            float n = MathF.Sqrt(nx * nx + ny * ny);
            if (n < 1e-6f) return;
            float fxMag = forward.Evaluate(n * forward.ExtremumSlip) * forward.Stiffness * load;
            float fyMag = sideways.Evaluate(n * sideways.ExtremumSlip) * sideways.Stiffness * load;
            fx = fxMag * nx / n;
            fy = -fyMag * ny / n;
            ClampToEllipse(ref fx, ref fy, maxX, maxY);
        }
    }

    /// <summary>A friction curve with the bounds <see cref="WheelFrictionCurve.Evaluate"/> derives, derived once.</summary>
    private readonly struct CurveTerms
    {
        public readonly float ExtremumSlip, Stiffness, PeakFloor;
        private readonly float extremumValue, asymptoteValue, exS, asS, fallValue, fallSlip;

        public CurveTerms(in WheelFrictionCurve c)
        {
            ExtremumSlip = c.ExtremumSlip;
            Stiffness = c.Stiffness;
            PeakFloor = MathF.Max(c.ExtremumSlip, 1e-4f);
            extremumValue = c.ExtremumValue;
            asymptoteValue = c.AsymptoteValue;
            exS = PeakFloor;
            asS = MathF.Max(c.AsymptoteSlip, exS + 1e-4f);
            fallValue = asymptoteValue - extremumValue;
            fallSlip = asS - exS;
        }

        public float Evaluate(float slip)
        {
            float s = MathF.Abs(slip);
            if (s <= exS) return extremumValue * SmoothStep(s / exS);
            if (s >= asS) return asymptoteValue;
            return extremumValue + fallValue * SmoothStep((s - exS) / fallSlip);
        }

        private static float SmoothStep(float t) => t * t * (3f - 2f * t);
    }
}
