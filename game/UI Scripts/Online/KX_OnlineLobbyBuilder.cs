/*
 * Assembles the online lobby's object tree in one pass and hands the result to a manager component
 * that runs it. Build creates an inactive host, adds the manager, then creates one group per lobby
 * state and stores the controls the manager needs in its fields. Panel files each group in the
 * manager's array under its state's number, and Column makes the containers for the room and
 * player lists. RoomRow and PlayerRow are given to the manager as factories, so rows are made on
 * demand under a parent the caller supplies. The host is activated last, once fields, listeners
 * and panels are in place.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Builds the online lobby's panels, rows and overlay in code and wires them to a <see cref="KX_NetLobbyManager"/>.</summary>
public static class KX_OnlineLobbyBuilder
{
    /// <summary>
    /// Centre anchor: positions given with it are offsets from the middle of the parent. In the
    /// 1600 × 760 host, a label 760 wide at x = -380 covers -760 to 0, the left half less a 40
    /// margin.
    /// </summary>
    private static readonly Vector2 C = new(0.5f);
    /// <summary>
    /// At 420 wide, buttons placed 480 apart keep a gap of 60 between them.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(420f, 80f);

    /// <summary>The lobby under <paramref name="content"/> (a 1600 × 760 area); <paramref name="menu"/> takes a joined room's track.</summary>
    public static KX_NetLobbyManager Build(Transform content, KX_MainMenuManager? menu)
    {
        var host = new GameObject("Online Lobby");
        KX_UIFactory.Rect(host, content, C, Vector2.Zero, new Vector2(1600f, 760f));
        // Built inactive so the lobby wakes with every field set.
        host.SetActive(false);
        var lobby = host.AddComponent<KX_NetLobbyManager>();
        lobby.menu = menu;
        var t = host.Transform;
        lobby.connectionStatusText = KX_UIFactory.Label(t, "Connection Status", "", C, new Vector2(-380f, 350f), new Vector2(760f, 44f), 26f, TextAnchor.MiddleLeft);
        lobby.totalOnlinePlayersText = KX_UIFactory.Label(t, "Online Players", "", C, new Vector2(380f, 350f), new Vector2(760f, 44f), 26f, TextAnchor.MiddleRight);

        // Panel writes into this array by state number, so it needs a slot for each state
        // registered below; a shorter array would throw while the lobby is being built.
        var panels = lobby.panels;
        var connecting = Panel(t, panels, KX_NetLobbyManager.LobbyPanel.connectingPanel, "CONNECTING...");
        KX_UIFactory.Button(connecting.Transform, "Cancel", "CANCEL", C, new Vector2(0f, -200f), ButtonSize, lobby.DisconnectButton);

        var login = Panel(t, panels, KX_NetLobbyManager.LobbyPanel.loginPanel, "PLAY ONLINE");
        lobby.regionSelector = KX_MenuWidgets.Selector(login.Transform, "REGION", 40f, KX_NetLobbyRegions.Texts);
        lobby.regionSelector.onUpdate.AddListener(lobby.SelectRegion);
        KX_UIFactory.Button(login.Transform, "Login", "CONNECT", C, new Vector2(0f, -150f), ButtonSize, lobby.LoginButton);

        var selection = Panel(t, panels, KX_NetLobbyManager.LobbyPanel.selectionPanel, "");
        KX_UIFactory.Button(selection.Transform, "Quick Match", "QUICK MATCH", C, new Vector2(-480f, 120f), ButtonSize, lobby.QuickMatchingButton);
        KX_UIFactory.Button(selection.Transform, "Create Room", "CREATE ROOM", C, new Vector2(0f, 120f), ButtonSize, lobby.CreateRoomMenuButton);
        KX_UIFactory.Button(selection.Transform, "Show Rooms", "ROOM LIST", C, new Vector2(480f, 120f), ButtonSize, lobby.ShowRoomsButton);
        KX_UIFactory.Button(selection.Transform, "Disconnect", "DISCONNECT", C, new Vector2(0f, -200f), ButtonSize, lobby.DisconnectButton);

        Panel(t, panels, KX_NetLobbyManager.LobbyPanel.sceneSelectionPanel, "");

        var create = Panel(t, panels, KX_NetLobbyManager.LobbyPanel.createRoomPanel, "");
        // The length limit comes from the same constant as the rule text below, so the field and
        // its explanation stay in step.
        lobby.roomNameInput = KX_MenuWidgets.TextField(create.Transform, "Room Name", new Vector2(0f, 220f), new Vector2(800f, 80f), KX_LobbyRules.MaxRoomNameChars);
        KX_UIFactory.Label(create.Transform, "Room Name Rule", $"ROOM NAME: {KX_LobbyRules.MinRoomNameChars} TO {KX_LobbyRules.MaxRoomNameChars} CHARACTERS",
            C, new Vector2(0f, 150f), new Vector2(900f, 40f), 24f);
        // The texts start at 2, so a text's position is two less than its player count: "5" sits
        // at position 3.
        lobby.sizeSelector = KX_MenuWidgets.Selector(create.Transform, "PLAYERS", 40f, ["2", "3", "4", "5", "6", "7"]);
        lobby.sizeSelector.onUpdate.AddListener(lobby.SetMaxPlayers);
        KX_UIFactory.Button(create.Transform, "Create", "CREATE", C, new Vector2(-230f, -150f), ButtonSize, lobby.CreateRoomButton);
        KX_UIFactory.Button(create.Transform, "Back", "BACK", C, new Vector2(230f, -150f), ButtonSize, () => lobby.OpenMenu(KX_NetLobbyManager.LobbyPanel.selectionPanel));

        // The returned group is dropped because a waiting panel needs only its caption; the
        // manager still reaches it through the array.
        Panel(t, panels, KX_NetLobbyManager.LobbyPanel.creatingRoomPanel, "CREATING ROOM...");
        Panel(t, panels, KX_NetLobbyManager.LobbyPanel.joinRandomRoomPanel, "LOOKING FOR A ROOM...");
        Panel(t, panels, KX_NetLobbyManager.LobbyPanel.joiningPanel, "JOINING...");

        var list = Panel(t, panels, KX_NetLobbyManager.LobbyPanel.roomListPanel, "");
        lobby.roomListContent = Column(list.Transform, "Rooms", new Vector2(0f, 280f), 1300f);
        // This is a method, not a stored object: each call builds a fresh row under the given
        // parent.
        lobby.roomListEntryPrefab = RoomRow;
        lobby.noActiveRooms = KX_UIFactory.Label(list.Transform, "No Active Rooms", "NO ACTIVE ROOMS", C, new Vector2(0f, 60f), new Vector2(900f, 60f), 34f).GameObject;
        KX_UIFactory.Button(list.Transform, "Back", "BACK", C, new Vector2(0f, -300f), ButtonSize, () => lobby.OpenMenu(KX_NetLobbyManager.LobbyPanel.selectionPanel));

        var room = Panel(t, panels, KX_NetLobbyManager.LobbyPanel.playerListPanel, "");
        lobby.playerListContent = Column(room.Transform, "Players", new Vector2(0f, 280f), 1100f);
        lobby.playerListEntryPrefab = PlayerRow;
        lobby.readyButton = KX_UIFactory.Button(room.Transform, "Ready", "READY", C, new Vector2(-480f, -300f), ButtonSize, lobby.ReadyButton).GameObject;
        // The light covers x from -740 to -700, leaving 10 before the ready button's left edge at
        // -690.
        lobby.readyOnImage = KX_UIFactory.Panel(room.Transform, "Ready Light", C, new Vector2(-720f, -300f), new Vector2(40f, 40f), new Vector4(0.5f, 0.5f, 0.5f, 1f)).GetComponent<Image>();
        lobby.startGameButton = KX_UIFactory.Button(room.Transform, "Start", "START", C, new Vector2(0f, -300f), ButtonSize, lobby.StartGameButton).GameObject;
        KX_UIFactory.Button(room.Transform, "Leave", "LEAVE", C, new Vector2(480f, -300f), ButtonSize, lobby.LeaveRoom);
        lobby.readyInfo = KX_UIFactory.Label(room.Transform, "Ready Info", "EVERY PLAYER MUST BE READY", C, new Vector2(0f, -240f), new Vector2(900f, 40f), 24f).GameObject;
        lobby.chatText = KX_UIFactory.Label(room.Transform, "Chat Lines", "", C, new Vector2(0f, -60f), new Vector2(1100f, 190f), 22f, TextAnchor.LowerLeft);
        // The field covers x from -550 to 330 and the send button 350 to 550, so together they
        // span the same 1100 as the chat lines above.
        lobby.chatInput = KX_MenuWidgets.TextField(room.Transform, "Chat Field", new Vector2(-110f, -180f), new Vector2(880f, 56f), KX_RoomChat.MaxChars);
        KX_UIFactory.Button(room.Transform, "Send", "SEND", C, new Vector2(450f, -180f), new Vector2(200f, 56f), lobby.SendChat);
        var latency = KX_UIFactory.Label(room.Transform, "Latency", "", C, new Vector2(700f, 300f), new Vector2(200f, 40f), 24f, TextAnchor.MiddleRight);
        latency.GameObject.AddComponent<KX_LatencyText>();

        Panel(t, panels, KX_NetLobbyManager.LobbyPanel.joiningRoomPanel, "JOINING ROOM...");
        Panel(t, panels, KX_NetLobbyManager.LobbyPanel.leavingRoomPanel, "LEAVING ROOM...");

        // The kick question is not a lobby state and has no slot in the array, so the loop below
        // does not reach it and it is hidden on its own. A player row's KickPlayer asks the
        // manager to open it.
        var kick = KX_UIFactory.Panel(t, "Kick Player Panel", C, Vector2.Zero, new Vector2(900f, 300f), new Vector4(0.05f, 0.06f, 0.09f, 0.95f));
        lobby.kickPlayerText = KX_UIFactory.Label(kick.Transform, "Question", "", C, new Vector2(0f, 60f), new Vector2(860f, 80f), 36f);
        KX_UIFactory.Button(kick.Transform, "Confirm", "KICK", C, new Vector2(-200f, -70f), new Vector2(340f, 80f), lobby.KickPlayer);
        KX_UIFactory.Button(kick.Transform, "Cancel", "CANCEL", C, new Vector2(200f, -70f), new Vector2(340f, 80f), lobby.CancelKick);
        kick.SetActive(false);
        lobby.kickPlayerPanel = kick;

        // Slots without a panel are null and are skipped. This must come before the host is
        // activated, or it would also hide a panel the manager opens as it wakes.
        for (int i = 0; i < panels.Length; i++) panels[i]?.SetActive(false);
        host.SetActive(true);
        return lobby;
    }

    /// <summary>
    /// Creates the group for one state and files it under the state's number; a second call for the
    /// same state would replace the first entry. An empty caption adds no label, which leaves the
    /// space around y = 200 to the panel's own controls.
    /// </summary>
    private static GameObject Panel(Transform parent, GameObject?[] panels, KX_NetLobbyManager.LobbyPanel state, string caption)
    {
        var group = KX_UIFactory.Group(parent, state.ToString());
        if (caption.Length > 0) KX_UIFactory.Label(group.Transform, "Caption", caption, C, new Vector2(0f, 200f), new Vector2(1200f, 80f), 48f);
        panels[(int)state] = group;
        return group;
    }

    private static Transform Column(Transform parent, string name, Vector2 top, float width)
    {
        var go = new GameObject(name);
        var rect = KX_UIFactory.Rect(go, parent, C, top, new Vector2(width, 0f));
        // With the pivot on the top edge, the given point stays the top of the list while the
        // fitted height grows downward from zero. Room rows 70 high with spacing 6 start 76 apart.
        rect.Pivot = new Vector2(0.5f, 1f);
        var layout = go.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.FitContent = true;
        return go.Transform;
    }

    /// <summary>A room row: name, track, game type, players and its join button.</summary>
    public static KX_UI_RoomListLine RoomRow(Transform parent)
    {
        var go = KX_UIFactory.Panel(parent, "Room Row", C, Vector2.Zero, new Vector2(1300f, 70f), KX_UIFactory.PanelColor);
        // Added before the button, which binds to this instance's Join. The row's lobby field is
        // left unset here; Join then falls back to the manager's shared instance.
        var row = go.AddComponent<KX_UI_RoomListLine>();
        // Columns must stay within ±650 of the centre: name -630 to -230, track to 70, game type
        // to 230, players to 370, button 450 to 630. Widening one means moving its neighbours.
        row.RoomNameText = KX_UIFactory.Label(go.Transform, "Room", "", C, new Vector2(-430f, 0f), new Vector2(400f, 70f), 28f, TextAnchor.MiddleLeft);
        row.MapNameText = KX_UIFactory.Label(go.Transform, "Map", "", C, new Vector2(-80f, 0f), new Vector2(300f, 70f), 26f);
        row.GameTypeText = KX_UIFactory.Label(go.Transform, "Game Type", "", C, new Vector2(150f, 0f), new Vector2(160f, 70f), 26f);
        row.RoomPlayersText = KX_UIFactory.Label(go.Transform, "Players", "", C, new Vector2(300f, 0f), new Vector2(140f, 70f), 26f);
        row.JoinRoomButton = KX_UIFactory.Button(go.Transform, "Join", "JOIN", C, new Vector2(540f, 0f), new Vector2(180f, 60f), row.Join);
        return row;
    }

    /// <summary>A player row: nickname, ready flag and a kick button.</summary>
    public static KX_UI_PlayerListLine PlayerRow(Transform parent)
    {
        var go = KX_UIFactory.Panel(parent, "Player Row", C, Vector2.Zero, new Vector2(1100f, 64f), KX_UIFactory.PanelColor);
        var row = go.AddComponent<KX_UI_PlayerListLine>();
        row.PlayerNameText = KX_UIFactory.Label(go.Transform, "Name", "", C, new Vector2(-250f, 0f), new Vector2(560f, 64f), 30f, TextAnchor.MiddleLeft);
        // Starts with the same text that SetPlayerReady(false) writes, so the row reads correctly
        // before its first update.
        row.PlayerReadyText = KX_UIFactory.Label(go.Transform, "Ready", "Not Ready", C, new Vector2(200f, 0f), new Vector2(240f, 64f), 28f);
        // Register sets this button's visibility from its kickable argument. Until Register has
        // supplied a nickname and a positive actor number, a press does nothing.
        row.kickButton = KX_UIFactory.Button(go.Transform, "Kick", "KICK", C, new Vector2(450f, 0f), new Vector2(160f, 54f), row.KickPlayer).GameObject;
        return row;
    }
}

/// <summary>The region selector's texts: the lobby's region options as the player reads them.</summary>
internal static class KX_NetLobbyRegions
{
    /// <summary>
    /// Handed unchanged to the region selector in Build, so the order here is the order of its
    /// choices.
    /// </summary>
    public static readonly string[] Texts = ["EU", "US", "ASIA", "AUTO"];
}
