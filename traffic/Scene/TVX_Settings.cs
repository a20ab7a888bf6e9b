using Drift.Engine;
using Drift.Engine.Content;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Traffic;

/// <summary>The traffic package's configuration asset (resource "TVX_Settings"); at run time only the layer names are read.</summary>
public sealed class TVX_Settings
{
    public const string ResourceName = "TVX_Settings";

    public Color unselectedWaypointColor = new(1f, 0.92157f, 0.01569f, 1f);
    public Color selectedWaypointColor = new(1f, 0f, 0f, 1f);
    public Color firstWaypointColor = new(0f, 1f, 0f, 1f);
    public Color lastWaypointColor = new(0f, 0f, 1f, 1f);
    public Color arrowColor = new(0f, 1f, 0f, 1f);
    public Color textColor = new(0f, 0f, 1f, 1f);
    public Color unselectedLaneColor = new(1f, 0.92157f, 0.01569f, 1f);
    public Color selectedLaneColor = new(0f, 0f, 1f, 1f);
    /// <summary>Authoring text distance, m; default 100.</summary>
    public float textDistance = 100f;
    public bool layerChildren = true;
    /// <summary>Layer name of the traffic vehicles; default "TVX_TrafficVehicle".</summary>
    public string trafficVehiclesLayer = TVX_Package.TrafficVehicleLayer;
    /// <summary>Layer name of the traffic lights; default "TVX_TrafficLight".</summary>
    public string trafficLightsLayer = TVX_Package.TrafficLightLayer;

    private static readonly ContextLocal<Holder> cached = new(static () => new Holder());

    /// <summary>The asset loaded by resource name on first read; a missing one gives an error line and the defaults.</summary>
    public static TVX_Settings Instance
    {
        get
        {
            var holder = cached.Value;
            if (holder.Settings is not null) return holder.Settings;
            var loaded = ContentAssets.Load<TVX_Settings>(ResourceName);
            if (loaded is null) Log.Error($"TVX: resource \"{ResourceName}\" not found; using the default traffic settings.");
            return holder.Settings = loaded ?? new TVX_Settings();
        }
    }

    /// <summary>The layer named <paramref name="name"/>; an unknown or empty name gives an error line and <paramref name="fallback"/>'s layer.</summary>
    public static int LayerOrDefault(string? name, string fallback)
    {
        int layer = string.IsNullOrEmpty(name) ? -1 : Layers.NameToLayer(name);
        if (layer >= 0) return layer;
        Log.Error($"TVX: layer \"{name}\" does not exist; using \"{fallback}\".");
        return Math.Max(0, Layers.NameToLayer(fallback));
    }

    private sealed class Holder
    {
        public TVX_Settings? Settings;
    }
}
