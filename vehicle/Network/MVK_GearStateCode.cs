namespace Drift.Vehicle;

using GearState = MVK_Gearbox.CurrentGearState.GearState;

/// <summary>The stream's own code of a gearbox state: forward 1, reverse 2, neutral 3, park 4.</summary>
public static class MVK_GearStateCode
{
    /// <summary>The code of <paramref name="state"/>; a state outside the four known ones keeps <paramref name="current"/>.</summary>
    public static int Encode(GearState state, int current) => state switch
    {
        GearState.InForwardGear => 1,
        GearState.InReverseGear => 2,
        GearState.Neutral => 3,
        GearState.Park => 4,
        _ => current,
    };

    /// <summary>Codes 1, 2 and 3 give forward, reverse and neutral; any other code gives park.</summary>
    public static GearState Decode(int code) => code switch
    {
        1 => GearState.InForwardGear,
        2 => GearState.InReverseGear,
        3 => GearState.Neutral,
        _ => GearState.Park,
    };
}
