using Drift.Engine;

namespace Drift.Traffic;

/// <summary>
/// What the traffic package adds to the engine before any scene is built: its layer names.
/// Call <see cref="Register"/> once at start-up; calling it again changes nothing.
/// </summary>
public static class TVX_Package
{
    /// <summary>Layer of the traffic vehicles.</summary>
    public const string TrafficVehicleLayer = "TVX_TrafficVehicle";
    /// <summary>Layer of the traffic lights' stop volumes.</summary>
    public const string TrafficLightLayer = "TVX_TrafficLight";

    public static void Register()
    {
        Layers.Register(13, TrafficVehicleLayer);
        Layers.Register(14, TrafficLightLayer);
    }
}
