using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>
/// Something drawn with materials. <see cref="SharedMaterial"/> is the material as assigned (possibly shared by many
/// renderers); the first read of <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copies,
/// so changing them touches no other renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] sharedMaterials = Array.Empty<Material?>();
    private bool ownsMaterials;

    /// <summary>Casts shadows of the directional light, default on.</summary>
    public bool ShadowCasting { get; set; } = true;

    /// <summary>Receives shadows, default on.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Box around the drawn geometry in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The first material as assigned, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
            ownsMaterials = false;
        }
    }

    /// <summary>All materials as assigned (one per sub-mesh; the renderer draws the first).</summary>
    public Material?[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? Array.Empty<Material?>();
            ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own first material: copied from the shared one on first read. Setting assigns it as is.</summary>
    public Material? Material
    {
        get
        {
            EnsureOwnMaterials();
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own materials (copies made on first read). Setting assigns them as they are.</summary>
    public Material?[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return sharedMaterials;
        }
        set
        {
            SharedMaterials = value;
            ownsMaterials = true;
        }
    }

    private void EnsureOwnMaterials()
    {
        if (ownsMaterials) return;
        ownsMaterials = true;
        if (sharedMaterials.Length == 0)
        {
            sharedMaterials = new Material?[] { new Material("Default") };
            return;
        }
        var copies = new Material?[sharedMaterials.Length];
        for (int i = 0; i < copies.Length; i++)
        {
            var source = sharedMaterials[i];
            copies[i] = source is null ? null : new Material(source) { Name = source.Name + " (Instance)" };
        }
        sharedMaterials = copies;
    }
}
