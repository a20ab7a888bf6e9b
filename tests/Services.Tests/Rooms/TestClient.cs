using System.Numerics;
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Services.Tests.Rooms;

/// <summary>
/// A room client with recording callbacks, an object host that records created and destroyed views, and a scene
/// loader whose loading flag the test controls.
/// </summary>
internal sealed class TestClient : IRoomCallbacks, INetworkObjectHost, ISceneLoader
{
    public TestClient(RoomClient client)
    {
        Client = client;
        client.AddCallbackTarget(this);
        client.ObjectHost = this;
        client.SceneLoader = this;
    }

    public RoomClient Client { get; }
    public string NickName => Client.NickName;

    /// <summary>Every callback and call, as short texts in arrival order.</summary>
    public List<string> Log { get; } = new();

    /// <summary>The room list merged as the lobby screen does: open, visible, not removed rooms by name.</summary>
    public Dictionary<string, RoomInfo> RoomCache { get; } = new();
    public List<IReadOnlyList<RoomInfo>> RoomListUpdates { get; } = new();
    public List<DisconnectCause> Disconnects { get; } = new();
    public List<OperationFailure> Failures { get; } = new();
    public List<SceneLoadRequest> SceneLoads { get; } = new();
    public List<NetworkView> Created { get; } = new();
    public List<int> Destroyed { get; } = new();

    /// <summary>Runs on every view this client creates (own instantiations and announced ones).</summary>
    public Action<NetworkView>? SetUpView { get; set; }

    public bool Loading { get; set; }

    /// <summary>A requested load keeps <see cref="Loading"/> set until the test clears it.</summary>
    public bool HoldLoads { get; set; }

    public bool Has(string entry) => Log.Contains(entry);
    public int Count(string entry) => Log.FindAll(e => e == entry).Count;

    /// <summary>Registers a call handler that logs "name(sender:args)".</summary>
    public void LogCall(NetworkView view, string name, params ValueKind[] signature) =>
        view.RegisterCall(name, call =>
        {
            var args = string.Join(",", call.Arguments.Select(a => a.ToString()));
            Log.Add($"{name}({call.Sender?.NickName}:{args})");
        }, signature);

    void IRoomCallbacks.OnConnectedToMaster() => Log.Add("ConnectedToMaster");
    void IRoomCallbacks.OnDisconnected(DisconnectCause cause) { Disconnects.Add(cause); Log.Add($"Disconnected:{cause}"); }
    void IRoomCallbacks.OnJoinedLobby() => Log.Add("JoinedLobby");
    void IRoomCallbacks.OnLeftLobby() => Log.Add("LeftLobby");

    void IRoomCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        RoomListUpdates.Add(rooms.ToList());
        foreach (var r in rooms)
        {
            if (r.IsOpen && r.IsVisible && !r.RemovedFromList) RoomCache[r.Name] = r;
            else RoomCache.Remove(r.Name);
        }
    }

    void IRoomCallbacks.OnCreatedRoom() => Log.Add("CreatedRoom");
    void IRoomCallbacks.OnCreateRoomFailed(OperationFailure cause, string message) { Failures.Add(cause); Log.Add($"CreateFailed:{cause}"); }
    void IRoomCallbacks.OnJoinedRoom() => Log.Add("JoinedRoom");
    void IRoomCallbacks.OnJoinRoomFailed(OperationFailure cause, string message) { Failures.Add(cause); Log.Add($"JoinFailed:{cause}"); }
    void IRoomCallbacks.OnJoinRandomFailed(OperationFailure cause, string message) { Failures.Add(cause); Log.Add($"RandomFailed:{cause}"); }
    void IRoomCallbacks.OnLeftRoom() => Log.Add("LeftRoom");
    void IRoomCallbacks.OnKickedFromRoom() => Log.Add("Kicked");
    void IRoomCallbacks.OnPlayerEnteredRoom(RoomPlayer player) => Log.Add($"Entered:{player.NickName}");
    void IRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player) => Log.Add($"Left:{player.NickName}");
    void IRoomCallbacks.OnRoomPropertiesChanged(PropertyTable changed) =>
        Log.Add("RoomProps:" + string.Join(",", changed.Select(kv => $"{kv.Key}={kv.Value}")));
    void IRoomCallbacks.OnPlayerPropertiesChanged(RoomPlayer player, PropertyTable changed) =>
        Log.Add($"PlayerProps:{player.NickName}:" + string.Join(",", changed.Select(kv => $"{kv.Key}={kv.Value}")));
    void IRoomCallbacks.OnMasterClientSwitched(RoomPlayer newMaster) => Log.Add($"Master:{newMaster.NickName}");

    bool INetworkObjectHost.CreateObject(NetworkView view)
    {
        if (view.ResourcePath!.EndsWith("Missing", StringComparison.Ordinal)) return false;
        Created.Add(view);
        Log.Add($"Created:{view.ResourcePath}");
        SetUpView?.Invoke(view);
        return true;
    }

    void INetworkObjectHost.DestroyObject(NetworkView view)
    {
        Destroyed.Add(view.ViewId);
        Log.Add($"Destroyed:{view.ResourcePath}");
    }

    bool ISceneLoader.IsSceneLoading => Loading;

    void ISceneLoader.LoadScene(SceneLoadRequest request)
    {
        SceneLoads.Add(request);
        Loading = HoldLoads;
        Log.Add($"LoadScene:{request.BuildIndex}:{request.SceneName}");
    }

    public NetworkView Spawn(string path = "Player Cars/Red") =>
        Client.Instantiate(path, new Vector3(1, 2, 3), Quaternion.Identity) ?? throw new InvalidOperationException("spawn failed");
}
