using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Marks a siren object the siren manager can switch.</summary>
public class MVK_VehicleUpgrade_Siren : MVK_Component { }

/// <summary>One decal location: hands a material to the decal projector among its children.</summary>
public class MVK_VehicleUpgrade_Decal : MVK_Component
{
    private DecalProjector? decalRenderer;

    /// <summary>Shows <paramref name="material"/> on the location's projector; nothing when there is none.</summary>
    public void SetDecal(Material? material)
    {
        if (!MVK_Live.Is(decalRenderer)) decalRenderer = GetComponentInChildren<DecalProjector>(true);
        if (decalRenderer is not null) decalRenderer.Material = material;
    }
}

/// <summary>
/// The neon underglow: hands a material to the decal projector among its children (the glow on the ground), and
/// tints the glow strip and point light under the car with the material's colour (alpha scales the light).
/// </summary>
public class MVK_VehicleUpgrade_Neon : MVK_Component
{
    /// <summary>Light intensity at a material alpha of 1; default 2.5.</summary>
    public float lightIntensity = 2.5f;

    private DecalProjector? neonRenderer;

    public void SetNeonMaterial(Material? material)
    {
        if (!MVK_Live.Is(neonRenderer)) neonRenderer = GetComponentInChildren<DecalProjector>(true);
        if (neonRenderer is not null) neonRenderer.Material = material;

        var strip = GetComponentInChildren<MeshRenderer>(true);
        if (strip is not null)
        {
            // Without a material the renderer would draw its plain white fallback.
            strip.SharedMaterial = material;
            strip.Enabled = material is not null;
        }
        var light = GetComponentInChildren<Light>(true);
        if (light is not null)
        {
            var c = material?.GetBaseColor() ?? default;
            light.Color = new Drift.Engine.Mathematics.Color(c.R, c.G, c.B, 1f);
            light.Intensity = material is null ? 0f : lightIntensity * c.A;
        }
    }
}

/// <summary>A licence plate: the 3D text label that shows the plate text.</summary>
public class MVK_VehicleUpgrade_LicensePlate : MVK_Component
{
    public TextLabel3D? plateText;

    public void UpdatePlateText(string text)
    {
        if (plateText is null)
        {
            Log.Error("Plate text label of " + GameObject.Name + " is not assigned!");
            return;
        }
        plateText.Text = text;
    }
}
