namespace Drift.Engine.Rendering;

/// <summary>
/// Turns the post-processing pass (tone mapping and vignette) on while enabled in an active object and
/// <see cref="RenderSettings.PostProcessing"/> is on.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    internal static readonly ComponentRegistry<PostProcessVolume> Registry = new();

    /// <summary>Strength 0..1 of the effects, default 1.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Darkening of the picture's corners 0..1, default 0.35.</summary>
    public float Vignette { get; set; } = 0.35f;

    /// <summary>Exposure factor before tone mapping, default 1.</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>The first enabled volume in an active object, or none.</summary>
    public static PostProcessVolume? Active
    {
        get
        {
            for (int i = 0; i < Registry.Count; i++)
            {
                var volume = Registry[i];
                if (volume.IsAlive() && volume.IsActiveAndEnabled) return volume;
            }
            return null;
        }
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);
}
