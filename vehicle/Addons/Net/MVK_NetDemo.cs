using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Rendering;
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Vehicle;

/// <summary>
/// The networked demo's driver: connects by itself when the client is not connected, joins a random room (or makes
/// one), and spawns the chosen networked car at the player's spawn point, replacing the previous one for everybody.
/// </summary>
public sealed class MVK_NetDemo : Behaviour, IRoomCallbacks
{
    /// <summary>This component started the connection; it reacts to connection events only then.</summary>
    public bool connectedWithThis;
    /// <summary>Index into <see cref="MVK_DemoVehicles_Net"/>'s vehicles; default 0.</summary>
    public int selectedCarIndex;
    public int selectedBehaviorIndex;
    public List<Transform> spawnPoints = new();
    public GameObject? menu;
    /// <summary>The room client; the surviving lobby manager's when not set.</summary>
    public RoomClient? client;

    /// <summary>Where informer messages go; the scene's informer panel by default.</summary>
    public Action<string> Inform = static text => MVK_UI_Informer.Instance?.Display(text);

    private NetworkView? spawned;

    protected override void Start()
    {
        client ??= MVK_NetManager.Instance?.Client;
        if (client is null) return;
        client.AddCallbackTarget(this);
        client.ObjectHost = new MVK_NetCarHost(client); // only the demo's cars exist in its rooms
        if (!(client.IsConnected && client.IsReady)) ConnectToNet();
        else menu?.SetActive(true);
    }

    protected override void OnDestroy() => client?.RemoveCallbackTarget(this);

    public void ConnectToNet()
    {
        if (client is null) return;
        Log.Info("Connecting to server");
        connectedWithThis = true;
        Inform("Connecting...");
        client.Nickname = "New Player " + Drift.Engine.Mathematics.Random.Range(0, 99999);
        client.Connect();
    }

    /// <summary>Spawn point number (from 1) of player <paramref name="playerNumber"/> among <paramref name="count"/> points.</summary>
    public static int SpawnSlot(int playerNumber, int count)
    {
        if (count <= 0) return 0;
        int slot = Math.Max(1, playerNumber);
        return (slot - 1) % count + 1;
    }

    /// <summary>The car's rotation kept to its turn about the vertical axis.</summary>
    public static Quaternion Upright(Quaternion rotation)
    {
        var turn = new Quaternion(0f, rotation.Y, 0f, rotation.W);
        float length = turn.Length();
        return length > 1e-6f ? Quaternion.Normalize(turn) : Quaternion.Identity;
    }

    /// <summary>Replaces the local networked car with the chosen one; needs a room, a spawn point and the car list.</summary>
    public void Spawn()
    {
        var cars = MVK_DemoVehicles_Net.Instance?.vehicles;
        if (client is not { InRoom: true } || cars is null || cars.Length == 0) return;
        var scene = MVK_SceneManager.Instance;
        var active = scene.activePlayerVehicle;
        Vector3 position = MVK_Live.Is(active) ? active!.Transform.Position : Vector3.Zero;
        Quaternion rotation = MVK_Live.Is(active) ? active!.Transform.Rotation : Quaternion.Identity;
        if (position == Vector3.Zero)
        {
            int slot = SpawnSlot(client.LocalPlayer.PlayerNumber, spawnPoints.Count);
            if (slot == 0) return; // nowhere to put the car
            position = spawnPoints[slot - 1].Position;
            rotation = spawnPoints[slot - 1].Rotation;
        }
        if (spawned is not null && spawned.IsMine) client.Destroy(spawned);
        else if (MVK_Live.Is(active)) EngineObject.Destroy(active!.GameObject);
        spawned = null;

        string name = cars[Math.Clamp(selectedCarIndex, 0, cars.Length - 1)];
        spawned = client.Instantiate(MVK_NetCarHost.Folder + name, position + Vector3.UnitY, Upright(rotation));
        if (spawned?.Target is not GameObject go || go.GetComponent<MVK_CarController>() is not { } car) return;
        MVK.RegisterPlayerVehicle(car);
        MVK.SetControl(car, true);
        if (MVK_Live.Is(scene.activePlayerCamera)) scene.activePlayerCamera!.SetTarget(car);
    }

    public void SelectVehicle(int index) => selectedCarIndex = index;

    public void SetBehavior(int index) => selectedBehaviorIndex = index;

    public void InitBehavior() => MVK.SetBehavior(selectedBehaviorIndex);

    public void SetMobileController(int index)
    {
        if (index is >= 0 and <= 3) MVK.SetMobileController((MVK_Settings.MobileController)index);
    }

    public void SetQuality(int level) => QualitySettings.SetQualityLevel(level);

    public void RestartScene() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);

    /// <summary>Raised by <see cref="Quit"/>: the application that hosts the demo decides how to end.</summary>
    public event Action? QuitRequested;

    public void Quit() => QuitRequested?.Invoke();

    void IRoomCallbacks.OnConnected()
    {
        if (!connectedWithThis) return;
        Log.Info("Connected to server");
        Log.Info("Entering to lobby");
        Inform("Entering to lobby...");
        client?.JoinLobby();
    }

    void IRoomCallbacks.OnLobbyJoined()
    {
        if (!connectedWithThis) return;
        Log.Info("Entered to lobby");
        Inform("Creating / Joining Random Room");
        client?.QuickJoin();
    }

    void IRoomCallbacks.OnQuickJoinFailed(OperationFailure cause, string message)
    {
        if (!connectedWithThis) return;
        Log.Info("Entered to room");
        Inform("Entered Room");
        client?.JoinOrCreate("New Room " + Drift.Engine.Mathematics.Random.Range(0, 999),
            new RoomSettings { IsVisible = true, IsOpen = true, MaxPlayers = MVK_NetManager.RoomSize, RemoveLeaverObjects = true });
    }

    void IRoomCallbacks.OnRoomJoined()
    {
        if (connectedWithThis && menu is not null) menu.SetActive(true);
    }
}
