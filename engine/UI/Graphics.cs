using Drift.Engine.Mathematics;
using System.Numerics;

namespace Drift.Engine.UI;

/// <summary>Something drawn on a canvas: a coloured rectangle of its <see cref="RectTransform"/>, possibly a pointer target.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rect;

    /// <summary>RGBA 0..1 (default white).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Receives pointers (default true).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra tint a selectable sets for its state (normal, highlighted, pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Colour with the state tint and the canvas groups' alpha applied.</summary>
    public Color EffectiveColor
    {
        get
        {
            CanvasGroup.Evaluate(GameObject, out var alpha, out _, out _);
            var c = Color * StateTint;
            return c.WithAlpha(c.A * alpha);
        }
    }

    /// <summary>True when the point (screen pixels) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);
}

/// <summary>A picture reference: a texture id known to the renderer (0 = none, plain colour) and a source rectangle in UV 0..1.</summary>
public sealed class Sprite
{
    public Sprite(string name, int textureId = 0)
    {
        Name = name;
        TextureId = textureId;
    }

    public string Name { get; }
    public int TextureId { get; set; }
    public UIRect Uv { get; set; } = new(0, 0, 1, 1);

    public override string ToString() => Name;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A rectangle filled with a colour or a sprite; <see cref="FillAmount"/> cuts a filled image (bars, gauges).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 fills from the left/bottom, 1 from the right/top.</summary>
    public int FillOrigin { get; set; }
    /// <summary>0..1 of the image shown when <see cref="Type"/> is Filled (default 1).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1; }
    public bool PreserveAspect { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class Text : Graphic
{
    private float fontSize = 14;

    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f, 1);
    }

    private string? value = "";
    private char[] chars = [];
    private int length;

    /// <summary>
    /// The string shown (default empty). After <see cref="SetText"/> the string is made on first read and kept until
    /// the characters change.
    /// </summary>
    public string Value
    {
        get => value ??= new string(chars, 0, length);
        set => this.value = value ?? "";
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => value is null ? chars.AsSpan(0, length) : value.AsSpan();

    internal char[] CharBuffer => chars;

    /// <summary>True while the characters live only in the label's own buffer (no string made yet).</summary>
    public bool HoldsCharsOnly => value is null;

    /// <summary>
    /// Shows <paramref name="text"/> by copying it into a buffer the label owns and reuses, so a number that changes
    /// every frame makes no garbage. Returns false (and changes nothing) when the characters are the ones shown.
    /// </summary>
    public bool SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return false;
        if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, Math.Max(16, chars.Length * 2))];
        text.CopyTo(chars);
        length = text.Length;
        value = null;
        return true;
    }

    /// <summary>Glyph height in canvas units (default 14, at least 1).</summary>
    public float FontSize { get => fontSize; set => fontSize = float.IsFinite(value) ? MathF.Max(1, value) : 14; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wraps long lines at the rectangle's width (default true).</summary>
    public bool WrapLines { get; set; } = true;

    public override string ToString() => Value;
}
