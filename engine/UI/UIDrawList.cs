/*
 * Turns the live UI objects into a flat list of commands that a renderer can draw from first to
 * last, so list order is the stacking order. Build drives it: Walk recurses through a canvas and
 * hands its graphics to AddImage or AddText, which append commands, and AddDropdownList then
 * appends the open lists. Quad converts a transform's corners to centre, size and angle for the
 * graphics. The command list, the scratch component list and the caret cache are shared instance
 * state, so one instance must not be built re-entrantly or from two threads.
 */
using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.UI;

public enum UIDrawKind { Rect, Text }

/// <summary>One thing to draw, in screen pixels with the origin bottom-left and y up.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Vector2 Center;
    public Vector2 Size;
    /// <summary>Counter-clockwise degrees about the centre (rects only).</summary>
    public float Rotation;
    public Color Color;
    public int TextureId;
    public UIRect Uv;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public int FillOrigin;
    public float FillAmount;
    /// <summary>The text to draw; null when it is in <see cref="Chars"/> instead.</summary>
    public string? Text;
    /// <summary>The label's own character buffer (first <see cref="CharCount"/> characters) when no string was made.</summary>
    public char[]? Chars;
    public int CharCount;
    /// <summary>Glyph height in pixels.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool HasClip;
    /// <summary>
    /// Has meaning only while HasClip is true. A clip of zero size with HasClip set means masked
    /// away entirely, not unclipped.
    /// </summary>
    public UIRect Clip;
}

/// <summary>
/// Flattens the enabled canvases into draw commands, bottom canvas first and, inside a canvas, in hierarchy order
/// (later siblings on top), with masks as clip rectangles and open drop-down lists last. Reuses its buffers.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawCommand> commands = new();
    /// <summary>
    /// Scratch list shared by the whole recursion of Walk, which empties it before descending into
    /// children.
    /// </summary>
    private readonly List<Graphic> graphics = new();
    private static readonly Color SelectionColor = new(0.25f, 0.45f, 0.85f, 0.55f);
    /// <summary>
    /// The caret cache: caretText is caretSource with a bar inserted at caretIndex, and is valid
    /// only for that pair.
    /// </summary>
    private string? caretSource;
    private int caretIndex;
    private string caretText = "";

    /// <summary>
    /// The live list, not a snapshot: the next Build clears and refills it.
    /// </summary>
    public IReadOnlyList<UIDrawCommand> Commands => commands;

    public void Build()
    {
        commands.Clear();
        var canvases = Canvas.Sorted;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.RenderMode != RenderMode.ScreenSpaceOverlay) continue;
            Walk(c.Transform, false, default);
        }
        var open = Dropdown.OpenDropdowns;
        for (var i = 0; i < open.Count; i++) AddDropdownList(open[i]);
    }

    /// <summary>
    /// The clip is passed by value, so a mask narrows its own object and descendants but leaves
    /// siblings untouched. An inactive object ends the descent for its whole subtree.
    /// </summary>
    private void Walk(Transform t, bool hasClip, UIRect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        var mask = go.GetComponent<RectMask>();
        if (rt != null && mask != null && mask.IsActiveAndEnabled)
        {
            var r = rt.ScreenRect;
            // Nested masks only ever shrink the clip. Masks that do not overlap give a zero-size
            // rectangle, and the walk still continues below them.
            clip = hasClip ? clip.Intersect(r) : r;
            hasClip = true;
        }
        if (rt != null)
        {
            go.GetComponents(graphics);
            for (var i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.IsActiveAndEnabled) continue;
                var color = g.EffectiveColor;
                if (color.A <= 0) continue;
                if (g is Image image) AddImage(image, rt, color, hasClip, clip);
                else if (g is Text text) AddText(text, rt, color, hasClip, clip);
            }
            // Must come before the recursion, since the children fill this same list.
            graphics.Clear();
        }
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), hasClip, clip);
    }

    private void AddImage(Image image, RectTransform rt, Color color, bool hasClip, UIRect clip)
    {
        Quad(rt, out var center, out var size, out var rotation);
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Rect, Center = center, Size = size, Rotation = rotation, Color = color,
            TextureId = image.Sprite?.TextureId ?? 0, Uv = image.Sprite?.Uv ?? new UIRect(0, 0, 1, 1),
            ImageType = image.Type, FillMethod = image.FillMethod, FillOrigin = image.FillOrigin, FillAmount = image.FillAmount,
            HasClip = hasClip, Clip = clip,
        });
    }

    private void AddChars(Text text, RectTransform rt, Color color, bool hasClip, UIRect clip)
    {
        var shown = text.Chars;
        if (shown.Length == 0) return;
        Quad(rt, out var center, out var size, out _);
        // The command refers to the label's buffer instead of a copy, so changing the label after
        // Build also changes what this command shows.
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text, Center = center, Size = size, Color = color, Chars = text.CharBuffer, CharCount = shown.Length,
            FontSize = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y), Alignment = text.Alignment, Wrap = text.WrapLines,
            HasClip = hasClip, Clip = clip,
        });
    }

    private void AddText(Text text, RectTransform rt, Color color, bool hasClip, UIRect clip)
    {
        var field = FocusedFieldShowing(text);
        // A focused field skips this string-free path because inserting the caret needs a real
        // string.
        if (field == null && text.HoldsCharsOnly)
        {
            AddChars(text, rt, color, hasClip, clip);
            return;
        }
        // Added before the text command so that the highlight lies beneath the glyphs.
        if (field != null && field.IsAllSelected) AddSelectionHighlight(rt, hasClip, clip);
        var value = text.Value;
        // Blinks in half-second phases of unscaled time, so it keeps going when game time is
        // paused: at 3.2 s, 6.4 truncates to 6, even, and the caret shows; at 3.7 s, 7 is odd and
        // it is hidden.
        if (field != null && (int)(Time.UnscaledTime * 2) % 2 == 0)
        {
            // Insert throws for an index outside 0..Length, so a caret position beyond the shown
            // text is pulled back to its end.
            var caret = Math.Clamp(field.CaretPosition, 0, value.Length);
            // Cached so a focused field does not make a new string every frame.
            if (!ReferenceEquals(value, caretSource) || caret != caretIndex)
            {
                caretSource = value;
                caretIndex = caret;
                caretText = value.Insert(caret, "|");
            }
            value = caretText;
        }
        // Tested after the caret is inserted, so an empty focused field still shows its blinking
        // bar.
        if (value.Length == 0) return;
        Quad(rt, out var center, out var size, out _);
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text, Center = center, Size = size, Color = color, Text = value,
            FontSize = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y), Alignment = text.Alignment, Wrap = text.WrapLines,
            HasClip = hasClip, Clip = clip,
        });
    }

    /// <summary>
    /// Adds two commands per option, background then caption. They carry no clip, so a list can
    /// extend past the masks around its control.
    /// </summary>
    private void AddDropdownList(Dropdown d)
    {
        if (!d.IsAlive || !d.IsActiveAndEnabled) return;
        var scale = d.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1;
        for (var k = 0; k < d.Options.Count; k++)
        {
            var r = d.GetOptionScreenRect(k);
            var selected = k == d.Value;
            commands.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Rect, Center = r.Center, Size = r.Size,
                Color = selected ? new Color(0.85f, 0.85f, 0.85f, 1) : new Color(0.97f, 0.97f, 0.97f, 1), Uv = new UIRect(0, 0, 1, 1), FillAmount = 1,
            });
            // Shifting the centre by 8 and narrowing by 16 moves only the left edge: at scale 1 a
            // row spanning 0..200 gets text from 16 to 200.
            commands.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Text, Center = r.Center + new Vector2(8 * scale, 0), Size = r.Size - new Vector2(16 * scale, 0),
                Color = new Color(0.1f, 0.1f, 0.1f, 1), Text = d.Options[k].Text, FontSize = (d.CaptionText?.FontSize ?? 14) * scale,
                Alignment = TextAnchor.MiddleLeft,
            });
        }
    }

    /// <summary>A selected field's text sits on a highlight, so the player sees typing will replace it.</summary>
    private void AddSelectionHighlight(RectTransform rt, bool hasClip, UIRect clip)
    {
        Quad(rt, out var center, out var size, out var rotation);
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Rect, Center = center, Size = size, Rotation = rotation, Color = SelectionColor,
            Uv = new UIRect(0, 0, 1, 1), FillAmount = 1, HasClip = hasClip, Clip = clip,
        });
    }

    /// <summary>
    /// Matches by reference to the field's own text component, so other labels, such as a
    /// placeholder, get neither caret nor highlight.
    /// </summary>
    private static InputField? FocusedFieldShowing(Text text)
    {
        var selected = EventSystem.Current.CurrentSelectedGameObject;
        var field = selected?.GetComponent<InputField>();
        return field != null && field.IsFocused && ReferenceEquals(field.TextComponent, text) ? field : null;
    }

    /// <summary>
    /// Relies on the corner order bottom-left, top-left, top-right, bottom-right. Size comes from
    /// edge lengths, so it stays that of the unrotated rectangle: a bottom edge running (0, 10)
    /// gives width 10 and rotation 90.
    /// </summary>
    private static void Quad(RectTransform rt, out Vector2 center, out Vector2 size, out float rotation)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var bl = new Vector2(c[0].X, c[0].Y);
        var tl = new Vector2(c[1].X, c[1].Y);
        var br = new Vector2(c[3].X, c[3].Y);
        var tr = new Vector2(c[2].X, c[2].Y);
        center = (bl + tr) / 2;
        var across = br - bl;
        size = new Vector2(across.Length(), (tl - bl).Length());
        rotation = MathF.Atan2(across.Y, across.X) * 180 / MathF.PI;
    }
}
