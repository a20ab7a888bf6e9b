namespace Drift.Traffic;

/// <summary>The kinds of traffic vehicle; a lane says which of them may use it.</summary>
public static class TVX_VehicleTypes
{
    /// <summary>Vehicle kind; the values index the lane's support flags.</summary>
    public enum VehicleType { Light = 0, Medium = 1, Heavy = 2, Sedan = 3, Taxi = 4, Bus = 5, Exotic = 6, Van = 7, Police = 8 }
}
