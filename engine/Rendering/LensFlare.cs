using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>A glow sprite drawn over the picture where this object's position appears on screen.</summary>
public sealed class LensFlare : Behaviour
{
    internal static readonly ComponentRegistry<LensFlare> Registry = new();

    /// <summary>Brightness factor, default 1; 0 hides the flare. Negative values count as 0.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Same value as <see cref="Brightness"/>.</summary>
    public float Intensity
    {
        get => Brightness;
        set => Brightness = value;
    }

    /// <summary>Tint, default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Sprite size at brightness 1 as a fraction of the screen height, default 0.12.</summary>
    public float Scale { get; set; } = 0.12f;

    /// <summary>Fade by the angle between the light's forward and the camera; authored data, default on.</summary>
    public bool AttenuationByLightShape { get; set; } = true;

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);
}
