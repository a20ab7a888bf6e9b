using System.Numerics;
using Drift.Engine;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The state of one player car during a run, on the car's root next to <see cref="MVK_CarController"/>. On the
/// locally controlled car it detects, scores and banks drifts (<see cref="KX_DriftScore"/>) and clears the running
/// drift on hard contacts; on every copy it applies the drift-assist forces each physics step; online it streams
/// nickname and points.
/// </summary>
public partial class KX_PlayerManager : KX_Core
{
    public delegate void onDriftScoreAchieved(KX_PlayerManager Player);

    /// <summary>Raised when a drift is banked, while its running values are still set.</summary>
    public static event onDriftScoreAchieved? OnDriftScoreAchieved;

    private MVK_CarController? _carController;

    /// <summary>The player's name; set by the online spawn and by the stream on remote copies.</summary>
    public string nickName = "";
    /// <summary>The running and banked values and the scoring rule.</summary>
    public readonly KX_DriftScore score = new();
    /// <summary>Cleared by the race controller at the finish.</summary>
    public bool canScore = true;
    /// <summary>Car position at the end of the previous scoring frame.</summary>
    public Vector3 lastPosition;
    /// <summary>Running points received from the owner's stream.</summary>
    public float n_currentDriftPoints;
    /// <summary>Banked points received from the owner's stream.</summary>
    public float n_totalDriftPoints;
    /// <summary>Create the front drift-assister box when the car is created; default true.</summary>
    public bool useDriftAssister = true;

    public bool driftingNow { get => score.driftingNow; set => score.driftingNow = value; }
    public float totalDriftPoints { get => score.totalDriftPoints; set => score.totalDriftPoints = value; }
    public float currentDriftPoints { get => score.currentDriftPoints; set => score.currentDriftPoints = value; }
    public float currentDriftCoins { get => score.currentDriftCoins; set => score.currentDriftCoins = value; }
    public float totalDriftCoins { get => score.totalDriftCoins; set => score.totalDriftCoins = value; }
    public int currentMP { get => score.currentMP; set => score.currentMP = value; }
    public float totalDriftTime { get => score.totalDriftTime; set => score.totalDriftTime = value; }
    public float totalDriftDistance { get => score.totalDriftDistance; set => score.totalDriftDistance = value; }

    /// <summary>The car controller on the same object, cached after the first successful read.</summary>
    public MVK_CarController? CarController
    {
        get
        {
            if (!_carController.IsAlive()) _carController = GetComponent<MVK_CarController>();
            return _carController;
        }
    }

    /// <summary>Banked plus running points (the standings key).</summary>
    public float SubTotalPoints => score.SubTotalPoints;

    /// <summary>Running plus banked coins.</summary>
    public float SubTotalCoins => score.SubTotalCoins;

    protected override void Awake()
    {
        score.Banked = RaiseBanked;
        SetUpWheelsAndAssister();
    }

    protected override void OnEnable()
    {
        lastPosition = Transform.Position;
        CheckGroundGap();
    }

    protected override void Update()
    {
        var race = KX_GameplayManager.Instance;
        if (race is null)
        {
            score.Reset();
            return;
        }
        if (!race.offlineMode)
        {
            var net = KX_RaceNetwork.Current;
            if (net is null || !net.IsConnectedAndReady) return;
            if (net.InRoom && net.IsRemoteCopy(GameObject)) return;
        }
        var car = CarController;
        if (car is null || !car.canControl)
        {
            score.Reset();
            return;
        }

        Vector3 position = Transform.Position;
        float moved = Vector3.Distance(lastPosition, position);
        // A car without a rear axle or rear-left wheel never counts as drifting.
        float slip = 0f, speedKmh = 0f;
        ReadDriftInputs(car, ref slip, ref speedKmh);
        score.Step(KX_Settings.OrDefaults, slip, speedKmh, Time.DeltaTime, moved, canScore);
        lastPosition = position;
    }

    /// <summary>Clears the running drift; totals and distance stay.</summary>
    public void ResetDrift() => score.Reset();

    private void RaiseBanked() => OnDriftScoreAchieved?.Invoke(this);

    /// <summary>Rear-left wheel's smoothed sideways slip and the body's speed (km/h); untouched when the car lacks them.</summary>
    partial void ReadDriftInputs(MVK_CarController car, ref float sidewaysSlip, ref float speedKmh);

    partial void SetUpWheelsAndAssister();

    partial void CheckGroundGap();

    public override void OnNetSerializeView(IKX_NetStream stream)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(nickName);
            stream.SendNext(score.currentDriftPoints);
            stream.SendNext(score.totalDriftPoints);
            return;
        }
        string? name = stream.ReceiveString();
        if (name is not null) nickName = KX_CarStateBlock.CleanNickName(name);
        KX_CarStateBlock.TakePoints(ref n_currentDriftPoints, stream.ReceiveFloat());
        KX_CarStateBlock.TakePoints(ref n_totalDriftPoints, stream.ReceiveFloat());
    }
}
