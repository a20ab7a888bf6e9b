using System.Globalization;
using System.Collections;
using Drift.Engine;
using Drift.Engine.UI;
using Drift.Game.Online;
using Drift.Rooms.Client;

namespace Drift.Game;

/// <summary>Shows the room client's latency ("87 Ms") once a second while in a room; empty otherwise.</summary>
public sealed class KX_LatencyText : Behaviour
{
    /// <summary>Seconds between refreshes (game time).</summary>
    public const float Interval = 1f;

    public Text? text;
    /// <summary>The client read; the online services' one when none is given.</summary>
    public RoomClient? client;
    private int shownMs = int.MinValue;
    // The wait only carries its length, so one serves every refresh (no garbage once a second).
    private readonly WaitSeconds refreshWait = new(Interval);

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        if (text is not null) text.Value = "";
        StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            yield return refreshWait;
            UpdateText();
        }
    }

    /// <summary>The label's text for a latency, in whole milliseconds.</summary>
    public static string Format(int milliseconds) => milliseconds + " Ms";

    public void UpdateText()
    {
        if (text is null) return;
        var rooms = client ?? KX_OnlineServices.Rooms;
        if (rooms is not { IsConnected: true, InRoom: true })
        {
            if (shownMs != int.MinValue) text.Value = "";
            shownMs = int.MinValue;
            return;
        }
        int ms = rooms.LatencyMs;
        if (ms == shownMs) return;
        shownMs = ms;
        text.SetNumber(ms, suffix: " Ms", provider: CultureInfo.CurrentCulture);
    }
}
