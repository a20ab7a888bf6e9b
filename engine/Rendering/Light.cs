using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

/// <summary>How a light is evaluated; kept for authored data, the renderer lights every light per pixel.</summary>
public enum LightRenderMode
{
    Auto = 0,
    ForcePixel = 1,
    ForceVertex = 2,
}

/// <summary>
/// A light source. Directional lights shine along the object's forward (+Z); point lights from its position up to
/// <see cref="Range"/>; spot lights along forward inside <see cref="SpotAngle"/>.
/// </summary>
public sealed class Light : Behaviour
{
    internal static readonly ComponentRegistry<Light> Registry = new();

    /// <summary>Kind of light, default point.</summary>
    public LightType Type { get; set; } = LightType.Point;

    /// <summary>Colour, default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness factor, default 1 (0 is off).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in metres, default 10.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of spot lights in degrees, default 30.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Authored evaluation mode; no effect on drawing.</summary>
    public LightRenderMode RenderMode { get; set; } = LightRenderMode.Auto;

    /// <summary>Whether a directional light casts shadows, default on.</summary>
    public bool Shadows { get; set; } = true;

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);
}
