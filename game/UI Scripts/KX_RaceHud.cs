/*
 * Assembles the whole race HUD as one canvas and hands it to KX_UICanvasManager, which does the
 * updating from then on. Build creates the in-race, pause and results panels under an inactive
 * root, adds the manager, binds the buttons to it, fills in its fields and only then activates the
 * root. LiveRow and FinalRow are passed to the manager as row builders, which it calls later, once
 * for each networked car that has no row yet. Panels that start hidden are shown by the manager in
 * answer to race and drift events or its per-frame reads.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Builds the race HUD canvas in code: in-race panel, pause panel and results panel with sliding rows.</summary>
public static class KX_RaceHud
{
    /// <summary>
    /// Anchors are fractions of the parent with y = 1 at the top edge, so pieces hung from the top
    /// use negative y offsets to move down into view.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>Makes the HUD canvas with its <see cref="KX_UICanvasManager"/> wired to every panel and label.</summary>
    public static KX_UICanvasManager Build()
    {
        // Order 10 puts the HUD over canvases left at the default 0 and under the save warning's
        // 100.
        var root = KX_UIFactory.Canvas("KX_UICanvas", sortingOrder: 10);
        // Built inactive so the manager wakes with every field set.
        root.SetActive(false);
        var t = root.Transform;

        // Parent of everything that belongs to driving. The manager hides and shows this one
        // object, so a piece that must stay visible on the results screen cannot go under it.
        var hud = KX_UIFactory.Group(t, "Gameplay Panel");
        var clockBox = KX_UIFactory.Panel(hud.Transform, "Clock", Top, new Vector2(0f, -50f), new Vector2(300f, 70f), KX_UIFactory.PanelColor);
        var countDown = KX_UIFactory.Label(clockBox.Transform, "Count Down", "", Centre, Vector2.Zero, new Vector2(300f, 70f), 44f);

        var stats = KX_UIFactory.Panel(hud.Transform, "Stats", TopLeft, new Vector2(190f, -120f), new Vector2(340f, 140f), KX_UIFactory.PanelColor);
        KX_UIFactory.Label(stats.Transform, "Coins Caption", "COINS", Centre, new Vector2(-80f, 35f), new Vector2(150f, 50f), 26f);
        var coins = KX_UIFactory.Label(stats.Transform, "Current Coins", "0", Centre, new Vector2(70f, 35f), new Vector2(170f, 50f), 34f);
        KX_UIFactory.Label(stats.Transform, "Multiplier Caption", "MULTIPLIER", Centre, new Vector2(-80f, -30f), new Vector2(150f, 50f), 22f);
        var mp = KX_UIFactory.Label(stats.Transform, "Current MP", "1 X", Centre, new Vector2(70f, -30f), new Vector2(170f, 50f), 34f);

        var drift = KX_UIFactory.Group(hud.Transform, "Drift");
        var combo = KX_UIFactory.Bar(drift.Transform, "Combo Slider", Top, new Vector2(0f, -130f), new Vector2(420f, 18f));
        var pointsPanel = KX_UIFactory.Panel(drift.Transform, "Current Points Panel", Top, new Vector2(0f, -190f), new Vector2(420f, 80f), KX_UIFactory.PanelColor);
        var points = KX_UIFactory.Label(pointsPanel.Transform, "Current Points", "0", Centre, Vector2.Zero, new Vector2(420f, 80f), 54f);
        // Hidden until the manager's LateUpdate finds the running drift time above the driftTime
        // setting; it is hidden again once the time is no longer above it. The combo bar beside it
        // stays visible and shows the progress towards that limit.
        pointsPanel.SetActive(false);

        var totalPanel = KX_UIFactory.Panel(hud.Transform, "Total Points Panel", TopRight, new Vector2(-190f, -90f), new Vector2(340f, 100f), KX_UIFactory.PanelColor);
        KX_UIFactory.Label(totalPanel.Transform, "Caption", "TOTAL", Centre, new Vector2(0f, 25f), new Vector2(320f, 40f), 24f);
        var totalHud = KX_UIFactory.Label(totalPanel.Transform, "Total Points", "0", Centre, new Vector2(0f, -15f), new Vector2(320f, 50f), 40f);
        // Shown by the manager at the first banked drift.
        totalPanel.SetActive(false);

        // Must exist before the buttons, which bind to its methods. The inactive root holds back
        // its Awake and OnEnable until the fields below are set.
        var manager = root.AddComponent<KX_UICanvasManager>();
        KX_UIFactory.Button(hud.Transform, "Pause Button", "II", TopRight, new Vector2(-60f, -190f), new Vector2(80f, 80f), manager.Pause);

        // The zero size makes Panel stretch over the whole canvas, and the alpha of 0.7 dims the
        // race while leaving it visible.
        var pause = KX_UIFactory.Panel(t, "Options Panel", Centre, Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0.7f));
        KX_UIFactory.Label(pause.Transform, "Title", "PAUSED", Centre, new Vector2(0f, 200f), new Vector2(600f, 100f), 72f);
        // Resume uses the same call as the pause button. The click does not touch the panel
        // itself; it follows the state passed to GameplayManager_OnRacePaused.
        KX_UIFactory.Button(pause.Transform, "Resume Button", "RESUME", Centre, new Vector2(0f, 60f), new Vector2(360f, 90f), manager.Pause);
        KX_UIFactory.Button(pause.Transform, "Restart Button", "RESTART", Centre, new Vector2(0f, -50f), new Vector2(360f, 90f), manager.Restart);
        KX_UIFactory.Button(pause.Transform, "Quit Button", "QUIT", Centre, new Vector2(0f, -160f), new Vector2(360f, 90f), manager.Quit);
        pause.SetActive(false);

        var results = KX_UIFactory.Panel(t, "Game Over Panel", Centre, Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0.75f));
        KX_UIFactory.Label(results.Transform, "Title", "RACE COMPLETE", Centre, new Vector2(0f, 300f), new Vector2(900f, 100f), 72f);
        // The rows form a chain: points has nothing to wait for, coins waits for points, and
        // distance waits for coins. They enter from alternating sides and sit 110 units apart, at
        // 150, 40 and -70.
        var rowPoints = ResultRow(results.Transform, "Points Row", "DRIFT POINTS", 150f, KX_ButtonSlideAnimation.SlideFrom.Left, null, out var resultPoints);
        var rowCoins = ResultRow(results.Transform, "Coins Row", "COINS", 40f, KX_ButtonSlideAnimation.SlideFrom.Right, rowPoints, out var resultCoins);
        // The returned slide is dropped because no further row waits for this one.
        ResultRow(results.Transform, "Distance Row", "DRIFT DISTANCE", -70f, KX_ButtonSlideAnimation.SlideFrom.Left, rowCoins, out var resultDistance);
        KX_UIFactory.Button(results.Transform, "Restart Button", "RESTART", Centre, new Vector2(-200f, -260f), new Vector2(340f, 90f), manager.Restart);
        KX_UIFactory.Button(results.Transform, "Quit Button", "QUIT", Centre, new Vector2(200f, -260f), new Vector2(340f, 90f), manager.Quit);
        // At the finish the manager activates this panel first, then fills the labels and
        // broadcasts the messages that start the reveal.
        results.SetActive(false);

        manager.gamePlayPanel = hud;
        manager.gameOverPanel = results;
        manager.optionsPanel = pause;
        manager.currentPointsPanel = pointsPanel;
        manager.totalPointsPanel = totalPanel;
        manager.currentPoints = points;
        manager.currentCoins = coins;
        manager.currentMP = mp;
        // The HUD total and the results row share one array, so each banked drift writes both. At
        // the finish the open drift is added: 1200 credited and 300 still open show as 1500.
        manager.totalPointsText = new[] { totalHud, resultPoints };
        manager.totalAwardText = new[] { resultCoins };
        manager.totalDriftDistanceText = new[] { resultDistance };
        manager.comboSlider = combo;
        manager.countDown = countDown;
        // The width repeats the 340 that LiveRow gives its rows, as the 800 below repeats
        // FinalRow's; change each pair together.
        manager.networkPlayerScoreContent = RowList(hud.Transform, "Network Players", TopLeft, new Vector2(190f, -300f), 340f);
        // A method stands in for a prefab: the manager calls it with the column as parent, then
        // sets the row's player itself.
        manager.networkPlayerScorePrefab = LiveRow;
        manager.networkPlayerEndScoreContent = RowList(results.Transform, "Network Results", Centre, new Vector2(0f, -170f), 800f);
        manager.networkPlayerEndScorePrefab = FinalRow;
        // Under the gameplay group, so the name tags disappear with it when the results come up.
        KX_UIFactory.Group(hud.Transform, "Name Tags").AddComponent<KX_NameTagLayer>();
        var latency = KX_UIFactory.Label(hud.Transform, "Latency", "", TopRight, new Vector2(-110f, -250f), new Vector2(200f, 40f), 24f, TextAnchor.MiddleRight);
        latency.GameObject.AddComponent<KX_LatencyText>();
        // Has to come last. Awake hides the gameplay panel by default and needs gamePlayPanel set
        // to do so, and OnEnable subscribes to the race events; the race start event then shows
        // the panel again.
        root.SetActive(true);
        return manager;
    }

    /// <summary>A column that stacks the online score rows top-down in place order.</summary>
    private static Transform RowList(Transform parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var go = new GameObject(name);
        // The height starts at zero because the number of rows is not known here; FitContent
        // leaves it to the layout to fit them.
        KX_UIFactory.Rect(go, parent, anchor, position, new Vector2(width, 0f));
        var layout = go.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.FitContent = true;
        return go.Transform;
    }

    /// <summary>One row: place, name and points labels over a panel.</summary>
    private static GameObject ScoreRow(Transform parent, float width, out Image background, out Text place, out Text name, out Text score)
    {
        // The position is zero because the column's layout group places the row.
        var row = KX_UIFactory.Panel(parent, "Network Player Row", Centre, Vector2.Zero, new Vector2(width, 44f), KX_UIFactory.PanelColor);
        // Panel adds an Image to each object it makes, so the result is not null here.
        background = row.GetComponent<Image>()!;
        // Offsets follow the width so that one method serves both lists. At 340 the place sits at
        // -140, the name is 160 wide and the score sits at 110; at 800 these become -370, 620 and
        // 340.
        place = KX_UIFactory.Label(row.Transform, "Place", "0", Centre, new Vector2(-width / 2f + 30f, 0f), new Vector2(50f, 44f), 26f);
        name = KX_UIFactory.Label(row.Transform, "Name", "", Centre, new Vector2(-20f, 0f), new Vector2(width - 180f, 44f), 26f, TextAnchor.MiddleLeft);
        score = KX_UIFactory.Label(row.Transform, "Score", "0", Centre, new Vector2(width / 2f - 60f, 0f), new Vector2(110f, 44f), 26f, TextAnchor.MiddleRight);
        return row;
    }

    /// <summary>A live online score row under <paramref name="parent"/>.</summary>
    public static KX_UI_NetworkPlayerScore LiveRow(Transform parent)
    {
        var row = ScoreRow(parent, 340f, out var background, out var place, out var name, out var score);
        var view = row.AddComponent<KX_UI_NetworkPlayerScore>();
        (view.background, view.playerPlace, view.playerName, view.playerScore) = (background, place, name, score);
        return view;
    }

    /// <summary>A final online score row under <paramref name="parent"/>.</summary>
    public static KX_UI_NetworkPlayerEndScore FinalRow(Transform parent)
    {
        // The background is discarded because the final row's view is given only the three labels.
        var row = ScoreRow(parent, 800f, out _, out var place, out var name, out var score);
        var view = row.AddComponent<KX_UI_NetworkPlayerEndScore>();
        (view.playerPlace, view.playerName, view.playerScore) = (place, name, score);
        return view;
    }

    /// <summary>A results row that slides in (after <paramref name="after"/>) and counts its number up.</summary>
    private static KX_ButtonSlideAnimation ResultRow(Transform parent, string name, string caption, float y,
        KX_ButtonSlideAnimation.SlideFrom from, KX_ButtonSlideAnimation? after, out Text value)
    {
        var row = KX_UIFactory.Panel(parent, name, Centre, new Vector2(0f, y), new Vector2(800f, 90f), KX_UIFactory.PanelColor);
        KX_UIFactory.Label(row.Transform, "Caption", caption, Centre, new Vector2(-200f, 0f), new Vector2(380f, 90f), 34f, TextAnchor.MiddleLeft);
        value = KX_UIFactory.Label(row.Transform, "Value", "0", Centre, new Vector2(200f, 0f), new Vector2(380f, 90f), 44f, TextAnchor.MiddleRight);
        // Sits on the value label's own object, within reach of the messages the manager
        // broadcasts from the results panel after writing the final numbers.
        value.GameObject.AddComponent<KX_CountAnimation>();
        var slide = row.AddComponent<KX_ButtonSlideAnimation>();
        slide.slideFrom = from;
        // Null means this row waits for no other.
        slide.playWhenThisEnds = after;
        return slide;
    }
}
