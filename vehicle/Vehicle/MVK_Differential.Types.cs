namespace Drift.Vehicle;

public partial class MVK_Differential
{
    /// <summary>How the differential splits torque between its axle's wheels.</summary>
    public enum DifferentialType
    {
        Open = 0,
        Limited = 1,
        FullLocked = 2,
        Direct = 3,
    }
}
