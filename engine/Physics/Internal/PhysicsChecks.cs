/*
 * Screens floats, vectors and rotations without changing or throwing on them: a passing value
 * returns true silently, a failing one logs an error under the owner's name, or "?" when the owner
 * is null, and returns false, so the caller must skip the value itself.
 */
using System.Numerics;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Physics.Internal;

/// <summary>Input checks that log what was wrong and tell the caller to ignore the value.</summary>
internal static class PhysicsChecks
{
    public static bool Finite(float v, string what, EngineObject? owner)
    {
        if (float.IsFinite(v)) return true;
        Log.Error($"{what} of {owner?.Name ?? "?"}: {v} is not a finite number; value ignored.");
        return false;
    }

    public static bool Finite(Vector3 v, string what, EngineObject? owner)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Error($"{what} of {owner?.Name ?? "?"}: {v} is not finite; value ignored.");
        return false;
    }

    public static bool Finite(Quaternion q, string what, EngineObject? owner)
    {
        // The length test rejects a near-zero quaternion, which can't be normalized: default
        // (0,0,0,0) fails, while (0,0,0,2) passes with 4, so unit length is not guaranteed.
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f)
            return true;
        Log.Error($"{what} of {owner?.Name ?? "?"}: {q} is not a finite rotation; value ignored.");
        return false;
    }

    public static bool Positive(float v, string what, EngineObject? owner)
    {
        // NaN already fails the comparison; the finite test is what stops positive infinity.
        if (float.IsFinite(v) && v > 0f) return true;
        Log.Error($"{what} of {owner?.Name ?? "?"}: {v} must be a positive finite number; value ignored.");
        return false;
    }

    public static bool NonNegative(float v, string what, EngineObject? owner)
    {
        // Negative zero passes, since it compares equal to 0.
        if (float.IsFinite(v) && v >= 0f) return true;
        Log.Error($"{what} of {owner?.Name ?? "?"}: {v} must be zero or more; value ignored.");
        return false;
    }
}
