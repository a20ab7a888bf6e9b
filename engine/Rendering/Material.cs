using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>
/// Surface description read by the renderer: a base colour, optional emission, smoothness and named extra values.
/// "_Color", "_BaseColor" and "_DiffuseColor" all name the base colour. Emission shows only while the keyword
/// "_EMISSION" is on. A material in the transparent queue (see <see cref="RenderQueue"/>) blends by the alpha of its
/// colour times the vertex colours' alpha; "_BlurIntensity", when set, scales that alpha too (0..1).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string DiffuseColorProperty = "_DiffuseColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string BlurIntensityProperty = "_BlurIntensity";
    public const string GlossinessProperty = "_Glossiness";
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>Render queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>Render queue from which materials are drawn blended, after all opaque ones.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    /// <summary>A white opaque material.</summary>
    public Material(string name = "Material")
    {
        Name = name;
    }

    /// <summary>A copy of <paramref name="source"/> with every property, keyword and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        BaseColor = source.BaseColor;
        EmissionColor = source.EmissionColor;
        EmissionEnabled = source.EmissionEnabled;
        Glossiness = source.Glossiness;
        BlurIntensity = source.BlurIntensity;
        RenderQueue = source.RenderQueue;
        Shader = source.Shader;
        MainTexture = source.MainTexture;
        foreach (var pair in source.colors) colors[pair.Key] = pair.Value;
        foreach (var pair in source.floats) floats[pair.Key] = pair.Value;
        foreach (var keyword in source.keywords) keywords.Add(keyword);
    }

    public string Name { get; set; }

    /// <summary>Texture multiplied with the base colour where the renderer supports it (decals); default none.</summary>
    public TextureSource? MainTexture { get; set; }

    /// <summary>Name of the shading model; informational ("Standard" default). The backend has one lit shader.</summary>
    public string Shader { get; set; } = "Standard";

    /// <summary>Draw order class: below 3000 opaque, from 3000 transparent (blended, sorted back to front). Default 2000.</summary>
    public int RenderQueue { get; set; } = GeometryQueue;

    /// <summary>True when drawn blended (render queue 3000 or more).</summary>
    public bool IsTransparent
    {
        get => RenderQueue >= TransparentQueue;
        set => RenderQueue = value ? TransparentQueue : GeometryQueue;
    }

    /// <summary>The base colour ("_Color"), default white.</summary>
    public Color Color
    {
        get => BaseColor;
        set => BaseColor = value;
    }

    /// <summary>Base colour as read by the renderer, default white.</summary>
    internal Color BaseColor { get; private set; } = Color.White;

    /// <summary>Emission colour as read by the renderer ("_EmissionColor"), default black.</summary>
    internal Color EmissionColor { get; private set; } = Color.Black;

    internal bool EmissionEnabled { get; private set; }

    internal float Glossiness { get; private set; } = 0.3f;

    /// <summary>Alpha factor from "_BlurIntensity", or -1 when that property was never set.</summary>
    internal float BlurIntensity { get; private set; } = -1f;

    /// <summary>The base colour, straight (no allocation, for the renderer).</summary>
    public Color GetBaseColor() => BaseColor;

    /// <summary>The emission the renderer draws: the emission colour while "_EMISSION" is on, else black.</summary>
    public Color GetEffectiveEmission() => EmissionEnabled ? EmissionColor : Color.Black;

    /// <summary>Smoothness 0..1 of the specular highlight ("_Glossiness", default 0.3).</summary>
    public float GetGlossiness() => Glossiness;

    /// <summary>Alpha factor from "_BlurIntensity" clamped to 0..1, or 1 when it was never set.</summary>
    public float GetBlurAlpha() => BlurIntensity < 0f ? 1f : Math.Clamp(BlurIntensity, 0f, 1f);

    /// <summary>Sets a colour property; an empty name is ignored.</summary>
    public void SetColor(string name, Color value)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (IsBaseColorName(name)) BaseColor = value;
        else if (name == EmissionColorProperty) EmissionColor = value;
        else colors[name] = value;
    }

    /// <summary>A colour property; unknown names give black (white for the base colour names).</summary>
    public Color GetColor(string name)
    {
        if (string.IsNullOrEmpty(name)) return Color.Black;
        if (IsBaseColorName(name)) return BaseColor;
        if (name == EmissionColorProperty) return EmissionColor;
        return colors.TryGetValue(name, out var c) ? c : Color.Black;
    }

    /// <summary>Sets a float property; an empty name is ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (name == GlossinessProperty) Glossiness = value;
        else if (name == BlurIntensityProperty) BlurIntensity = value;
        else floats[name] = value;
    }

    /// <summary>A float property; unknown names give 0.</summary>
    public float GetFloat(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0f;
        if (name == GlossinessProperty) return Glossiness;
        if (name == BlurIntensityProperty) return BlurIntensity < 0f ? 0f : BlurIntensity;
        return floats.TryGetValue(name, out var f) ? f : 0f;
    }

    /// <summary>
    /// True for the properties the lit shader offers ("_Color", "_BaseColor", "_DiffuseColor", "_EmissionColor",
    /// "_BlurIntensity", "_Glossiness") and for any other name that was set on this material.
    /// </summary>
    public bool HasProperty(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        return IsBaseColorName(name) || name == EmissionColorProperty || name == BlurIntensityProperty
            || name == GlossinessProperty || colors.ContainsKey(name) || floats.ContainsKey(name);
    }

    /// <summary>Switches a shader keyword on ("_EMISSION" makes the emission colour show).</summary>
    public void EnableKeyword(string keyword)
    {
        if (string.IsNullOrEmpty(keyword)) return;
        if (keyword == EmissionKeyword) EmissionEnabled = true;
        else keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        if (string.IsNullOrEmpty(keyword)) return;
        if (keyword == EmissionKeyword) EmissionEnabled = false;
        else keywords.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword)
    {
        if (string.IsNullOrEmpty(keyword)) return false;
        return keyword == EmissionKeyword ? EmissionEnabled : keywords.Contains(keyword);
    }

    public override string ToString() => Name;

    private static bool IsBaseColorName(string name) =>
        name == ColorProperty || name == BaseColorProperty || name == DiffuseColorProperty;
}
