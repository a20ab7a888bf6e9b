namespace Drift.Rooms.Client;

/// <summary>
/// The game's side of networked objects. The library knows views and resource paths only; the game creates and
/// destroys the real objects from its templates.
/// </summary>
public interface INetworkObjectHost
{
    /// <summary>
    /// Creates the local object of an instantiated view from its <see cref="NetworkView.ResourcePath"/> at its spawn pose,
    /// adds the object's stream components and calls to the view, and sets <see cref="NetworkView.Target"/>.
    /// Returns false when no template has that path (an error line is logged, the view stays without object).
    /// </summary>
    bool CreateObject(NetworkView view);

    /// <summary>Destroys the local object of a view (networked destroy, its owner left, or this client left the room).</summary>
    void DestroyObject(NetworkView view);

    /// <summary>
    /// Called when a message names a scene view id that is not registered; the game may register it with
    /// <see cref="RoomClient.RegisterSceneView"/> and return it, or return null to drop the message.
    /// </summary>
    NetworkView? FindSceneView(RoomClient client, int viewId) => null;
}

/// <summary>The game's scene loading, used for the room's synchronized scene.</summary>
public interface ISceneLoader
{
    /// <summary>While true, received room messages wait (state updates are dropped) so the new scene gets them.</summary>
    bool IsSceneLoading { get; }

    /// <summary>Starts loading the scene the master chose for the room.</summary>
    void LoadScene(SceneLoadRequest request);
}

/// <summary>
/// Receiver of the client's callbacks; implement only what you need (every method has an empty default).
/// All run inside <see cref="RoomClient.Pump()"/> on the thread that calls it.
/// </summary>
public interface IRoomCallbacks
{
    void OnConnected() { }
    void OnDisconnected(DisconnectCause cause) { }
    void OnLobbyJoined() { }
    void OnLobbyLeft() { }
    /// <summary>The full list on joining the lobby, then the changed entries; the list is reused, copy what you keep.</summary>
    void OnRoomListChanged(IReadOnlyList<RoomListEntry> rooms) { }
    void OnRoomCreated() { }
    void OnRoomCreateFailed(OperationFailure cause, string message) { }
    void OnRoomJoined() { }
    void OnRoomJoinFailed(OperationFailure cause, string message) { }
    void OnQuickJoinFailed(OperationFailure cause, string message) { }
    void OnRoomLeft() { }
    /// <summary>The master removed the local player from the room; <see cref="OnRoomLeft"/> follows.</summary>
    void OnKicked() { }
    void OnPlayerJoined(RoomPlayer player) { }
    void OnPlayerLeft(RoomPlayer player) { }
    void OnRoomPropertiesChanged(PropertyTable changed) { }
    void OnPlayerPropertiesChanged(RoomPlayer player, PropertyTable changed) { }
    void OnMasterChanged(RoomPlayer newMaster) { }
}
