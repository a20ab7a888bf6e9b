using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Rendering;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// Applies the stored draw distance, volumes, camera flags, post-processing and shadows to the scene and the engine:
/// once when it starts and again after every options change. Sits on the scene's camera object; it keeps no state.
/// </summary>
public sealed class KX_QualitySettingsApplier : Behaviour
{
    private static readonly ContextLocal<StrongBox<KX_QualitySettingsApplier?>> instanceBox = new(static () => new());
    private readonly Action check;

    public KX_QualitySettingsApplier() => check = Check;

    /// <summary>The live applier of the current context, found in the scene when none is cached; null without one.</summary>
    public static KX_QualitySettingsApplier? Instance
    {
        get
        {
            var box = instanceBox.Value;
            if (!box.Value.IsAlive()) box.Value = Objects.FindObjectOfType<KX_QualitySettingsApplier>();
            return box.Value;
        }
    }

    protected override void OnEnable() => KX_OptionsManager.OnOptionsChanged += check;

    protected override void OnDisable() => KX_OptionsManager.OnOptionsChanged -= check;

    protected override void Start() => Check();

    /// <summary>Reads every stored option and applies it (the scene's main camera, this object's camera rig, the engine).</summary>
    public void Check()
    {
        float drawDistance = KX_Options.DrawDistance;
        var main = Camera.Main;
        if (main is not null) main.FarClipPlane = drawDistance;

        KX_OptionsStartup.ApplyEngineSettings();

        var music = KX_SoundtrackManager.Instance?.audioSource;
        if (music is not null) music.Volume = KX_Options.MusicVolume;

        // The applier sits on the chase camera's own camera, a child of the rig, or on the rig itself.
        var rig = GetComponentInParent<MVK_Camera>(includeInactive: true);
        if (rig is not null)
        {
            rig.TPSDynamic = KX_Options.CameraOffset;
            rig.TPSAutoReverse = KX_Options.CameraLookBack;
            if (rig.actualCamera is not null) rig.actualCamera.FarClipPlane = drawDistance;
        }

        var volume = GetComponentInChildren<PostProcessVolume>(includeInactive: true);
        if (volume is not null) volume.Enabled = KX_Options.PostProcessing;

        var cameraData = GetComponentInChildren<CameraRenderData>(includeInactive: true);
        if (cameraData is not null) cameraData.RenderShadows = KX_Options.Shadows;
    }
}
