using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// Keeps a canvas at least <see cref="minimumWidth"/> canvas units wide. The canvas blends the window's width and
/// height ratios to scale; in a narrow or upright window that blend leaves fewer units across than a panel's
/// content needs, and its outer buttons fall off the window's sides. Then the blend leans toward the width just
/// enough to make room; in wider windows the canvas keeps its own blend.
/// </summary>
public sealed class KX_UIFitWidth : Behaviour
{
    /// <summary>Canvas units the width must hold; default 1640 (the menu's 1600-unit content and a margin).</summary>
    public float minimumWidth = 1640f;
    /// <summary>The canvas's own blend of width (0) and height (1), used whenever it leaves room enough; default 0.5.</summary>
    public float preferredMatch = 0.5f;

    private Canvas? canvas;
    private int fittedWidth = -1, fittedHeight = -1;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    // Only a change of window size refits, so an unchanged window costs two comparisons a frame.
    protected override void Update()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight) Fit();
    }

    private void Fit()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        if (canvas is null) return;
        canvas.MatchWidthOrHeight = MatchFor(new System.Numerics.Vector2(fittedWidth, fittedHeight), canvas.ReferenceResolution,
            minimumWidth, preferredMatch);
    }

    /// <summary>The blend (0 width .. 1 height) nearest <paramref name="preferred"/> that leaves a canvas of
    /// <paramref name="reference"/> units at least <paramref name="minimumWidth"/> units wide in a window of
    /// <paramref name="screen"/> pixels.</summary>
    public static float MatchFor(System.Numerics.Vector2 screen, System.Numerics.Vector2 reference, float minimumWidth, float preferred)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f || minimumWidth <= 0f) return preferred;
        // The scale is 2^(lw + (lh - lw) * match); the width holds screen.X / scale units.
        float lw = MathF.Log2(screen.X / reference.X);
        float lh = MathF.Log2(screen.Y / reference.Y);
        float widest = MathF.Log2(reference.X / minimumWidth); // (lh - lw) * match may not exceed this
        if ((lh - lw) * preferred <= widest) return preferred;
        return Math.Clamp(widest / (lh - lw), 0f, preferred);
    }
}
