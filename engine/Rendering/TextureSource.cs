using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>
/// A texture described without the GPU: the renderer turns it into a GPU texture and makes it again whenever
/// <see cref="Version"/> changes.
/// </summary>
public abstract class TextureSource
{
    protected TextureSource(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public string Name { get; set; }

    /// <summary>Width in pixels (at least 1).</summary>
    public int Width { get; }

    /// <summary>Height in pixels (at least 1).</summary>
    public int Height { get; }

    /// <summary>Grows by one on every change the renderer must upload.</summary>
    public int Version { get; private set; }

    protected void Changed() => Version++;

    public override string ToString() => Name;
}

/// <summary>Pixels drawn in code, row 0 at the top, stored as 8-bit RGBA.</summary>
public sealed class PixelTexture : TextureSource
{
    private readonly byte[] rgba;

    /// <summary>A fully transparent texture of the given size.</summary>
    public PixelTexture(int width, int height, string name = "Pixels") : base(name, width, height)
    {
        rgba = new byte[Width * Height * 4];
    }

    /// <summary>The pixels, 4 bytes each (R, G, B, A), row by row from the top.</summary>
    public ReadOnlySpan<byte> Rgba => rgba;

    /// <summary>Sets one pixel (channels clamped to 0..1); outside the texture nothing happens. Call <see cref="Apply"/> after drawing.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        rgba[i] = ToByte(color.R);
        rgba[i + 1] = ToByte(color.G);
        rgba[i + 2] = ToByte(color.B);
        rgba[i + 3] = ToByte(color.A);
    }

    /// <summary>The pixel at (x, y); outside the texture transparent black.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return new Color(0f, 0f, 0f, 0f);
        int i = (y * Width + x) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    /// <summary>Marks the drawn pixels for upload.</summary>
    public void Apply() => Changed();

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}

/// <summary>A line of text drawn centred on a filled background by the renderer's font.</summary>
public sealed class TextTexture : TextureSource
{
    private string text = "";
    private Color textColor = Color.Black;
    private Color backgroundColor = Color.White;

    /// <param name="width">Width in pixels; default 256.</param>
    /// <param name="height">Height in pixels; default 64.</param>
    public TextTexture(int width = 256, int height = 64, string name = "Text") : base(name, width, height) { }

    /// <summary>The text; none becomes "". Default "".</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            Changed();
        }
    }

    /// <summary>Glyph colour, default black.</summary>
    public Color TextColor
    {
        get => textColor;
        set { textColor = value; Changed(); }
    }

    /// <summary>Fill behind the text, default white.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set { backgroundColor = value; Changed(); }
    }

    /// <summary>Glyph height in pixels: 70% of the texture height.</summary>
    public int FontSize => Math.Max(1, (int)(Height * 0.7f));
}
