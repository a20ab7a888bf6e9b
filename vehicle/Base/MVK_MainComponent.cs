using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Car-side base of <see cref="MVK_CarController"/>: lazily cached module slots (the rigid body on the car's own
/// object, modules on direct children, wheels among all descendants) and the collection and initialization of every
/// module when the car is created. A failed lookup is retried on the next read; modules also file themselves.
/// </summary>
public abstract class MVK_MainComponent : Behaviour
{
    private MVK_Settings? _MVKSettings;
    /// <summary>Every module under the car, in hierarchy order; filled when the car is created.</summary>
    public List<IMVK_Component> components = new();
    /// <summary>Every upgrade manager under the car; empty until the car is created.</summary>
    public IMVK_UpgradeComponent[] upgradeComponents = Array.Empty<IMVK_UpgradeComponent>();

    private MVK_CarController? _carController;
    private MVK_Input? _inputs;
    private MVK_Engine? _engine;
    private MVK_Clutch? _clutch;
    private MVK_Gearbox? _gearbox;
    private MVK_Differential? _differential;
    private MVK_Axles? _axles;
    private MVK_Axle? _axleFront;
    private MVK_Axle? _axleRear;
    private readonly List<MVK_Axle> _poweredAxles = new();
    private readonly List<MVK_Axle> _brakedAxles = new();
    private readonly List<MVK_Axle> _steeredAxles = new();
    private readonly List<MVK_Axle> _handbrakedAxles = new();
    private MVK_AeroDynamics? _aero;
    private MVK_Audio? _audio;
    private MVK_Lights? _lights;
    private MVK_Stability? _stability;
    private MVK_Damage? _damage;
    private MVK_Particles? _particles;
    private MVK_OtherAddons? _otherAddons;
    private MVK_WheelCollider[]? _allWheelColliders;
    private MVK_Customizer? _customizer;
    private MVK_Lod? _LOD;
    private Rigidbody? _rigid;

    public MVK_Settings? MVKSettings => _MVKSettings ??= MVK_Settings.Instance;

    public MVK_CarController? CarController
    {
        get
        {
            if (!MVK_Live.Is(_carController)) _carController = GetComponent<MVK_CarController>();
            return _carController;
        }
        set => _carController = value;
    }

    /// <summary>The rigid body on the car's own object.</summary>
    public Rigidbody? Rigid
    {
        get
        {
            if (!MVK_Live.Is(_rigid)) _rigid = GetComponent<Rigidbody>();
            return _rigid;
        }
    }

    public MVK_Input? Inputs { get => Child(ref _inputs); set => _inputs = value; }
    public MVK_Engine? Engine { get => Child(ref _engine); set => _engine = value; }
    public MVK_Clutch? Clutch { get => Child(ref _clutch); set => _clutch = value; }
    public MVK_Gearbox? Gearbox { get => Child(ref _gearbox); set => _gearbox = value; }
    public MVK_Differential? Differential { get => Child(ref _differential); set => _differential = value; }
    public MVK_Axles? AxleManager { get => Child(ref _axles); set => _axles = value; }
    public MVK_AeroDynamics? AeroDynamics { get => Child(ref _aero); set => _aero = value; }
    public MVK_Audio? Audio { get => Child(ref _audio); set => _audio = value; }
    public MVK_Lights? Lights { get => Child(ref _lights); set => _lights = value; }
    public MVK_Stability? Stability { get => Child(ref _stability); set => _stability = value; }
    public MVK_Damage? Damage { get => Child(ref _damage); set => _damage = value; }
    public MVK_Particles? Particles { get => Child(ref _particles); set => _particles = value; }
    public MVK_OtherAddons? OtherAddonsManager { get => Child(ref _otherAddons); set => _otherAddons = value; }
    public MVK_Customizer? Customizer { get => Child(ref _customizer); set => _customizer = value; }
    public MVK_Lod? LOD { get => Child(ref _LOD); set => _LOD = value; }

    /// <summary>Every wheel module among the car's descendants, inactive ones included; searched again while empty.</summary>
    public MVK_WheelCollider[] AllWheelColliders
    {
        get
        {
            if (_allWheelColliders is null || _allWheelColliders.Length == 0)
                _allWheelColliders = GetComponentsInChildren<MVK_WheelCollider>(true);
            return _allWheelColliders;
        }
        set => _allWheelColliders = value;
    }

    /// <summary>The axle whose left wheel sits furthest forward (local z); none with fewer than two axles. Ties: the last wins.</summary>
    public MVK_Axle? FrontAxle => ChooseAxle(front: true, ref _axleFront);

    /// <summary>The axle whose left wheel sits furthest back (local z); none with fewer than two axles. Ties: the last wins.</summary>
    public MVK_Axle? RearAxle => ChooseAxle(front: false, ref _axleRear);

    /// <summary>Powered axles in list order; the same list object is refilled on every read.</summary>
    public List<MVK_Axle> PoweredAxles => RebuildRole(_poweredAxles, AxleRole.Power);
    public List<MVK_Axle> BrakedAxles => RebuildRole(_brakedAxles, AxleRole.Brake);
    public List<MVK_Axle> SteeredAxles => RebuildRole(_steeredAxles, AxleRole.Steer);
    public List<MVK_Axle> HandbrakedAxles => RebuildRole(_handbrakedAxles, AxleRole.Handbrake);

    /// <summary>Collects and initializes every module; runs when the car object is created.</summary>
    public void GetAllComponents()
    {
        _carController = this as MVK_CarController;

        _ = CarController; _ = Rigid; _ = Engine; _ = Clutch; _ = Gearbox; _ = Differential; _ = AxleManager;
        _ = FrontAxle; _ = RearAxle; _ = AllWheelColliders; _ = AeroDynamics; _ = Inputs; _ = Audio; _ = Lights;
        _ = Stability; _ = Damage; _ = Particles; _ = Customizer; _ = LOD; _ = OtherAddonsManager;
        _ = PoweredAxles; _ = BrakedAxles; _ = SteeredAxles; _ = HandbrakedAxles;

        components = new List<IMVK_Component>();
        GetComponentsInChildren(components, true);
        upgradeComponents = GetComponentsInChildren<IMVK_UpgradeComponent>(true);

        var car = CarController;
        if (car is null) return;
        for (var i = 0; i < components.Count; i++) components[i].Initialize(car);
        for (var i = 0; i < upgradeComponents.Length; i++) upgradeComponents[i].Initialize(car);
    }

    /// <summary>Puts the car's running state back to rest; runs at the end of every enabling of the car.</summary>
    public abstract void ResetVehicle();

    private enum AxleRole { Power, Brake, Steer, Handbrake }

    private List<MVK_Axle> RebuildRole(List<MVK_Axle> cache, AxleRole role)
    {
        var manager = AxleManager;
        var axles = manager?._axles;
        if (axles is null || axles.Count < 1) return cache;
        cache.Clear();
        for (var i = 0; i < axles.Count; i++)
        {
            var a = axles[i];
            if (a is null) continue;
            var take = role switch
            {
                AxleRole.Power => a.isPower,
                AxleRole.Brake => a.isBrake,
                AxleRole.Steer => a.isSteer,
                _ => a.isHandbrake,
            };
            if (take) cache.Add(a);
        }
        return cache;
    }

    private MVK_Axle? ChooseAxle(bool front, ref MVK_Axle? field)
    {
        var axles = AxleManager?._axles;
        if (axles is null || axles.Count < 2) return null;
        MVK_Axle? choice = null;
        var best = 0f;
        for (var i = 0; i < axles.Count; i++)
        {
            var left = axles[i]?.leftWheelCollider;
            if (!MVK_Live.Is(left)) continue;
            var z = left!.Transform.LocalPosition.Z;
            if (choice is null || (front ? z >= best : z <= best))
            {
                choice = axles[i];
                best = z;
            }
        }
        field = choice;
        return choice;
    }

    private T? Child<T>(ref T? field) where T : Component
    {
        if (!MVK_Live.Is(field)) field = MVK_TryGetComponentInChildren.Get<T>(Transform);
        return field;
    }
}
