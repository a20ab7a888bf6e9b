using System.Runtime.CompilerServices;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>Scene-wide look: sky, fog, ambient light and the post-processing and shadow switches.</summary>
public static class RenderSettings
{
    /// <summary>Exponential-squared distance fog on or off, default off.</summary>
    public static bool Fog
    {
        get => fogBox.Value.Value;
        set => fogBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<bool>> fogBox = new(static () => new());

    /// <summary>Colour the fog fades to, default a light blue grey.</summary>
    public static Color FogColor
    {
        get => fogColorBox.Value.Value;
        set => fogColorBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<Color>> fogColorBox = new(static () => new(DefaultFogColor));

    /// <summary>Fog density per metre, default 0.01.</summary>
    public static float FogDensity
    {
        get => fogDensityBox.Value.Value;
        set => fogDensityBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<float>> fogDensityBox = new(static () => new(0.01f));

    /// <summary>Light that reaches every surface from all sides, default (0.35, 0.38, 0.45).</summary>
    public static Color AmbientLight
    {
        get => ambientLightBox.Value.Value;
        set => ambientLightBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<Color>> ambientLightBox = new(static () => new(DefaultAmbient));

    /// <summary>A sky gradient behind the scene (perspective cameras), default on.</summary>
    public static bool Sky
    {
        get => skyBox.Value.Value;
        set => skyBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<bool>> skyBox = new(static () => new(true));

    /// <summary>Colour of the sky overhead, default a deep blue; it fades to the fog colour (fog on) or the camera's background at the horizon.</summary>
    public static Color SkyColor
    {
        get => skyColorBox.Value.Value;
        set => skyColorBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<Color>> skyColorBox = new(static () => new(DefaultSkyColor));

    /// <summary>Tone mapping and vignette after the 3D pass, default on (an enabled <see cref="PostProcessVolume"/> is also needed).</summary>
    public static bool PostProcessing
    {
        get => postProcessingBox.Value.Value;
        set => postProcessingBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<bool>> postProcessingBox = new(static () => new(true));

    /// <summary>Shadows of the directional light, default on (the quality level and the camera's data can still turn them off).</summary>
    public static bool Shadows
    {
        get => shadowsBox.Value.Value;
        set => shadowsBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<bool>> shadowsBox = new(static () => new(true));

    private static Color DefaultFogColor => new(0.62f, 0.7f, 0.8f, 1f);
    private static Color DefaultSkyColor => new(0.25f, 0.42f, 0.74f, 1f);
    private static Color DefaultAmbient => new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>Back to the defaults above.</summary>
    public static void Reset()
    {
        Fog = false;
        FogColor = DefaultFogColor;
        FogDensity = 0.01f;
        AmbientLight = DefaultAmbient;
        PostProcessing = true;
        Shadows = true;
        Sky = true;
        SkyColor = DefaultSkyColor;
    }
}
