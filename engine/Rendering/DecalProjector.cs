using System.Numerics;

namespace Drift.Engine.Rendering;

/// <summary>
/// Projects a material onto the surfaces in front of it: drawn as a blended quad of <see cref="Size"/>.X by
/// <see cref="Size"/>.Y facing back along the object's forward, at the depth <see cref="Pivot"/>.Z.
/// </summary>
public sealed class DecalProjector : Behaviour
{
    internal static readonly ComponentRegistry<DecalProjector> Registry = new();

    /// <summary>The projected material (its colour and alpha); none draws nothing.</summary>
    public Material? Material { get; set; }

    /// <summary>Width, height and projection depth in metres, default (1, 1, 1).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the projection box from the object, default (0, 0, 0.5).</summary>
    public Vector3 Pivot { get; set; } = new(0f, 0f, 0.5f);

    /// <summary>Opacity factor 0..1, default 1.</summary>
    public float FadeFactor { get; set; } = 1f;

    /// <summary>Farthest camera distance at which the decal is drawn, default 1000.</summary>
    public float DrawDistance { get; set; } = 1000f;

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);
}
