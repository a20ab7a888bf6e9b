using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>The nine garage colours shared by the body, rim, spoiler and wheel smoke colour widgets.</summary>
public static class MVK_GarageColors
{
    /// <summary>
    /// The colour of a picked-colour value: 0 orange (1, 0.5, 0, 1.5: its alpha is 1.5 on purpose, the stored value
    /// garages have always used), 1 red, 2 green, 3 blue, 4 black, 5 white, 6 cyan, 7 magenta, 8 pink; any other value
    /// (0, 0, 0, 0).
    /// </summary>
    public static Color Of(int picked) => picked switch
    {
        0 => new Color(1f, 0.5f, 0f, 1.5f),
        1 => new Color(1f, 0f, 0f, 1f),
        2 => new Color(0f, 1f, 0f, 1f),
        3 => new Color(0f, 0f, 1f, 1f),
        4 => new Color(0f, 0f, 0f, 1f),
        5 => new Color(1f, 1f, 1f, 1f),
        6 => new Color(0f, 1f, 1f, 1f),
        7 => new Color(1f, 0f, 1f, 1f),
        8 => new Color(1f, 0f, 0.5f, 1f),
        _ => new Color(0f, 0f, 0f, 0f),
    };
}
