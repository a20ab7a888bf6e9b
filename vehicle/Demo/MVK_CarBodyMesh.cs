using System.Numerics;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>The body shell of the package's player cars, built in code from boxes.</summary>
public static class MVK_CarBodyMesh
{
    private static readonly Color GlassColor = new(0.12f, 0.15f, 0.2f, 1f);

    /// <summary>
    /// A simple car body for the given overall size: a lower body on wheel-clearance height, a tapered cabin with dark
    /// glass, and the base at y = 0 under the body's centre. Forward is +Z. Paint comes from the material colour.
    /// </summary>
    public static Mesh Build(float length, float width, float height, string name = "CarBody")
    {
        var b = new MeshBuilder.Builder();
        float clearance = height * 0.18f;
        float lowerHeight = height * 0.42f;
        float hl = length * 0.5f, hw = width * 0.5f;
        // Lower body: a box with a sloped nose.
        float noseDrop = lowerHeight * 0.35f;
        float y0 = clearance, y1 = clearance + lowerHeight;
        var lower = new[]
        {
            new Vector3(-hw, y0, -hl), new Vector3(hw, y0, -hl), new Vector3(hw, y0, hl), new Vector3(-hw, y0, hl),
            new Vector3(-hw, y1, -hl), new Vector3(hw, y1, -hl), new Vector3(hw, y1 - noseDrop, hl), new Vector3(-hw, y1 - noseDrop, hl),
        };
        b.AddHexahedron(lower, Color.White);
        // Cabin: narrower on top, set slightly back of centre.
        float cabinBack = -hl * 0.55f, cabinFront = hl * 0.25f;
        float topBack = -hl * 0.4f, topFront = hl * 0.02f;
        float cw = hw * 0.9f, tw = hw * 0.75f, y2 = height;
        var cabin = new[]
        {
            new Vector3(-cw, y1, cabinBack), new Vector3(cw, y1, cabinBack), new Vector3(cw, y1, cabinFront), new Vector3(-cw, y1, cabinFront),
            new Vector3(-tw, y2, topBack), new Vector3(tw, y2, topBack), new Vector3(tw, y2, topFront), new Vector3(-tw, y2, topFront),
        };
        b.AddHexahedron(cabin, GlassColor);
        // Roof panel in body colour over the glass.
        var roof = new[]
        {
            new Vector3(-tw, y2, topBack), new Vector3(tw, y2, topBack), new Vector3(tw, y2, topFront), new Vector3(-tw, y2, topFront),
            new Vector3(-tw * 0.98f, y2 + 0.02f, topBack * 0.98f), new Vector3(tw * 0.98f, y2 + 0.02f, topBack * 0.98f),
            new Vector3(tw * 0.98f, y2 + 0.02f, topFront * 0.9f), new Vector3(-tw * 0.98f, y2 + 0.02f, topFront * 0.9f),
        };
        b.AddHexahedron(roof, Color.White);
        // Head and tail light strips (emissive look comes from separate light objects; these are just pale/red paint).
        b.AddOrientedBox(new Vector3(0, y1 - noseDrop * 1.5f, hl + 0.005f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ,
            new Vector3(hw * 0.85f, lowerHeight * 0.08f, 0.01f), new Color(1f, 0.97f, 0.85f, 1f));
        b.AddOrientedBox(new Vector3(0, y1 - lowerHeight * 0.2f, -hl - 0.005f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ,
            new Vector3(hw * 0.85f, lowerHeight * 0.08f, 0.01f), new Color(0.8f, 0.05f, 0.05f, 1f));
        return b.ToMesh(name);
    }

}
