/*
 * Registers two scene builders and wires each one's interface to the component that runs it.
 * Register must come before the lobby is loaded, and the scene list then calls BuildLobby or
 * BuildGameplay on each load. BuildLobby hands its labels, panels and row builders to
 * MVK_NetManager, which shows, hides and fills them as room events arrive. Once a room is created
 * or joined, that manager loads the gameplay scene, where BuildGameplay gives MVK_NetDemo its
 * spawn points and menu. The room client reaches the lobby through ClientSource, held per engine
 * context; the gameplay scene takes it from the surviving manager.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using Drift.Engine.UI;
using Drift.Rooms.Client;
using static Drift.Vehicle.MVK_UIBuild;

namespace Drift.Vehicle;

/// <summary>
/// The networked demo's two scenes, built in code: the lobby (nickname, room browser, chat) and the gameplay scene
/// every room member loads (the test track, spawn points and an options menu that spawns the chosen car).
/// </summary>
public static class MVK_NetDemoScenes
{
    public const string LobbySceneName = "Net Demo Lobby";
    /// <summary>
    /// The room's master sends this name to the members, and each manager loads the scene only if
    /// the name equals its own gameplaySceneName and is registered. Registration and the manager
    /// therefore share this constant.
    /// </summary>
    public const string GameplaySceneName = "Net Demo City";

    static readonly Color Panel = new(0.05f, 0.06f, 0.09f, 0.8f);
    static readonly Color Field = new(0.12f, 0.13f, 0.17f, 1f);
    static readonly Color ButtonBlue = new(0.16f, 0.45f, 0.85f, 1f);
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// move down into the parent.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>The room client the scenes' manager uses; the application sets it before loading the lobby.</summary>
    public static Func<RoomClient?>? ClientSource
    {
        // The first Value is this context's box, the second the delegate inside it; setting
        // replaces only the content of the box.
        get => clientSource.Value.Value;
        set => clientSource.Value.Value = value;
    }

    // Each engine context (tests run several) has its own.
    static readonly ContextLocal<StrongBox<Func<RoomClient?>?>> clientSource = new(static () => new());

    /// <summary>Adds both scenes to the build list unless they are there; the lobby takes its room client from
    /// <paramref name="clientSource"/> once that gives one.</summary>
    public static void Register(Func<RoomClient?>? clientSource = null)
    {
        // A call without a source keeps the one set earlier instead of clearing it.
        if (clientSource is not null) ClientSource = clientSource;
        PlayerCarTemplates.Register();
        // The lambda reads the ClientSource property at each load, not the parameter, so a source
        // set after registration still counts.
        if (SceneManager.GetBuildIndexByName(LobbySceneName) < 0) SceneManager.Register(LobbySceneName, _ => BuildLobby(ClientSource?.Invoke()));
        if (SceneManager.GetBuildIndexByName(GameplaySceneName) < 0) SceneManager.Register(GameplaySceneName, _ => BuildGameplay());
    }

    /// <summary>Builds the lobby canvas with its manager on <paramref name="client"/>; returns the one live manager (a surviving one wins).</summary>
    public static MVK_NetManager BuildLobby(RoomClient? client)
    {
        // The camera stays outside the canvas root: if a manager already lives, the new one's
        // Awake destroys that root with all its children, and the scene still needs a camera.
        var camera = new GameObject("Lobby Camera");
        camera.AddComponent<Camera>();
        var root = new GameObject("MVK_NetManager");
        root.AddComponent<Canvas>().SortingOrder = 10;
        var t = root.Transform;
        Box(t, "Background", Centre, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.07f, 0.09f, 0.13f, 1f));
        Label(t, "Title", "NETWORKED DEMO LOBBY", Top, new Vector2(0f, -70f), new Vector2(1200f, 70f), 52f);
        var manager = root.AddComponent<MVK_NetManager>();
        manager.gameplaySceneName = GameplaySceneName;
        manager.status = Label(t, "Status", "", Top, new Vector2(0f, -140f), new Vector2(1200f, 40f), 30f);
        // The three counters must start empty: outside a lobby the manager's values equal its
        // initial ones (-1, -1 and ""), so it writes nothing until they change.
        manager.totalOnlinePlayers = Label(t, "Total Online Players", "", Top, new Vector2(-520f, -200f), new Vector2(520f, 36f), 26f);
        manager.totalRooms = Label(t, "Total Rooms", "", Top, new Vector2(0f, -200f), new Vector2(480f, 36f), 26f);
        manager.region = Label(t, "Region", "", Top, new Vector2(520f, -200f), new Vector2(480f, 36f), 26f);
        manager.informer = Label(t, "Informer", "", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1200f, 40f), 28f);

        var nick = TextField(t, "Nickname", new Vector2(-120f, 120f), new Vector2(560f, 64f), MVK_NetText.MaxNicknameChars);
        manager.nickPanel = nick;
        // Parented to the nickname field, so the manager hides or shows both by switching one
        // object.
        var connect = Button(nick.Transform, "Connect", "CONNECT", new Vector2(420f, 0f), new Vector2(240f, 64f), manager.Connect);
        _ = connect;

        var browser = Box(t, "Browse Rooms", Centre, new Vector2(0f, -40f), new Vector2(900f, 520f), Panel);
        Label(browser.Transform, "Caption", "ROOMS", Top, new Vector2(0f, -30f), new Vector2(800f, 40f), 32f);
        var content = new GameObject("Rooms Content");
        Rect(content, browser.Transform, Top, new Vector2(0f, -290f), new Vector2(860f, 420f));
        var stack = content.AddComponent<VerticalLayoutGroup>();
        // At their built height of 56, six rows with these gaps take 6 * 56 + 5 * 8 = 376 of the
        // 420 available; a seventh would need 440.
        stack.Spacing = 8f;
        manager.roomsContent = content;
        manager.noRoomsYet = Label(browser.Transform, "No Rooms Yet", "No rooms yet: create one", Centre, Vector2.Zero, new Vector2(800f, 40f), 28f).GameObject;
        manager.roomPrefab = RoomRow;
        manager.browseRoomsPanel = browser;
        manager.createRoomButton = Button(t, "Create Room", "CREATE ROOM", new Vector2(-160f, -360f), new Vector2(300f, 64f), manager.CreateRoom).GameObject;
        manager.exitRoomButton = Button(t, "Exit Room", "EXIT ROOM", new Vector2(160f, -360f), new Vector2(300f, 64f), manager.ExitRoom).GameObject;

        var chat = Box(t, "Chat", new Vector2(0f, 0f), new Vector2(480f, 260f), new Vector2(900f, 380f), Panel);
        var lines = new GameObject("Chat Lines");
        Rect(lines, chat.Transform, Top, new Vector2(0f, -160f), new Vector2(860f, 300f));
        // The seven kept lines take 7 * 34 + 6 * 4 = 262 of 300. RPCChat adds a line before it
        // drops the oldest, and eight take exactly 300.
        lines.AddComponent<VerticalLayoutGroup>().Spacing = 4f;
        manager.chatLinesContent = lines;
        manager.chatLinePrefab = ChatLine;
        var chatField = TextField(chat.Transform, "Chat Field", new Vector2(-110f, -150f), new Vector2(640f, 56f), MVK_NetText.MaxChatChars);
        Button(chat.Transform, "Send", "SEND", new Vector2(330f, -150f), new Vector2(180f, 56f), () => manager.Chat(chatField));
        // Submitting does the same as the button. Chat reads the field itself, so the event's text
        // is ignored, and a refused message stays in the field.
        chatField.OnSubmit.AddListener(_ => manager.Chat(chatField));
        manager.chatLinesPanel = chat;

        // Only the nickname step is visible at first; the manager's callbacks open the rest on
        // entering the lobby or a room.
        browser.SetActive(false);
        manager.createRoomButton.SetActive(false);
        manager.exitRoomButton.SetActive(false);
        chat.SetActive(false);
        AddInformer(t);
        // A manager that survived from an earlier visit keeps its own client and state.
        var live = MVK_NetManager.Instance ?? manager;
        if (live.Client is not null) return live;
        // Without a client yet, the manager gets the source instead and asks it in every Update
        // until it returns one.
        if (client is not null) live.UseClient(client);
        else live.ClientSource = ClientSource;
        return live;
    }

    /// <summary>The gameplay scene: the test track, four spawn points and the options menu with the spawn button,
    /// which keyboard and gamepad navigation reach only after Escape or Start (the south button is the handbrake).</summary>
    public static MVK_NetDemo BuildGameplay()
    {
        var root = TestTrackScene.Build();
        MVK_HudBuilder.Build();
        var demo = root.AddComponent<MVK_NetDemo>();
        root.AddComponent<MVK_DemoNavigation>();
        for (int i = 0; i < 4; i++)
        {
            var point = new GameObject("Spawn Point " + (i + 1));
            // Offsets are -6, -2, 2 and 6, centred on the track's spawn position. List order
            // matters: SpawnSlot gives player 1 the first point, and player 5 wraps round to it
            // again.
            point.Transform.Position = TestTrackScene.SpawnPosition + new Vector3(-6f + 4f * i, 0f, 0f);
            demo.spawnPoints.Add(point.Transform);
        }
        var canvas = new GameObject("Options");
        // Sorted above the lobby canvas (10), which survives into this scene with its manager.
        canvas.AddComponent<Canvas>().SortingOrder = 12;
        canvas.AddComponent<MVK_MenuFocus>();
        var menu = Box(canvas.Transform, "Menu", new Vector2(0f, 1f), new Vector2(170f, -60f), new Vector2(300f, 80f), Panel);
        Button(menu.Transform, "Spawn", "SPAWN", Vector2.Zero, new Vector2(260f, 60f), demo.Spawn);
        // MVK_NetDemo shows the menu in Start if the client is already connected and ready,
        // otherwise on joining a room through a connection it started itself.
        menu.SetActive(false);
        demo.menu = menu;
        return demo;
    }

    /// <summary>
    /// Called by the manager for each cached room whenever the list is rebuilt; Check then fills
    /// both labels. JoinSelectedRoom reads the room's name back from the roomName label, so that
    /// label must hold nothing but the name.
    /// </summary>
    static MVK_NetUIRoom RoomRow(Transform parent)
    {
        var go = Box(parent, "Room", Centre, Vector2.Zero, new Vector2(860f, 56f), Field);
        var row = go.AddComponent<MVK_NetUIRoom>();
        row.roomName = Label(go.Transform, "Room Name", "", new Vector2(0f, 0.5f), new Vector2(260f, 0f), new Vector2(480f, 50f), 28f);
        row.roomName.Alignment = TextAnchor.MiddleLeft;
        row.maxPlayers = Label(go.Transform, "Players", "", Centre, new Vector2(140f, 0f), new Vector2(160f, 50f), 28f);
        Button(go.Transform, "Join", "JOIN", new Vector2(340f, 0f), new Vector2(140f, 46f), row.JoinRoom);
        return row;
    }

    /// <summary>
    /// The component sits on the label's own object, so destroying a line's object when it is
    /// trimmed or cleared removes its text too.
    /// </summary>
    static MVK_NetUIChatLine ChatLine(Transform parent)
    {
        var label = Label(parent, "Chat Line", "", Centre, Vector2.Zero, new Vector2(860f, 34f), 24f);
        label.Alignment = TextAnchor.MiddleLeft;
        return label.GameObject.AddComponent<MVK_NetUIChatLine>();
    }

    /// <summary>
    /// The informer component goes on the outer object, which stays active while the panel inside
    /// it is hidden.
    /// </summary>
    static void AddInformer(Transform parent)
    {
        var informerObject = new GameObject("Informer");
        Rect(informerObject, parent, Centre, Vector2.Zero, Vector2.Zero).Stretch();
        var panel = Box(informerObject.Transform, "Informer Panel", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 56f), Panel);
        var group = panel.AddComponent<CanvasGroup>();
        var text = Label(panel.Transform, "Text", "", Centre, Vector2.Zero, new Vector2(880f, 56f), 28f);
        panel.SetActive(false);
        var informer = informerObject.AddComponent<MVK_UI_Informer>();
        informer.informerText = text;
        informer.cGroup = group;
    }

    /// <summary>
    /// Relies on Box adding an Image, which takes the clicks and serves as the field's target
    /// graphic. The text is 30 narrower than the box: a 560 wide field leaves 530.
    /// </summary>
    static InputField TextField(Transform parent, string name, Vector2 position, Vector2 size, int characterLimit)
    {
        var go = Box(parent, name, Centre, position, size, Field);
        go.GetComponent<Image>()!.RaycastTarget = true;
        var label = Label(go.Transform, "Text", "", Centre, Vector2.Zero, size - new Vector2(30f, 0f), 32f);
        label.Alignment = TextAnchor.MiddleLeft;
        var field = go.AddComponent<InputField>();
        field.TargetGraphic = go.GetComponent<Image>();
        field.TextComponent = label;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>
    /// Hides the imported method of the same name within this class, hence the qualified call.
    /// Positions count from the parent's centre.
    /// </summary>
    static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Action onClick) =>
        MVK_UIBuild.Button(parent, name, caption, Centre, position, size, ButtonBlue, 28f, onClick);
}
