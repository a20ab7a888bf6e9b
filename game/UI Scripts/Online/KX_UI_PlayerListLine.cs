using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>One player of the room: nickname, ready flag and, for the master, a kick button on the others' rows.</summary>
public sealed class KX_UI_PlayerListLine : Behaviour
{
    public Text? PlayerNameText, PlayerReadyText;
    public GameObject? kickButton;
    public string playerName = "";
    /// <summary>The actor number the row stands for (nicknames may repeat).</summary>
    public int actorNumber;
    public bool isPlayerReady;
    public KX_NetLobbyManager? lobby;

    protected override void OnEnable() => kickButton?.SetActive(false);

    public void Register(int actor, string nickname, bool kickable)
    {
        actorNumber = actor;
        playerName = nickname;
        if (PlayerNameText is not null) PlayerNameText.Value = nickname;
        SetPlayerReady(false);
        kickButton?.SetActive(kickable);
    }

    public void SetPlayerReady(bool ready)
    {
        isPlayerReady = ready;
        if (PlayerReadyText is not null) PlayerReadyText.Value = ready ? "Ready" : "Not Ready";
    }

    /// <summary>The kick button's action: the lobby's kick overlay for this row's player.</summary>
    public void KickPlayer()
    {
        if (playerName.Length == 0 || actorNumber <= 0) return;
        (lobby.IsAlive() ? lobby : KX_NetLobbyManager.Instance)?.KickPlayerPanel(actorNumber, playerName);
    }
}
