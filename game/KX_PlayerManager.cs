using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The state of one player car during a run, on the car's root next to <see cref="MVK_CarController"/>. On the
/// locally controlled car it detects, scores and banks drifts (<see cref="KX_DriftScore"/>) and clears the running
/// drift on hard contacts; on every copy it applies the drift-assist forces each physics step; online it streams
/// nickname and points.
/// </summary>
public class KX_PlayerManager : KX_Core, ICollisionHandler
{
    public delegate void onDriftScoreAchieved(KX_PlayerManager player);

    /// <summary>Name of the front box that extends the car's collision shape.</summary>
    public const string DriftAssisterName = "Drift Assister";
    /// <summary>Layer of the drift-assister box.</summary>
    public const string DriftAssisterLayer = "KX_DriftAssister";

    // Per thread: engine contexts on different threads step cars at the same time.
    [ThreadStatic] private static List<RaycastHit>? groundHits;
    private static List<RaycastHit> GroundHits => groundHits ??= new();

    /// <summary>Raised when a drift is banked, while its running values are still set.</summary>
    public static event onDriftScoreAchieved? OnDriftScoreAchieved
    {
        add => onDriftScoreAchievedHandlers.Add(value);
        remove => onDriftScoreAchievedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onDriftScoreAchieved> onDriftScoreAchievedHandlers = new();

    private MVK_CarController? _carController;
    // Handed in by the race controller (Bind), else looked up once when the car is enabled.
    private KX_GameplayManager? race;
    private IKX_RaceNetwork? network;
    private KX_Settings settings = KX_Settings.OrDefaults;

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

    /// <summary>The race controller this car scores for (none in the menu), the online service (none offline) and
    /// the tuning. The race controller hands these in when it spawns or registers the car.</summary>
    public void Bind(KX_GameplayManager? raceController, IKX_RaceNetwork? onlineService, KX_Settings tuning)
    {
        race = raceController;
        network = onlineService;
        settings = tuning ?? KX_Settings.OrDefaults;
    }

    protected override void Awake()
    {
        score.Banked = RaiseBanked;
        SetUpWheelsAndAssister();
    }

    protected override void OnEnable()
    {
        // A car made outside the race controller (a menu copy, a remote copy before it is announced) finds them once.
        if (!race.IsAlive()) race = KX_GameplayManager.Instance;
        network ??= KX_RaceNetwork.Current;
        lastPosition = Transform.Position;
        CheckGroundGap();
    }

    protected override void Update()
    {
        if (!race.IsAlive())
        {
            score.Reset();
            return;
        }
        if (!race!.offlineMode)
        {
            var net = network;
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
        score.Step(settings, slip, speedKmh, Time.DeltaTime, moved, canScore);
        lastPosition = position;
    }

    /// <summary>Clears the running drift; totals and distance stay.</summary>
    public void ResetDrift() => score.Reset();

    private void RaiseBanked() => onDriftScoreAchievedHandlers.Handlers?.Invoke(this);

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

    /// <summary>Rear-left wheel's smoothed sideways slip and the body's speed (km/h); untouched when the car lacks them.</summary>
    private void ReadDriftInputs(MVK_CarController car, ref float sidewaysSlip, ref float speedKmh)
    {
        var wheel = car.RearAxle?.leftWheelCollider;
        if (!wheel.IsAlive()) return;
        sidewaysSlip = wheel!.wheelSlipAmountSideways;
        speedKmh = KX_DriftScore.SpeedOf(car);
    }

    protected override void FixedUpdate()
    {
        var net = network;
        if (net is not null && net.InRoom && net.IsRemoteCopy(GameObject))
        {
            totalDriftPoints = n_totalDriftPoints;
            currentDriftPoints = n_currentDriftPoints;
        }

        var car = CarController;
        var rigid = car?.Rigid;
        if (car is null || rigid is null) return;

        float f = 0f, s = 0f;
        var axle = car.RearAxle;
        var left = axle?.leftWheelCollider;
        var right = axle?.rightWheelCollider;
        if (left.IsAlive() && right.IsAlive())
        {
            f = 0.5f * (left!.wheelSlipAmountForward + right!.wheelSlipAmountForward);
            s = 0.5f * (left.wheelSlipAmountSideways + right.wheelSlipAmountSideways);
        }
        int d = car.direction;

        rigid.AddRelativeTorque(KX_DriftAssist.YawTorque(car.steerInput_P, d), ForceMode.Acceleration);
        Vector3 at = Transform.Position;
        rigid.AddForceAtPosition(KX_DriftAssist.ForwardPush(Transform.Forward, f, s, d), at);
        rigid.AddForceAtPosition(KX_DriftAssist.SidePush(Transform.Right, s, d), at);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var net = network;
        if (net is not null && net.InRoom && net.IsRemoteCopy(GameObject)) return;
        int layer = collision.GameObject.Layer;
        if (score.CollisionReset(settings, collision.Impulse.Length(), layer, out bool wasScoring) && wasScoring)
            PlayCrashSound();
    }

    private void SetUpWheelsAndAssister()
    {
        var car = CarController;
        if (car is not null)
        {
            foreach (var wheel in car.AllWheelColliders)
                if (wheel.IsAlive() && wheel.WheelCollider is { } engineWheel) engineWheel.ForceAppPointDistance = 0.1f;
        }
        if (!useDriftAssister) return;

        var box = new GameObject(DriftAssisterName);
        int layer = Layers.NameToLayer(DriftAssisterLayer);
        if (layer >= 0) box.Layer = layer;
        box.Transform.SetParent(Transform.Root, false);
        box.Transform.LocalPosition = new Vector3(0f, 0f, 1.75f);
        box.Transform.LocalRotation = Quaternion.Identity;
        var collider = box.AddComponent<BoxCollider>();
        collider.IsTrigger = false;
        collider.Size = new Vector3(1.5f, 0.5f, 1.5f);
    }

    private void CheckGroundGap()
    {
        var wheel = GetComponentInChildren<WheelCollider>();
        if (wheel is null) return;
        Vector3 from = wheel.Transform.Position;
        Physics.RaycastAll(from, -Vector3.UnitY, GroundHits, 10f, Physics.DefaultRaycastLayers);
        var ownBody = CarController?.Rigid;
        for (int i = 0; i < GroundHits.Count; i++)
        {
            var hit = GroundHits[i];
            // The car's own shapes are not ground.
            if (ownBody is not null && hit.Collider.AttachedRigidbody == ownBody) continue;
            if (IsUnder(hit.Transform, Transform)) continue;
            Vector3 p = Transform.Position;
            float lift = MathF.Abs(p.Y - from.Y) + wheel.Radius + 0.5f * wheel.SuspensionDistance;
            Transform.Position = new Vector3(p.X, hit.Point.Y + lift, p.Z);
            break;
        }
        GroundHits.Clear();
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    /// <summary>Plays one crash clip at random; nothing when the list is empty.</summary>
    private void PlayCrashSound()
    {
        // An empty clip list plays nothing.
        var clip = KX_Sounds.Get(KX_Sounds.PickRandom(settings.crashedAudioClips));
        if (clip is null) return;
        KX_CreateAudioSource.NewAudioSource(GameObject, "Crashed SFX", 0f, 0f, 0.75f, clip, false, true, true);
    }
}
