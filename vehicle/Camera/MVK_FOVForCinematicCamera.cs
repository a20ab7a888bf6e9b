namespace Drift.Vehicle;

/// <summary>Copies its (animated) field of view into the cinematic rig above it every frame.</summary>
public class MVK_FOVForCinematicCamera : MVK_GenericComponent
{
    public MVK_CinematicCamera? cinematicCamera;
    /// <summary>Field of view, default 30.</summary>
    public float FOV = 30f;

    protected override void Awake() => cinematicCamera = GetComponentInParent<MVK_CinematicCamera>(true);

    protected override void Update()
    {
        if (cinematicCamera is not null) cinematicCamera.targetFOV = FOV;
    }
}
