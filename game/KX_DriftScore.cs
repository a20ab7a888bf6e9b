using Drift.Engine.Mathematics;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The running and banked drift values of one car and the per-frame scoring rule, free of the car, so a test can
/// drive it from (slip, speed, frame time). A drift warms up for <see cref="KX_Settings.driftTime"/> seconds, then
/// earns points and coins at the multiplier's rate; when the slide stops its timer falls, and it is banked when the
/// timer drops below the warm-up, so a slide that resumes in that grace time continues the same drift.
/// </summary>
public sealed class KX_DriftScore
{
    /// <summary>Sideways slip (absolute) from which the rear-left wheel counts as sliding.</summary>
    public const float DriftSlip = 0.35f;
    /// <summary>The timer runs at most this far past the warm-up, seconds: the grace time after a slide.</summary>
    public const float GraceSeconds = 1.5f;

    /// <summary>The rear-left wheel slides sideways enough this frame.</summary>
    public bool driftingNow;
    /// <summary>This frame counted toward the drift: scoring allowed, sliding, and at or above the drift speed.</summary>
    public bool countingNow;
    /// <summary>Points of all banked drifts of this run.</summary>
    public float totalDriftPoints;
    /// <summary>Points of the drift in progress.</summary>
    public float currentDriftPoints;
    /// <summary>Coins of the drift in progress.</summary>
    public float currentDriftCoins;
    /// <summary>Coins of all banked drifts of this run.</summary>
    public float totalDriftCoins;
    /// <summary>Score multiplier: 1, 2, 3, 4, 5 or 10.</summary>
    public int currentMP = 1;
    /// <summary>Drift timer, seconds, between 0 and driftTime + 1.5.</summary>
    public float totalDriftTime;
    /// <summary>Metres travelled while drifting counted, over the run.</summary>
    public float totalDriftDistance;
    /// <summary>Whole points credited to the profile for the banked drifts of this run (each drift truncated).</summary>
    public int creditedDriftPoints;
    /// <summary>Whole coins credited to the profile for the banked drifts of this run (each drift truncated).</summary>
    public int creditedDriftCoins;

    /// <summary>Whole points of the drift banked last (truncated once, when it was banked): what the profile is credited.</summary>
    public int lastBankedPoints;
    /// <summary>Whole coins of the drift banked last (truncated once, when it was banked): what the profile is credited.</summary>
    public int lastBankedCoins;

    /// <summary>Called when a drift is banked, after the totals grew and <see cref="lastBankedPoints"/> and
    /// <see cref="lastBankedCoins"/> were set, before the running values are cleared. Set once by the owner (no
    /// allocation per frame).</summary>
    public Action? Banked;

    /// <summary>
    /// One scoring frame. <paramref name="sidewaysSlip"/>: the rear-left wheel's smoothed sideways slip;
    /// <paramref name="speedKmh"/>: the car's speed (see <see cref="SpeedOf"/>); <paramref name="moved"/>: metres moved since the last frame.
    /// Returns true when this frame banked a drift.
    /// </summary>
    public bool Step(KX_Settings tuning, float sidewaysSlip, float speedKmh, float dt, float moved, bool canScore)
    {
        driftingNow = MathF.Abs(sidewaysSlip) >= DriftSlip;
        bool counts = canScore && speedKmh >= tuning.driftSpeed && driftingNow;
        countingNow = counts;

        if (counts)
        {
            totalDriftTime += dt;
            if (totalDriftTime >= tuning.driftTime)
            {
                currentDriftPoints += dt * (tuning.driftPointsMP * currentMP);
                currentDriftCoins += dt * (tuning.driftCoinsMP / Math.Max(1, currentMP));
            }
            totalDriftDistance += moved;
        }
        else
        {
            totalDriftTime -= dt;
        }
        totalDriftTime = Mathf.Clamp(totalDriftTime, 0f, tuning.driftTime + GraceSeconds);

        bool banked = false;
        if (currentDriftPoints > 0f && totalDriftTime < tuning.driftTime)
        {
            totalDriftPoints += currentDriftPoints;
            totalDriftCoins += currentDriftCoins;
            lastBankedPoints = Credited(currentDriftPoints);
            lastBankedCoins = Credited(currentDriftCoins);
            creditedDriftPoints += lastBankedPoints;
            creditedDriftCoins += lastBankedCoins;
            Banked?.Invoke();
            currentDriftPoints = 0f;
            currentDriftCoins = 0f;
            banked = true;
        }

        currentMP = MultiplierFor(currentDriftPoints, currentMP);
        return banked;
    }

    /// <summary>
    /// The multiplier for <paramref name="points"/> running points: keyed by the whole thousands
    /// (0 → 1, 1 → 2, 3 → 3, 5 → 4, 10 → 5, 20 → 10); any other key keeps <paramref name="current"/>.
    /// </summary>
    public static int MultiplierFor(float points, int current)
    {
        int k = (int)MathF.Floor(points / 1000f);
        return k switch
        {
            0 => 1,
            1 => 2,
            3 => 3,
            5 => 4,
            10 => 5,
            20 => 10,
            _ => current,
        };
    }

    /// <summary>Clears the running drift (not banked); totals and distance stay.</summary>
    public void Reset()
    {
        driftingNow = countingNow = false;
        currentDriftPoints = 0f;
        currentDriftCoins = 0f;
        currentMP = 1;
        totalDriftTime = 0f;
    }

    /// <summary>
    /// A contact of <paramref name="impulseMagnitude"/> (N·s) with an object on <paramref name="otherLayer"/>: when
    /// the reset is on, the layer is not ignored and impulse / 1000 reaches the threshold, the running drift's time and
    /// points are cleared (its coins stay, banked with the next drift). Returns whether it was reset;
    /// <paramref name="wasScoring"/> tells whether more than 10 points were running (the crash sound plays then).
    /// </summary>
    public bool CollisionReset(KX_Settings tuning, float impulseMagnitude, int otherLayer, out bool wasScoring)
    {
        wasScoring = false;
        if (!tuning.resetDriftPointsAfterCollision) return false;
        if (otherLayer is >= 0 and < 32 && (tuning.ignoreLayers & (1 << otherLayer)) != 0) return false;
        if (!(impulseMagnitude / 1000f >= tuning.minimumCollision)) return false;
        wasScoring = currentDriftPoints > 10f;
        totalDriftTime = 0f;
        currentDriftPoints = 0f;
        return true;
    }

    /// <summary>
    /// The speed the rule compares with the drift speed, km/h: the car's speed over the ground whichever way it moves,
    /// the number the vehicle HUD's speed read-out shows (and highlights from the drift speed on).
    /// </summary>
    public static float SpeedOf(MVK_CarController car) => car.groundSpeed;

    /// <summary>Banked plus running points (the standings key).</summary>
    public float SubTotalPoints => totalDriftPoints + currentDriftPoints;

    /// <summary>Running plus banked coins.</summary>
    public float SubTotalCoins => currentDriftCoins + totalDriftCoins;

    /// <summary>Whole-number amount credited to the profile for a running value: truncated toward zero, never negative.</summary>
    public static int Credited(float value) => value is > 0f and < int.MaxValue ? (int)value : 0;
}
