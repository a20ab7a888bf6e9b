using System.Numerics;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.UI;
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Vehicle;

/// <summary>
/// The networked demo's lobby: a nickname field, a room browser, room creation and a text chat over the room
/// service; a joined room loads <see cref="gameplaySceneName"/> on every member. One manager survives scene loads.
/// Chat lines carry the server-stamped sender's nickname, never one a peer writes.
/// </summary>
public sealed class MVK_NetManager : Behaviour, IRoomCallbacks, ISceneLoader
{
    /// <summary>Scene view id of the chat (the same on every client).</summary>
    public const int ChatViewId = 7;
    public const string ChatCall = "RPCChat";
    /// <summary>Chat lines kept on screen, newest last.</summary>
    public const int KeptChatLines = 7;
    /// <summary>Seconds of game time between two messages of the local player.</summary>
    public const float MinSecondsBetweenChats = 0.5f;
    public const int RoomSize = 4;

    private static readonly ContextLocal<StrongBox<MVK_NetManager?>> instance = new(static () => new());

    /// <summary>The one surviving manager; never a destroyed one.</summary>
    public static MVK_NetManager? Instance
    {
        get
        {
            var slot = instance.Value;
            return MVK_Live.Is(slot.Value) ? slot.Value : null;
        }
    }

    /// <summary>Scene loaded for a joined room; default "Gameplay Scene Name" (the scene builder sets the real one).</summary>
    public string gameplaySceneName = "Gameplay Scene Name";
    public InputField? nickPanel;
    public GameObject? browseRoomsPanel, roomsContent, chatLinesPanel, chatLinesContent, noRoomsYet;
    public GameObject? createRoomButton, exitRoomButton;
    public Text? status, totalOnlinePlayers, totalRooms, region, informer;
    /// <summary>Builds one room row under the given parent.</summary>
    public Func<Transform, MVK_NetUIRoom>? roomPrefab;
    /// <summary>Builds one chat line under the given parent.</summary>
    public Func<Transform, MVK_NetUIChatLine>? chatLinePrefab;

    /// <summary>Open, visible rooms by name; emptied on disconnect.</summary>
    public readonly Dictionary<string, RoomListEntry> cachedRoomList = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MVK_NetUIRoom> roomListEntries = new(StringComparer.Ordinal);
    /// <summary>Shown chat lines, oldest first.</summary>
    public readonly List<MVK_NetUIChatLine> chatLines = new(KeptChatLines + 1);

    /// <summary>Where informer messages go; the scene's informer panel by default (skipped when there is none).</summary>
    public Action<string> Inform = static text => MVK_UI_Informer.Instance?.Display(text);

    private RoomClient? client;
    private NetworkView? chatView;
    private float lastChatSent = float.NegativeInfinity;
    private bool levelRequested;
    private readonly MVK_RoomSceneLoad roomSceneLoad = new();
    // The loader the client had before this manager took it (the game's race service), given back on destroy.
    private ISceneLoader? previousLoader;

    /// <summary>The room client in use.</summary>
    public RoomClient? Client => client;

    /// <summary>Uses <paramref name="rooms"/> for every request and callback.</summary>
    public void UseClient(RoomClient rooms)
    {
        client?.RemoveCallbackTarget(this);
        if (client?.SceneLoader == this) client.SceneLoader = previousLoader;
        client = rooms;
        client.AddCallbackTarget(this);
        ClaimSceneLoader();
        client.FollowRoomScene = true;
    }

    // The application installs its own race service once its online services are up, which can be after this
    // manager found the client: the room's scene must still come here while the demo runs.
    private void ClaimSceneLoader()
    {
        if (client is null || client.SceneLoader == this) return;
        previousLoader = client.SceneLoader;
        client.SceneLoader = this;
    }

    protected override void Awake()
    {
        var slot = instance.Value;
        if (MVK_Live.Is(slot.Value) && slot.Value != this)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        slot.Value = this;
        EngineObject.DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void Start()
    {
        cachedRoomList.Clear();
        roomListEntries.Clear();
        SetText(status, "Ready to connect");
        if (nickPanel is not null) nickPanel.Text = "New Player " + Drift.Engine.Mathematics.Random.Range(0, 99999);
    }

    protected override void OnDestroy()
    {
        if (client is null || instance.Value.Value != this) return;
        client.RemoveCallbackTarget(this);
        if (client.SceneLoader == this) client.SceneLoader = previousLoader;
        DropChatView();
    }

    private int shownPlayers = -1, shownRooms = -1;
    private string shownRegion = "";

    /// <summary>Gives the room client once it exists (the application starts its services after the first frame).</summary>
    public Func<RoomClient?>? ClientSource;

    protected override void Update()
    {
        if (client is null && ClientSource?.Invoke() is { } found) UseClient(found);
        else ClaimSceneLoader();
        bool inLobby = client is { IsConnected: true, InLobby: true };
        int players = inLobby ? client!.PlayersOnline : -1, rooms = inLobby ? client!.RoomsOnline : -1;
        string regionCode = inLobby ? client!.ConnectedRegion : "";
        // Rebuilt only on change, so steady frames allocate nothing.
        if (players != shownPlayers)
        {
            shownPlayers = players;
            SetText(totalOnlinePlayers, players < 0 ? "" : "Total Online Players: " + players);
        }
        if (rooms != shownRooms)
        {
            shownRooms = rooms;
            SetText(totalRooms, rooms < 0 ? "" : "Total Online Rooms: " + rooms);
        }
        if (!string.Equals(regionCode, shownRegion, StringComparison.Ordinal) || (!inLobby && region is { Value.Length: > 0 }))
        {
            shownRegion = regionCode;
            SetText(region, inLobby ? "Region: " + regionCode : "");
        }
    }

    public void Connect()
    {
        string nickname = MVK_NetText.Nickname(nickPanel?.Text);
        if (nickname.Length < MVK_NetText.MinNicknameChars)
        {
            Inform("4 Characters Needed At Least");
            return;
        }
        if (client is { IsConnected: true })
        {
            HideNickname();
            return;
        }
        ConnectToServer();
    }

    public void ConnectToServer()
    {
        if (client is null) return;
        Log.Info(status?.Value ?? "");
        SetText(status, "Connecting to server");
        SetText(informer, "Connecting to server");
        client.Nickname = MVK_NetText.Nickname(nickPanel?.Text);
        client.Connect();
        HideNickname();
        Inform("Connecting to server");
    }

    public void CreateRoom()
    {
        if (client is null) return;
        client.JoinOrCreate("New Room " + Drift.Engine.Mathematics.Random.Range(0, 999),
            new RoomSettings { IsVisible = true, IsOpen = true, MaxPlayers = RoomSize, RemoveLeaverObjects = true });
    }

    public void JoinSelectedRoom(MVK_NetUIRoom row)
    {
        string name = MVK_NetText.RoomName(row.roomName?.Value ?? row.roomNameString);
        if (client is not null && name.Length > 0) client.JoinRoom(name);
    }

    /// <summary>Sends the field's text to the room (buffered for later joiners), then empties the field.</summary>
    public void Chat(InputField field)
    {
        if (Send(field.Text)) field.Text = "";
    }

    /// <summary>Sends <paramref name="message"/>; false when empty, too soon after the last one or not in a room.</summary>
    public bool Send(string? message)
    {
        string text = MVK_NetText.Chat(message);
        float now = Time.UnscaledTime;
        if (client is not { InRoom: true } || text.Length == 0 || now - lastChatSent < MinSecondsBetweenChats) return false;
        var view = EnsureChatView();
        if (view is null) return false;
        lastChatSent = now;
        return view.Call(ChatCall, CallTarget.AllBuffered, client.Nickname, text);
    }

    public void ExitRoom() => client?.LeaveRoom(false);

    public void ExitLobby() => client?.LeaveLobby();

    /// <summary>The master loads <paramref name="sceneName"/> for the room (once per room); members follow it.</summary>
    public void LoadLevel(string sceneName)
    {
        if (client is null || levelRequested) return;
        levelRequested = true;
        if (client.IsMaster) client.LoadSceneForRoom(sceneName);
    }

    /// <summary>Adds a chat line; the oldest goes past <see cref="KeptChatLines"/>.</summary>
    public void RPCChat(string nickname, string message)
    {
        string text = MVK_NetText.Chat(message);
        if (text.Length == 0 || chatLinePrefab is null || chatLinesContent is null) return;
        var line = chatLinePrefab(chatLinesContent.Transform);
        line.Line(MVK_NetText.Nickname(nickname) + " : " + text);
        chatLines.Add(line);
        while (chatLines.Count > KeptChatLines)
        {
            if (MVK_Live.Is(chatLines[0])) EngineObject.Destroy(chatLines[0].GameObject);
            chatLines.RemoveAt(0);
        }
    }

    private void OnChat(RemoteCall call)
    {
        // The name is the service's stamp of the sender; the first argument is only what the sender claims.
        if (call.Sender is { } sender) RPCChat(sender.Nickname, call.GetText(1));
    }

    private NetworkView? EnsureChatView()
    {
        if (client is null) return null;
        if (chatView is not null && client.FindView(ChatViewId) == chatView) return chatView;
        chatView = client.RegisterSceneView(ChatViewId);
        chatView?.RegisterCall(ChatCall, OnChat, ValueKind.Text, ValueKind.Text);
        return chatView;
    }

    private void DropChatView()
    {
        if (chatView is not null && client is not null)
        {
            chatView.UnregisterCall(ChatCall);
            client.UnregisterSceneView(chatView);
        }
        chatView = null;
    }

    private void ClearChat()
    {
        foreach (var line in chatLines)
            if (MVK_Live.Is(line)) EngineObject.Destroy(line.GameObject);
        chatLines.Clear();
    }

    void IRoomCallbacks.OnConnected()
    {
        SetText(informer, "");
        Log.Info("Connected to server");
        Log.Info("Entering to lobby");
        SetText(status, "Entering to lobby");
        client?.JoinLobby();
        Inform("Connected to server, Entering to lobby");
    }

    void IRoomCallbacks.OnLobbyJoined()
    {
        Report("Entered to lobby");
        Panels(nickname: false, browser: true, create: true, exit: false, chat: null);
        Inform("Entering to lobby");
    }

    void IRoomCallbacks.OnRoomCreated()
    {
        Report("Created room");
        Panels(nickname: false, browser: false, create: false, exit: true, chat: true);
        Inform("Created room, You can spawn your vehicle from 'Options' menu");
        LoadLevel(gameplaySceneName);
    }

    void IRoomCallbacks.OnRoomJoined()
    {
        EnsureChatView();
        Report("Joined room");
        Panels(nickname: false, browser: false, create: false, exit: true, chat: true);
        Inform("Joined room, You can spawn your vehicle from 'Options' menu");
        LoadLevel(gameplaySceneName);
    }

    void IRoomCallbacks.OnRoomCreateFailed(OperationFailure cause, string message) => Inform("Failed to create the room");

    void IRoomCallbacks.OnRoomJoinFailed(OperationFailure cause, string message) => Inform("Failed to join the room");

    void IRoomCallbacks.OnRoomLeft()
    {
        levelRequested = false;
        chatView = null; // the client forgets scene views with the room
        ClearChat();
        Report("Exited room");
        Panels(nickname: false, browser: true, create: true, exit: false, chat: false);
        // Back in the lobby so the browser fills again.
        if (client is { IsReady: true, InLobby: false }) client.JoinLobby();
    }

    void IRoomCallbacks.OnLobbyLeft()
    {
        Report("Exited to lobby");
        Panels(nickname: true, browser: false, create: false, exit: false, chat: false);
    }

    void IRoomCallbacks.OnDisconnected(DisconnectCause cause)
    {
        levelRequested = false;
        chatView = null;
        ClearChat();
        // Rooms of a lost connection are stale.
        cachedRoomList.Clear();
        RebuildRoomRows();
        Report("Disconnected");
        Panels(nickname: true, browser: false, create: false, exit: false, chat: false);
    }

    void IRoomCallbacks.OnRoomListChanged(IReadOnlyList<RoomListEntry> rooms)
    {
        for (int i = 0; i < rooms.Count; i++)
        {
            var entry = rooms[i];
            if (entry.IsRemoved || !entry.IsOpen || !entry.IsVisible) cachedRoomList.Remove(entry.Name);
            else cachedRoomList[entry.Name] = entry;
        }
        RebuildRoomRows();
    }

    private void RebuildRoomRows()
    {
        foreach (var row in roomListEntries.Values)
            if (MVK_Live.Is(row)) EngineObject.Destroy(row.GameObject);
        roomListEntries.Clear();
        if (roomsContent is not null && roomPrefab is not null)
        {
            foreach (var entry in cachedRoomList.Values)
            {
                var row = roomPrefab(roomsContent.Transform);
                row.Transform.LocalScale = Vector3.One;
                row.Check(MVK_NetText.RoomName(entry.Name), entry.PlayerCount + " / " + entry.MaxPlayers);
                roomListEntries[entry.Name] = row;
            }
        }
        noRoomsYet?.SetActive(roomListEntries.Count == 0);
    }

    // Until the gameplay scene has started, a joiner of a running room gets the room's cars there, not in this lobby.
    bool ISceneLoader.IsSceneLoading => roomSceneLoad.IsLoading;

    void ISceneLoader.LoadScene(SceneLoadRequest request)
    {
        // The room names the scene: only this demo's gameplay scene is loaded for it.
        if (request.SceneName == gameplaySceneName && SceneManager.GetBuildIndexByName(gameplaySceneName) >= 0)
            roomSceneLoad.Load(gameplaySceneName);
        else Log.Warning($"The room asked for scene \"{request.SceneName}\", which is not the demo's gameplay scene.");
    }

    private void Report(string text)
    {
        Log.Info(text);
        SetText(status, text);
    }

    private void HideNickname() => nickPanel?.GameObject.SetActive(false);

    private void Panels(bool nickname, bool browser, bool create, bool exit, bool? chat)
    {
        nickPanel?.GameObject.SetActive(nickname);
        browseRoomsPanel?.SetActive(browser);
        createRoomButton?.SetActive(create);
        exitRoomButton?.SetActive(exit);
        if (chat is { } show) chatLinesPanel?.SetActive(show);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null && !string.Equals(label.Value, text, StringComparison.Ordinal)) label.Value = text;
    }
}
