namespace Drift.Vehicle;

/// <summary>Blend between a factory value (level 0) and its upgraded value (level 5).</summary>
public static class MVK_VehicleUpgrade_Level
{
    /// <summary>Highest level (5).</summary>
    public const int Max = 5;

    /// <summary>Default efficiency: level 5 reaches 1.2 x the factory value.</summary>
    public const float DefaultEfficiency = 1.2f;

    /// <summary>Blend factor clamp(level / 5, 0, 1): levels above 5 act as 5, negative ones as 0.</summary>
    public static float Blend(int level) => Math.Clamp(level / (float)Max, 0f, 1f);

    /// <summary>def + (def x efficiency - def) x t.</summary>
    public static float Raise(float def, float efficiency, int level) => def + (def * efficiency - def) * Blend(level);
}
