/*
 * Wraps a RoomClient for tests and plays three roles for it: callback target, object host and
 * scene loader. The client calls in through the explicit interface methods, which append a short
 * text to Log and often keep the typed value in a list as well. Tests then wait for or compare
 * those records, so the exact wording of the log texts is part of the contract. SetUpView, Loading
 * and HoldLoads work the other way, letting a test decide how the client's requests are answered.
 */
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
    /// <summary>
    /// Registers this object for all three roles at once, so a test should wrap the client before
    /// it connects or early callbacks go unrecorded.
    /// </summary>
    public TestClient(RoomClient client)
    {
        Client = client;
        client.AddCallbackTarget(this);
        client.ObjectHost = this;
        client.SceneLoader = this;
    }

    public RoomClient Client { get; }
    public string Nickname => Client.Nickname;

    /// <summary>Every callback and call, as short texts in arrival order.</summary>
    public List<string> Log { get; } = new();

    /// <summary>The room list merged as the lobby screen does: open, visible, not removed rooms by name.</summary>
    public Dictionary<string, RoomListEntry> RoomCache { get; } = new();
    public List<IReadOnlyList<RoomListEntry>> RoomListUpdates { get; } = new();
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

    /// <summary>
    /// Matches the whole entry, including case: "Entered:B" is found, "Entered" alone is not.
    /// </summary>
    public bool Has(string entry) => Log.Contains(entry);
    public int Count(string entry) => Log.FindAll(e => e == entry).Count;

    /// <summary>Registers a call handler that logs "name(sender:args)".</summary>
    public void LogCall(NetworkView view, string name, params ValueKind[] signature) =>
        view.RegisterCall(name, call =>
        {
            var args = string.Join(",", call.Arguments.Select(a => a.ToString()));
            // A call without a sender is logged with an empty name, as "name(:args)".
            Log.Add($"{name}({call.Sender?.Nickname}:{args})");
        }, signature);

    void IRoomCallbacks.OnConnected() => Log.Add("ConnectedToMaster");
    void IRoomCallbacks.OnDisconnected(DisconnectCause cause) { Disconnects.Add(cause); Log.Add($"Disconnected:{cause}"); }
    void IRoomCallbacks.OnLobbyJoined() => Log.Add("JoinedLobby");
    void IRoomCallbacks.OnLobbyLeft() => Log.Add("LeftLobby");

    void IRoomCallbacks.OnRoomListChanged(IReadOnlyList<RoomListEntry> rooms)
    {
        // Copies the list, so the record keeps its entries even if the caller reuses its own list
        // later.
        RoomListUpdates.Add(rooms.ToList());
        foreach (var r in rooms)
        {
            // An update carries changes, not the full list. A room that is closed, hidden or
            // removed leaves the cache, and removing a name that was not there does nothing.
            if (r.IsOpen && r.IsVisible && !r.IsRemoved) RoomCache[r.Name] = r;
            else RoomCache.Remove(r.Name);
        }
    }

    void IRoomCallbacks.OnRoomCreated() => Log.Add("CreatedRoom");
    /// <summary>
    /// The failure goes to the same Failures list as the join and quick join ones; only the log
    /// prefix tells them apart. The message is not kept.
    /// </summary>
    void IRoomCallbacks.OnRoomCreateFailed(OperationFailure cause, string message) { Failures.Add(cause); Log.Add($"CreateFailed:{cause}"); }
    void IRoomCallbacks.OnRoomJoined() => Log.Add("JoinedRoom");
    void IRoomCallbacks.OnRoomJoinFailed(OperationFailure cause, string message) { Failures.Add(cause); Log.Add($"JoinFailed:{cause}"); }
    void IRoomCallbacks.OnQuickJoinFailed(OperationFailure cause, string message) { Failures.Add(cause); Log.Add($"RandomFailed:{cause}"); }
    void IRoomCallbacks.OnRoomLeft() => Log.Add("LeftRoom");
    void IRoomCallbacks.OnKicked() => Log.Add("Kicked");
    void IRoomCallbacks.OnPlayerJoined(RoomPlayer player) => Log.Add($"Entered:{player.Nickname}");
    void IRoomCallbacks.OnPlayerLeft(RoomPlayer player) => Log.Add($"Left:{player.Nickname}");
    void IRoomCallbacks.OnRoomPropertiesChanged(PropertyTable changed) =>
        Log.Add("RoomProps:" + string.Join(",", changed.Select(kv => $"{kv.Key}={kv.Value}")));
    void IRoomCallbacks.OnPlayerPropertiesChanged(RoomPlayer player, PropertyTable changed) =>
        Log.Add($"PlayerProps:{player.Nickname}:" + string.Join(",", changed.Select(kv => $"{kv.Key}={kv.Value}")));
    void IRoomCallbacks.OnMasterChanged(RoomPlayer newMaster) => Log.Add($"Master:{newMaster.Nickname}");

    bool INetworkObjectHost.CreateObject(NetworkView view)
    {
        // A path ending in "Missing" plays a prefab that cannot be created: the host answers
        // false, and neither the records nor SetUpView see the view.
        if (view.ResourcePath!.EndsWith("Missing", StringComparison.Ordinal)) return false;
        Created.Add(view);
        Log.Add($"Created:{view.ResourcePath}");
        // Runs before this method returns, so observers and call handlers are in place by the time
        // the client carries on with the view.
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
        // Without HoldLoads the load counts as finished at once, which also clears a Loading flag
        // the test had set earlier.
        Loading = HoldLoads;
        Log.Add($"LoadScene:{request.BuildIndex}:{request.SceneName}");
    }

    /// <summary>
    /// Throws when Instantiate returns null, so a failed spawn stops the test here rather than at a
    /// later use of the view. Tests of refused spawns must call Instantiate directly.
    /// </summary>
    public NetworkView Spawn(string path = "Player Cars/Red") =>
        Client.Instantiate(path, new Vector3(1, 2, 3), Quaternion.Identity) ?? throw new InvalidOperationException("spawn failed");
}
