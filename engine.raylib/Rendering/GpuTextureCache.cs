using Drift.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>
/// GPU textures of the <see cref="TextureSource"/>s being drawn: made on first use, made again when a source's
/// version changes, and unloaded when a source has not been drawn for <see cref="EvictAfterFrames"/> frames.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private const int EvictAfterFrames = 300;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastFrame;
    }

    private readonly Dictionary<TextureSource, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextureSource> stale = new();
    private int frame;

    /// <summary>Call once per frame before drawing: counts frames and unloads textures no longer drawn.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        foreach (var pair in entries)
            if (frame - pair.Value.LastFrame > EvictAfterFrames) stale.Add(pair.Key);
        for (int i = 0; i < stale.Count; i++)
        {
            RL.UnloadTexture(entries[stale[i]].Texture);
            entries.Remove(stale[i]);
        }
        stale.Clear();
    }

    /// <summary>The GL id of <paramref name="source"/>'s texture, uploading it when new or changed.</summary>
    public uint Get(TextureSource source)
    {
        if (!entries.TryGetValue(source, out var entry))
        {
            entry = new Entry { Texture = Make(source), Version = source.Version };
            entries[source] = entry;
        }
        else if (entry.Version != source.Version)
        {
            RL.UnloadTexture(entry.Texture);
            entry.Texture = Make(source);
            entry.Version = source.Version;
        }
        entry.LastFrame = frame;
        return entry.Texture.Id;
    }

    private static Texture2D Make(TextureSource source)
    {
        var image = source switch
        {
            TextTexture text => TextImage(text),
            _ => RL.GenImageColor(source.Width, source.Height, new Color((byte)0, (byte)0, (byte)0, (byte)0)),
        };
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (source is PixelTexture pixels) RL.UpdateTexture(texture, pixels.Rgba.ToArray());
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>The text centred on its background, drawn with the default font.</summary>
    private static Image TextImage(TextTexture text)
    {
        var image = RL.GenImageColor(text.Width, text.Height, RaylibColors.ToRaylib(text.BackgroundColor));
        int size = text.FontSize;
        int width = RL.MeasureText(text.Text, size);
        // Text too wide for the texture is drawn smaller rather than cut off.
        while (width > text.Width - 8 && size > 8)
        {
            size--;
            width = RL.MeasureText(text.Text, size);
        }
        RL.ImageDrawText(ref image, text.Text, (text.Width - width) / 2, (text.Height - size) / 2, size, RaylibColors.ToRaylib(text.TextColor));
        return image;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) RL.UnloadTexture(entry.Texture);
        entries.Clear();
    }
}
