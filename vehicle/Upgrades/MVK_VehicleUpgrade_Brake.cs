using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// Brake upgrade: every axle's maximum brake torque from its own factory value (level 0) to efficiency x it
/// (level 5). Each axle keeps its own captured value, so axles with different brakes stay different.
/// </summary>
public class MVK_VehicleUpgrade_Brake : MVK_Component
{
    public int _brakeLevel;
    /// <summary>Factory brake torque of the front axle, N·m; -1 until captured (shown by the garage's stat bars).</summary>
    public float defBrake = -1f;
    /// <summary>Level-5 factor; default 1.2.</summary>
    public float efficiency = MVK_VehicleUpgrade_Level.DefaultEfficiency;

    // Factory torque per axle, matched by reference so a reordered list keeps its values.
    private readonly List<MVK_Axle> _capturedAxles = new();
    private readonly List<float> _capturedTorques = new();

    public int BrakeLevel { get => _brakeLevel; set => _brakeLevel = value; }

    public void Initialize() => UpdateStats();

    /// <summary>Writes the brake torque of the current level to every axle.</summary>
    public void UpdateStats()
    {
        var axles = Part();
        if (axles is null) return;
        Capture(axles);
        for (int i = 0; i < axles.Count; i++)
        {
            var axle = axles[i];
            if (axle is null) continue;
            axle.maxBrakeTorque = MVK_VehicleUpgrade_Level.Raise(FactoryTorque(axle), efficiency, _brakeLevel);
        }
    }

    /// <summary>Level 0 and every axle's factory brake torque back.</summary>
    public void Restore()
    {
        _brakeLevel = 0;
        var axles = CarController?.AxleManager?._axles;
        if (axles is null || axles.Count == 0) return;
        Capture(axles);
        for (int i = 0; i < axles.Count; i++)
            if (axles[i] is { } axle) axle.maxBrakeTorque = FactoryTorque(axle);
    }

    /// <summary>The captured factory brake torque of <paramref name="axle"/>, N·m; -1 when never captured.</summary>
    public float FactoryTorque(MVK_Axle axle)
    {
        int i = _capturedAxles.IndexOf(axle);
        return i < 0 ? -1f : _capturedTorques[i];
    }

    private void Capture(List<MVK_Axle> axles)
    {
        for (int i = 0; i < axles.Count; i++)
        {
            var axle = axles[i];
            if (axle is null || _capturedAxles.Contains(axle)) continue;
            _capturedAxles.Add(axle);
            _capturedTorques.Add(axle.maxBrakeTorque);
        }
        if (defBrake <= 0f && CarController?.FrontAxle is { } front) defBrake = FactoryTorque(front);
    }

    private List<MVK_Axle>? Part()
    {
        var axles = CarController?.AxleManager?._axles;
        if (axles is { Count: > 0 }) return axles;
        Log.Error("Axles couldn't found in your vehicle. MVK_VehicleUpgrade_Brake needs it to upgrade the brake level.");
        Enabled = false;
        return null;
    }
}
