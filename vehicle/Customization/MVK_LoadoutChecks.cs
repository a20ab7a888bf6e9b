/*
 * Repairs loaded customization values in memory, after they are read from the store and before the
 * managers apply them. MVK_Customizer.Load runs Repair on a freshly read record and only then
 * makes it the car's loadout. Both repair methods pass each field by reference to a small helper,
 * which returns 0 for a good value, or logs, overwrites it and returns 1; the sum is the result.
 * Nothing is written to the store here, so a bad stored value is repaired and logged again at each
 * load until a save replaces it.
 */
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Brings stored values that no car can show back into range before anything applies them, with one error line per
/// value: levels into 0..5, indices to -1 or above (the wheel to 0 or above; the managers check the upper ends
/// against their own tables), colours with a non-finite channel to "not set".
/// </summary>
public static class MVK_LoadoutChecks
{
    /// <summary>
    /// Both limits are inclusive: Level leaves 0 and 5 as they are.
    /// </summary>
    public const int MinLevel = 0;
    public const int MaxLevel = 5;

    /// <summary>Repairs <paramref name="loadout"/> in place; <paramref name="owner"/> names the car in the lines.</summary>
    /// <returns>The number of values repaired.</returns>
    public static int Repair(MVK_CustomizationLoadout loadout, string owner)
    {
        // Each value is checked by its own line, so a field added to the loadout stays unchecked
        // until it gets one. The checked members must stay fields, because a property cannot be
        // passed by ref. The nested customizationData is not touched here; RepairData takes such a
        // record, as it needs the factory values for its fallbacks.
        int fixes = 0;
        fixes += Level(ref loadout.engineLevel, nameof(loadout.engineLevel), owner);
        fixes += Level(ref loadout.handlingLevel, nameof(loadout.handlingLevel), owner);
        fixes += Level(ref loadout.brakeLevel, nameof(loadout.brakeLevel), owner);
        fixes += Level(ref loadout.speedLevel, nameof(loadout.speedLevel), owner);
        fixes += AtLeast(ref loadout.spoiler, -1, nameof(loadout.spoiler), owner);
        fixes += AtLeast(ref loadout.siren, -1, nameof(loadout.siren), owner);
        // The wheel index has no -1 state: a stored -1 becomes 0 here, while the same -1 is kept
        // for the spoiler, siren, decals and neon.
        fixes += AtLeast(ref loadout.wheel, 0, nameof(loadout.wheel), owner);
        fixes += AtLeast(ref loadout.decalIndexFront, -1, nameof(loadout.decalIndexFront), owner);
        fixes += AtLeast(ref loadout.decalIndexBack, -1, nameof(loadout.decalIndexBack), owner);
        fixes += AtLeast(ref loadout.decalIndexLeft, -1, nameof(loadout.decalIndexLeft), owner);
        fixes += AtLeast(ref loadout.decalIndexRight, -1, nameof(loadout.decalIndexRight), owner);
        fixes += AtLeast(ref loadout.neonIndex, -1, nameof(loadout.neonIndex), owner);
        fixes += Colour(ref loadout.paint, MVK_CustomizationLoadout.NotSet, nameof(loadout.paint), owner);
        fixes += Colour(ref loadout.rimPaint, MVK_CustomizationLoadout.NotSet, nameof(loadout.rimPaint), owner);
        fixes += Colour(ref loadout.spoilerPaint, MVK_CustomizationLoadout.NotSet, nameof(loadout.spoilerPaint), owner);
        // Only null is replaced; an empty text passes and is kept.
        if (loadout.licensePlateText is null)
        {
            Log.Error($"Stored licensePlateText of {owner} is missing; using \"ZRN\".");
            loadout.licensePlateText = "ZRN";
            fixes++;
        }
        return fixes;
    }

    /// <summary>
    /// Replaces every non-finite suspension, camber or colour value of <paramref name="record"/> by the one in
    /// <paramref name="fallback"/> (the car's factory values), one error line each.
    /// </summary>
    public static int RepairData(MVK_CustomizationData record, MVK_CustomizationData fallback, string owner)
    {
        // The fallback values are copied without a check of their own, so they must be finite for
        // the record to end up finite. Sizes are not judged: a negative or huge spring force
        // passes as long as it is a finite number.
        int fixes = 0;
        fixes += Finite(ref record.suspensionDistanceFront, fallback.suspensionDistanceFront, nameof(record.suspensionDistanceFront), owner);
        fixes += Finite(ref record.suspensionDistanceRear, fallback.suspensionDistanceRear, nameof(record.suspensionDistanceRear), owner);
        fixes += Finite(ref record.suspensionSpringForceFront, fallback.suspensionSpringForceFront, nameof(record.suspensionSpringForceFront), owner);
        fixes += Finite(ref record.suspensionSpringForceRear, fallback.suspensionSpringForceRear, nameof(record.suspensionSpringForceRear), owner);
        fixes += Finite(ref record.suspensionDamperFront, fallback.suspensionDamperFront, nameof(record.suspensionDamperFront), owner);
        fixes += Finite(ref record.suspensionDamperRear, fallback.suspensionDamperRear, nameof(record.suspensionDamperRear), owner);
        fixes += Finite(ref record.suspensionTargetFront, fallback.suspensionTargetFront, nameof(record.suspensionTargetFront), owner);
        fixes += Finite(ref record.suspensionTargetRear, fallback.suspensionTargetRear, nameof(record.suspensionTargetRear), owner);
        fixes += Finite(ref record.cambersFront, fallback.cambersFront, nameof(record.cambersFront), owner);
        fixes += Finite(ref record.cambersRear, fallback.cambersRear, nameof(record.cambersRear), owner);
        fixes += Finite(ref record.gearShiftingThreshold, fallback.gearShiftingThreshold, nameof(record.gearShiftingThreshold), owner);
        fixes += Finite(ref record.clutchThreshold, fallback.clutchThreshold, nameof(record.clutchThreshold), owner);
        fixes += Colour(ref record.headlightColor, fallback.headlightColor, nameof(record.headlightColor), owner);
        fixes += Colour(ref record.wheelSmokeColor, fallback.wheelSmokeColor, nameof(record.wheelSmokeColor), owner);
        return fixes;
    }

    /// <summary>True when every channel of <paramref name="c"/> is a finite number.</summary>
    public static bool IsFinite(Color c) =>
        float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);

    /// <summary>
    /// Clamps to the nearest limit instead of resetting: a stored 7 becomes 5 and a stored -2
    /// becomes 0, each counted as one repair.
    /// </summary>
    private static int Level(ref int value, string name, string owner)
    {
        if (value >= MinLevel && value <= MaxLevel) return 0;
        int clamped = Math.Clamp(value, MinLevel, MaxLevel);
        // Logged before the assignment, since the line must still show the stored value.
        Log.Error($"Stored {name} {value} of {owner} is outside {MinLevel}..{MaxLevel}; using {clamped}.");
        value = clamped;
        return 1;
    }

    /// <summary>
    /// Tests the lower end only: with min -1 a stored -4 becomes -1, while 99 passes and is left to
    /// the manager that knows its table's length.
    /// </summary>
    private static int AtLeast(ref int value, int min, string name, string owner)
    {
        if (value >= min) return 0;
        Log.Error($"Stored {name} {value} of {owner} is below {min}; using {min}.");
        value = min;
        return 1;
    }

    /// <summary>
    /// One NaN or infinite channel discards the whole colour, its good channels included. Finite
    /// channels outside 0..1 pass. The fallback is NotSet when called from Repair and the factory
    /// colour when called from RepairData.
    /// </summary>
    private static int Colour(ref Color value, Color fallback, string name, string owner)
    {
        if (IsFinite(value)) return 0;
        Log.Error($"Stored {name} of {owner} is not a finite colour; it is ignored.");
        value = fallback;
        return 1;
    }

    /// <summary>
    /// Catches NaN and both infinities, which ordinary range comparisons can let through, as every
    /// ordered comparison with NaN is false.
    /// </summary>
    private static int Finite(ref float value, float fallback, string name, string owner)
    {
        if (float.IsFinite(value)) return 0;
        Log.Error($"Stored {name} of {owner} is not a finite number; using {fallback}.");
        value = fallback;
        return 1;
    }
}
