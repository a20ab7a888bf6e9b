using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// Base of every vehicle module. A module finds its car controller among its parents (inactive ones included) on
/// first use and files itself into the car's slot for its kind; the car initializes every module when it is created.
/// Overrides of <see cref="Awake"/>, <see cref="OnEnable"/> and <see cref="OnDisable"/> call the base first.
/// </summary>
public abstract class MVK_Component : Behaviour, IMVK_Component
{
    private MVK_Settings? _MVKSettings;
    private MVK_GroundMaterials? _MVKGroundMaterials;
    private MVK_CarController? _carController;

    /// <summary>The settings asset, cached on first read.</summary>
    public MVK_Settings? MVKSettings => _MVKSettings ??= MVK_Settings.Instance;

    /// <summary>The ground-materials asset, cached on first read.</summary>
    public MVK_GroundMaterials? MVKGroundMaterials => _MVKGroundMaterials ??= MVK_GroundMaterials.Instance;

    /// <summary>
    /// The owning car. Searched among this object and its parents while missing; the first find files this module
    /// into the car's slot. None when the module is not under a car.
    /// </summary>
    public MVK_CarController? CarController
    {
        get
        {
            if (!MVK_Live.Is(_carController))
            {
                var found = GetComponentInParent<MVK_CarController>(true);
                if (found is not null)
                {
                    _carController = found;
                    Register(found, this);
                }
            }
            return _carController;
        }
    }

    /// <summary>Stores the car as this module's car and files the module into its slot.</summary>
    public virtual void Initialize(MVK_CarController connectedCarController)
    {
        _carController = connectedCarController;
        Register(CarController, this);
    }

    /// <summary>Files <paramref name="component"/> into the slot of <paramref name="carController"/> for its kind.</summary>
    public void Register(MVK_CarController? carController, MVK_Component? component)
    {
        if (!MVK_Live.Is(carController))
        {
            Log.Error("This component named " + component + " is missing MVK_CarController on parent. Be sure this component is child object of the MVK_CarController!");
            Enabled = false;
            return;
        }

        _carController = carController;
        if (component is null) return;
        var car = carController!;

        switch (component)
        {
            case MVK_Engine engine: car.Engine = engine; break;
            case MVK_Clutch clutch: car.Clutch = clutch; break;
            case MVK_Gearbox gearbox: car.Gearbox = gearbox; break;
            case MVK_Differential differential: car.Differential = differential; break;
            case MVK_Axles axles: car.AxleManager = axles; break;
            case MVK_Axle axle:
                var manager = car.AxleManager;
                if (manager is null) { Enabled = false; break; }
                if (!manager._axles.Contains(axle)) manager._axles.Add(axle);
                break;
            case MVK_WheelCollider: break; // wheels are found through AllWheelColliders
            case MVK_AeroDynamics aero: car.AeroDynamics = aero; break;
            case MVK_Audio audio: car.Audio = audio; break;
            case MVK_Input input: car.Inputs = input; break;
            case MVK_Lights lights: car.Lights = lights; break;
            case MVK_Light light:
                car.Lights?.RegisterLight(light);
                break;
            case MVK_Stability stability: car.Stability = stability; break;
            case MVK_Damage damage: car.Damage = damage; break;
            case MVK_Particles particles: car.Particles = particles; break;
            case MVK_Customizer customizer: car.Customizer = customizer; break;
            case MVK_Lod lod: car.LOD = lod; break;
            case MVK_Recorder recorder: WithAddons(car, a => a.Recorder = recorder); break;
            case MVK_OtherAddons addons: car.OtherAddonsManager = addons; break;
            case MVK_Exhausts exhausts: WithAddons(car, a => a.Exhausts = exhausts); break;
            case MVK_Limiter limiter: WithAddons(car, a => a.Limiter = limiter); break;
            case MVK_Nos nos: WithAddons(car, a => a.Nos = nos); break;
            case MVK_TrailerAttacher trailer: WithAddons(car, a => a.TrailAttacher = trailer); break;
            case MVK_Visual_Dashboard dashboard: WithAddons(car, a => a.Dashboard = dashboard); break;
            case MVK_Exterior_Cameras cameras: WithAddons(car, a => a.ExteriorCameras = cameras); break;
            case MVK_AI ai: WithAddons(car, a => a.AI = ai); break;
            case MVK_WheelBlur blur: WithAddons(car, a => a.WheelBlur = blur); break;
            case MVK_FuelTank fuel: WithAddons(car, a => a.FuelTank = fuel); break;
            case MVK_BodyTilt tilt: WithAddons(car, a => a.BodyTilt = tilt); break;
        }
    }

    // Filing runs once per module at creation, never per frame, so the delegate is fine here.
    private void WithAddons(MVK_CarController car, Action<MVK_OtherAddons> file)
    {
        var addons = car.OtherAddonsManager;
        if (addons is null)
        {
            Enabled = false; // an add-on without the add-on holder stays off silently
            return;
        }
        file(addons);
    }

    protected override void Awake()
    {
        if (CarController is null && this is not MVK_TrailerAttacher)
        {
            Log.Error("Couldn't found MVK_CarController in parent, this component named " + GameObject.Name + " is disabled!");
            Enabled = false;
        }
    }

    protected override void Start() { }

    protected override void OnEnable() => CheckOnEnableDisable();

    protected override void OnDisable() => CheckOnEnableDisable();

    /// <summary>Runs the reload operation of this module's kind; other kinds do nothing.</summary>
    public void CheckOnEnableDisable()
    {
        switch (this)
        {
            case MVK_Engine m: m.Reload(); break;
            case MVK_Clutch m: m.Reload(); break;
            case MVK_Gearbox m: m.Reload(); break;
            case MVK_Differential m: m.Reload(); break;
            case MVK_Axle m: m.Reload(); break;
            case MVK_WheelCollider m: m.Reload(); break;
            case MVK_AeroDynamics m: m.Reload(); break;
            case MVK_AI m: m.Reload(); break;
            case MVK_Audio m: m.Reload(); break;
            case MVK_Input m: m.ResetInputs(); break;
            case MVK_Light m: m.Reload(); break;
            case MVK_Lights m: m.Reload(); break;
            case MVK_Limiter m: m.Reload(); break;
            case MVK_Nos m: m.Reload(); break;
            case MVK_Recorder m: m.Reload(); break;
            case MVK_Stability m: m.Reload(); break;
            case MVK_Visual_Dashboard m: m.Reload(); break;
            case MVK_Customizer m: m.Reload(); break;
            case MVK_WheelBlur m: m.Reload(); break;
            case MVK_FuelTank m: m.Reload(); break;
            case MVK_BodyTilt m: m.Reload(); break;
            case MVK_Lod m: m.Reload(); break;
        }
    }
}

/// <summary>Null-safe liveness of engine objects.</summary>
internal static class MVK_Live
{
    public static bool Is(EngineObject? o) => o is not null && o.IsAlive;
}
