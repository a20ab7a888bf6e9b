using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>
/// Text on a flat panel in the world (licence plates, signs): a quad of <see cref="Size"/> centred on the object,
/// facing back along its forward, showing <see cref="Text"/> rendered to a texture.
/// </summary>
public sealed class TextLabel3D : Behaviour
{
    internal static readonly ComponentRegistry<TextLabel3D> Registry = new();

    /// <summary>The texture the renderer draws; its text is <see cref="Text"/>.</summary>
    public TextTexture Texture { get; } = new(256, 64, "Label");

    /// <summary>The shown text; default "".</summary>
    public string Text
    {
        get => Texture.Text;
        set => Texture.Text = value;
    }

    /// <summary>Width and height of the panel in metres, default (0.52, 0.13).</summary>
    public Vector2 Size { get; set; } = new(0.52f, 0.13f);

    /// <summary>Glyph colour, default black.</summary>
    public Color TextColor
    {
        get => Texture.TextColor;
        set => Texture.TextColor = value;
    }

    /// <summary>Panel colour, default white.</summary>
    public Color BackgroundColor
    {
        get => Texture.BackgroundColor;
        set => Texture.BackgroundColor = value;
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);
}
