using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Body painter: recolours every renderer's own instance of <see cref="paintMaterial"/> under the car. The shared
/// material is never changed, so it keeps the factory colour.
/// </summary>
public class MVK_VehicleUpgrade_Paint : MVK_Component
{
    /// <summary>The body material to recolour.</summary>
    public Material? paintMaterial;
    /// <summary>Colour property name; default "_DiffuseColor".</summary>
    public string id = Material.DiffuseColorProperty;
    /// <summary>The renderers' own instances of the material; found on the first paint, then reused.</summary>
    public List<Material> instanceMaterials = new();

    /// <summary>The factory colour: the shared material's colour, which painting never changes.</summary>
    public bool TryGetFactoryColor(out Color color)
    {
        color = default;
        if (paintMaterial is null) return false;
        color = paintMaterial.GetColor(id);
        return true;
    }

    public void UpdatePaint(Color color)
    {
        if (paintMaterial is null)
        {
            Log.Error("Body material is not selected for this painter, disabling this painter!");
            Enabled = false;
            return;
        }
        if (instanceMaterials.Count == 0) CollectInstances();
        for (int i = 0; i < instanceMaterials.Count; i++) instanceMaterials[i]?.SetColor(id, color);
    }

    private void CollectInstances()
    {
        var root = CarController?.Transform ?? Transform;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var shared = renderer.SharedMaterials;
            bool uses = false;
            for (int slot = 0; slot < shared.Length; slot++) uses |= ReferenceEquals(shared[slot], paintMaterial);
            if (!uses) continue;
            // Reading the own materials copies every slot once; the copies of the body slots are the ones to paint.
            var own = renderer.Materials;
            for (int slot = 0; slot < shared.Length; slot++)
                if (ReferenceEquals(shared[slot], paintMaterial) && own[slot] is { } instance) instanceMaterials.Add(instance);
        }
    }
}
