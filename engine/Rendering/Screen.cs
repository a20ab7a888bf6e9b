using System.Runtime.CompilerServices;
namespace Drift.Engine.Rendering;

/// <summary>Size of the drawing surface in pixels. The window backend keeps it current; headless runs see 1280x720.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Width in pixels, default 1280.</summary>
    public static int Width
    {
        get => widthBox.Value.Value;
        private set => widthBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<int>> widthBox = new(static () => new(DefaultWidth));

    /// <summary>Height in pixels, default 720.</summary>
    public static int Height
    {
        get => heightBox.Value.Value;
        private set => heightBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<int>> heightBox = new(static () => new(DefaultHeight));

    /// <summary>Width over height.</summary>
    public static float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Called by the window backend when the surface changes size; non-positive sizes are ignored.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }

    /// <summary>Back to the headless default size.</summary>
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}
