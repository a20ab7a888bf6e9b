/*
 * Runs the real lobby screens through login, room list, room, chat and disconnection. Tests call
 * the button handlers directly and check at once the panel that shows while waiting; then Until
 * steps the frames until the server's answer has changed the screen. Lobby() builds a logged-in
 * player from a screen, its client and the toasts it raised. The name, scene and game type in
 * KX_API are static and thus shared by all lobbies of a test, so they must be set just before the
 * step that uses them.
 */
using Drift.Engine;
using Drift.Game.Tests.Support;
using Drift.Rooms.Client;
using Panel = Drift.Game.KX_NetLobbyManager.LobbyPanel;

namespace Drift.Game.Tests.Online;

/// <summary>Two lobbies on loopback against a room server in this process, stepped frame by frame.</summary>
[Collection(RunsAlone.Name)]
public sealed class LobbyTests : RoomServerTestBase
{
    /// <summary>
    /// The scenes are registered after the clearing, because the tests look up the name of build
    /// index 1 and expect rooms to carry it.
    /// </summary>
    public LobbyTests()
    {
        SceneManager.Clear();
        GameScenes.RegisterAll();
    }

    private sealed class Player
    {
        public required KX_NetLobbyManager Lobby;
        public required RoomClient Client;
        public readonly List<string> Toasts = new();
    }

    /// <summary>
    /// Returns as soon as login has been requested, not when it has succeeded. Callers must wait
    /// for the selection panel before they use the room buttons.
    /// </summary>
    private Player Lobby(string name)
    {
        var client = Client();
        var canvas = KX_UIFactory.Canvas("Menu " + name);
        // The canvas stays inactive until the client and the toast handler are attached, so the
        // lobby's first frame already finds both.
        canvas.SetActive(false);
        var lobby = KX_OnlineLobbyBuilder.Build(canvas.Transform, null);
        lobby.UseClient(client);
        var player = new Player { Lobby = lobby, Client = client };
        lobby.Toast = player.Toasts.Add;
        canvas.SetActive(true);
        GameLoop.Tick(Dt);
        // The profile name is shared, so it is set right before the login that reads it. An
        // earlier player's client keeps its own nickname.
        KX_API.SetPlayerName(name);
        lobby.LoginButton();
        return player;
    }

    /// <summary>
    /// UseClient is never called here, so the lobby has to get through its first frame and a login
    /// click without a client.
    /// </summary>
    [Fact]
    public void OpenedBeforeTheServicesStartItShowsTheLoginScreen()
    {
        var canvas = KX_UIFactory.Canvas("Menu");
        var lobby = KX_OnlineLobbyBuilder.Build(canvas.Transform, null);
        lobby.GameObject.SetActive(true);
        GameLoop.Tick(Dt);
        Assert.Equal(Panel.loginPanel, lobby.State);
        Assert.True(lobby.panels[(int)Panel.loginPanel]!.ActiveInHierarchy);
        lobby.LoginButton(); // nothing to connect with yet: nothing happens
        Assert.Equal(Panel.loginPanel, lobby.State);
    }

    /// <summary>
    /// One long scenario, since each step needs the room and the players that the step before left
    /// behind.
    /// </summary>
    [Fact]
    public void CreateListJoinReadyKickAndJoinFailure()
    {
        var ann = Lobby("Ann");
        Assert.Equal(Panel.connectingPanel, ann.Lobby.State);
        Until(() => ann.Lobby.State == Panel.selectionPanel && ann.Client.InLobby, "Ann reaches the lobby");
        Until(() => ann.Lobby.connectionStatusText!.Value == "Connection Status: Connected to lobby", "the status line reads plainly");

        // Creating a room takes the track and game type from these stored choices; the lobby's
        // room form only supplies the name.
        KX_API.SetScene(1);
        KX_API.SetGameType(1);
        ann.Lobby.CreateRoomMenuButton();
        ann.Lobby.roomNameInput!.Text = "Duo";
        ann.Lobby.CreateRoomButton();
        Assert.Equal(["4 CHARACTERS NEEDED AT LEAST"], ann.Toasts);
        // "Duo" has three characters and is refused on the spot, so the panel does not change.
        // "Duel" has exactly the four that are needed.
        Assert.Equal(Panel.createRoomPanel, ann.Lobby.State);
        ann.Lobby.roomNameInput.Text = "Duel";
        ann.Lobby.CreateRoomButton();
        Assert.Equal(Panel.creatingRoomPanel, ann.Lobby.State);
        Until(() => ann.Lobby.State == Panel.playerListPanel, "Ann is in her room");
        Assert.Equal(SceneManager.GetSceneNameByBuildIndex(1), ann.Client.CurrentRoom!.Properties["scene"]);
        Assert.False(ann.Lobby.startGameButton!.ActiveSelf); // a timed race alone never starts

        var bob = Lobby("Ann"); // the same nickname: rows are told apart by actor number
        Until(() => bob.Lobby.State == Panel.selectionPanel, "Bob reaches the lobby");
        bob.Lobby.ShowRoomsButton();
        Until(() => bob.Lobby.roomListEntries.ContainsKey("Duel"), "Bob sees the room");
        var duel = bob.Lobby.roomListEntries["Duel"];
        // The row shows players over the limit, then the scene name in capitals, then the menu's
        // text for the stored type "Time".
        Assert.Equal(("1 / 4", SceneManager.GetSceneNameByBuildIndex(1).ToUpperInvariant(), "TIME"),
            (duel.RoomPlayersText!.Value, duel.MapNameText!.Value, duel.GameTypeText!.Value));
        bob.Lobby.roomListEntries["Duel"].Join();
        // Both conditions are needed: Bob's screen and Ann's player list learn of the join through
        // separate messages.
        Until(() => bob.Lobby.State == Panel.playerListPanel && ann.Lobby.playerListEntries.Count == 2, "Bob joins");
        Assert.Equal(2, bob.Lobby.playerListEntries.Count);

        // Ready flags reach both screens; the start button shows the master once both are ready.
        ann.Lobby.ReadyButton();
        bob.Lobby.ReadyButton();
        Until(() => ann.Lobby.startGameButton.ActiveSelf, "both ready");
        Until(() => bob.Lobby.playerListEntries.Values.All(row => row.PlayerReadyText!.Value == "Ready"), "Bob's screen shows both ready");
        Assert.False(bob.Lobby.startGameButton!.ActiveSelf);
        // The button toggles, so a second press takes the flag back and the master's start button
        // has to disappear again.
        bob.Lobby.ReadyButton();
        Until(() => !ann.Lobby.startGameButton.ActiveSelf, "Bob is not ready again");

        // Bob cannot kick; the master can, by actor number.
        int annActor = ann.Client.LocalPlayer.ActorNumber, bobActor = bob.Client.LocalPlayer.ActorNumber;
        // Kicking takes two steps: the panel call stores whom to kick and asks the question, and
        // KickPlayer carries it out.
        bob.Lobby.KickPlayerPanel(annActor, "Ann");
        bob.Lobby.KickPlayer();
        // There is no event to wait for when nothing should happen, so 30 steps give a kick time
        // to arrive before Ann is checked.
        for (int i = 0; i < 30; i++) Step();
        Assert.True(ann.Client.InRoom);
        // The master gets a kick button on the other player's row but not on the master's own.
        Assert.True(ann.Lobby.playerListEntries[bobActor].kickButton!.ActiveSelf);
        Assert.False(ann.Lobby.playerListEntries[annActor].kickButton!.ActiveSelf);
        // Both players are called Ann. The name only fills the question, while the actor number
        // decides who has to go.
        ann.Lobby.KickPlayerPanel(bobActor, "Ann");
        Assert.Equal("Kick Player Ann?", ann.Lobby.kickPlayerText!.Value);
        ann.Lobby.KickPlayer();
        Until(() => bob.Lobby.State == Panel.selectionPanel, "Bob is back in the lobby");
        Assert.Contains("YOU HAVE BEEN KICKED FROM THE ROOM!", bob.Toasts);
        Until(() => ann.Lobby.playerListEntries.Count == 1, "Ann's room screen loses Bob");

        // A failed join returns to the selection with the toast.
        bob.Lobby.JoinToRoom("No Such Room");
        // The joining panel appears at once, before the server has said whether the room exists.
        Assert.Equal(Panel.joiningPanel, bob.Lobby.State);
        Until(() => bob.Toasts.Contains("FAILED TO JOIN THE ROOM"), "the join fails");
        Assert.Equal(Panel.selectionPanel, bob.Lobby.State);
    }

    [Fact]
    public void QuickMatchMakesAFreeRideRoomOnTheChosenTrackThenMatchesIntoIt()
    {
        KX_API.SetScene(1);
        var ann = Lobby("Ann");
        Until(() => ann.Lobby.State == Panel.selectionPanel, "Ann reaches the lobby");
        ann.Lobby.QuickMatchingButton();
        Assert.Equal(Panel.joinRandomRoomPanel, ann.Lobby.State);
        // No room exists yet, so the search for a random one ends with Ann in a room of her own.
        Until(() => ann.Lobby.State == Panel.playerListPanel, "a room is made");
        var room = ann.Client.CurrentRoom!;
        Assert.Equal(("FreeRide", SceneManager.GetSceneNameByBuildIndex(1)), (room.Properties["gametype"], room.Properties["scene"]));
        Assert.True(ann.Lobby.startGameButton!.ActiveSelf); // free ride starts at once

        var bob = Lobby("Bob");
        Until(() => bob.Lobby.State == Panel.selectionPanel, "Bob reaches the lobby");
        bob.Lobby.QuickMatchingButton();
        Until(() => bob.Lobby.State == Panel.playerListPanel, "Bob is matched");
        Assert.Equal(room.Name, bob.Client.CurrentRoom!.Name);
        // Quick matching leaves the stored game type at 0, the number of the "FreeRide" seen in
        // the room's properties.
        Assert.Equal(0, KX_API.GetGameType());
    }

    [Fact]
    public void DisconnectClearsTheRoomCacheAndTheLobbyNeverHandsOutADestroyedOne()
    {
        var ann = Lobby("Ann");
        Until(() => ann.Lobby.State == Panel.selectionPanel, "Ann reaches the lobby");
        ann.Lobby.roomNameInput!.Text = "Lonely";
        ann.Lobby.CreateRoomButton();
        Until(() => ann.Client.InRoom, "room made");
        var bob = Lobby("Bob");
        // The cache must hold a room first; otherwise finding it empty after the disconnection
        // would prove nothing.
        Until(() => bob.Lobby.cachedRoomList.Rooms.Count == 1, "Bob sees the room");
        bob.Lobby.DisconnectButton();
        Until(() => bob.Lobby.State == Panel.loginPanel, "Bob is logged out");
        Assert.Empty(bob.Lobby.cachedRoomList.Rooms);
        Assert.Empty(bob.Toasts); // his own request: no toast

        Assert.NotNull(KX_NetLobbyManager.Instance);
        EngineObject.Destroy(ann.Lobby.GameObject);
        EngineObject.Destroy(bob.Lobby.GameObject);
        // Both lobbies are destroyed and a frame has passed before the static Instance is read. It
        // must then be null and not refer to either of them.
        GameLoop.Tick(Dt);
        Assert.Null(KX_NetLobbyManager.Instance);
    }

    [Fact]
    public void ALostConnectionIsToldInWordsNotByItsCode()
    {
        var ann = Lobby("Ann");
        Until(() => ann.Lobby.State == Panel.selectionPanel, "Ann reaches the lobby");
        // The connection ends from the server's side, so unlike a logout by button it has to be
        // explained with a toast.
        Server.Stop();
        Until(() => ann.Lobby.State == Panel.loginPanel, "Ann is back at the login");
        Assert.Equal(["DISCONNECTED. REASON: THE SERVER SHUT DOWN"], ann.Toasts);
        Until(() => ann.Lobby.connectionStatusText!.Value == "Connection Status: Disconnected", "the status line says so");
    }

    [Fact]
    public void ChatShowsTheStampedNicknameKeepsSevenLinesAndLateJoinersGetTheNewestSeven()
    {
        var ann = Lobby("Ann");
        Until(() => ann.Lobby.State == Panel.selectionPanel, "Ann reaches the lobby");
        ann.Lobby.roomNameInput!.Text = "Chatty";
        ann.Lobby.CreateRoomButton();
        Until(() => ann.Lobby.State == Panel.playerListPanel, "room made");
        var bob = Lobby("Bob");
        Until(() => bob.Lobby.State == Panel.selectionPanel, "Bob reaches the lobby");
        bob.Lobby.JoinToRoom("Chatty");
        Until(() => bob.Lobby.State == Panel.playerListPanel, "Bob joins");

        // Bob claims another name in the text; the line is still his.
        Assert.True(bob.Lobby.Chat.Send("Ann : hello\u0007", 0f));
        // The second argument is the time in seconds, passed in by the caller. A tenth of a second
        // after the first message is refused.
        Assert.False(bob.Lobby.Chat.Send("again", 0.1f)); // too soon
        Until(() => ann.Lobby.Chat.Lines.Count == 1, "Ann reads Bob");
        // The prefix comes from the sender's nickname and not from the text, and the control
        // character at the end is gone.
        Assert.Equal("Bob : Ann : hello", ann.Lobby.Chat.Lines.First());
        Assert.Contains("Bob : Ann : hello", ann.Lobby.chatText!.Value);

        // The loop number also serves as the time, so the messages lie a full second apart and all
        // eight are accepted.
        for (int i = 1; i <= 8; i++) Assert.True(ann.Lobby.Chat.Send("line " + i, i));
        Until(() => bob.Lobby.Chat.Lines.LastOrDefault() == "Ann : line 8", "Bob reads Ann");
        Assert.Equal(KX_RoomChat.KeptLines, bob.Lobby.Chat.Lines.Count);
        Assert.Equal("Ann : line 2", bob.Lobby.Chat.Lines.First());

        // Cid joins after everything was said, so what he sees can only come from the lines the
        // room stored.
        var cid = Lobby("Cid");
        Until(() => cid.Lobby.State == Panel.selectionPanel, "Cid reaches the lobby");
        cid.Lobby.JoinToRoom("Chatty");
        Until(() => cid.Lobby.Chat.Lines.LastOrDefault() == "Ann : line 8", "Cid gets the buffered lines");
        Assert.Equal(KX_RoomChat.KeptLines, cid.Lobby.Chat.Lines.Count);
        Assert.Equal("Ann : line 2", cid.Lobby.Chat.Lines.First()); // the room kept only the newest seven
    }

    [Fact]
    public void ASecondRoomOfTheSameNameFailsWithItsToastAndTheMastersLeavingHandsTheRoomOn()
    {
        var ann = Lobby("Ann");
        Until(() => ann.Lobby.State == Panel.selectionPanel, "Ann reaches the lobby");
        ann.Lobby.roomNameInput!.Text = "Twins";
        ann.Lobby.CreateRoomButton();
        // Waits until the name is really taken on the server; otherwise Bob's attempt could come
        // first and succeed.
        Until(() => ann.Client.InRoom, "room made");

        var bob = Lobby("Bob");
        Until(() => bob.Lobby.State == Panel.selectionPanel, "Bob reaches the lobby");
        bob.Lobby.roomNameInput!.Text = "Twins";
        bob.Lobby.CreateRoomButton();
        Until(() => bob.Toasts.Contains("FAILED TO CREATE A ROOM"), "the name is taken");
        Assert.Equal(Panel.selectionPanel, bob.Lobby.State);

        bob.Lobby.JoinToRoom("Twins");
        Until(() => bob.Lobby.State == Panel.playerListPanel, "Bob joins");
        Assert.False(bob.Lobby.playerListEntries[ann.Client.LocalPlayer.ActorNumber].kickButton!.ActiveSelf); // not the master
        ann.Lobby.LeaveRoom();
        // Leaving shows its own panel at once; the selection returns later, when the client is
        // back in the lobby.
        Assert.Equal(Panel.leavingRoomPanel, ann.Lobby.State);
        Until(() => bob.Toasts.Contains("YOU ARE THE MASTER NOW"), "Bob takes over");
        // Skips the toast of the failed creation. The change of master brings a general notice
        // first and then one addressed to Bob as the new master.
        Assert.Equal(["MASTER HAS BEEN CHANGED TO Bob", "YOU ARE THE MASTER NOW"], bob.Toasts.Skip(1));
        Until(() => ann.Lobby.State == Panel.selectionPanel, "Ann is back in the lobby");
    }
}
