using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Rooms;
using Drift.Game.Online;
using Drift.Rooms.Client;

namespace Drift.Game;

/// <summary>
/// The race's online service over the room client: creates networked cars from the kit's templates, streams their
/// car state, carries "NetworkPlayerSpawned" on the race controller's scene view, and pumps the client every frame.
/// <see cref="Install"/> makes it <see cref="KX_RaceNetwork.Current"/>.
/// </summary>
public sealed class KX_RoomRaceNetwork : IKX_RaceNetwork, IRoomCallbacks, INetworkObjectHost, IEngineSystem
{
    /// <summary>Scene view id of the race controller (the same on every client).</summary>
    public const int RaceControllerViewId = 1;
    public const string NetworkPlayerSpawnedCall = "NetworkPlayerSpawned";

    private KX_GameplayManager? controller;
    private NetworkView? controllerView;

    public KX_RoomRaceNetwork(RoomClient client)
    {
        Client = client;
        client.AddCallbackTarget(this);
        client.ObjectHost = this;
    }

    public RoomClient Client { get; }

    public event Action? LeftRoom;
    public event Action? Disconnected;

    public int Order => -950;

    /// <summary>
    /// Makes a service for <paramref name="client"/> (default: the room client of <see cref="KX_OnlineServices"/>)
    /// the race's one. A client other than that one, which the online services pump already, is pumped here each frame.
    /// </summary>
    public static KX_RoomRaceNetwork? Install(RoomClient? client = null)
    {
        client ??= KX_OnlineServices.Rooms;
        if (client is null)
        {
            Log.Error("KX_RoomRaceNetwork.Install: no room client (the online services are not started).");
            return null;
        }
        var network = new KX_RoomRaceNetwork(client);
        KX_RaceNetwork.Current = network;
        if (!ReferenceEquals(client, KX_OnlineServices.Rooms)) GameLoop.AddSystem(network);
        return network;
    }

    public void BeginFrame() => Client.Pump(Time.UnscaledDeltaTime);

    public bool IsConnectedAndReady => Client.IsConnected && Client.IsReady;
    public bool InRoom => Client.InRoom;
    public int LocalPlayerNumber => Client.LocalPlayer.PlayerNumber;

    public bool IsRemoteCopy(GameObject car) => ViewOf(car) is { } view && !view.IsMine;

    /// <summary>The race controller's view counts as owned while the client is connected: scene views belong to the
    /// room's master, who is active by definition; before the room is joined the first wait then waits for it.</summary>
    public bool HasActiveOwner(GameObject gameObject)
    {
        if (!Client.IsConnected) return false;
        var view = ViewOf(gameObject);
        if (view is null) return gameObject.GetComponent<KX_GameplayManager>() is not null;
        return view.Owner is { IsInactive: false } || (view.IsSceneView && !Client.InRoom);
    }

    public GameObject? InstantiateCar(string resourceName, Vector3 position, Quaternion rotation) =>
        Client.Instantiate(resourceName, position, rotation)?.Target as GameObject;

    public int ViewIdOf(GameObject gameObject) => ViewOf(gameObject)?.ViewId ?? -1;

    public GameObject? FindView(int viewId) => Client.FindView(viewId)?.Target as GameObject;

    public void SendPlayerSpawned(GameObject controllerObject, int viewId)
    {
        var view = EnsureControllerView();
        if (view is null) Log.Error("NetworkPlayerSpawned: the race controller has no network view.");
        else view.Call(NetworkPlayerSpawnedCall, CallTarget.AllBuffered, viewId);
    }

    public void LeaveRoom() => Client.LeaveRoom(true);

    public void LoadLevel(int buildIndex) => SceneManager.LoadScene(buildIndex);

    /// <summary>Gives the scene's race controller its scene view (once in a room) so it can send and receive calls.</summary>
    public void AttachRaceController(KX_GameplayManager race)
    {
        controller = race;
        EnsureControllerView();
    }

    private NetworkView? EnsureControllerView()
    {
        if (!controller.IsAlive() || !Client.InRoom) return null;
        if (controllerView is not null && controllerView.Target == (object)controller!.GameObject) return controllerView;
        controllerView = Client.RegisterSceneView(RaceControllerViewId);
        if (controllerView is null) return null;
        controllerView.Target = controller!.GameObject;
        controllerView.RegisterCall(NetworkPlayerSpawnedCall, OnNetworkPlayerSpawned, ValueKind.Int);
        var marker = controller.GameObject.GetComponent<KX_NetworkView>() ?? controller.GameObject.AddComponent<KX_NetworkView>();
        marker.View = controllerView;
        return controllerView;
    }

    private void OnNetworkPlayerSpawned(RemoteCall call)
    {
        if (controller.IsAlive()) controller!.NetworkPlayerSpawned(call.GetInt(0));
    }

    bool INetworkObjectHost.CreateObject(NetworkView view)
    {
        string? path = view.ResourcePath;
        if (path is null || !Templates.Exists(path))
        {
            Log.Error($"No template \"{path}\" for {view}.");
            return false;
        }
        var go = Templates.Instantiate(path, view.SpawnPosition, view.SpawnRotation);
        if (go is null) return false;
        go.AddComponent<KX_NetworkView>().View = view;
        if (go.GetComponent<KX_PlayerManager>() is { } car) view.AddObserver(new KX_CarStateStream(car));
        view.Target = go;
        return true;
    }

    void INetworkObjectHost.DestroyObject(NetworkView view)
    {
        if (view.Target is GameObject go) EngineObject.Destroy(go);
        view.Target = null;
    }

    NetworkView? INetworkObjectHost.FindSceneView(RoomClient client, int viewId) =>
        viewId == RaceControllerViewId ? EnsureControllerView() : null;

    void IRoomCallbacks.OnRoomJoined() => EnsureControllerView();

    void IRoomCallbacks.OnRoomLeft()
    {
        controllerView = null;
        LeftRoom?.Invoke();
    }

    void IRoomCallbacks.OnDisconnected(DisconnectCause cause)
    {
        controllerView = null;
        Disconnected?.Invoke();
    }

    private static NetworkView? ViewOf(GameObject gameObject) => gameObject.GetComponent<KX_NetworkView>()?.View;
}
