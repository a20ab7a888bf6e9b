using System.Runtime.CompilerServices;
using System.Globalization;
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// The in-race HUD of a track scene: running drift (points, coins banked this run, multiplier, combo bar, earning
/// panel), the total after each banked drift, the clock, the pause panel and, at the end of a timed race, the results.
/// Driven by the race controller's events, the drift event and per-frame reads. Every number shown is what the
/// profile is credited: whole points and coins per drift. Escape toggles the pause.
/// </summary>
public sealed class KX_UICanvasManager : Behaviour
{
    private static readonly ContextLocal<StrongBox<KX_UICanvasManager?>> instanceBox = new(static () => new());
    private static KX_UICanvasManager? instance { get => instanceBox.Value.Value; set => instanceBox.Value.Value = value; }

    public KX_PlayerManager? player;
    public GameObject? gamePlayPanel, gameOverPanel, optionsPanel, currentPointsPanel, totalPointsPanel, multiplayerPanel;
    public Text? currentPoints, currentCoins, currentMP;
    public Text[] totalPointsText = Array.Empty<Text>();
    public Text[] totalAwardText = Array.Empty<Text>();
    public Text[] totalDriftDistanceText = Array.Empty<Text>();
    public Slider? comboSlider;
    public Text? countDown;
    /// <summary>Hide the in-race HUD when the canvas is created; default true.</summary>
    public bool deactiveGameplayPanelAtStart = true;
    /// <summary>Builds one live score row under the given parent.</summary>
    public Func<Transform, KX_UI_NetworkPlayerScore>? networkPlayerScorePrefab;
    public Transform? networkPlayerScoreContent;
    public readonly List<KX_UI_NetworkPlayerScore> allNetworkPlayerScores = new();
    /// <summary>Builds one final score row under the given parent.</summary>
    public Func<Transform, KX_UI_NetworkPlayerEndScore>? networkPlayerEndScorePrefab;
    public Transform? networkPlayerEndScoreContent;
    public readonly List<KX_UI_NetworkPlayerEndScore> allNetworkPlayerEndScores = new();

    private int shownPoints = -1, shownCoins = -1, shownMP = -1;
    private long shownClock = long.MinValue;

    public static KX_UICanvasManager? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = Objects.FindObjectOfType<KX_UICanvasManager>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (deactiveGameplayPanelAtStart) gamePlayPanel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        KX_GameplayManager.OnPlayerSpawned += GameplayManager_OnPlayerSpawned;
        KX_GameplayManager.OnRaceStarted += GameplayManager_OnRaceStarted;
        KX_GameplayManager.OnRacePaused += GameplayManager_OnRacePaused;
        KX_GameplayManager.OnRaceFinished += GameplayManager_OnRaceFinished;
        KX_PlayerManager.OnDriftScoreAchieved += PlayerManager_OnScoreAchieved;
        SetNavigation(false, null);
    }

    protected override void OnDisable()
    {
        KX_GameplayManager.OnPlayerSpawned -= GameplayManager_OnPlayerSpawned;
        KX_GameplayManager.OnRaceStarted -= GameplayManager_OnRaceStarted;
        KX_GameplayManager.OnRacePaused -= GameplayManager_OnRacePaused;
        KX_GameplayManager.OnRaceFinished -= GameplayManager_OnRaceFinished;
        KX_PlayerManager.OnDriftScoreAchieved -= PlayerManager_OnScoreAchieved;
        UINavigation.Current.Enabled = true; // the next scene's interface gets the keys back
    }

    // While driving, the arrows and the gamepad steer the car: interface navigation waits for the pause and the results.
    // The first control of the panel just shown is selected (resume, or the results' first button).
    private static void SetNavigation(bool on, GameObject? panel)
    {
        var navigation = UINavigation.Current;
        navigation.Enabled = on;
        var events = EventSystem.Current;
        events.SetSelectedGameObject(null);
        if (!on) return;
        var controls = navigation.Candidates;
        for (int i = 0; i < controls.Count; i++)
        {
            if (panel is not null && !controls[i].Transform.IsChildOf(panel.Transform)) continue;
            events.SetSelectedGameObject(controls[i].GameObject);
            return;
        }
    }

    public void GameplayManager_OnPlayerSpawned(KX_PlayerManager spawned) => player = spawned;

    public void GameplayManager_OnRaceStarted()
    {
        gamePlayPanel?.SetActive(true);
        gameOverPanel?.SetActive(false);
    }

    public void GameplayManager_OnRacePaused(bool state)
    {
        optionsPanel?.SetActive(state);
        SetNavigation(state, optionsPanel);
    }

    /// <summary>At every banked drift: shows and replays the total-points panel with the credited total.</summary>
    public void PlayerManager_OnScoreAchieved(KX_PlayerManager scorer)
    {
        if (totalPointsPanel is not null)
        {
            totalPointsPanel.SetActive(true);
            var animator = totalPointsPanel.GetComponent<Animator>();
            if (animator?.CurrentState is { } state) animator.Play(state.Name, -1, 0f);
        }
        SetAll(totalPointsText, scorer.score.creditedDriftPoints, "");
    }

    /// <summary>At the finish of a timed race: the results with the open drift included, then the reveal messages.</summary>
    public void GameplayManager_OnRaceFinished(KX_PlayerManager finisher)
    {
        gamePlayPanel?.SetActive(false);
        gameOverPanel?.SetActive(true);
        SetNavigation(true, gameOverPanel);
        var s = finisher.score;
        SetAll(totalPointsText, s.creditedDriftPoints + KX_DriftScore.Credited(s.currentDriftPoints), "");
        SetAll(totalAwardText, s.creditedDriftCoins + KX_DriftScore.Credited(s.currentDriftCoins), " $");
        foreach (var label in totalDriftDistanceText)
            label?.SetNumber(s.totalDriftDistance, 0, suffix: " M");
        if (gameOverPanel is not null)
        {
            gameOverPanel.BroadcastMessage("Animate");
            gameOverPanel.BroadcastMessage("GetNumber");
        }
        ListNetworkPlayersEndRace();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Pause();
        CheckNetworkPlayers();
    }

    protected override void LateUpdate()
    {
        if (!player.IsAlive()) return;
        var s = player!.score;
        var settings = KX_Settings.OrDefaults;
        KX_UIFactory.SetNumber(currentPoints, KX_DriftScore.Credited(s.currentDriftPoints), ref shownPoints);
        KX_UIFactory.SetNumber(currentCoins, s.creditedDriftCoins, ref shownCoins);
        KX_UIFactory.SetNumber(currentMP, s.currentMP, ref shownMP, " X");
        float driftTime = settings.driftTime > 0f ? settings.driftTime : 1f;
        comboSlider?.SetValueWithoutNotify(Math.Clamp(s.totalDriftTime / driftTime, 0f, 1f));
        bool earning = s.totalDriftTime > settings.driftTime;
        if (currentPointsPanel is not null && currentPointsPanel.ActiveSelf != earning) currentPointsPanel.SetActive(earning);

        var race = KX_GameplayManager.Instance;
        if (countDown is not null && race is not null && KX_RaceClock.ShownKey(race.currentTimer) != shownClock)
        {
            shownClock = KX_RaceClock.ShownKey(race.currentTimer);
            Span<char> clock = stackalloc char[24];
            countDown.SetText(clock[..KX_RaceClock.Write(race.currentTimer, clock)]);
        }
    }

    /// <summary>Makes one live row per car of the race controller's table that has none yet (none offline).</summary>
    public void CheckNetworkPlayers()
    {
        var race = KX_GameplayManager.Instance;
        if (race is null || networkPlayerScorePrefab is null || networkPlayerScoreContent is null) return;
        foreach (var car in race.allNetworkPlayers.Values)
        {
            if (HasRow(allNetworkPlayerScores, car)) continue;
            var row = networkPlayerScorePrefab(networkPlayerScoreContent);
            row.player = car;
            allNetworkPlayerScores.Add(row);
        }
    }

    public void ListNetworkPlayersEndRace()
    {
        var race = KX_GameplayManager.Instance;
        if (race is null || networkPlayerEndScorePrefab is null || networkPlayerEndScoreContent is null) return;
        foreach (var car in race.allNetworkPlayers.Values)
        {
            bool found = false;
            foreach (var r in allNetworkPlayerEndScores)
                if (r.player == car) found = true;
            if (found) continue;
            var row = networkPlayerEndScorePrefab(networkPlayerEndScoreContent);
            row.player = car;
            allNetworkPlayerEndScores.Add(row);
        }
    }

    public void Pause() => KX_GameplayManager.Instance?.Pause();

    public void Restart() => KX_GameplayManager.Instance?.RestartRace();

    public void Quit() => KX_GameplayManager.Instance?.Quit();

    private static bool HasRow(List<KX_UI_NetworkPlayerScore> rows, KX_PlayerManager car)
    {
        foreach (var r in rows)
            if (r.player == car) return true;
        return false;
    }

    private static void SetAll(Text[] labels, int value, string suffix)
    {
        foreach (var label in labels)
            label?.SetNumber(value, suffix: suffix);
    }
}
