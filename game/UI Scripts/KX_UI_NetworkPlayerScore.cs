using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>A live online score row: place, name and banked points of one car; red and then hidden once the car is gone.</summary>
public sealed class KX_UI_NetworkPlayerScore : Behaviour
{
    /// <summary>Seconds a vanished car's row stays (red) before it hides.</summary>
    public const float VanishSeconds = 5f;

    public KX_PlayerManager? player;
    public Text? playerPlace, playerName, playerScore;
    public Image? background;
    public Vector4 backgroundColor;
    /// <summary>Seconds since the car vanished.</summary>
    public float timeout;
    private int shownScore = -1, shownPlace = int.MinValue;

    protected override void Start()
    {
        if (background is not null) backgroundColor = background.Color;
    }

    protected override void Update()
    {
        if (player.IsAlive())
        {
            timeout = 0f;
            var net = KX_RaceNetwork.Current;
            if (playerName is not null) playerName.Value = KX_NetworkRows.OwnerName(player!);
            KX_UIFactory.SetNumber(playerScore, KX_DriftScore.Credited(player!.totalDriftPoints), ref shownScore);
            if (background is not null)
                background.Color = net is not null && !net.IsRemoteCopy(player!.GameObject) ? new Vector4(0, 1, 0, 1) : backgroundColor;
            KX_NetworkRows.Place(Transform, player!, playerPlace, ref shownPlace);
            return;
        }
        timeout += Time.DeltaTime;
        if (background is not null) background.Color = new Vector4(1, 0, 0, 1);
        if (timeout > VanishSeconds) GameObject.SetActive(false);
    }
}

/// <summary>A final online score row: place, name and banked plus running points of one car; hidden once the car is gone.</summary>
public sealed class KX_UI_NetworkPlayerEndScore : Behaviour
{
    public KX_PlayerManager? player;
    public Text? playerPlace, playerName, playerScore;
    private int shownScore = -1, shownPlace = int.MinValue;

    protected override void Update()
    {
        if (!player.IsAlive())
        {
            GameObject.SetActive(false);
            return;
        }
        if (playerName is not null) playerName.Value = KX_NetworkRows.OwnerName(player!);
        int total = KX_DriftScore.Credited(player!.totalDriftPoints) + KX_DriftScore.Credited(player.currentDriftPoints);
        KX_UIFactory.SetNumber(playerScore, total, ref shownScore);
        KX_NetworkRows.Place(Transform, player!, playerPlace, ref shownPlace);
    }
}

/// <summary>Shared steps of the score rows.</summary>
internal static class KX_NetworkRows
{
    /// <summary>The nickname of the car view's owner as the room knows it (a peer's streamed nickname is not
    /// trusted for it); a car without a view is this player's own and shows its own nickname.</summary>
    public static string OwnerName(KX_PlayerManager car)
    {
        var view = car.GetComponent<KX_NetworkView>()?.View;
        if (view is null) return car.nickName;
        return view.Owner?.Nickname ?? string.Empty;
    }

    /// <summary>Moves the row to the car's place among its siblings and shows the place (0 when it has none).</summary>
    public static void Place(Transform row, KX_PlayerManager car, Text? label, ref int shown)
    {
        var race = KX_GameplayManager.Instance;
        if (race is null) return;
        int index = race.allNetworkPlayersInOrder.IndexOf(car);
        if (index >= 0) row.SetSiblingIndex(index);
        KX_UIFactory.SetNumber(label, index + 1, ref shown);
    }
}
