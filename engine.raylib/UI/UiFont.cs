using Drift.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Drift.Engine.Raylib.UI;

/// <summary>
/// The UI's font: a TrueType font found on the system (DejaVu Sans first), rasterised once at a large size and
/// scaled when drawn; Raylib's built-in font when none is found or it fails to load.
/// </summary>
public sealed class UiFont : IDisposable
{
    private const int RasterSize = 64;

    private static readonly string[] FontFolders = { "/usr/share/fonts", "/usr/local/share/fonts", "C:\\Windows\\Fonts", "/System/Library/Fonts", "/Library/Fonts" };
    private static readonly string[] Preferred = { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "arial.ttf", "Arial.ttf", "segoeui.ttf" };

    private bool owned;

    public Font Font { get; private set; }

    /// <summary>Extra pixels between glyphs at a size: the built-in bitmap font needs a gap, TrueType fonts do not.</summary>
    public float Spacing(float size) => owned ? 0 : size / 10;
    public string? Path { get; private set; }

    /// <summary>Loads the first font found; needs an open window.</summary>
    public static UiFont Load()
    {
        var f = new UiFont { Font = RL.GetFontDefault() };
        var path = Find();
        if (path == null)
        {
            Log.Warning("No TrueType font found; the UI uses the built-in font.");
            return f;
        }
        // Printable ASCII and Latin-1, plus dashes, quotes, bullet, ellipsis and the euro sign.
        var codepoints = new List<int>();
        for (var c = 32; c < 256; c++) if (c < 127 || c >= 160) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        var font = RL.LoadFontEx(path, RasterSize, codepoints.ToArray(), codepoints.Count);
        if (!RL.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"Font '{path}' could not be loaded; the UI uses the built-in font.");
            return f;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        f.Font = font;
        f.Path = path;
        f.owned = true;
        return f;
    }

    /// <summary>The first preferred font file in the usual font folders, else any .ttf there, else null.</summary>
    public static string? Find()
    {
        string? any = null;
        foreach (var folder in FontFolders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var name in Preferred)
                    foreach (var file in Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories))
                        return file;
                any ??= Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories).FirstOrDefault();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is skipped.
            }
        }
        return any;
    }

    public void Dispose()
    {
        if (!owned) return;
        owned = false;
        RL.UnloadFont(Font);
        Font = RL.GetFontDefault();
    }
}
