using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;
using Drift.Game.Online;
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Game;

/// <summary>
/// The online lobby inside the main menu's online panel: connects under the profile name, offers quick match,
/// creating a named room and joining a listed one; in a room it lists the players by actor number with their ready
/// flags, and the master starts the race for everybody once all are ready.
/// </summary>
public sealed class KX_NetLobbyManager : Behaviour, IRoomCallbacks
{
    private const int MaxListedRooms = 6;
    private const int MaxShownPlayers = 8;

    private RoomClient? client;
    private readonly KX_LobbyRoomCache cache = new();
    private readonly List<RoomListEntry> listed = new();
    private bool listDirty = true, playersDirty = true;

    public Text? connectionStatusText;
    public GameObject? selectionPanel, roomPanel;
    public InputField? roomNameInput;
    public Text?[] roomRows = Array.Empty<Text?>();
    public Text? noActiveRooms;
    public Text?[] playerRows = Array.Empty<Text?>();
    public GameObject? startGameButton;

    /// <summary>The room list as last updated (cleared on disconnect).</summary>
    public KX_LobbyRoomCache RoomCache => cache;

    /// <summary>Uses <paramref name="rooms"/> instead of the online services' client (tests).</summary>
    public void UseClient(RoomClient rooms)
    {
        client?.RemoveCallbackTarget(this);
        client = rooms;
        client.AddCallbackTarget(this);
    }

    protected override void OnEnable()
    {
        if (client is null && KX_OnlineServices.Rooms is { } rooms) UseClient(rooms);
        if (client is null) return;
        client.StreamWriteRate = 50;
        client.StreamSendRate = 50;
        client.Nickname = KX_API.GetPlayerName();
        if (!client.IsConnected) client.Connect();
    }

    protected override void OnDestroy() => client?.RemoveCallbackTarget(this);

    protected override void Update()
    {
        if (connectionStatusText is not null) connectionStatusText.Value = StatusText();
        bool inRoom = client?.InRoom ?? false;
        if (selectionPanel is not null && selectionPanel.ActiveSelf == inRoom) selectionPanel.SetActive(!inRoom);
        if (roomPanel is not null && roomPanel.ActiveSelf != inRoom) roomPanel.SetActive(inRoom);
        if (listDirty) ShowRooms();
        if (playersDirty && inRoom) ShowPlayers();
    }

    private string StatusText()
    {
        if (client is null) return "ONLINE SERVICES ARE NOT RUNNING";
        if (!client.IsConnected) return "CONNECTING...";
        if (client.InRoom) return $"ROOM {client.CurrentRoom!.Name}";
        return $"CONNECTED ({client.ConnectedRegion.ToUpperInvariant()}) - PLAYERS ONLINE: {client.PlayersOnline}";
    }

    /// <summary>Joins any open room, or opens one for the chosen track when there is none.</summary>
    public void QuickMatch()
    {
        if (client is not { IsReady: true }) return;
        client.QuickJoinOrCreate(expectedMaxPlayers: 0, roomName: null, settings: RoomFor());
    }

    /// <summary>Creates a room with the typed name (cut to the lobby's limit), or joins it when it exists.</summary>
    public void CreateRoom()
    {
        if (client is not { IsReady: true }) return;
        string name = KX_RoomReady.CleanRoomName(roomNameInput?.Text);
        if (name.Length == 0) name = KX_RoomReady.CleanRoomName(KX_API.GetPlayerName() + "'S ROOM");
        client.JoinOrCreate(name, RoomFor());
    }

    public void JoinListedRoom(int row)
    {
        if (client is { IsReady: true } && row >= 0 && row < listed.Count) client.JoinRoom(listed[row].Name);
    }

    /// <summary>Toggles the local player's ready flag.</summary>
    public void ToggleReady()
    {
        if (client is not { InRoom: true }) return;
        client.LocalPlayer.SetProperties(new PropertyTable { [KX_RoomReady.ReadyKey] = !KX_RoomReady.IsReady(client.LocalPlayer) });
    }

    /// <summary>Master only, every player ready: everybody loads the room's track.</summary>
    public void StartGame()
    {
        if (client is not { InRoom: true } || !KX_RoomReady.CanStart(client.IsMaster, client.CurrentRoom!.Players)) return;
        client.SetRoomOpen(false);
        client.LoadSceneForRoom(KX_API.GetScene());
    }

    public void LeaveRoom() => client?.LeaveRoom(false);

    private static RoomSettings RoomFor() => new()
    {
        MaxPlayers = 4,
        Properties = new PropertyTable { ["scene"] = KX_API.GetScene(), ["gametype"] = KX_API.GetGameType() },
    };

    private void ShowRooms()
    {
        listDirty = false;
        listed.Clear();
        foreach (var entry in cache.Rooms.Values)
            if (listed.Count < MaxListedRooms) listed.Add(entry);
        for (int i = 0; i < roomRows.Length; i++)
        {
            var row = roomRows[i];
            if (row is null) continue;
            bool shown = i < listed.Count;
            row.Value = shown ? $"{listed[i].Name}   {listed[i].PlayerCount}/{listed[i].MaxPlayers}" : "";
            if (row.Transform.Parent?.GameObject is { } button) button.SetActive(shown);
        }
        noActiveRooms?.GameObject.SetActive(listed.Count == 0);
    }

    private void ShowPlayers()
    {
        playersDirty = false;
        var players = client!.CurrentRoom!.Players;
        for (int i = 0; i < playerRows.Length; i++)
        {
            if (playerRows[i] is not { } row) continue;
            row.Value = i < players.Count
                ? $"#{players[i].ActorNumber}  {players[i].Nickname}{(players[i].IsMaster ? "  (HOST)" : "")}   {(KX_RoomReady.IsReady(players[i]) ? "READY" : "NOT READY")}"
                : "";
        }
        startGameButton?.SetActive(KX_RoomReady.CanStart(client.IsMaster, players));
    }

    void IRoomCallbacks.OnConnected() => client?.JoinLobby();

    void IRoomCallbacks.OnDisconnected(DisconnectCause cause)
    {
        cache.Clear();
        listDirty = true;
        KX_UIInformer.Show("DISCONNECTED");
    }

    void IRoomCallbacks.OnRoomListChanged(IReadOnlyList<RoomListEntry> rooms)
    {
        cache.Update(rooms);
        listDirty = true;
    }

    void IRoomCallbacks.OnRoomCreateFailed(OperationFailure cause, string message) => Failed("ROOM COULD NOT BE CREATED");
    void IRoomCallbacks.OnRoomJoinFailed(OperationFailure cause, string message) => Failed("ROOM COULD NOT BE JOINED");
    void IRoomCallbacks.OnQuickJoinFailed(OperationFailure cause, string message) => Failed("NO ROOM COULD BE JOINED");

    private void Failed(string toast)
    {
        KX_UIInformer.Show(toast);
        // Back in the lobby so the list and the buttons work again.
        if (client is { IsReady: true, InLobby: false }) client.JoinLobby();
    }

    void IRoomCallbacks.OnRoomJoined()
    {
        KX_API.SetMultiplayer(true);
        if (client is not null) client.LocalPlayer.SetProperties(new PropertyTable { [KX_RoomReady.ReadyKey] = false });
        playersDirty = true;
    }

    void IRoomCallbacks.OnRoomLeft()
    {
        playersDirty = true;
        client?.JoinLobby();
    }

    void IRoomCallbacks.OnKicked() => KX_UIInformer.Show("YOU WERE KICKED FROM THE ROOM");
    void IRoomCallbacks.OnPlayerJoined(RoomPlayer player) => playersDirty = true;
    void IRoomCallbacks.OnPlayerLeft(RoomPlayer player) => playersDirty = true;
    void IRoomCallbacks.OnPlayerPropertiesChanged(RoomPlayer player, PropertyTable changed) => playersDirty = true;

    void IRoomCallbacks.OnMasterChanged(RoomPlayer newMaster)
    {
        playersDirty = true;
        if (newMaster.IsLocal) KX_UIInformer.Show("YOU ARE NOW THE HOST");
    }
}
