/*
 * Covers the networked demo: its lobby screen and chat, the loading of a room's scene, and the
 * cars that clients create for each other. In the lobby tests MVK_NetManager drives one player,
 * while a bare RoomClient often plays the other and calls the service directly; Until steps frames
 * until an answer has arrived. Cars appear through a client's ObjectHost, and only for names
 * listed both in the demo's vehicle list and in the server's templates. The label, spawn slot and
 * template tests at the end need no server.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Game.Tests.Support;
using Drift.Rooms;
using Drift.Rooms.Client;
using Drift.Rooms.Server;
using Drift.Vehicle;

namespace Drift.Game.Tests.Online;

/// <summary>The networked demo lobby against a room server in this process, stepped frame by frame.</summary>
[Collection(RunsAlone.Name)]
public sealed class NetDemoLobbyTests : RoomServerTestBase
{
    public NetDemoLobbyTests() => SceneManager.Clear();

    /// <summary>
    /// The newest line stands at the end of the list. Indexing an empty list throws, so callers
    /// first wait until a line exists.
    /// </summary>
    private static string LastLine(MVK_NetManager manager) => manager.chatLines[^1].text!.Value;

    /// <summary>Ann's demo lobby on <paramref name="client"/>, connected, its rooms opening "Demo Room Scene".</summary>
    private MVK_NetManager AnnInTheLobby(RoomClient client)
    {
        var ann = MVK_NetDemoScenes.BuildLobby(client);
        ann.gameplaySceneName = "Demo Room Scene";
        // The callers do not look at the messages, so they are dropped here.
        ann.Inform = _ => { };
        GameLoop.Tick(Dt);
        ann.nickPanel!.Text = "Ann Lee";
        ann.Connect();
        Until(() => ann.status!.Value == "Entered to lobby", "Ann reaches the lobby");
        return ann;
    }

    [Fact]
    public void TwoPlayersMeetInTheDemoLobbyAndChatUnderTheirStampedNames()
    {
        var informed = new List<string>();
        var ann = MVK_NetDemoScenes.BuildLobby(Client());
        ann.Inform = informed.Add;
        GameLoop.Tick(Dt);
        Assert.Equal("Ready to connect", ann.status!.Value);

        ann.nickPanel!.Text = " Ann ";
        ann.Connect();
        // " Ann " has five characters but only three without its spaces. It is refused before the
        // client is asked to connect.
        Assert.Equal(["4 Characters Needed At Least"], informed);
        Assert.False(ann.Client!.IsConnected);
        ann.nickPanel.Text = "Ann Lee";
        ann.Connect();
        Until(() => ann.status.Value == "Entered to lobby", "Ann reaches the lobby");
        Assert.True(ann.browseRoomsPanel!.ActiveSelf);
        Assert.False(ann.nickPanel.GameObject.ActiveSelf);
        Until(() => ann.totalOnlinePlayers!.Value == "Total Online Players: 1", "the lobby counts Ann");
        Assert.Equal("Region: eu", ann.region!.Value);

        // Bob is a bare client of the same service: he makes the room and speaks on the chat's view.
        var bob = Client();
        bob.Nickname = "Bobby";
        bob.Connect();
        Until(() => bob.IsReady, "Bob connects");
        bob.CreateRoom("Bob's Garage", new RoomSettings { IsVisible = true, IsOpen = true, MaxPlayers = 4 });
        Until(() => bob.InRoom, "Bob's room exists");
        // Registering the view under the manager's fixed id lets Bob's calls reach Ann's chat and
        // hers reach him.
        var bobChat = bob.RegisterSceneView(MVK_NetManager.ChatViewId)!;
        var bobHeard = new List<string>();
        // The call carries two texts, a claimed name and the message. Bob's handler ignores the
        // first and takes the name from the sender.
        bobChat.RegisterCall(MVK_NetManager.ChatCall, call => bobHeard.Add(call.Sender?.Nickname + ":" + call.GetText(1)), ValueKind.Text, ValueKind.Text);
        // Sent before Ann joins: the room keeps it for her.
        Assert.True(bobChat.Call(MVK_NetManager.ChatCall, CallTarget.AllBuffered, "Ann Lee", "  hi " + new string('x', 200)));

        Until(() => ann.roomListEntries.ContainsKey("Bob's Garage"), "Ann sees Bob's room");
        var row = ann.roomListEntries["Bob's Garage"];
        // The second text is players over the limit, so Bob alone in a room for four reads "1 /
        // 4".
        Assert.Equal(("Bob's Garage", "1 / 4"), (row.roomName!.Value, row.maxPlayers!.Value));
        Assert.False(ann.noRoomsYet!.ActiveSelf);
        row.JoinRoom();
        Until(() => ann.status.Value == "Joined room", "Ann joins Bob's room");
        Assert.True(ann.chatLinesPanel!.ActiveSelf);
        Assert.True(ann.exitRoomButton!.ActiveSelf);
        Assert.Contains("Joined room, You can spawn your vehicle from 'Options' menu", informed);

        // The buffered line arrives under the server's stamp, not the name Bob wrote, cleaned and capped.
        Until(() => ann.chatLines.Count == 1, "Bob's earlier line reaches Ann");
        // The leading spaces are removed before the cut. "hi " takes three characters, which
        // leaves the limit minus three for the x's.
        Assert.Equal("Bobby : hi " + new string('x', MVK_NetText.MaxChatChars - 3), LastLine(ann));

        Assert.True(ann.Send("hello Bob"));
        Assert.False(ann.Send("again at once")); // one message per half second
        Until(() => bobHeard.Count == 2, "Bob hears Ann"); // after his own line, which ran at once
        Assert.Equal("Ann Lee:hello Bob", bobHeard[1]);
        Assert.Equal("Ann Lee : hello Bob", LastLine(ann));

        // The screen keeps the seven newest lines.
        for (int i = 1; i <= 7; i++) Assert.True(bobChat.Call(MVK_NetManager.ChatCall, CallTarget.All, "Bobby", "line " + i));
        // These calls do not go through the manager's Send, so its half-second limit does not hold
        // them up.
        Until(() => LastLine(ann) == "Bobby : line 7", "Bob's lines arrive");
        Assert.Equal(MVK_NetManager.KeptChatLines, ann.chatLines.Count);
        // Two lines were there already and seven were added. Keeping seven drops both of the older
        // ones.
        Assert.Equal("Bobby : line 1", ann.chatLines[0].text!.Value);

        // A second manager (the lobby scene built again) leaves the first one and its state.
        MVK_NetDemoScenes.BuildLobby(Client());
        GameLoop.Tick(Dt);
        // The static instance stays with the first manager, and its chat lines are not cleared by
        // the newcomer.
        Assert.Same(ann, MVK_NetManager.Instance);
        Assert.Equal(MVK_NetManager.KeptChatLines, ann.chatLines.Count);

        ann.ExitRoom();
        // The lobby may be entered before the exit text is seen, so either status counts as having
        // left.
        Until(() => ann.status.Value == "Exited room" || ann.status.Value == "Entered to lobby", "Ann leaves the room");
        Assert.Empty(ann.chatLines);
        Assert.False(ann.chatLinesPanel.ActiveSelf);
    }

    [Fact]
    public void CreatingARoomLoadsTheGameplaySceneOnceAndADisconnectForgetsTheRooms()
    {
        int loads = 0;
        // The registered scene has no content; its builder only counts how often it is loaded.
        SceneManager.Register("Demo Room Scene", _ => loads++);
        var ann = AnnInTheLobby(Client());

        var bob = Client();
        bob.Nickname = "Bobby";
        bob.Connect();
        Until(() => bob.IsReady, "Bob connects");
        bob.CreateRoom("Open Room", new RoomSettings { IsVisible = true, IsOpen = true, MaxPlayers = 4 });
        // Bob's room puts something in Ann's list that the later disconnection has to clear.
        Until(() => ann.cachedRoomList.Count == 1, "Ann sees Bob's room");

        ann.CreateRoom();
        Until(() => ann.Client!.InRoom && loads > 0, "Ann's room loads the gameplay scene");
        // Leaves time for a second load to happen, which a check right after the first one would
        // miss.
        for (int i = 0; i < 20; i++) Step();
        Assert.Equal(1, loads); // created and joined both ask; the room loads once
        Assert.Same(ann, MVK_NetManager.Instance); // the manager outlives the load
        // No name was entered for this room, so the manager makes one up with this beginning.
        Assert.StartsWith("New Room ", ann.Client!.CurrentRoom!.Name);

        ann.ExitRoom();
        // Ann's own room is gone after she leaves, so the one entry is Bob's. Waiting for it makes
        // sure there is a list to forget.
        Until(() => ann.Client.InLobby && ann.cachedRoomList.Count == 1, "Ann is back in the lobby");
        ann.Client.Disconnect();
        Until(() => ann.status!.Value == "Disconnected", "Ann is disconnected");
        Assert.Empty(ann.cachedRoomList);
        Assert.Empty(ann.roomListEntries);
        Assert.True(ann.nickPanel!.GameObject.ActiveSelf);
        Assert.False(ann.browseRoomsPanel!.ActiveSelf);
    }

    /// <summary>
    /// A loader that does nothing. The test only compares which object the client holds, so no
    /// scene is ever asked of it.
    /// </summary>
    private sealed class RaceLoader : ISceneLoader
    {
        public bool IsSceneLoading => false;
        public void LoadScene(SceneLoadRequest request) { }
    }

    [Fact]
    public void TheLobbyKeepsTheRoomScenesWhenTheGamesRaceServiceArrivesLaterAndGivesThemBackAfter()
    {
        var client = Client();
        var manager = MVK_NetDemoScenes.BuildLobby(client);
        GameLoop.Tick(Dt);
        Assert.Same(manager, client.SceneLoader);

        var race = new RaceLoader();
        client.SceneLoader = race; // the application's race service, installed once its services are up
        GameLoop.Tick(Dt);
        // One frame is enough for the manager to put itself back as the loader. It must remember
        // the displaced one, since that is what the end of the test expects to find again.
        Assert.Same(manager, client.SceneLoader);

        // Destroying the root takes the whole lobby screen with it, including the manager, which
        // hands the loader back.
        EngineObject.Destroy(manager.Transform.Root.GameObject);
        GameLoop.Tick(Dt);
        Assert.Same(race, client.SceneLoader);
    }

    [Fact]
    public void ADemoCarSpawnedByOnePlayerAppearsAndStreamsOnTheOther()
    {
        PlayerCarTemplates.Register();
        // This list decides which cars the clients will build for a peer. The server keeps its own
        // list, so the car is added there too, under its full path.
        MVK_DemoVehicles_Net.Replace(new MVK_DemoVehicles_Net { vehicles = [PlayerCarTemplates.Drifter] });
        Server.Settings.NetworkTemplates.Add("Net Vehicles/Drifter");
        var ann = Client();
        var bob = Client();
        // The host turns a network object into a car in the scene. Each client needs its own, and
        // it is set before connecting so that no object arrives without one.
        ann.ObjectHost = new MVK_NetCarHost(ann);
        bob.ObjectHost = new MVK_NetCarHost(bob);
        ann.Connect();
        bob.Connect();
        Until(() => ann.IsReady && bob.IsReady, "both connect");
        ann.CreateRoom("Demo", new RoomSettings { IsVisible = true, IsOpen = true, MaxPlayers = 4 });
        Until(() => ann.InRoom, "Ann's room");
        bob.JoinRoom("Demo");
        Until(() => bob.InRoom, "Bob joins");

        var mine = ann.Instantiate("Net Vehicles/Drifter", new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
        Assert.True(mine.Target is GameObject);
        // Both sides know the car by the same view id, so Bob's client can be asked for its copy
        // with Ann's number.
        Until(() => bob.FindView(mine.ViewId)?.Target is GameObject, "Bob's copy of Ann's car exists");
        var copy = ((GameObject)bob.FindView(mine.ViewId)!.Target!).GetComponent<MVK_NetSync>()!;
        Assert.False(copy.isMine);
        // The copy exists before any driving state has reached it; updateTime rises above 0 once
        // the first state is in.
        Until(() => copy.updateTime > 0f, "Ann's car state reaches Bob");
        Assert.True(float.IsFinite(copy.correctPlayerPos.Y));
    }
    /// <summary>
    /// Joining has two effects that must come in the right order: the room's scene is loaded, and
    /// the cars already in the room are made. Ann's client gets no host in the test itself, because
    /// the demo in the loaded scene takes care of her cars.
    /// </summary>
    [Fact]
    public void APlayerJoiningARunningDemoRoomGetsTheCarsAlreadyThereInTheGameplayScene()
    {
        PlayerCarTemplates.Register();
        MVK_DemoVehicles_Net.Replace(new MVK_DemoVehicles_Net { vehicles = [PlayerCarTemplates.Drifter] });
        Server.Settings.NetworkTemplates.Add("Net Vehicles/Drifter");
        var annClient = Client();
        // The gameplay scene's demo makes the room's cars once it starts.
        SceneManager.Register("Demo Room Scene", _ => new GameObject("Demo").AddComponent<MVK_NetDemo>().client = annClient);
        var ann = AnnInTheLobby(annClient);

        // Bob's game is running: his room has its scene and his car.
        var bob = Client();
        // Bob's client has no demo scene behind it, so it gets its host by hand.
        bob.ObjectHost = new MVK_NetCarHost(bob);
        bob.Connect();
        Until(() => bob.IsReady, "Bob connects");
        bob.CreateRoom("Running", new RoomSettings { IsVisible = true, IsOpen = true, MaxPlayers = 4 });
        Until(() => bob.InRoom, "Bob's room");
        Assert.True(bob.LoadSceneForRoom("Demo Room Scene"));
        // The car is made before Ann joins, so she can only learn of it from what the room has
        // kept.
        var bobsCar = bob.Instantiate("Net Vehicles/Drifter", new Vector3(0f, 1f, 0f), Quaternion.Identity)!;

        annClient.JoinRoom("Running");
        Until(() => annClient.InRoom && SceneManager.ActiveScene.Name == "Demo Room Scene", "Ann follows the room into its scene");
        // Checks for a living object as well, because a copy made before the scene change would be
        // destroyed by the load and still be referenced by the view.
        Until(() => annClient.FindView(bobsCar.ViewId)?.Target is GameObject copy && copy.IsAlive(), "Ann's copy of Bob's car lives in the scene");
        var copy = (GameObject)annClient.FindView(bobsCar.ViewId)!.Target!;
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
        Assert.False(copy.GetComponent<MVK_NetSync>()!.isMine);
    }
}

/// <summary>The nickname floating over a remote car, and where the demo's cars spawn.</summary>
public sealed class NicknameLabelTests : GameTestBase
{
    /// <summary>
    /// Fifty frames a second, so the runs of 30 ticks below last 0.6 seconds.
    /// </summary>
    private const float Dt = 0.02f;

    [Theory]
    [InlineData("Remote Rita", "Ann", "Remote Rita")]
    [InlineData("Ann", "Ann", "")] // the local player's own car
    [InlineData("", "Ann", "")]
    public void LabelShowsTheOwnersNameUprightAndFacesTheCamera(string carNickname, string profileName, string shown)
    {
        KX_API.SetPlayerName(profileName);
        var cameraObject = new GameObject("Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(5f, 3f, -10f);
        cameraObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f);

        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(2f, 0.5f, 7f);
        car.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0.5f); // pitched and rolled
        car.AddComponent<KX_PlayerManager>().nickName = carNickname;
        var nick = KX_NicknameText3D.AddTo(car);
        // Adding the label twice returns the existing one, so a car never carries two.
        Assert.Same(nick, KX_NicknameText3D.AddTo(car));

        GameLoop.Tick(Dt);
        // The text is still empty after the first frame and is filled in within the next 30, which
        // gives a nickname time to arrive.
        Assert.Equal("", nick.text!.Text);
        for (int i = 0; i < 30; i++) GameLoop.Tick(Dt);

        var label = nick.text.Transform;
        Assert.Equal(shown, nick.text.Text);
        Assert.Equal(0.25f, nick.text.TextColor.A, 3);
        // The 1.25 is measured along the world's up axis. With the car's own axis the pitch and
        // roll set above would push the label sideways.
        Assert.True(Vector3.Distance(car.Transform.Position + new Vector3(0f, 1.25f, 0f), label.Position) < 1e-4f, "upright above the car");
        // The label takes over the camera's viewing direction and does not turn towards the
        // camera's position.
        Assert.True(Vector3.Distance(cameraObject.Transform.Forward, label.Forward) < 1e-4f, "faces the camera");

        // Written once: a nickname that arrives later never shows.
        car.GetComponent<KX_PlayerManager>()!.nickName = "Late Larry";
        for (int i = 0; i < 30; i++) GameLoop.Tick(Dt);
        Assert.Equal(shown, nick.text.Text);
    }

    /// <summary>
    /// Slots count from 1: (6 - 1) % 4 + 1 gives 2, and player 4 still gets slot 4. Without spawn
    /// points the answer is 0, which is no slot.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 2)]
    [InlineData(4, 4, 4)]
    [InlineData(1, 4, 1)]
    [InlineData(9, 1, 1)]
    [InlineData(3, 0, 0)]
    public void SpawnSlotWrapsThePlayerNumberOverTheSpawnPoints(int playerNumber, int points, int slot) =>
        Assert.Equal(slot, MVK_NetDemo.SpawnSlot(playerNumber, points));

    /// <summary>
    /// A name is accepted only with the "Net Vehicles/" prefix followed by exactly a listed car. A
    /// path with dots in it, a bare car name and null give no template.
    /// </summary>
    [Fact]
    public void OnlyListedNetworkedCarsAreCreatedForAPeer()
    {
        PlayerCarTemplates.Register();
        MVK_DemoVehicles_Net.Replace(new MVK_DemoVehicles_Net { vehicles = [PlayerCarTemplates.Drifter] });
        Assert.Equal(PlayerCarTemplates.Drifter, MVK_NetCarHost.TemplateOf("Net Vehicles/Drifter"));
        Assert.Null(MVK_NetCarHost.TemplateOf("Net Vehicles/Racer")); // a template, but not a listed one
        Assert.Null(MVK_NetCarHost.TemplateOf("Net Vehicles/../Drifter"));
        Assert.Null(MVK_NetCarHost.TemplateOf("Drifter"));
        Assert.Null(MVK_NetCarHost.TemplateOf(null));
    }
}
