using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>One row of the demo lobby's room browser: the room's name, its player count and a join button.</summary>
public sealed class MVK_NetUIRoom : Behaviour
{
    /// <summary>The room this row joins; default empty.</summary>
    public string roomNameString = "";
    public Text? roomName;
    /// <summary>"players / maximum".</summary>
    public Text? maxPlayers;

    /// <summary>Shows room <paramref name="name"/> with the players text (already " / "-joined).</summary>
    public void Check(string name, string players)
    {
        roomNameString = name;
        if (roomName is not null) roomName.Value = name;
        if (maxPlayers is not null) maxPlayers.Value = players;
    }

    /// <summary>The row's button: joins its room through the one manager.</summary>
    public void JoinRoom() => MVK_NetManager.Instance?.JoinSelectedRoom(this);
}
