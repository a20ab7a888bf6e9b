using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Example of the facade: spawn a car at the main camera, register it, hand over control, start its engine.</summary>
public class MVK_UI_APITest : MVK_UIComponent
{
    /// <summary>Template name of the car to spawn.</summary>
    public string? spawnableVehicle;
    public MVK_CarController? spawnedVehicle;

    public void SpawnMVR()
    {
        if (string.IsNullOrEmpty(spawnableVehicle)) return;
        var camera = Camera.Main;
        var position = camera?.Transform.Position ?? System.Numerics.Vector3.Zero;
        var rotation = camera?.Transform.Rotation ?? System.Numerics.Quaternion.Identity;
        spawnedVehicle = MVK.SpawnMVR(spawnableVehicle, position, rotation, false, false, false);
    }

    public void Register(bool state)
    {
        if (!MVK_Live.Is(spawnedVehicle)) return;
        if (state) MVK.RegisterPlayerVehicle(spawnedVehicle!);
        else MVK.DeRegisterPlayerVehicle();
    }

    public void SetCanControl(bool state)
    {
        if (MVK_Live.Is(spawnedVehicle)) spawnedVehicle!.canControl = state;
    }

    public void SetEngine(bool state)
    {
        if (MVK_Live.Is(spawnedVehicle)) MVK.SetEngine(spawnedVehicle!, state);
    }
}
