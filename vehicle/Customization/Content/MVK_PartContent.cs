using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>The decal and neon tables of the player cars, drawn in code.</summary>
public static class MVK_PartContent
{
    /// <summary>Names of the decal table entries, in table order.</summary>
    public static readonly string[] DecalNames = { "Pinstripe", "Racing Stripes", "Sawtooth", "Checker" };

    /// <summary>Colours of the neon table entries, in table order: blue, pink, green, orange.</summary>
    public static readonly Color[] NeonColors =
    {
        new(0.15f, 0.45f, 1f, 1f),
        new(1f, 0.2f, 0.75f, 1f),
        new(0.2f, 1f, 0.35f, 1f),
        new(1f, 0.55f, 0.1f, 1f),
    };

    const int DecalWidth = 128, DecalHeight = 32;

    /// <summary>The four decals: transparent materials whose texture holds the design.</summary>
    public static Material[] Decals()
    {
        var table = new Material[DecalNames.Length];
        for (int i = 0; i < table.Length; i++)
            table[i] = new Material("Decal " + DecalNames[i]) { IsTransparent = true, MainTexture = DecalTexture(i) };
        return table;
    }

    /// <summary>Shown where no decal is chosen: fully transparent.</summary>
    public static Material NoDecal() => new("Decal None") { IsTransparent = true, Color = new Color(1f, 1f, 1f, 0f) };

    /// <summary>The four neon colours: emissive, blended, with a soft glow texture for the light on the ground.</summary>
    public static Material[] Neons()
    {
        var glow = GlowTexture();
        var table = new Material[NeonColors.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var c = NeonColors[i];
            var m = new Material("Neon " + i) { IsTransparent = true, Color = new Color(c.R, c.G, c.B, 0.85f), MainTexture = glow };
            m.SetColor(Material.EmissionColorProperty, c);
            m.EnableKeyword(Material.EmissionKeyword);
            table[i] = m;
        }
        return table;
    }

    /// <summary>Shown for no neon: invisible and unlit.</summary>
    public static Material NoNeon() => new("Neon None") { IsTransparent = true, Color = new Color(0f, 0f, 0f, 0f) };

    /// <summary>Design <paramref name="index"/> of the decal table on a transparent background.</summary>
    public static PixelTexture DecalTexture(int index)
    {
        var t = new PixelTexture(DecalWidth, DecalHeight, "Decal " + DecalNames[index]);
        var white = new Color(1f, 1f, 1f, 1f);
        var black = new Color(0.05f, 0.05f, 0.05f, 1f);
        var red = new Color(0.9f, 0.1f, 0.1f, 1f);
        for (int y = 0; y < DecalHeight; y++)
        for (int x = 0; x < DecalWidth; x++)
        {
            Color? c = index switch
            {
                0 => y is 9 or 10 or 21 or 22 ? white : null,
                1 => y >= 4 && y < 13 || y >= 19 && y < 28 ? white : y >= 14 && y < 18 ? red : null,
                2 => Sawtooth(x, y) ? red : Sawtooth(x, y - 4) ? white : null,
                _ => y >= 4 && y < 28 ? ((x / 6 + (y - 4) / 6) % 2 == 0 ? black : white) : null,
            };
            if (c is { } colour) t.SetPixel(x, y, colour);
        }
        t.Apply();
        return t;
    }

    static bool Sawtooth(int x, int y)
    {
        int teeth = 16;
        int phase = x % teeth;
        int top = 6 + phase;
        return y >= top && y < 26;
    }

    /// <summary>A rounded glow: full in the middle, fading to the edges.</summary>
    static PixelTexture GlowTexture()
    {
        const int size = 64;
        var t = new PixelTexture(size, size, "Neon Glow");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = MathF.Abs((x + 0.5f) / size * 2f - 1f), dy = MathF.Abs((y + 0.5f) / size * 2f - 1f);
            float d = MathF.Max(dx, dy);
            float a = Math.Clamp((1f - d) / 0.45f, 0f, 1f);
            t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
        }
        t.Apply();
        return t;
    }
}
