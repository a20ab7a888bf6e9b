using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Rooms;
using Drift.Game.Online;
using Drift.Rooms.Client;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The race's online service over the room client: creates networked cars from the kit's templates, streams their
/// car state, carries "NetworkPlayerSpawned" on the race controller's scene view, and pumps the client every frame.
/// <see cref="Install"/> makes it <see cref="KX_RaceNetwork.Current"/>.
/// </summary>
public sealed class KX_RoomRaceNetwork : IKX_RaceNetwork, IRoomCallbacks, INetworkObjectHost, IEngineSystem, ISceneLoader
{
    /// <summary>Scene view id of the race controller (the same on every client).</summary>
    public const int RaceControllerViewId = 1;
    public const string NetworkPlayerSpawnedCall = "NetworkPlayerSpawned";

    private KX_GameplayManager? controller;
    private NetworkView? controllerView;
    private readonly List<KX_VehicleNetLink> cars = new();
    private readonly List<NetworkView> orphanScratch = new();
    private readonly Func<int, MVK_NetSync?> carOfActor;
    private readonly Drift.Rooms.Server.RoomServerSettings templateRules = new();
    private readonly MVK_RoomSceneLoad roomSceneLoad = new();

    public KX_RoomRaceNetwork(RoomClient client)
    {
        Client = client;
        client.AddCallbackTarget(this);
        client.ObjectHost = this;
        // The master's start loads the room's track on every member.
        client.SceneLoader = this;
        client.FollowRoomScene = true;
        carOfActor = CarOfActor;
    }

    /// <summary>The networked cars on this client, the local player's among them.</summary>
    public IReadOnlyList<KX_VehicleNetLink> Cars => cars;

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
        RemakeCarsOfTheOldScene(race);
    }

    /// <summary>
    /// A reloaded track (a restart) has thrown away the cars made in the scene before while their views live on: the
    /// own car is destroyed for everybody (the race spawns a new one), every other player's car is made again here and
    /// registered with the new race controller, whose buffered announcements do not come again.
    /// </summary>
    private void RemakeCarsOfTheOldScene(KX_GameplayManager race)
    {
        if (!Client.InRoom) return;
        orphanScratch.Clear();
        for (int i = 0; i < cars.Count; i++)
            if (!cars[i].Sync.IsAlive && Client.FindView(cars[i].View.ViewId) == cars[i].View) orphanScratch.Add(cars[i].View);
        foreach (var view in orphanScratch)
        {
            RemoveCar(view);
            if (view.IsMine)
            {
                Client.Destroy(view);
                continue;
            }
            for (int i = view.ObservedComponents.Count - 1; i >= 0; i--) view.RemoveObserver(view.ObservedComponents[i]);
            view.Target = null;
            if (((INetworkObjectHost)this).CreateObject(view)) race.NetworkPlayerSpawned(view.ViewId);
        }
        orphanScratch.Clear();
    }

    private void RemoveCar(NetworkView view)
    {
        for (int i = cars.Count - 1; i >= 0; i--)
            if (cars[i].View == view) cars.RemoveAt(i);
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
        // A peer names the template: only the networked car templates may be created for it.
        if (!view.IsMine && !templateRules.IsTemplateAllowed(path))
        {
            Log.Error($"Refused to create \"{path}\" for {view}: not a networked template.");
            return false;
        }
        var go = Templates.Instantiate(path, view.SpawnPosition, view.SpawnRotation);
        if (go is null) return false;
        go.AddComponent<KX_NetworkView>().View = view;
        AddStreams(go, view);
        view.Target = go;
        return true;
    }

    /// <summary>The car's stream blocks in their fixed order: car state, vehicle state, customization.</summary>
    private void AddStreams(GameObject go, NetworkView view)
    {
        if (go.GetComponent<KX_PlayerManager>() is { } car) view.AddObserver(new KX_CarStateStream(car));
        if (go.GetComponent<MVK_CarController>() is null) return;
        var sync = go.GetComponent<MVK_NetSync>() ?? go.AddComponent<MVK_NetSync>();
        var link = new KX_VehicleNetLink(Client, view, sync, carOfActor);
        sync.Link = link;
        cars.Add(link);
        view.AddObserver(new KX_VehicleStateStream(sync));

        var customizer = go.GetComponent<MVK_CarController>()!.Customizer;
        if (customizer is null) return;
        if (!view.IsMine)
        {
            // A remote copy shows its owner's loadout: never this player's stored one, and never saved over it.
            customizer.autoLoadLoadout = false;
            customizer.autoSave = false;
        }
        var looks = go.GetComponent<MVK_CustomizationSync>() ?? go.AddComponent<MVK_CustomizationSync>();
        looks.Link = link;
        view.AddObserver(new MVK_NetBlockStream(looks));
    }

    /// <summary>True while a track the room asked for is loading: the client holds back the room's messages meanwhile,
    /// so a joiner of a running race makes the cars already there in the track, not in the menu the load throws away.</summary>
    public bool IsSceneLoading => roomSceneLoad.IsLoading;

    void ISceneLoader.LoadScene(SceneLoadRequest request)
    {
        if (request.BuildIndex > 0 && request.BuildIndex < SceneManager.SceneCountInBuildSettings) roomSceneLoad.Load(request.BuildIndex);
        else Log.Error($"The room asked for scene {request.BuildIndex}, which is not a track.");
    }

    private MVK_NetSync? CarOfActor(int actorNumber)
    {
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].View.OwnerActorNumber == actorNumber && cars[i].Sync.IsAlive) return cars[i].Sync;
        return null;
    }

    void INetworkObjectHost.DestroyObject(NetworkView view)
    {
        RemoveCar(view);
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
