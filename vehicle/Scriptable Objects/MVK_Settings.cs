using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// The vehicle package's settings asset, loaded once by the resource name "MVK_Settings" and cached.
/// Writes at run time (mobile controller, behaviour selection) last for the run and are never saved.
/// Templates, clips and effects are referenced by resource name.
/// </summary>
public sealed class MVK_Settings
{
    public const string ResourceName = "MVK_Settings";

    internal static readonly MVK_AssetCache<MVK_Settings> cache = new(ResourceName);

    /// <summary>The cached asset; a missing resource reads as none and is looked up again next time.</summary>
    public static MVK_Settings? Instance => cache.Instance;

    public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3 }

    public bool multithreading = true;
    public int behaviorSelectedIndex;
    public bool overrideFPS = true;
    public bool overrideFixedTimeStep = true;
    /// <summary>Physics time step, seconds (default 0.02).</summary>
    public float fixedTimeStep = 0.02f;
    public bool overrideAutoSyncTransforms = true;
    public bool autoSyncTransforms = true;
    public float maxAngularVelocity = 6f;
    public int maxFPS = 60;
    public bool overrideBehavior = true;
    public BehaviorType[] behaviorTypes = Array.Empty<BehaviorType>();
    public bool useFixedWheelColliders = true;
    public bool autoReset = true;
    public bool useTelemetry;
    public bool useInputDebugger;
    public bool useNewInputSystem = true;
    public bool autoSaveLoadInputRebind = true;
    public MobileController mobileController = MobileController.TouchScreen;
    public bool mobileControllerEnabled;
    public float gyroSensitivity = 2.5f;
    public bool setLayers = true;
    public string MVKLayer = "MVK_Vehicle";
    public string MVKWheelColliderLayer = "MVK_WheelCollider";
    public string MVKDetachablePartLayer = "MVK_DetachablePart";
    public string MVKPropLayer = "MVK_Prop";
    public bool useHeadLightsAsVertexLights;
    public bool useBrakeLightsAsVertexLights = true;
    public bool useReverseLightsAsVertexLights = true;
    public bool useIndicatorLightsAsVertexLights = true;
    public bool useOtherLightsAsVertexLights = true;

    // Templates by name (Templates.Register).
    public string? headLights_Low, headLights_High, brakeLights, reverseLights, indicatorLights_L, indicatorLights_R, tailLights, lightBox;
    public string? MVKMainCamera, MVKHoodCamera, MVKWheelCamera, MVKCinematicCamera, MVKFixedCamera;
    public string? MVKCanvas, MVKTelemetry;

    /// <summary>Mixer group name for vehicle sounds.</summary>
    public string? audioMixer;

    // Clips by name.
    public string? engineLowClipOn, engineLowClipOff, engineMedClipOn, engineMedClipOff, engineHighClipOn, engineHighClipOff,
        engineIdleClipOn, engineIdleClipOff, engineStartClip, reversingClip, windClip, brakeClip, wheelDeflateClip,
        wheelInflateClip, wheelFlatClip, indicatorClip, bumpClip, NOSClip, turboClip;
    public string[] gearClips = Array.Empty<string>();
    public string[] crashClips = Array.Empty<string>();
    public string[] blowoutClip = Array.Empty<string>();
    public string[] exhaustFlameClips = Array.Empty<string>();

    // Effect templates by name.
    public string? contactParticles, scratchParticles, wheelSparkleParticles, exhaustGas, skidmarksManager, wheelBlur, lensFlareData;

    // Editing-tool display state; no effect at run time.
    public bool foldGeneralSettings, foldBehaviorSettings, foldControllerSettings, foldUISettings, foldWheelPhysics,
        foldOptimization, foldTagsAndLayers, foldExtensions, resourcesSettings;

    /// <summary>
    /// The selected preset: none while <see cref="overrideBehavior"/> is off, and none (with an error line) when
    /// <see cref="behaviorSelectedIndex"/> is outside <see cref="behaviorTypes"/>.
    /// </summary>
    public BehaviorType? SelectedBehaviorType
    {
        get
        {
            if (!overrideBehavior) return null;
            if (!IsValidBehaviorIndex(behaviorSelectedIndex))
            {
                if (reportedBadIndex != behaviorSelectedIndex)
                {
                    reportedBadIndex = behaviorSelectedIndex;
                    Drift.Engine.Diagnostics.Log.Error(BadIndexText(behaviorSelectedIndex));
                }
                return null;
            }
            return behaviorTypes[behaviorSelectedIndex];
        }
    }

    private int reportedBadIndex = int.MinValue;

    /// <summary>True when <paramref name="index"/> selects an entry of <see cref="behaviorTypes"/>.</summary>
    public bool IsValidBehaviorIndex(int index) => behaviorTypes is not null && index >= 0 && index < behaviorTypes.Length;

    internal string BadIndexText(int index) =>
        $"Behavior index {index} is outside the behavior presets (count {behaviorTypes?.Length ?? 0}); the preset is not applied.";

    /// <summary>One driving behaviour preset.</summary>
    public sealed class BehaviorType
    {
        public string behaviorName = "New Behavior";
        public bool ABS = true, ESP = true, TCS = true;
        public bool steeringHelper = true, tractionHelper = true;
        public bool angularDragHelper;
        public bool driftMode;
        public bool driftAngleLimiter;
        /// <summary>Degrees.</summary>
        public float driftAngleLimit = 30f;
        public float driftAngleCorrectionFactor = 3f;
        /// <summary>Steering angle (degrees) over speed (km/h).</summary>
        public AnimationCurve steeringCurve = DefaultSteeringCurve();
        public float steeringSensitivity = 1f;
        public bool counterSteering = true;
        public bool limitSteering = true;
        public MVK_Differential.DifferentialType differentialType = MVK_Differential.DifferentialType.Open;
        public float counterSteeringMinimum = 0.5f, counterSteeringMaximum = 1f;
        public float steeringSpeedMinimum = 0.5f, steeringSpeedMaximum = 1f;
        public float steeringHelperStrengthMinimum = 0.1f, steeringHelperStrengthMaximum = 1f;
        public float tractionHelperStrengthMinimum = 0.1f, tractionHelperStrengthMaximum = 1f;
        public float angularDrag = 0.1f;
        public float angularDragHelperMinimum = 0.1f, angularDragHelperMaximum = 1f;
        public float antiRollMinimum = 1000f;
        public float gearShiftingThreshold = 0.8f;
        /// <summary>Seconds.</summary>
        public float gearShiftingDelayMinimum = 0.15f, gearShiftingDelayMaximum = 0.5f;
        public float forwardExtremumSlip_F = 0.4f, forwardExtremumValue_F = 1f, forwardAsymptoteSlip_F = 0.8f, forwardAsymptoteValue_F = 0.5f;
        public float forwardExtremumSlip_R = 0.4f, forwardExtremumValue_R = 0.95f, forwardAsymptoteSlip_R = 0.75f, forwardAsymptoteValue_R = 0.5f;
        public float sidewaysExtremumSlip_F = 0.4f, sidewaysExtremumValue_F = 1f, sidewaysAsymptoteSlip_F = 0.5f, sidewaysAsymptoteValue_F = 0.75f;
        public float sidewaysExtremumSlip_R = 0.4f, sidewaysExtremumValue_R = 1.05f, sidewaysAsymptoteSlip_R = 0.5f, sidewaysAsymptoteValue_R = 0.8f;

        public static AnimationCurve DefaultSteeringCurve() =>
            AnimationCurve.Flat((0f, 40f), (50f, 20f), (100f, 11f), (150f, 6f), (200f, 5f));
    }
}
