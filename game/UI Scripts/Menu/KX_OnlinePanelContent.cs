using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Fills the online panel's content area with the online lobby.</summary>
public static class KX_OnlinePanelContent
{
    /// <summary>Builds the content under <paramref name="content"/> (a 1600 × 760 area); <paramref name="menu"/> serves its buttons.</summary>
    public static void Build(Transform content, KX_MainMenuManager menu)
    {
        var c = KX_MenuWidgets.Centre;
        var host = new GameObject("Online Lobby");
        KX_UIFactory.Rect(host, content, c, Vector2.Zero, new Vector2(1600f, 760f));
        var lobby = host.AddComponent<KX_NetLobbyManager>();
        lobby.connectionStatusText = KX_UIFactory.Label(host.Transform, "Connection Status", "CONNECTING...", c, new Vector2(0f, 340f), new Vector2(1500f, 50f), 30f);

        var selection = KX_UIFactory.Group(host.Transform, "Selection Panel");
        KX_UIFactory.Button(selection.Transform, "Quick Match", "QUICK MATCH", c, new Vector2(-500f, 230f), new Vector2(420f, 80f), lobby.QuickMatch);
        lobby.roomNameInput = KX_MenuWidgets.TextField(selection.Transform, "Room Name", new Vector2(0f, 230f), new Vector2(420f, 80f), KX_RoomReady.MaxRoomNameChars);
        KX_UIFactory.Button(selection.Transform, "Create Room", "CREATE ROOM", c, new Vector2(500f, 230f), new Vector2(420f, 80f), lobby.CreateRoom);
        lobby.noActiveRooms = KX_UIFactory.Label(selection.Transform, "No Active Rooms", "NO ACTIVE ROOMS", c, new Vector2(0f, 80f), new Vector2(1000f, 60f), 32f);
        var rows = new Text?[6];
        for (int i = 0; i < rows.Length; i++)
        {
            int row = i;
            var button = KX_UIFactory.Button(selection.Transform, "Room " + i, "", c, new Vector2(0f, 120f - i * 90f), new Vector2(1000f, 80f), () => lobby.JoinListedRoom(row));
            rows[i] = button.GetComponentInChildren<Text>();
            button.GameObject.SetActive(false);
        }
        lobby.roomRows = rows;
        lobby.selectionPanel = selection;

        var room = KX_UIFactory.Group(host.Transform, "Room Panel");
        var players = new Text?[8];
        for (int i = 0; i < players.Length; i++)
            players[i] = KX_UIFactory.Label(room.Transform, "Player " + i, "", c, new Vector2(0f, 250f - i * 60f), new Vector2(1100f, 56f), 30f);
        lobby.playerRows = players;
        KX_UIFactory.Button(room.Transform, "Ready Button", "READY", c, new Vector2(-450f, -320f), new Vector2(380f, 80f), lobby.ToggleReady);
        lobby.startGameButton = KX_UIFactory.Button(room.Transform, "Start Button", "START", c, new Vector2(0f, -320f), new Vector2(380f, 80f), lobby.StartGame).GameObject;
        KX_UIFactory.Button(room.Transform, "Leave Button", "LEAVE", c, new Vector2(450f, -320f), new Vector2(380f, 80f), lobby.LeaveRoom);
        lobby.roomPanel = room;
        room.SetActive(false);
    }
}
