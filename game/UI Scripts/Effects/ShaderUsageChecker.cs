using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>Diagnostic: when it starts, logs how many material slots of the scene's active renderers use each shader.</summary>
public sealed class ShaderUsageChecker : Behaviour
{
    protected override void Start()
    {
        foreach (var (shader, count) in Count(Objects.FindObjectsOfType<Renderer>()))
            Log.Info(string.Format("Shader: {0}, Usage Count: {1}", shader, count));
    }

    /// <summary>Per shader, in the order first met, the number of set material slots of the active renderers using it.</summary>
    public static List<(string Shader, int Count)> Count(IReadOnlyList<Renderer> renderers)
    {
        var counts = new List<(string Shader, int Count)>();
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled) continue;
            foreach (var material in renderer.SharedMaterials)
            {
                if (material is null || string.IsNullOrEmpty(material.Shader)) continue;
                int i = counts.FindIndex(c => c.Shader == material.Shader);
                if (i < 0) counts.Add((material.Shader, 1));
                else counts[i] = (material.Shader, counts[i].Count + 1);
            }
        }
        return counts;
    }
}
