using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// A driver figure made in code for the demo cars: torso, head and two arms in the driver's seat, posed every frame
/// from the animator parameters that <see cref="MVK_CharacterController"/> writes (steering, gear shift, startle,
/// looking back while reversing).
/// </summary>
public sealed class MVK_DriverFigure : Behaviour
{
    public const string SteeringParameter = "Steering";
    public const string ShiftingParameter = "Shifting";
    public const string DangerParameter = "Danger";
    public const string ReversingParameter = "Reversing";

    /// <summary>Head turn at full steer, degrees.</summary>
    public const float HeadSteerAngle = 30f;
    /// <summary>Head turn while reversing (looking over the shoulder), degrees.</summary>
    public const float HeadReverseAngle = 120f;
    /// <summary>Arm roll about the steering column at full steer, degrees.</summary>
    public const float ArmSteerAngle = 40f;
    /// <summary>Arm pitch: forward onto the wheel, up over the head when startled, down onto the lever, degrees.</summary>
    public const float ArmWheelPitch = 70f, ArmRaisedPitch = -160f, ArmLeverPitch = 140f;

    /// <summary>Height of the unscaled figure from seat to crown, metres.</summary>
    public const float FigureHeight = 0.88f;

    /// <summary>The animator whose parameters pose the figure.</summary>
    public Animator? animator;
    /// <summary>The joints posed: the neck and the two shoulders.</summary>
    public Transform? head, leftArm, rightArm;

    /// <summary>Seats a figure in <paramref name="car"/> with its driver-figure controller; returns the figure, or the
    /// one already seated.</summary>
    public static MVK_DriverFigure Seat(MVK_CarController car)
    {
        var seated = car.GameObject.GetComponentInChildren<MVK_DriverFigure>();
        if (seated is not null) return seated;
        // The seat sits in the cabin of the demo body (left-hand drive); without a body mesh, at the car's centre.
        var body = car.Transform.Find("Body") ?? car.Transform;
        var bounds = body.GameObject.GetComponent<MeshFilter>()?.SharedMesh?.Bounds;
        var size = bounds?.Size ?? new Vector3(1.8f, 1.3f, 4.4f);
        var min = bounds?.Min ?? new Vector3(-0.9f, 0f, -2.2f);
        // Seated low in the body with the head under the roof: the figure is scaled to the body's height.
        var seat = new Vector3(-size.X * 0.2f, min.Y + size.Y * 0.35f, -size.Z * 0.12f);
        var scale = size.Y * 0.6f / FigureHeight;

        var root = new GameObject("Driver");
        root.Transform.SetParent(body, false);
        root.Transform.LocalPosition = seat;
        root.Transform.LocalScale = new Vector3(scale, scale, scale);
        var cloth = new Material("Driver Suit") { Color = new Color(0.1f, 0.3f, 0.8f, 1f) };
        var skin = new Material("Driver Skin") { Color = new Color(0.9f, 0.7f, 0.55f, 1f) };
        Part(root.Transform, "Torso", new Vector3(0f, 0.28f, 0f), new Vector3(0.42f, 0.56f, 0.26f), Vector3.Zero, cloth);
        var figure = root.AddComponent<MVK_DriverFigure>();
        figure.head = Joint(root.Transform, "Head", new Vector3(0f, 0.62f, 0f));
        Part(figure.head, "Face", new Vector3(0f, 0.12f, 0f), new Vector3(0.24f, 0.26f, 0.24f), Vector3.Zero, skin);
        figure.leftArm = Joint(root.Transform, "Left Arm", new Vector3(-0.27f, 0.5f, 0f));
        figure.rightArm = Joint(root.Transform, "Right Arm", new Vector3(0.27f, 0.5f, 0f));
        Part(figure.leftArm, "Sleeve", new Vector3(0f, -0.24f, 0f), new Vector3(0.11f, 0.5f, 0.11f), Vector3.Zero, cloth);
        Part(figure.rightArm, "Sleeve", new Vector3(0f, -0.24f, 0f), new Vector3(0.11f, 0.5f, 0.11f), Vector3.Zero, cloth);

        figure.animator = root.AddComponent<Animator>();
        var controller = car.GameObject.GetComponent<MVK_CharacterController>() ?? car.GameObject.AddComponent<MVK_CharacterController>();
        controller.animator = figure.animator;
        controller.driverSteeringParameter = SteeringParameter;
        controller.driverShiftingGearParameter = ShiftingParameter;
        controller.driverDangerParameter = DangerParameter;
        controller.driverReversingParameter = ReversingParameter;
        figure.LateUpdate();
        return figure;
    }

    private static Transform Joint(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    private static void Part(Transform parent, string name, Vector3 at, Vector3 size, Vector3 euler, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, name);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    protected override void LateUpdate()
    {
        var a = animator;
        if (a is null) return;
        var steer = Math.Clamp(a.GetFloat(SteeringParameter), -1f, 1f);
        bool danger = a.GetBool(DangerParameter), shifting = a.GetBool(ShiftingParameter), reversing = a.GetBool(ReversingParameter);
        if (head is not null) head.LocalEulerAngles = new Vector3(0f, reversing ? HeadReverseAngle : steer * HeadSteerAngle, 0f);
        // Rolling both arms the same way about the column turns the wheel they hold.
        float roll = -steer * ArmSteerAngle;
        float pitch = danger ? ArmRaisedPitch : ArmWheelPitch;
        if (leftArm is not null) leftArm.LocalEulerAngles = new Vector3(pitch, 0f, roll);
        if (rightArm is not null) rightArm.LocalEulerAngles = new Vector3(shifting && !danger ? ArmLeverPitch : pitch, 0f, roll);
    }
}

/// <summary>Seats a <see cref="MVK_DriverFigure"/> in every car that becomes the scene's player vehicle.</summary>
public sealed class MVK_DriverSeat : Behaviour
{
    private MVK_CarController? seated;

    protected override void Update()
    {
        var car = MVK_SceneManager.Existing?.activePlayerVehicle;
        if (ReferenceEquals(car, seated) || !MVK_Live.Is(car)) return;
        seated = car;
        MVK_DriverFigure.Seat(car!);
    }
}
