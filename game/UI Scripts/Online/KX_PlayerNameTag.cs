using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// A screen-space name tag that follows a car: the nickname of the car view's owner, placed over the car and faded
/// with its distance from the camera (opaque to 40 m, gone from 50 m).
/// </summary>
public sealed class KX_PlayerNameTag : Behaviour
{
    /// <summary>Out-of-sight position of a tag whose car is behind the camera (px).</summary>
    public static readonly Vector3 Hidden = new(0f, -5000f, 0f);

    public KX_PlayerManager? player;
    /// <summary>World offset from the car's origin to the tagged point (m).</summary>
    public Vector3 offset = new(0f, 1.6f, 0f);
    public CanvasGroup? cGroup;
    public Text? playerName;

    public void Initialize(KX_PlayerManager car) => player = car;

    /// <summary>5 − 5 × clamp01(depth / 50), at most 1: opaque up to 40 m, linear to 0 at 50 m. Depth in metres.</summary>
    public static float AlphaAt(float depth) => Math.Min(1f, 5f - 5f * Math.Clamp(depth / 50f, 0f, 1f));

    /// <summary>Puts the tag's pivot at a projected point. Screen points and the interface both count pixels from the
    /// bottom-left, so the point goes in as it is, as an offset from the tag's anchor in its parent.</summary>
    private void Place(Vector3 screen)
    {
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect is null || parent is null)
        {
            Transform.Position = screen;
            return;
        }
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        var local = parent.ScreenToLocal(new Vector2(screen.X, screen.Y));
        var parentRect = parent.Rect;
        rect.AnchoredPosition = local - (parentRect.Min + 0.5f * parentRect.Size);
    }

    protected override void LateUpdate()
    {
        if (!player.IsAlive()) return;
        if (playerName is not null)
        {
            string name = KX_NetworkRows.OwnerName(player!);
            if (!ReferenceEquals(playerName.Value, name)) playerName.Value = name;
        }
        var camera = Camera.Main;
        if (camera is null) return;
        Vector3 screen = camera.WorldToScreenPoint(player!.Transform.Position + offset);
        Place(screen.Z > 0f ? screen : Hidden);
        if (cGroup is not null) cGroup.Alpha = AlphaAt(screen.Z);
    }
}
