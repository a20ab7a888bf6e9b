using System.Runtime.CompilerServices;
using Drift.Engine.Rendering;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Drift.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// Root of a UI tree. A screen-space canvas covers the screen and scales its contents from
/// <see cref="ReferenceResolution"/>: the scale blends the width and height ratios by <see cref="MatchWidthOrHeight"/>
/// (0 follows width, 1 follows height). Canvases draw in <see cref="SortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly ContextLocal<List<Canvas>> enabledCanvasesLocal = new(static () => new());
    private static List<Canvas> enabledCanvases => enabledCanvasesLocal.Value;
    private static readonly ContextLocal<List<Canvas>> sortedLocal = new(static () => new());
    private static List<Canvas> sorted => sortedLocal.Value;
    private static readonly ContextLocal<StrongBox<bool>> sortDirtyBox = new(static () => new());
    private static bool sortDirty { get => sortDirtyBox.Value.Value; set => sortDirtyBox.Value.Value = value; }
    private int sortingOrder;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Draw order among canvases; higher draws on top and receives pointers first (default 0).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            sortDirty = true;
        }
    }

    /// <summary>Layout size the contents were designed for (default 1920 × 1080).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the width, 1 with the height, between blends (default 0.5).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvas units to screen pixels, from the current screen size.</summary>
    public float ScaleFactor => RenderMode == RenderMode.WorldSpace ? 1 :
        RectLayout.ScaleFactor(new Vector2(Screen.Width, Screen.Height), ReferenceResolution, MatchWidthOrHeight);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Enabled root canvases from bottom to top.</summary>
    public static IReadOnlyList<Canvas> Sorted
    {
        get
        {
            if (!sortDirty) return sorted;
            sorted.Clear();
            foreach (var c in enabledCanvases) if (c.IsRootCanvas) sorted.Add(c);
            // Stable: equal orders keep enabling order.
            StableSort.Sort(CollectionsMarshal.AsSpan(sorted), static (a, b) => a.sortingOrder > b.sortingOrder);
            sortDirty = false;
            return sorted;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        UISystem.Instance.Touch();
        enabledCanvases.Add(this);
        sortDirty = true;
    }

    protected internal override void OnDisable()
    {
        enabledCanvases.Remove(this);
        sortDirty = true;
    }

    /// <summary>Places a root canvas over the whole screen.</summary>
    internal void PlaceRoot(RectTransform rt, out UIRect rect)
    {
        if (RenderMode == RenderMode.WorldSpace)
        {
            var s = rt.SizeDelta;
            rect = new UIRect(-rt.Pivot.X * s.X, -rt.Pivot.Y * s.Y, s.X, s.Y);
            return;
        }
        var scale = ScaleFactor;
        var size = new Vector2(Screen.Width, Screen.Height) / scale;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        rect = new UIRect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        var t = Transform;
        var wantScale = new Vector3(scale, scale, 1);
        if (t.LocalScale != wantScale) t.LocalScale = wantScale;
        var wantPos = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        if (t.Position != wantPos) t.Position = wantPos;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
    }

    internal static void ResetStatics()
    {
        enabledCanvases.Clear();
        sorted.Clear();
        sortDirty = false;
    }
}

/// <summary>Fades and gates a UI subtree: alpha multiplies, interactable and raycast blocking combine with parent groups.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1;

    /// <summary>Opacity 0..1 applied to everything below (default 1).</summary>
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1; }
    /// <summary>False makes every control below non-interactable (default true).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets pointers pass through everything below (default true).</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the walk up: parent groups have no effect below this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Combined group state for an object (enabled groups on it and its parents).</summary>
    public static void Evaluate(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1;
        interactable = true;
        blocksRaycasts = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            alpha *= g.alpha;
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
    }
}

/// <summary>Clips drawing of the subtree below to this object's rectangle (scroll views use it on their viewport).</summary>
public sealed class RectMask : Behaviour
{
}
