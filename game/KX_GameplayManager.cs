using System.Runtime.CompilerServices;
using System.Collections;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The race controller of a track scene: reads the player's choices from the profile, spawns the chosen car (alone,
/// or online through <see cref="KX_RaceNetwork"/>), runs the clock for the game type, banks every finished drift into
/// the profile, keeps the standings, and handles pause, finish, restart and quit. Its static events drive the HUD.
/// </summary>
public class KX_GameplayManager : KX_Core
{
    public enum GameType { FreeRide = 0, Time = 1 }

    /// <summary>Build index of the main menu, where quitting returns.</summary>
    public const int MainMenuBuildIndex = 0;

    public delegate void onPlayerSpawned(KX_PlayerManager player);
    public delegate void onRaceStarted();
    public delegate void onRaceFinished(KX_PlayerManager player);
    public delegate void onRacePaused(bool state);

    /// <summary>Raised after the local car is spawned.</summary>
    public static event onPlayerSpawned? OnPlayerSpawned
    {
        add => onPlayerSpawnedHandlers.Add(value);
        remove => onPlayerSpawnedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onPlayerSpawned> onPlayerSpawnedHandlers = new();
    /// <summary>Raised when the race starts (before the car is made the player vehicle).</summary>
    public static event onRaceStarted? OnRaceStarted
    {
        add => onRaceStartedHandlers.Add(value);
        remove => onRaceStartedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onRaceStarted> onRaceStartedHandlers = new();
    /// <summary>Raised once when a timed race ends, after the open drift was banked.</summary>
    public static event onRaceFinished? OnRaceFinished
    {
        add => onRaceFinishedHandlers.Add(value);
        remove => onRaceFinishedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onRaceFinished> onRaceFinishedHandlers = new();
    /// <summary>Raised after every pause toggle with the new state.</summary>
    public static event onRacePaused? OnRacePaused
    {
        add => onRacePausedHandlers.Add(value);
        remove => onRacePausedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onRacePaused> onRacePausedHandlers = new();

    private static readonly ContextLocal<StrongBox<KX_GameplayManager?>> instanceBox = new(static () => new());
    private static KX_GameplayManager? instance { get => instanceBox.Value.Value; set => instanceBox.Value.Value = value; }

    /// <summary>The car state of the locally spawned car.</summary>
    public KX_PlayerManager? currentPlayerCar;
    /// <summary>Index into <see cref="KX_PlayerCars.playerCars"/>, read from the profile at start.</summary>
    public int selectedPlayerCarIndex;
    /// <summary>Spawn poses; index 0 offline and for out-of-bounds returns, online the player number (capped).</summary>
    public Transform[] spawnPoints = Array.Empty<Transform>();
    /// <summary>True when the profile's mode is offline.</summary>
    public bool offlineMode;
    /// <summary>The scene's game type, replaced by the profile's when that is 0 or 1.</summary>
    public GameType gameType = GameType.FreeRide;
    /// <summary>The clock and the standings run only while true.</summary>
    public bool raceStarted;
    public bool paused;
    /// <summary>Length of a timed race, seconds; default 100.</summary>
    public float targetTime = 100f;
    /// <summary>Race clock, seconds; -1 until the start sequence sets it.</summary>
    public float currentTimer = KX_RaceClock.NotSet;
    /// <summary>Copied to the spawned car's low-beam headlights.</summary>
    public bool isNight;
    /// <summary>The standings: every announced car, sorted while the race runs.</summary>
    public readonly List<KX_PlayerManager> allNetworkPlayersInOrder = new();
    /// <summary>The table of network cars by view id; empty offline.</summary>
    public readonly Dictionary<int, KX_PlayerManager> allNetworkPlayers = new();

    private IKX_RaceNetwork? subscribedNetwork;
    private bool disableRequested;

    /// <summary>The scene's race controller (cached), or none in a scene without one.</summary>
    public static KX_GameplayManager? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = Objects.FindObjectOfType<KX_GameplayManager>();
            return instance;
        }
    }

    protected override void OnEnable()
    {
        KX_PlayerManager.OnDriftScoreAchieved += KX_PlayerManager_OnDriftScoreAchieved;
        subscribedNetwork = KX_RaceNetwork.Current;
        if (subscribedNetwork is not null)
        {
            subscribedNetwork.LeftRoom += OnLeftRoom;
            subscribedNetwork.Disconnected += OnDisconnected;
            subscribedNetwork.AttachRaceController(this);
        }
    }

    protected override void OnDisable()
    {
        KX_PlayerManager.OnDriftScoreAchieved -= KX_PlayerManager_OnDriftScoreAchieved;
        if (subscribedNetwork is not null)
        {
            subscribedNetwork.LeftRoom -= OnLeftRoom;
            subscribedNetwork.Disconnected -= OnDisconnected;
            subscribedNetwork = null;
        }
    }

    protected override void Start() => StartRoutine(StartSequence());

    private IEnumerator StartSequence()
    {
        var settings = KX_Settings.OrDefaults;
        Time.TimeScale = settings.timeScale;
        // Race scenes show skid marks: the cars spawned below take the scene's manager.
        _ = MVK_SkidmarksManager.Instance;
        // The race makes its own car the player vehicle; another player's car arriving later must not take the camera
        // and the controls from it.
        MVK_SceneManager.Instance.registerLastVehicleAsPlayer = false;
        AudioListener.Pause = false;

        // This one read treats a missing key as multiplayer.
        var net = KX_RaceNetwork.Current;
        if (Drift.Vehicle.MVK_PrefsX.GetBool(KX_API.MultiplayerKey, true) && net is not null && net.HasActiveOwner(GameObject))
            yield return new WaitUntil(() => net.InRoom);
        else
            yield return WaitEndOfFrame.Instance;

        int storedType = KX_API.GetGameType();
        if (storedType == (int)GameType.Time) gameType = GameType.Time;
        else if (storedType == (int)GameType.FreeRide) gameType = GameType.FreeRide;
        offlineMode = !KX_API.IsMultiplayer();
        if (!offlineMode) StartRoutine(CheckNetConnectionAndRoom());

        selectedPlayerCarIndex = KX_API.GetVehicleOrFirst();
        AudioListener.Volume = Preferences.GetFloat("MasterVolume", settings.defaultAudioVolume);

        currentTimer = gameType == GameType.Time ? targetTime : 0f;
        yield return new WaitSeconds(1f);

        bool spawned = offlineMode ? SpawnPlayerOffline() : SpawnPlayerOnline();
        if (!spawned)
        {
            ReturnToMenu();
            yield break;
        }
        StartRace();
    }

    /// <summary>One check 0.5 s after the start (online only): without a connection or a room, back to the menu.</summary>
    public IEnumerator CheckNetConnectionAndRoom()
    {
        yield return new WaitSeconds(0.5f);
        var net = KX_RaceNetwork.Current;
        string? problem = null;
        if (net is null || !net.IsConnectedAndReady) problem = "Not connected to the server! Returning back to the lobby...";
        else if (!net.InRoom) problem = "Not in a room! Returning back to the lobby...";
        if (problem is null) yield break;
        Log.Error(problem);
        SceneManager.LoadScene(MainMenuBuildIndex);
        disableRequested = true;
    }

    /// <summary>A drift was banked: credits the whole coins and points the banking car handed over.</summary>
    private void KX_PlayerManager_OnDriftScoreAchieved(KX_PlayerManager player) =>
        Credit(player.score.lastBankedCoins, player.score.lastBankedPoints);

    /// <summary>Credits the local car's open drift to the profile as whole numbers (coins, then points); the finish
    /// of a timed race does this, since that drift is never banked on the car.</summary>
    public void SaveCoins()
    {
        if (currentPlayerCar is null) return;
        Credit(KX_DriftScore.Credited(currentPlayerCar.currentDriftCoins), KX_DriftScore.Credited(currentPlayerCar.currentDriftPoints));
    }

    private static void Credit(int coins, int points)
    {
        KX_API.AddCoins(coins);
        KX_API.AddDriftPoints(points);
    }

    /// <summary>Raises <see cref="OnPlayerSpawned"/> for the local car.</summary>
    private void AnnounceSpawn(KX_PlayerManager car)
    {
        car.Bind(this, subscribedNetwork, KX_Settings.OrDefaults);
        currentPlayerCar = car;
        onPlayerSpawnedHandlers.Handlers?.Invoke(car);
    }

    /// <summary>The spawn point for <paramref name="index"/> (capped at the last one), or none (error line) when there is none.</summary>
    public Transform? SpawnPoint(int index)
    {
        int count = 0;
        for (int i = 0; i < spawnPoints.Length; i++)
            if (spawnPoints[i].IsAlive()) count++;
        if (count == 0)
        {
            Log.Error("The track has no spawn point; returning to the menu.");
            return null;
        }
        int wanted = Math.Clamp(index, 0, count - 1), seen = 0;
        for (int i = 0; i < spawnPoints.Length; i++)
        {
            if (!spawnPoints[i].IsAlive()) continue;
            if (seen++ == wanted) return spawnPoints[i];
        }
        return null;
    }

    /// <summary>The chosen car's entry, or none (error line) when the stored index is outside the car list.</summary>
    public KX_PlayerCars.SelectablePlayerCars? SelectedCar()
    {
        var entry = KX_PlayerCars.Entry(selectedPlayerCarIndex);
        if (entry?.car is null)
        {
            Log.Error($"The stored car index {selectedPlayerCarIndex} is not a car of KX_PlayerCars; returning to the menu.");
            return null;
        }
        return entry;
    }

    public void StartRace()
    {
        Log.Info("Race Started");
        onRaceStartedHandlers.Handlers?.Invoke();
        RegisterPlayerVehicle();
        raceStarted = true;
    }

    protected override void Update()
    {
        // Disabling stops this object's routines, so a routine asks for it here instead of doing it itself.
        if (disableRequested)
        {
            disableRequested = false;
            Enabled = false;
            return;
        }
        if (!raceStarted) return;
        if (gameType == GameType.Time)
        {
            currentTimer -= Time.DeltaTime;
            if (currentTimer <= 0f) FinishRace();
        }
        else
        {
            currentTimer += Time.DeltaTime;
        }

        for (int i = allNetworkPlayersInOrder.Count - 1; i >= 0; i--)
            if (!allNetworkPlayersInOrder[i].IsAlive()) allNetworkPlayersInOrder.RemoveAt(i);
        if (allNetworkPlayers.Count >= 2) allNetworkPlayersInOrder.Sort(KX_Standings.Instance);
    }

    /// <summary>Ends a timed race: stops the clock and the car, banks the open drift, raises <see cref="OnRaceFinished"/>.</summary>
    public void FinishRace()
    {
        if (!raceStarted) return;
        Log.Info("Race Completed");
        raceStarted = false;
        var player = currentPlayerCar;
        if (player is null) return;
        if (player.CarController is { } car) car.canControl = false;
        player.canScore = false;
        SaveCoins();
        onRaceFinishedHandlers.Handlers?.Invoke(player);
    }

    /// <summary>Toggles the pause; offline it also stops scaled time and the audio.</summary>
    public void Pause()
    {
        paused = !paused;
        if (offlineMode)
        {
            if (paused)
            {
                Time.TimeScale = 0f;
                AudioListener.Pause = true;
                Log.Info("Paused");
            }
            else
            {
                Time.TimeScale = KX_Settings.OrDefaults.timeScale;
                AudioListener.Pause = false;
                Log.Info("Resumed");
            }
        }
        onRacePausedHandlers.Handlers?.Invoke(paused);
    }

    /// <summary>Back to the main menu (offline at once; online after leaving the room). The running drift is not banked.</summary>
    public void Quit()
    {
        Log.Info("Quitting");
        var net = KX_RaceNetwork.Current;
        if (!offlineMode && net is not null && net.InRoom)
        {
            net.LeaveRoom();
            return;
        }
        LeaveRace();
        SceneManager.LoadScene(MainMenuBuildIndex);
    }

    /// <summary>Loads the track again. The running drift is not banked.</summary>
    public void RestartRace()
    {
        Log.Info("Restarting");
        LeaveRace();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>Registers a car announced by "NetworkPlayerSpawned" once; unknown views are an error line.</summary>
    public void NetworkPlayerSpawned(int viewID)
    {
        if (allNetworkPlayers.ContainsKey(viewID)) return;
        var car = KX_RaceNetwork.Current?.FindView(viewID)?.GetComponent<KX_PlayerManager>();
        if (car is null)
        {
            Log.Error($"NetworkPlayerSpawned: no car with view id {viewID}.");
            return;
        }
        car.Bind(this, subscribedNetwork, KX_Settings.OrDefaults);
        allNetworkPlayers.Add(viewID, car);
        allNetworkPlayersInOrder.Add(car);
    }

    /// <summary>Higher banked-plus-running points first.</summary>
    public static int SortByCoins(KX_PlayerManager p1, KX_PlayerManager p2) => KX_Standings.Instance.Compare(p1, p2);

    private void OnLeftRoom()
    {
        LeaveRace();
        KX_RaceNetwork.Current?.LoadLevel(MainMenuBuildIndex);
    }

    private void OnDisconnected()
    {
        LeaveRace();
        KX_RaceNetwork.Current?.LoadLevel(MainMenuBuildIndex);
    }

    /// <summary>Scaled time and audio back on, so the next scene does not start frozen after a pause.</summary>
    private void LeaveRace()
    {
        Time.TimeScale = KX_Settings.OrDefaults.timeScale;
        AudioListener.Pause = false;
    }

    /// <summary>A race that cannot start (bad car index, no spawn point, no online service): back to the menu.</summary>
    private void ReturnToMenu()
    {
        LeaveRace();
        SceneManager.LoadScene(MainMenuBuildIndex);
        disableRequested = true;
    }

    /// <summary>Spawns the chosen car at spawn point 0 with its online-only parts removed; true when the car is in the scene.</summary>
    private bool SpawnPlayerOffline()
    {
        Log.Info("Spawning player");
        var entry = SelectedCar();
        var point = SpawnPoint(0);
        var template = entry?.car?.GetComponent<MVK_CarController>();
        if (entry is not null && template is null)
            Log.Error($"The car template \"{entry.carTemplate}\" has no MVK_CarController; returning to the menu.");
        if (template is null || point is null) return false;

        var car = MVK.SpawnMVR(template, point.Position, point.Rotation, true, true, true);
        var state = car.GetComponent<KX_PlayerManager>();
        if (state is null)
        {
            Log.Error($"The car template \"{entry!.carTemplate}\" has no KX_PlayerManager; returning to the menu.");
            EngineObject.Destroy(car.GameObject);
            return false;
        }
        KX_RaceNetwork.StripNetworkComponents(car.GameObject);
        AnnounceSpawn(state);
        if (car.Lights is { } lights) lights.lowBeamHeadlights = isNight;
        return true;
    }

    /// <summary>Spawns the chosen car through the online service at the player's spawn point; true when the car is in the scene.</summary>
    private bool SpawnPlayerOnline()
    {
        Log.Info("Spawning player");
        var net = KX_RaceNetwork.Current;
        if (net is null)
        {
            Log.Error("Online race without an online service; returning to the menu.");
            return false;
        }
        var entry = SelectedCar();
        int number = net.LocalPlayerNumber;
        if (number < 0)
        {
            Log.Warning("The local player has no player number; using spawn point 0.");
            number = 0;
        }
        var point = SpawnPoint(number);
        if (entry is null || point is null) return false;

        var obj = net.InstantiateCar("Player Cars/" + entry.CarName, point.Position, point.Rotation);
        var state = obj?.GetComponent<KX_PlayerManager>();
        if (obj is null || state is null)
        {
            Log.Error($"The online car \"Player Cars/{entry.CarName}\" could not be made; returning to the menu.");
            return false;
        }
        state.nickName = KX_CarStateBlock.CleanNickName(KX_API.GetPlayerName());
        net.SendPlayerSpawned(GameObject, net.ViewIdOf(obj));
        AnnounceSpawn(state);
        if (state.CarController?.Lights is { } lights) lights.lowBeamHeadlights = isNight;
        return true;
    }

    /// <summary>Makes the spawned car the vehicle package's player vehicle (controllable, engine on).</summary>
    private void RegisterPlayerVehicle()
    {
        if (currentPlayerCar?.CarController is { } car) MVK.RegisterPlayerVehicle(car, true, true);
    }
}
