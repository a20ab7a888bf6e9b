/*
 * Turns the UI draw list into Raylib calls, one command at a time and in list order, so later
 * commands cover earlier ones. Draw loads the font on first use, paints the world labels, rebuilds
 * the list, then hands each command to DrawRect, DrawChars or DrawText once SetClip has matched
 * the scissor state to it. DrawChars falls back to DrawText, which gets its broken lines from
 * Lines. Incoming Y values grow upwards, so the drawing methods subtract them from Screen.Height.
 * Font, wrap cache, byte buffer and clip state persist between calls.
 */
using System.Numerics;
using Drift.Engine.Raylib.Rendering;
using Drift.Engine.Rendering;
using Drift.Engine.UI;
using Raylib_cs;
using EColor = Drift.Engine.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Drift.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases (rectangles, filled images, sprites, wrapped and aligned text, clipping masks, open drop-down
/// lists) and the world labels over the 3D picture. Converts the UI's bottom-left origin to the window's top-left.
/// </summary>
public sealed class RaylibUiOverlay : IRaylibOverlay, IDisposable
{
    private readonly UIDrawList drawList = new();
    /// <summary>
    /// A Width of -1 marks text that was split without wrapping. The cached arrays are handed out
    /// directly, so callers must not change them.
    /// </summary>
    private readonly Dictionary<(string Text, int Width, int Size), string[]> wrapCache = new();
    private byte[] utf8 = new byte[256];
    private UiFont? font;
    /// <summary>
    /// Mirrors Raylib's scissor state together with currentClip; change that state through SetClip
    /// alone, or its early return will skip a needed switch.
    /// </summary>
    private bool clipping;
    private UIRect currentClip;

    /// <summary>After the scene and other overlays (default 100).</summary>
    public int Order { get; init; } = 100;

    /// <summary>Finds the texture of a sprite's texture id; null draws sprites as plain colour.</summary>
    public Func<int, Texture2D?>? TextureResolver { get; set; }

    public void Draw()
    {
        // Loaded here and not at construction, because loading needs an open window.
        font ??= UiFont.Load();
        // World labels go first, so canvases cover them.
        DrawWorldLabels();
        drawList.Build();
        var commands = drawList.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            SetClip(c.HasClip, c.Clip);
            if (c.Kind == UIDrawKind.Rect) DrawRect(c);
            else if (c.Text is null && c.Chars is not null) DrawChars(c);
            else DrawText(c.Text ?? "", c.Center, c.Size, c.FontSize, c.Alignment, c.Wrap, ToRaylib(c.Color));
        }
        // Closes a scissor left open by the last command, which would otherwise cut whatever is
        // drawn next.
        SetClip(false, default);
        // Flush now, so anything reading the frame before it is presented (screenshots) sees the UI.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Unloads the font, so call it while the window is still open. A later Draw would load the
    /// font again.
    /// </summary>
    public void Dispose()
    {
        font?.Dispose();
        font = null;
    }

    private void SetClip(bool on, UIRect clip)
    {
        // Neighbouring commands with the same clip share one scissor section, since each switch
        // makes Raylib flush its batch. When clipping is off on both sides, the rectangles are not
        // compared.
        if (on == clipping && (!on || clip == currentClip)) return;
        if (clipping) RL.EndScissorMode();
        clipping = on;
        currentClip = clip;
        // The scissor wants the top edge measured downwards: in a window 1080 high, a clip whose
        // YMax is 300 starts at 780.
        if (on) RL.BeginScissorMode((int)clip.X, (int)(Screen.Height - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    private void DrawRect(in UIDrawCommand c)
    {
        var color = ToRaylib(c.Color);
        var center = new Vector2(c.Center.X, Screen.Height - c.Center.Y);
        var size = c.Size;
        if (c.ImageType == ImageType.Filled && c.FillMethod == FillMethod.Radial360)
        {
            if (c.FillAmount <= 0) return;
            // The largest circle that fits the rect. This branch uses neither texture nor
            // rotation. A fill of 0.25 sweeps from -90 to 0 degrees, the top right quarter.
            var radius = MathF.Min(size.X, size.Y) / 2;
            // Clockwise from the top, as gauges read.
            RL.DrawCircleSector(center, radius, -90, -90 + 360 * c.FillAmount, 48, color);
            return;
        }
        var uv = c.Uv;
        if (c.ImageType == ImageType.Filled)
        {
            var f = c.FillAmount;
            if (f <= 0) return;
            // Cut along the fill axis in the rect's own frame (rotation ignored for filled bars).
            if (c.FillMethod == FillMethod.Horizontal)
            {
                // Shrinking happens around the centre, so the centre moves by half the removed
                // width to keep one edge fixed. With width 200 and fill 0.25, w is 50 and the
                // centre moves 75: left for origin 0, which keeps the left edge, otherwise right.
                // The uv is cut on the same side, so the image is cropped and not squeezed.
                var w = size.X * f;
                center.X += (c.FillOrigin == 0 ? -1 : 1) * (size.X - w) / 2;
                uv = c.FillOrigin == 0 ? uv with { Width = uv.Width * f } : uv with { X = uv.X + uv.Width * (1 - f), Width = uv.Width * f };
                size.X = w;
            }
            else
            {
                // Y already grows downwards here, so origin 0 adds to it and keeps the bottom
                // edge. With height 100 and fill 0.3, the centre drops 35 and the uv starts 70% of
                // the way down.
                var h = size.Y * f;
                center.Y += (c.FillOrigin == 0 ? 1 : -1) * (size.Y - h) / 2;
                uv = c.FillOrigin == 0 ? uv with { Y = uv.Y + uv.Height * (1 - f), Height = uv.Height * f } : uv with { Height = uv.Height * f };
                size.Y = h;
            }
        }
        // Raylib places the origin point at the rectangle's X and Y and rotates around it; with
        // half the size as origin, those coordinates are the centre.
        var rect = new Rectangle(center.X, center.Y, size.X, size.Y);
        var origin = size / 2;
        var texture = c.TextureId != 0 ? TextureResolver?.Invoke(c.TextureId) : null;
        if (texture is { } tex)
        {
            var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            // The angle is negated because Raylib turns clockwise for positive values, with Y
            // pointing down.
            RL.DrawTexturePro(tex, src, rect, origin, -c.Rotation, color);
        }
        else
        {
            RL.DrawRectanglePro(rect, origin, -c.Rotation, color);
        }
    }

    private void DrawText(string text, Vector2 centerUp, Vector2 box, float size, TextAnchor alignment, bool wrap, Color color)
    {
        if (text.Length == 0 || font == null) return;
        var f = font.Font;
        var spacing = font.Spacing(size);
        // float.MaxValue tells Lines not to wrap.
        var lines = Lines(text, wrap ? box.X : float.MaxValue, size, spacing);
        var lineHeight = size * 1.15f;
        var totalHeight = lineHeight * lines.Length;
        var left = centerUp.X - box.X / 2;
        var top = Screen.Height - (centerUp.Y + box.Y / 2);
        // The anchor is read as a 3 by 3 grid in row order: value 5 gives column 2 and row 1, so
        // right-aligned and vertically centred.
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        // Two lines at size 20 take 46 pixels, so centred in a box 100 high they start 27 below
        // its top. Text taller than the box spills out; nothing is cut here.
        var y = row switch { 0 => top, 1 => top + (box.Y - totalHeight) / 2, _ => top + box.Y - totalHeight };
        foreach (var line in lines)
        {
            var width = RL.MeasureTextEx(f, line, size, spacing).X;
            var x = col switch { 0 => left, 1 => left + (box.X - width) / 2, _ => left + box.X - width };
            // Rounding applies to the drawn position alone; y keeps its fraction, so rounding
            // errors do not add up over many lines.
            RL.DrawTextEx(f, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Draws a label's own character buffer through a reused UTF-8 buffer, so a number changing every frame makes no
    /// string. Several lines, or one too wide for a wrapping box, take the string path (rare for read-outs).
    /// </summary>
    private unsafe void DrawChars(in UIDrawCommand c)
    {
        if (font == null) return;
        var chars = c.Chars.AsSpan(0, Math.Min(c.CharCount, c.Chars!.Length));
        if (chars.Length == 0) return;
        var size = c.FontSize;
        var spacing = font.Spacing(size);
        if (chars.Contains('\n'))
        {
            DrawText(new string(chars), c.Center, c.Size, size, c.Alignment, c.Wrap, ToRaylib(c.Color));
            return;
        }
        // Reserves the worst case plus one byte for the terminator. 84 characters need 256 and fit
        // the initial buffer; 85 need 259, and it doubles to 512.
        var needed = System.Text.Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        var count = System.Text.Encoding.UTF8.GetBytes(chars, utf8);
        // Raylib reads up to the zero byte; without it, leftovers of a longer earlier label would
        // be drawn too.
        utf8[count] = 0;
        fixed (byte* bytes = utf8)
        {
            var width = RL.MeasureTextEx(font.Font, (sbyte*)bytes, size, spacing).X;
            // Lines breaks at spaces, so an overlong single word would stay on one line anyway and
            // needs no string.
            if (c.Wrap && width > c.Size.X && chars.Contains(' '))
            {
                DrawText(new string(chars), c.Center, c.Size, size, c.Alignment, c.Wrap, ToRaylib(c.Color));
                return;
            }
            // Same placement as in DrawText for a single line; keep the two in step, or labels
            // will shift when they change path.
            var left = c.Center.X - c.Size.X / 2;
            var top = Screen.Height - (c.Center.Y + c.Size.Y / 2);
            var col = (int)c.Alignment % 3;
            var row = (int)c.Alignment / 3;
            var lineHeight = size * 1.15f;
            var y = row switch { 0 => top, 1 => top + (c.Size.Y - lineHeight) / 2, _ => top + c.Size.Y - lineHeight };
            var x = col switch { 0 => left, 1 => left + (c.Size.X - width) / 2, _ => left + c.Size.X - width };
            RL.DrawTextEx(font.Font, (sbyte*)bytes, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, ToRaylib(c.Color));
        }
    }

    /// <summary>Splits at new lines and wraps at the width; cached, since labels rarely change.</summary>
    private string[] Lines(string text, float width, float size, float spacing)
    {
        var key = (text, width >= float.MaxValue ? -1 : (int)width, (int)size);
        if (wrapCache.TryGetValue(key, out var cached)) return cached;
        // Drops the whole cache rather than single entries, so text that keeps changing cannot
        // grow it without limit.
        if (wrapCache.Count > 512) wrapCache.Clear();
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (key.Item2 < 0 || font == null) { result.Add(paragraph); continue; }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // Words are added greedily until the measured line is too wide. The check on
                // line.Length lets a word wider than the box stand on its own line instead of
                // leaving an empty one before it.
                if (line.Length > 0 && RL.MeasureTextEx(font.Font, candidate, size, spacing).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            result.Add(line);
        }
        var lines = result.ToArray();
        wrapCache[key] = lines;
        return lines;
    }

    private void DrawWorldLabels()
    {
        var labels = WorldLabel.All;
        if (labels.Count == 0) return;
        var camera = Camera.Main;
        if (camera == null || font == null) return;
        var camPos = camera.Transform.Position;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
            var world = label.WorldPosition;
            // A MaxDistance of zero or less means no limit.
            if (label.MaxDistance > 0 && Vector3.Distance(world, camPos) > label.MaxDistance) continue;
            var p = camera.WorldToScreenPoint(world);
            // Drops points that are not in front of the camera.
            if (p.Z <= 0) continue;
            var c = label.Color;
            var color = ToRaylib(c.WithAlpha(c.A * Math.Clamp(label.Alpha, 0, 1)));
            var size = label.FontSize;
            var spacing = font.Spacing(size);
            var measure = RL.MeasureTextEx(font.Font, label.Text, size, spacing);
            // Centres the text on the projected point, flipping Y to window coordinates.
            var topLeft = new Vector2(p.X - measure.X / 2, Screen.Height - p.Y - measure.Y / 2);
            if (label.Background)
                RL.DrawRectangleRec(new Rectangle(topLeft.X - 6, topLeft.Y - 3, measure.X + 12, measure.Y + 6), new Color(0, 0, 0, (int)(140 * Math.Clamp(label.Alpha, 0, 1))));
            RL.DrawTextEx(font.Font, label.Text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, spacing, color);
        }
    }

    private static Color ToRaylib(EColor c) => RaylibColors.ToRaylib(c);
}
