/*
 * Recolours, starts and stops the one particle system assigned to `wheelSmoke`, keeping no colour
 * or level of its own.
 */
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Wheel smoke painter: the particle system's start colour, drawn with alpha 0.35.</summary>
public class MVK_VehicleUpgrade_WheelSmokePaint : MVK_Component
{
    public ParticleSystem? wheelSmoke;

    public void UpdatePaint(Color color)
    {
        if (wheelSmoke is null)
        {
            Log.Error("Particle of this wheel smoke is not selected!");
            return;
        }
        // The caller's alpha is replaced, so an opaque colour still gives 0.35.
        wheelSmoke.StartColor = color.WithAlpha(MVK_VehicleUpgrade_CustomizationManager.SmokeAlpha);
    }

    /// <summary>
    /// With no particle system this does nothing and logs nothing, unlike UpdatePaint.
    /// </summary>
    public void ParticlesPlay() => wheelSmoke?.Play();

    public void ParticlesStop() => wheelSmoke?.Stop();
}
