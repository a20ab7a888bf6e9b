using Drift.Engine;
using Drift.Engine.Mathematics;

// Minimal shapes of modules whose full behaviour lives in their own files (wheels, axles, differential, stability,
// aerodynamics, input module, add-ons, camera) or arrives later (sound, lights, damage, particles, customizer, ...).
// Each class is partial: its owner completes it in its own file and moves or deletes the members declared here.
// Only members the car controller, the component model, the registry and the facade read are declared.

namespace Drift.Vehicle;

public partial class MVK_Audio : MVK_Component
{
    public void DeflateWheel() { }
    public void InflateWheel() { }
    public void Reload() { }
}

public partial class MVK_Damage : MVK_Component
{
    /// <summary>Set to repair on the module's next frame.</summary>
    public bool repairNow;
}

public partial class MVK_Particles : MVK_Component { }

public partial class MVK_Lights : MVK_Component
{
    public bool lowBeamHeadlights, highBeamHeadlights, indicatorsLeft, indicatorsRight, indicatorsAll;
    public List<MVK_Light> lights = new();

    public void RegisterLight(MVK_Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    public void Reload() { }
}

public partial class MVK_Light : MVK_Component { public void Reload() { } }
// The customizer and the level of detail run after every other module (update order +10).
public partial class MVK_Customizer : MVK_Component { protected override int UpdateOrder => 10; public void Reload() { } }
public partial class MVK_Lod : MVK_Component { protected override int UpdateOrder => 10; public void Reload() { } }
public partial class MVK_AI : MVK_Component { public void Reload() { } }
public partial class MVK_Exhausts : MVK_Component { }
public partial class MVK_TrailerAttacher : MVK_Component { }
public partial class MVK_Visual_Dashboard : MVK_Component { public void Reload() { } }
public partial class MVK_Exterior_Cameras : MVK_Component { }
public partial class MVK_WheelBlur : MVK_Component { public void Reload() { } }
public partial class MVK_FuelTank : MVK_Component { public void Reload() { } }
public partial class MVK_BodyTilt : MVK_Component { public void Reload() { } }

public partial class MVK_Recorder : MVK_Component
{
    /// <summary>One recording: its name and the per-step records.</summary>
    public sealed class RecordedClip
    {
        public string recordName = "New Record";
    }

    public bool isRecording, isPlaying;
    public RecordedClip? recorded;

    public void Record() => isRecording = !isRecording;
    public void Play() => isPlaying = !isPlaying;
    public void Play(RecordedClip clip) { recorded = clip; isPlaying = true; }
    public void Stop() { isRecording = false; isPlaying = false; }
    public void Reload() { }
}

public partial class MVK_UIManager : Behaviour { }

public partial class MVK_SkidmarksManager : MVK_Singleton<MVK_SkidmarksManager>
{
    public void CleanSkidmarks() { }
    public void CleanSkidmarks(int index) { }
}

public partial class MVK_MobileInputs : MVK_GenericComponent
{
    private static MVK_MobileInputs? instance;

    public float throttleInput, brakeInput, steerInput, ebrakeInput, nosInput;

    /// <summary>The scene's mobile controls, or none.</summary>
    public static MVK_MobileInputs? Instance
    {
        get
        {
            if (!MVK_Live.Is(instance)) instance = Objects.FindObjectOfType<MVK_MobileInputs>();
            return instance;
        }
    }
}
