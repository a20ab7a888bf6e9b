/*
 * Puts the local player's chosen car into the scene, from its template through MVK or through the
 * online service, and hands it to MVK as the player vehicle. Both spawn paths report through the
 * ref flag, set to true only as their last step, so an early return leaves the caller's value
 * unchanged. AnnounceSpawn stores the car in currentPlayerCar, which RegisterPlayerVehicle reads,
 * so a spawn must come first.
 */
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>Spawning through the vehicle package's facade.</summary>
public partial class KX_GameplayManager
{
    partial void SpawnPlayerOffline(ref bool spawned)
    {
        Log.Info("Spawning player");
        var entry = SelectedCar();
        var point = SpawnPoint(0);
        var template = entry?.car?.GetComponent<MVK_CarController>();
        if (entry is not null && template is null)
            Log.Error($"The car template \"{entry.carTemplate}\" has no MVK_CarController; returning to the menu.");
        // SelectedCar and SpawnPoint log their own failures, so a null from either needs no
        // further message here.
        if (template is null || point is null) return;

        var car = MVK.SpawnMVR(template, point.Position, point.Rotation, true, true, true);
        var state = car.GetComponent<KX_PlayerManager>();
        if (state is null)
        {
            Log.Error($"The car template \"{entry!.carTemplate}\" has no KX_PlayerManager; returning to the menu.");
            // The car has already been spawned at this point, so it is removed before giving up.
            EngineObject.Destroy(car.GameObject);
            return;
        }
        KX_RaceNetwork.StripNetworkComponents(car.GameObject);
        AnnounceSpawn(state);
        if (car.Lights is { } lights) lights.lowBeamHeadlights = isNight;
        spawned = true;
    }

    partial void SpawnPlayerOnline(ref bool spawned)
    {
        Log.Info("Spawning player");
        var net = KX_RaceNetwork.Current;
        if (net is null)
        {
            Log.Error("Online race without an online service; returning to the menu.");
            return;
        }
        var entry = SelectedCar();
        int number = net.LocalPlayerNumber;
        if (number < 0)
        {
            Log.Warning("The local player has no player number; using spawn point 0.");
            number = 0;
        }
        // SpawnPoint counts live points only and caps the number: player number 7 with four live
        // points gets index 3.
        var point = SpawnPoint(number);
        if (entry is null || point is null) return;

        var obj = net.InstantiateCar("Player Cars/" + entry.CarName, point.Position, point.Rotation);
        var state = obj?.GetComponent<KX_PlayerManager>();
        if (obj is null || state is null)
        {
            Log.Error($"The online car \"Player Cars/{entry.CarName}\" could not be made; returning to the menu.");
            return;
        }
        // Set before AnnounceSpawn, so OnPlayerSpawned handlers already find the name on the car.
        state.nickName = KX_CarStateBlock.CleanNickName(KX_API.GetPlayerName());
        net.SendPlayerSpawned(GameObject, net.ViewIdOf(obj));
        AnnounceSpawn(state);
        if (state.CarController?.Lights is { } lights) lights.lowBeamHeadlights = isNight;
        spawned = true;
    }

    partial void RegisterPlayerVehicle()
    {
        if (currentPlayerCar?.CarController is { } car) MVK.RegisterPlayerVehicle(car, true, true);
    }
}
