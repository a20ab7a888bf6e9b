using Drift.Engine;
using Drift.Engine.Content;

namespace Drift.Traffic;

/// <summary>
/// What the traffic package adds to the engine before any scene is built: its layer names, its settings asset and its
/// vehicle templates (the last two belong to the current engine context).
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
        ContentAssets.Register(TVX_Settings.ResourceName, static () => new TVX_Settings());
        TVX_VehicleTemplates.Register();
    }
}
