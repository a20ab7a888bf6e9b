using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// The scene's skid marks: one <see cref="MVK_Skidmarks"/> per entry of the ground-materials asset, in its order,
/// each a child object with a dynamic mesh and a blended dark material. Wheels lay their sections through it.
/// </summary>
public class MVK_SkidmarksManager : MVK_Singleton<MVK_SkidmarksManager>, IMVK_SkidmarkReceiver
{
    /// <summary>One per ground material, in the order of the asset's entries.</summary>
    public MVK_Skidmarks[] skidmarks = Array.Empty<MVK_Skidmarks>();
    /// <summary>The section number last returned for each ground.</summary>
    public int[] skidmarksIndexes = Array.Empty<int>();

    protected override void Awake()
    {
        base.Awake();
        var frictions = MVKGroundMaterials?.frictions ?? Array.Empty<MVK_GroundMaterials.GroundMaterialFrictions>();
        skidmarks = new MVK_Skidmarks[frictions.Length];
        skidmarksIndexes = new int[frictions.Length];
        for (int i = 0; i < frictions.Length; i++)
        {
            var entry = frictions[i];
            var template = entry?.skidmark ?? "Skidmarks";
            skidmarks[i] = CreateGround(template + "_" + (entry?.groundMaterial ?? i.ToString()));
        }
    }

    private MVK_Skidmarks CreateGround(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        // Black, blended: each vertex colour's alpha carries the section's opacity.
        renderer.SharedMaterial = new Material(name) { Color = new Color(0.03f, 0.03f, 0.03f, 0.85f), IsTransparent = true };
        renderer.ShadowCasting = false;
        renderer.ReceiveShadows = false;
        var marks = go.AddComponent<MVK_Skidmarks>();
        go.Transform.SetParent(Transform, true);
        return marks;
    }

    /// <summary>
    /// Adds a section on ground <paramref name="groundIndex"/> and returns the number of the section that now ends
    /// the wheel's streak, or −1. The wheel starts a new streak (<paramref name="lastIndex"/> −1) when its ground changes.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, float width, int lastIndex, int groundIndex)
    {
        if ((uint)groundIndex >= (uint)skidmarks.Length || !MVK_Live.Is(skidmarks[groundIndex])) return -1;
        int result = skidmarks[groundIndex].AddSkidMark(pos, normal, intensity, width, lastIndex);
        skidmarksIndexes[groundIndex] = result;
        return result;
    }

    /// <summary>Empties every ground's ring.</summary>
    public void CleanSkidmarks()
    {
        for (int i = 0; i < skidmarks.Length; i++) CleanSkidmarks(i);
    }

    /// <summary>Empties the ring of ground <paramref name="index"/>; nothing for an index outside the asset.</summary>
    public void CleanSkidmarks(int index)
    {
        if ((uint)index < (uint)skidmarks.Length && MVK_Live.Is(skidmarks[index])) skidmarks[index].Clean();
    }
}
