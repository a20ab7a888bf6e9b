/*
 * Keeps the room panel in step with the room client. Room callbacks rebuild the player rows or
 * refresh their flags, and CheckButtonsInRoom then derives the start and ready controls from those
 * rows. The rows live in playerListEntries under their actor numbers, so a rebuild has to come
 * before the count. Kicks and chat travel over one scene view, which exists from joining until
 * leaving; without it a kick is not sent.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Game;

// The room screen: player rows, ready flags, kick and start.
public sealed partial class KX_NetLobbyManager
{
    private static readonly Vector4 NotReadyColor = new(0.5f, 0.5f, 0.5f, 1f);

    void IRoomCallbacks.OnRoomJoined()
    {
        if (client is null) return;
        // The ready flag sits in the local player's properties, not in the room, so it is reset
        // here lest an earlier value count in this room.
        SetLocalReady(false);
        var room = client.CurrentRoom!;
        int gameType = KX_LobbyRules.GameTypeOf(room.Properties.TryGetValue(KX_LobbyRules.GameTypeKey, out var g) ? g as string : null);
        // A negative result leaves the current game type alone. This runs before RefreshPlayers
        // because CheckButtonsInRoom reads the type back from KX_API.
        if (gameType >= 0) KX_API.SetGameType(gameType);
        int track = KX_LobbyRules.SceneIndexByName(room.Properties.TryGetValue(KX_LobbyRules.SceneKey, out var s) ? s as string : null);
        // A room without a known track keeps the one chosen here rather than storing an index outside the build.
        if (track > 0)
        {
            if (menu.IsAlive()) menu!.SelectScene(track);
            else KX_API.SetScene(track);
        }
        KX_API.SetMultiplayer(true);
        OpenMenu(LobbyPanel.playerListPanel);
        RefreshPlayers();
        RegisterView();
        // Attach switches this off, so following the room's scene begins only once the room has
        // been joined.
        client.FollowRoomScene = true;
    }

    private void RegisterView()
    {
        // The result may be null: the kick call is then not registered and the chat is attached to
        // nothing.
        view = client!.RegisterSceneView(LobbyViewId);
        view?.RegisterCall(KickCall, OnKickCall, ValueKind.Int);
        chat.Clear();
        chat.Attach(view);
    }

    void IRoomCallbacks.OnPlayerJoined(RoomPlayer player) => RefreshPlayers();
    void IRoomCallbacks.OnPlayerLeft(RoomPlayer player) => RefreshPlayers();

    void IRoomCallbacks.OnPlayerPropertiesChanged(RoomPlayer player, PropertyTable changed)
    {
        if (client?.CurrentRoom is not { } room) return;
        // Flags are rewritten on the existing rows without a rebuild, and a player with no row is
        // skipped. CheckButtonsInRoom counts the rows' flags, so it must follow.
        foreach (var p in room.Players)
            if (playerListEntries.TryGetValue(p.ActorNumber, out var row)) row.SetPlayerReady(KX_LobbyRules.IsReady(p));
        CheckButtonsInRoom();
    }

    void IRoomCallbacks.OnRoomPropertiesChanged(PropertyTable changed) => CheckButtonsInRoom();

    void IRoomCallbacks.OnMasterChanged(RoomPlayer newMaster)
    {
        Toast("MASTER HAS BEEN CHANGED TO " + newMaster.Nickname);
        if (newMaster.IsLocal) Toast("YOU ARE THE MASTER NOW");
    }

    void IRoomCallbacks.OnRoomLeft()
    {
        SetLocalReady(false);
        view = null;
        chat.Attach(null);
        chat.Clear();
        ClearPlayerListView();
        OpenMenu(LobbyPanel.selectionPanel);
        // JoinLobby checks for itself that the client is ready and in neither a lobby nor a room,
        // otherwise it does nothing.
        JoinLobby();
    }

    void IRoomCallbacks.OnKicked() => Toast("YOU HAVE BEEN KICKED FROM THE ROOM!");

    private void RefreshPlayers()
    {
        ClearPlayerListView();
        playersInRoom.Clear();
        if (client?.CurrentRoom is { } room) playersInRoom.AddRange(room.Players);
        UpdatePlayerListView(playersInRoom);
        CheckButtonsInRoom();
    }

    public void ClearPlayerListView()
    {
        // The loop destroys only row objects still alive and leaves the dictionary untouched,
        // which is emptied afterwards.
        foreach (var row in playerListEntries.Values)
            if (row.IsAlive) EngineObject.Destroy(row.GameObject);
        playerListEntries.Clear();
    }

    public void UpdatePlayerListView(List<RoomPlayer> players)
    {
        if (client is null || playerListContent is null || playerListEntryPrefab is null) return;
        foreach (var player in players)
        {
            var row = playerListEntryPrefab(playerListContent);
            row.Transform.LocalScale = Vector3.One;
            row.lobby = this;
            // The last argument is true only on the master's client and only for other players:
            // with actor 1 as master, that client passes false for row 1 and true for rows 2 and
            // 3.
            row.Register(player.ActorNumber, player.Nickname, client.IsMaster && player.ActorNumber != client.LocalPlayer.ActorNumber);
            row.SetPlayerReady(KX_LobbyRules.IsReady(player));
            playerListEntries[player.ActorNumber] = row;
        }
    }

    public void CheckButtonsInRoom()
    {
        if (client is null) return;
        int rows = 0, ready = 0;
        foreach (var row in playerListEntries.Values)
        {
            rows++;
            if (row.isPlayerReady) ready++;
        }
        // Ready players are counted from the rows, not the room: three rows with two ready pass 3
        // and 2.
        startGameButton?.SetActive(KX_LobbyRules.StartShown(client.IsMaster, KX_API.GetGameType(), rows, ready));
        if (readyOnImage is not null) readyOnImage.Color = KX_LobbyRules.IsReady(client.LocalPlayer) ? readyOnColor : NotReadyColor;
        readyInfo?.SetActive(KX_API.GetGameType() == 1);
    }

    public void ReadyButton()
    {
        if (client is { InRoom: true }) SetLocalReady(!KX_LobbyRules.IsReady(client.LocalPlayer));
    }

    private void SetLocalReady(bool ready)
    {
        if (client is null) return;
        // Builds on the current properties so the player's other keys stay in the table beside the
        // changed flag.
        var table = new PropertyTable(client.LocalPlayer.Properties) { [KX_LobbyRules.ReadyKey] = ready };
        table.Remove(RoomPlayer.PlayerNumberKey); // the service numbers the players
        client.LocalPlayer.SetProperties(table);
    }

    public void StartGameButton()
    {
        OpenMenu(LobbyPanel.joiningPanel);
        if (client is not { IsMaster: true } || client.CurrentRoom is not { } room) return;
        string? gameType = room.Properties.TryGetValue(KX_LobbyRules.GameTypeKey, out var g) ? g as string : null;
        // Only a Time room is closed and hidden, before the scene loads; other types keep their
        // settings.
        if (gameType == KX_LobbyRules.Time)
        {
            client.SetRoomOpen(false);
            client.SetRoomVisible(false);
        }
        client.LoadSceneForRoom(KX_API.GetScene());
    }

    public void LeaveRoom()
    {
        if (client?.InRoom ?? false) client.LeaveRoom(true);
        OpenMenu(LobbyPanel.leavingRoomPanel);
    }

    /// <summary>The room's chat: the newest lines of everybody in the room.</summary>
    public KX_RoomChat Chat => chat;

    /// <summary>Sends the chat field's text and empties the field.</summary>
    public void SendChat()
    {
        if (chatInput is null) return;
        // The field is emptied only when Send returns true, so refused text stays for another try.
        if (chat.Send(chatInput.Text, Drift.Engine.Time.UnscaledTime)) chatInput.Text = "";
    }

    private void ShowChat()
    {
        if (chatText is null) return;
        chatText.Value = string.Join("\n", chat.Lines);
    }

    /// <summary>Opens the kick overlay for a player of the room.</summary>
    public void KickPlayerPanel(int actorNumber, string nickname)
    {
        kickPlayerActor = actorNumber;
        kickPlayerPanel?.SetActive(true);
        if (kickPlayerText is not null) kickPlayerText.Value = "Kick Player " + nickname + "?";
    }

    public void CancelKick()
    {
        kickPlayerActor = 0;
        kickPlayerPanel?.SetActive(false);
    }

    /// <summary>Sends the kick of the overlay's player to everybody; the service passes it from the master only.</summary>
    public void KickPlayer()
    {
        // Actor 0 means nobody is chosen, so nothing is sent after CancelKick.
        if (view is not null && kickPlayerActor > 0) view.Call(KickCall, CallTarget.All, kickPlayerActor);
        kickPlayerPanel?.SetActive(false);
    }

    private void OnKickCall(RemoteCall call)
    {
        if (client?.CurrentRoom is not { } room) return;
        // The call goes to everybody and each client decides for itself. When master 1 kicks actor
        // 3, client 3 tests (1, 1, 3, 3) and client 2 tests (1, 1, 3, 2).
        if (!KX_LobbyRules.KickApplies(call.SenderActorNumber, room.MasterActorNumber, call.GetInt(0), client.LocalPlayer.ActorNumber)) return;
        client.LeaveRoom(true);
        Toast("YOU HAVE BEEN KICKED FROM THE ROOM!");
    }
}
