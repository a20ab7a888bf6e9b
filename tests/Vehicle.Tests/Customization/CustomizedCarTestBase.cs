using System.Numerics;
using Drift.Engine;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests.Customization;

/// <summary>Spawns a player car and runs the frames its customizer needs to load and apply the loadout.</summary>
public abstract class CustomizedCarTestBase : VehicleTestBase
{
    protected const string CarName = PlayerCarTemplates.Drifter;

    /// <summary>Frames that cover the initialize delay and the end-of-frame apply, with a margin.</summary>
    protected const int SettleFrames = 4;

    /// <summary>Spawns the car; <paramref name="beforeInitialize"/> runs after creation, before the loadout applies.</summary>
    protected static MVK_CarController SpawnCustomized(Action<MVK_CarController>? beforeInitialize = null, string name = CarName)
    {
        PlayerCarTemplates.Register();
        var car = MVK.SpawnMVR(name, new Vector3(0f, 50f, 0f), Quaternion.Identity, true, true, true)!;
        beforeInitialize?.Invoke(car);
        GameLoop.RunFrames(SettleFrames, Dt);
        return car;
    }

    /// <summary>Destroys the car and spawns a fresh copy, as a scene reload does.</summary>
    protected static MVK_CarController Respawn(MVK_CarController car, Action<MVK_CarController>? beforeInitialize = null)
    {
        EngineObject.DestroyImmediate(car.GameObject);
        return SpawnCustomized(beforeInitialize);
    }

    protected static string Stored => Preferences.GetString(CarName);

    protected static MVK_CustomizationLoadout StoredLoadout()
    {
        Assert.Equal(MVK_LoadoutStorage.ReadResult.Loaded, MVK_LoadoutStorage.Read(CarName, out var loadout));
        return loadout!;
    }
}
