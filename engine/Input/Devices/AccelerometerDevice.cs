using System.Numerics;

namespace Drift.Engine.Input;

/// <summary>Device tilt sensor. Absent on desktop: <see cref="IsPresent"/> is false and enabling it does nothing.</summary>
public sealed class AccelerometerDevice
{
    /// <summary>True when the platform has a sensor (set by the backend; false on desktop).</summary>
    public bool IsPresent { get; set; }

    public bool Enabled { get; private set; }

    /// <summary>Acceleration in g along the device axes (x right, y up, z out of the screen).</summary>
    public Vector3 Acceleration { get; set; }

    public void Enable() => Enabled = IsPresent;
    public void Disable() => Enabled = false;

    internal void Clear()
    {
        Enabled = false;
        Acceleration = Vector3.Zero;
    }
}
