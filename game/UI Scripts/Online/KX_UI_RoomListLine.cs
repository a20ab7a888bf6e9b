using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>One listed room: name, track, game type, players and a join button that works while the room has space.</summary>
public sealed class KX_UI_RoomListLine : Behaviour
{
    public Text? RoomNameText, MapNameText, GameTypeText, RoomPlayersText;
    public Button? JoinRoomButton;
    public string roomName = "";
    public KX_NetLobbyManager? lobby;

    public void Initialize(string name, string mapName, string gameType, byte currentPlayers, byte maxPlayers)
    {
        roomName = name;
        if (RoomNameText is not null) RoomNameText.Value = name;
        if (MapNameText is not null) MapNameText.Value = mapName;
        if (RoomPlayersText is not null) RoomPlayersText.Value = currentPlayers + " / " + maxPlayers;
        if (GameTypeText is not null) GameTypeText.Value = gameType;
        if (JoinRoomButton is not null) JoinRoomButton.Interactable = currentPlayers < maxPlayers;
    }

    /// <summary>The join button's action.</summary>
    public void Join()
    {
        if (JoinRoomButton is { Interactable: false }) return;
        (lobby.IsAlive() ? lobby : KX_NetLobbyManager.Instance)?.JoinFromRow(roomName);
    }
}
