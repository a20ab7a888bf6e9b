using System.Numerics;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.UI;
using Drift.Game.Online;
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Game;

/// <summary>
/// The online lobby of the main menu: connects under the profile name, picks the region, keeps the lobby joined and
/// lists its rooms, creates a room for the chosen track and game type, quick-matches into a free-ride room or joins a
/// listed one; in a room it shows the players (one row per actor number) with their ready flags, lets the master kick
/// and start the race, which the room then loads on every member. Exactly one of its panels shows at a time.
/// </summary>
public sealed partial class KX_NetLobbyManager : Behaviour, IRoomCallbacks
{
    public enum LobbyPanel
    {
        connectingPanel, loginPanel, selectionPanel, sceneSelectionPanel, createRoomPanel, creatingRoomPanel,
        joinRandomRoomPanel, joiningPanel, roomListPanel, playerListPanel, joiningRoomPanel, leavingRoomPanel,
    }

    /// <summary>Scene view id of the lobby's own view, which carries the kick call.</summary>
    public const int LobbyViewId = 2;
    public const string KickCall = "KickPlayerRPC";

    private static readonly ContextLocal<StrongBox<KX_NetLobbyManager?>> instanceBox = new(static () => new());

    private RoomClient? client;
    private NetworkView? view;
    private bool started;
    private readonly KX_RoomChat chat = new();

    public Text? connectionStatusText, totalOnlinePlayersText;
    public InputField? roomNameInput;
    public GameObject? readyButton, startGameButton;
    public Image? readyOnImage;
    public GameObject? readyInfo, noActiveRooms;
    public Vector4 readyOnColor = new(0f, 1f, 0f, 1f);
    /// <summary>Chosen room size, 2 to 7; default 4.</summary>
    public int currentMaxPlayers = 4;
    /// <summary>Panels by <see cref="LobbyPanel"/>.</summary>
    public GameObject?[] panels = new GameObject?[12];
    public GameObject? kickPlayerPanel;
    public Text? kickPlayerText;
    public Transform? roomListContent, playerListContent;
    public Func<Transform, KX_UI_RoomListLine>? roomListEntryPrefab;
    public Func<Transform, KX_UI_PlayerListLine>? playerListEntryPrefab;
    public KX_UI_HorizontalSelector? regionSelector, sizeSelector;
    /// <summary>Menu whose track choice a joined room sets; none in tests.</summary>
    public KX_MainMenuManager? menu;
    public bool randomizeRoomName = true;
    public InputField? chatInput;
    /// <summary>The chat's kept lines, one per row.</summary>
    public Text? chatText;

    /// <summary>Rooms known to be open and visible; cleared on disconnect.</summary>
    public readonly KX_LobbyRoomCache cachedRoomList = new();
    public readonly Dictionary<string, KX_UI_RoomListLine> roomListEntries = new(StringComparer.Ordinal);
    /// <summary>Player rows by actor number: nicknames may repeat.</summary>
    public readonly Dictionary<int, KX_UI_PlayerListLine> playerListEntries = new();
    public readonly List<RoomPlayer> playersInRoom = new();
    /// <summary>Actor number of the player named in the kick overlay; 0 for none.</summary>
    public int kickPlayerActor;

    /// <summary>The shown panel.</summary>
    public LobbyPanel State { get; private set; } = LobbyPanel.loginPanel;

    /// <summary>Where toasts go; the toast service by default.</summary>
    public Action<string> Toast = KX_UIInformer.Show;

    /// <summary>The lobby of the loaded scene; never a destroyed one.</summary>
    public static KX_NetLobbyManager? Instance
    {
        get
        {
            var box = instanceBox.Value;
            if (!box.Value.IsAlive()) box.Value = Objects.FindObjectOfType<KX_NetLobbyManager>();
            return box.Value.IsAlive() ? box.Value : null;
        }
    }

    /// <summary>The room client in use: the online services' one unless <see cref="UseClient"/> gave another.</summary>
    public RoomClient? Client => client;

    /// <summary>Uses <paramref name="rooms"/> instead of the online services' client (tests, a second window).</summary>
    public void UseClient(RoomClient rooms)
    {
        client?.RemoveCallbackTarget(this);
        client = rooms;
        if (IsActiveAndEnabled) client.AddCallbackTarget(this);
    }

    protected override void OnEnable()
    {
        client ??= KX_OnlineServices.Rooms;
        if (client is not null) Attach(client);
        // Opened before the online services started (they start after the first frame): the login screen shows
        // at once, and the client is taken up in Update once it exists.
        else OpenMenu(LobbyPanel.loginPanel);
    }

    private void Attach(RoomClient client)
    {
        client.AddCallbackTarget(this);
        client.StreamSendRate = 50;
        client.StreamWriteRate = 50;
        client.FollowRoomScene = false;
        if (client.IsConnected && client.IsReady)
        {
            if (!client.InLobby) client.JoinLobby();
            if (client.InRoom) client.LeaveRoom(true);
            OpenMenu(LobbyPanel.selectionPanel);
        }
        else OpenMenu(LobbyPanel.loginPanel);
    }

    protected override void OnDisable() => client?.RemoveCallbackTarget(this);

    protected override void OnDestroy()
    {
        // The lobby's calls end with it: the race scene has no lobby to kick or chat through.
        if (view is not null && client is not null)
        {
            view.UnregisterCall(KickCall);
            view.UnregisterCall(KX_RoomChat.ChatCall);
            client.UnregisterSceneView(view);
        }
        view = null;
    }

    protected override void Awake() => chat.Changed += ShowChat;

    protected override void Start()
    {
        if (started) return;
        started = true;
        if (randomizeRoomName && roomNameInput is not null)
            roomNameInput.Text = KX_LobbyRules.CleanRoomName(KX_API.GetPlayerName() + "'s Room " + RandomNumber());
        currentMaxPlayers = 4;
        if (sizeSelector is not null) sizeSelector.value = 2;
        if (regionSelector is not null && client is not null && KX_LobbyRules.OptionOf(client.Settings.FixedRegion) is >= 0 and var option)
            regionSelector.value = option;
    }

    /// <summary>0 to 9999 from the engine's seeded generator.</summary>
    private static int RandomNumber() => Drift.Engine.Mathematics.Random.Range(0, 10000);

    /// <summary>Hides every panel and shows <paramref name="panel"/>; the kick overlay is left as it is.</summary>
    public void OpenMenu(LobbyPanel panel)
    {
        State = panel;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] is { } p && p.ActiveSelf != (i == (int)panel)) p.SetActive(i == (int)panel);
    }

    private ClientState shownState = (ClientState)(-1);
    private int shownPlayers = int.MinValue;

    protected override void Update()
    {
        if (client is null)
        {
            if (KX_OnlineServices.Rooms is not { } started) return;
            client = started;
            Attach(started);
        }
        // Texts are rebuilt only when what they show changed.
        if (connectionStatusText is not null && client.State != shownState)
        {
            shownState = client.State;
            connectionStatusText.Value = "Connection Status: " + client.StatusText;
        }
        int players = client.IsReady && client.InLobby && client.PlayersOnline > 0 ? client.PlayersOnline : -1;
        if (totalOnlinePlayersText is not null && players != shownPlayers)
        {
            shownPlayers = players;
            totalOnlinePlayersText.Value = players > 0 ? "Online Players: " + players : "Online Players: -";
        }
    }

    public void LoginButton()
    {
        if (client is null) return;
        if (client.State == ClientState.ConnectedToMaster) return;
        string name = KX_API.GetPlayerName();
        if (string.IsNullOrEmpty(name))
        {
            Toast("PLAYER NAME IS INVALID!");
            Log.Error("Player Name is invalid.");
            return;
        }
        client.LocalPlayer.SetProperties(new PropertyTable { [KX_LobbyRules.ReadyKey] = false });
        client.Nickname = name;
        client.Connect();
        OpenMenu(LobbyPanel.connectingPanel);
    }

    /// <summary>Region choice of <see cref="KX_LobbyRules.RegionOptions"/>; takes effect at the next connection.</summary>
    public void SelectRegion(int option)
    {
        if (client is not null && option >= 0 && option < KX_LobbyRules.RegionOptions.Length)
            client.Settings.FixedRegion = KX_LobbyRules.RegionOf(option);
    }

    public void SelectRegion(KX_UI_HorizontalSelector selector) => SelectRegion(selector.value);

    /// <summary>Room size 2 to 7; any other value changes nothing.</summary>
    public void SetMaxPlayers(int size)
    {
        if (size is >= 2 and <= 7) currentMaxPlayers = size;
    }

    public void SetMaxPlayers(KX_UI_HorizontalSelector selector) => SetMaxPlayers(selector.value + 2);

    public void QuickMatchingButton()
    {
        if (client is null) return;
        JoinLobby();
        OpenMenu(LobbyPanel.joinRandomRoomPanel);
        // A room made by the match gets the chosen track, so it never lacks its scene.
        var settings = RoomOptions(KX_LobbyRules.FreeRide);
        client.QuickJoinOrCreate(new PropertyTable { [KX_LobbyRules.GameTypeKey] = KX_LobbyRules.FreeRide }, 0, null, settings);
    }

    public void CreateRoomMenuButton()
    {
        JoinLobby();
        OpenMenu(LobbyPanel.createRoomPanel);
    }

    public void ShowRoomsButton()
    {
        JoinLobby();
        OpenMenu(LobbyPanel.roomListPanel);
    }

    public void CreateRoomButton()
    {
        if (client is null) return;
        string name = KX_LobbyRules.CleanRoomName(roomNameInput?.Text);
        if (name.Length < KX_LobbyRules.MinRoomNameChars)
        {
            Toast("4 CHARACTERS NEEDED AT LEAST");
            return;
        }
        OpenMenu(LobbyPanel.creatingRoomPanel);
        client.CreateRoom(name, RoomOptions(KX_LobbyRules.GameTypeName(KX_API.GetGameType())));
    }

    private RoomSettings RoomOptions(string gameType)
    {
        var properties = new PropertyTable { [KX_LobbyRules.GameTypeKey] = gameType };
        if (KX_LobbyRules.SceneNameByIndex(KX_API.GetScene()) is { } scene) properties[KX_LobbyRules.SceneKey] = scene;
        else properties[KX_LobbyRules.SceneKey] = string.Empty;
        return new RoomSettings
        {
            IsVisible = true, IsOpen = true, MaxPlayers = currentMaxPlayers, RemoveLeaverObjects = true,
            Properties = properties, LobbyKeys = [KX_LobbyRules.SceneKey, KX_LobbyRules.GameTypeKey],
        };
    }

    public void JoinToRoom(string roomName)
    {
        if (client is null) return;
        OpenMenu(LobbyPanel.joiningPanel);
        LeaveLobby();
        client.JoinRoom(roomName);
    }

    /// <summary>A room row's join: the state follows the result.</summary>
    public void JoinFromRow(string roomName)
    {
        if (client is null) return;
        LeaveLobby();
        client.JoinRoom(roomName);
    }

    public void JoinLobby()
    {
        if (client is { IsReady: true, InLobby: false, InRoom: false }) client.JoinLobby();
    }

    public void LeaveLobby()
    {
        if (client is { InLobby: true }) client.LeaveLobby();
    }

    public void BackButton()
    {
        if (client?.InRoom ?? false) client.LeaveRoom(true);
        JoinLobby();
    }

    public void DisconnectButton() => client?.Disconnect();

    void IRoomCallbacks.OnConnected()
    {
        JoinLobby();
        OpenMenu(LobbyPanel.selectionPanel);
    }

    void IRoomCallbacks.OnDisconnected(DisconnectCause cause)
    {
        // Rooms of a lost connection are stale.
        cachedRoomList.Clear();
        RebuildRoomRows();
        ClearPlayerListView();
        view = null;
        if (cause != DisconnectCause.ClientRequest) Toast("DISCONNECTED. REASON: " + StatusTexts.Of(cause).ToUpperInvariant());
        OpenMenu(LobbyPanel.loginPanel);
    }

    void IRoomCallbacks.OnRoomCreateFailed(OperationFailure cause, string message)
    {
        Toast("FAILED TO CREATE A ROOM");
        BackToSelection();
    }

    void IRoomCallbacks.OnRoomJoinFailed(OperationFailure cause, string message)
    {
        Toast("FAILED TO JOIN THE ROOM");
        BackToSelection();
    }

    void IRoomCallbacks.OnQuickJoinFailed(OperationFailure cause, string message)
    {
        Toast("NO ANY ACTIVE ROOMS FOR MATCHMAKING\nCREATING A NEW ROOM");
        // The service could not open one either: back where the player can choose again.
        BackToSelection();
    }

    private void BackToSelection()
    {
        OpenMenu(LobbyPanel.selectionPanel);
        JoinLobby();
    }

    void IRoomCallbacks.OnRoomListChanged(IReadOnlyList<RoomListEntry> rooms)
    {
        cachedRoomList.Update(rooms);
        RebuildRoomRows();
    }

    private void RebuildRoomRows()
    {
        foreach (var row in roomListEntries.Values)
            if (row.IsAlive) EngineObject.Destroy(row.GameObject);
        roomListEntries.Clear();
        if (roomListContent is not null && roomListEntryPrefab is not null)
        {
            foreach (var entry in cachedRoomList.Rooms.Values)
            {
                var row = roomListEntryPrefab(roomListContent);
                row.Transform.LocalScale = Vector3.One;
                row.lobby = this;
                row.Initialize(entry.Name, KX_LobbyRules.TrackText(Text(entry.Properties, KX_LobbyRules.SceneKey)),
                    KX_LobbyRules.GameTypeText(Text(entry.Properties, KX_LobbyRules.GameTypeKey)),
                    (byte)Math.Clamp(entry.PlayerCount, 0, 255), (byte)Math.Clamp(entry.MaxPlayers, 0, 255));
                roomListEntries[entry.Name] = row;
            }
        }
        noActiveRooms?.SetActive(roomListEntries.Count == 0);
    }

    private static string Text(PropertyTable properties, string key) =>
        properties.TryGetValue(key, out var value) && value is string text ? text : string.Empty;
}
