using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Gives every other player's car of an online race a <see cref="KX_PlayerNameTag"/> under this object.</summary>
public sealed class KX_NameTagLayer : Behaviour
{
    private readonly Dictionary<KX_PlayerManager, KX_PlayerNameTag> tags = new();
    private readonly List<KX_PlayerManager> gone = new();

    protected override void Update()
    {
        // A car that left takes its tag with it.
        foreach (var (car, tag) in tags)
            if (!car.IsAlive()) gone.Add(car);
        for (int i = 0; i < gone.Count; i++)
        {
            if (tags.Remove(gone[i], out var tag) && tag.IsAlive()) Destroy(tag.GameObject);
        }
        gone.Clear();

        var race = KX_GameplayManager.Instance;
        var net = KX_RaceNetwork.Current;
        if (race is null || net is null) return;
        foreach (var car in race.allNetworkPlayersInOrder)
        {
            if (!car.IsAlive() || tags.ContainsKey(car) || !net.IsRemoteCopy(car.GameObject)) continue;
            tags.Add(car, MakeTag(Transform, car));
            KX_NicknameText3D.AddTo(car.GameObject);
        }
    }

    /// <summary>A tag for <paramref name="car"/>: its nickname over a fading group.</summary>
    public static KX_PlayerNameTag MakeTag(Transform parent, KX_PlayerManager car)
    {
        var go = new GameObject("Name Tag");
        KX_UIFactory.Rect(go, parent, new Vector2(0f, 0f), Vector2.Zero, new Vector2(300f, 40f));
        var tag = go.AddComponent<KX_PlayerNameTag>();
        tag.cGroup = go.AddComponent<CanvasGroup>();
        tag.playerName = KX_UIFactory.Label(go.Transform, "Name", "", new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 40f), 26f);
        tag.Initialize(car);
        return tag;
    }
}
