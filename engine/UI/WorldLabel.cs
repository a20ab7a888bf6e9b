using Drift.Engine.Mathematics;
using System.Numerics;

namespace Drift.Engine.UI;

/// <summary>
/// A text label at a world position (name tags over cars). The UI renderer projects it with the main camera and
/// draws it facing the screen; labels behind the camera or beyond <see cref="MaxDistance"/> are skipped.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    private static readonly ContextLocal<List<WorldLabel>> enabledLocal = new(static () => new());
    private static List<WorldLabel> enabled => enabledLocal.Value;

    public string Text { get; set; } = "";
    /// <summary>Glyph height in screen pixels (default 20).</summary>
    public float FontSize { get; set; } = 20;
    public Color Color { get; set; } = Color.White;
    /// <summary>Offset from the object's position in world units (default 0, 2, 0: above a car).</summary>
    public Vector3 Offset { get; set; } = new(0, 2, 0);
    /// <summary>Metres beyond which the label is hidden; 0 for no limit.</summary>
    public float MaxDistance { get; set; }
    /// <summary>Opacity multiplier 0..1 (default 1).</summary>
    public float Alpha { get; set; } = 1;
    /// <summary>Draws a dark box behind the text (default true).</summary>
    public bool Background { get; set; } = true;

    public Vector3 WorldPosition => Transform.Position + Offset;

    public static IReadOnlyList<WorldLabel> All => enabled;

    protected internal override void OnEnable()
    {
        UISystem.Instance.Touch();
        enabled.Add(this);
    }
    protected internal override void OnDisable() => enabled.Remove(this);

    internal static void ResetStatics() => enabled.Clear();
}
