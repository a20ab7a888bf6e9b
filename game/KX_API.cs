using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The player profile: name, mode, owned cars, chosen car, lifetime drift points, coins, game type and track. Keeps
/// no state: every call reads or writes the preference store at once, so the menu and the race never disagree.
/// Events are raised after the write, so a handler that reads the value sees the new one. Every write also asks
/// <see cref="KX_ProfileSaver"/> to put the profile on the disk at the end of the frame.
/// </summary>
public static class KX_API
{
    public delegate void onPlayerCoinsChanged();
    public delegate void onPlayerNameChanged();

    /// <summary>Raised by <see cref="AddCoins"/> and <see cref="ConsumeCoins"/> after the write.</summary>
    public static event onPlayerCoinsChanged? OnPlayerCoinsChanged
    {
        add => onPlayerCoinsChangedHandlers.Add(value);
        remove => onPlayerCoinsChangedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onPlayerCoinsChanged> onPlayerCoinsChangedHandlers = new();
    /// <summary>Raised by <see cref="SetPlayerName"/> after the write.</summary>
    public static event onPlayerNameChanged? OnPlayerNameChanged
    {
        add => onPlayerNameChangedHandlers.Add(value);
        remove => onPlayerNameChangedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onPlayerNameChanged> onPlayerNameChangedHandlers = new();

    public const string PlayerNameKey = "PlayerName";
    public const string MultiplayerKey = "Multiplayer";
    public const string OwnedSuffix = "Owned";
    public const string PlayerVehicleKey = "PlayerVehicle";
    public const string DriftPointsKey = "DriftPoints";
    public const string CurrencyKey = "Currency";
    public const string GameTypeKey = "GameType";
    public const string SceneKey = "Scene";

    public static void SetPlayerName(string newPlayerName)
    {
        Preferences.SetString(PlayerNameKey, newPlayerName ?? "");
        KX_ProfileSaver.RequestSave();
        onPlayerNameChangedHandlers.Handlers?.Invoke();
    }

    /// <summary>"PlayerName", default empty.</summary>
    public static string GetPlayerName() => Preferences.GetString(PlayerNameKey, "");

    /// <summary>"Multiplayer" as a boolean integer (on only when 1), default false.</summary>
    public static bool IsMultiplayer() => MVK_PrefsX.GetBool(MultiplayerKey, false);

    public static void SetMultiplayer(bool state)
    {
        MVK_PrefsX.SetBool(MultiplayerKey, state);
        KX_ProfileSaver.RequestSave();
    }

    /// <summary>Marks the car at <paramref name="carIndex"/> owned; an index outside the car list is an error line.</summary>
    public static void UnlockCar(int carIndex)
    {
        if (OwnedKey(carIndex, nameof(UnlockCar)) is not { } key) return;
        Preferences.SetInt(key, 1);
        KX_ProfileSaver.RequestSave();
    }

    public static void UnlockAllCars()
    {
        var cars = KX_PlayerCars.Instance?.playerCars;
        if (cars is null) return;
        for (int i = 0; i < cars.Length; i++)
            if (cars[i] is not null) UnlockCar(i);
    }

    public static void LockCar(int carIndex)
    {
        if (OwnedKey(carIndex, nameof(LockCar)) is not { } key || !Preferences.HasKey(key)) return;
        Preferences.DeleteKey(key);
        KX_ProfileSaver.RequestSave();
    }

    /// <summary>Whether the car's owned key exists (its value is not looked at); false for an index outside the list.</summary>
    public static bool IsOwned(int carIndex) => OwnedKey(carIndex, nameof(IsOwned)) is { } key && Preferences.HasKey(key);

    /// <summary>"PlayerVehicle", default 0.</summary>
    public static int GetVehicle() => Preferences.GetInt(PlayerVehicleKey, 0);

    public static void SetVehicle(int vehicleIndex)
    {
        Preferences.SetInt(PlayerVehicleKey, vehicleIndex);
        KX_ProfileSaver.RequestSave();
    }

    /// <summary>
    /// The stored car index when it names a car of <see cref="KX_PlayerCars"/>; otherwise (a file from another build,
    /// an edited file) an error line, and car 0 is stored and returned. With no car list at all the stored index is
    /// returned unchanged.
    /// </summary>
    public static int GetVehicleOrFirst()
    {
        int stored = GetVehicle();
        if (KX_PlayerCars.Entry(stored)?.car is not null || KX_PlayerCars.Entry(0)?.car is null) return stored;
        Log.Error($"The stored car index {stored} is not a car of KX_PlayerCars; using car 0.");
        SetVehicle(0);
        return 0;
    }

    public static void AddDriftPoints(int addedPoints)
    {
        Preferences.SetInt(DriftPointsKey, unchecked(addedPoints + GetDriftPoints()));
        KX_ProfileSaver.RequestSave();
    }

    /// <summary>"DriftPoints", default 0.</summary>
    public static int GetDriftPoints() => Preferences.GetInt(DriftPointsKey, 0);

    /// <summary>"Currency", default <see cref="KX_Settings.startCurrency"/> (10000 when the asset is missing).</summary>
    public static int GetCoins() => Preferences.GetInt(CurrencyKey, KX_Settings.OrDefaults.startCurrency);

    /// <summary>Subtracts without a lower bound (callers check affordability), then raises the coins event.</summary>
    public static void ConsumeCoins(int consume)
    {
        Preferences.SetInt(CurrencyKey, unchecked(GetCoins() - consume));
        KX_ProfileSaver.RequestSave();
        onPlayerCoinsChangedHandlers.Handlers?.Invoke();
    }

    public static void AddCoins(int add)
    {
        Preferences.SetInt(CurrencyKey, unchecked(add + GetCoins()));
        KX_ProfileSaver.RequestSave();
        onPlayerCoinsChangedHandlers.Handlers?.Invoke();
    }

    /// <summary>The owned keys (name + "Owned") of all owned cars, in list order.</summary>
    public static string[] GetUnlockedVehicles()
    {
        var cars = KX_PlayerCars.Instance?.playerCars;
        if (cars is null) return Array.Empty<string>();
        var keys = new List<string>();
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] is null) continue;
            string key = cars[i].CarName + OwnedSuffix;
            if (Preferences.HasKey(key)) keys.Add(key);
        }
        return keys.ToArray();
    }

    public static void SetGameType(int gameTypeIndex)
    {
        Preferences.SetInt(GameTypeKey, gameTypeIndex);
        KX_ProfileSaver.RequestSave();
    }

    /// <summary>"GameType", default 0 (FreeRide).</summary>
    public static int GetGameType() => Preferences.GetInt(GameTypeKey, 0);

    public static void SetScene(int sceneIndex)
    {
        Preferences.SetInt(SceneKey, sceneIndex);
        KX_ProfileSaver.RequestSave();
    }

    /// <summary>"Scene", default 1 (the first track).</summary>
    public static int GetScene() => Preferences.GetInt(SceneKey, 1);

    private static string? OwnedKey(int carIndex, string operation)
    {
        var entry = KX_PlayerCars.Entry(carIndex);
        if (entry is null)
        {
            Log.Error($"KX_API.{operation}: car index {carIndex} is not in KX_PlayerCars.");
            return null;
        }
        return entry.CarName + OwnedSuffix;
    }
}
