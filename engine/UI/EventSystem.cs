using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Input;

namespace Drift.Engine.UI;

/// <summary>
/// Routes pointers to UI handlers once per frame. Each pointer raycasts the topmost raycast target (top canvas
/// first, then the graphic drawn last); each event goes to the first object from the hit up its parents that has
/// a handler for it, and there to every such handler in component order. Clicks need press and release on the
/// same handler object; drags start after <see cref="DragThreshold"/> pixels.
/// </summary>
public sealed class EventSystem
{
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly Dictionary<int, GameObject?> pressRaycasts = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<Transform> stack = new();
    private readonly List<int> stale = new();
    private GameObject? selected;

    /// <summary>The current engine context's event system.</summary>
    public static EventSystem Current => current.Value;

    private static readonly ContextLocal<EventSystem> current = new(static () => new EventSystem());

    /// <summary>Pixels a pressed pointer must move before a drag begins (default 5).</summary>
    public float DragThreshold { get; set; } = 5;

    /// <summary>False stops all pointer routing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The selected control's object (an input field being edited, the last pressed control), or null.</summary>
    public GameObject? CurrentSelectedGameObject => selected.IsAlive() ? selected : null;

    /// <summary>True when the pointer is over a raycast target this frame.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerDevice.MousePointerId) =>
        pointers.TryGetValue(pointerId, out var d) && d.PointerCurrentRaycast.IsAlive();

    public PointerEventData? GetPointerData(int pointerId) => pointers.TryGetValue(pointerId, out var d) ? d : null;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, selected)) return;
        var old = selected;
        selected = go;
        if (old.IsAlive()) old!.GetComponent<Selectable>()?.OnDeselected();
        if (go.IsAlive()) go!.GetComponent<Selectable>()?.OnSelected();
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        var canvases = Canvas.Sorted;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastCanvas(canvas, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Handles every pointer of this frame.</summary>
    public void Process(InputDevices devices)
    {
        if (!Enabled) return;
        var ps = devices.Pointers;
        for (var i = 0; i < ps.Count; i++) ProcessPointer(ps[i], devices);
        // Pointers that went away (released touches) leave their hover target.
        stale.Clear();
        foreach (var id in pointers.Keys)
            if (!ps.TryGet(id, out _)) stale.Add(id);
        foreach (var id in stale)
        {
            var data = pointers[id];
            if (data.PointerEnter.IsAlive()) Execute<IPointerExitHandler>(data.PointerEnter!, data, static (h, d) => h.OnPointerExit(d));
            pointers.Remove(id);
            pressRaycasts.Remove(id);
        }
    }

    public void Reset()
    {
        pointers.Clear();
        pressRaycasts.Clear();
        selected = null;
        Enabled = true;
    }

    private void ProcessPointer(in PointerState p, InputDevices devices)
    {
        if (!pointers.TryGetValue(p.Id, out var data))
        {
            data = new PointerEventData { PointerId = p.Id };
            pointers[p.Id] = data;
        }
        data.Position = p.Position;
        data.Delta = p.Delta;
        data.ResetUsed();

        if (p.WasPressedThisFrame && Dropdown.HandlePressOnOpenLists(p.Position))
        {
            data.PointerCurrentRaycast = null;
            return;
        }

        var hit = RaycastTop(p.Position);
        data.PointerCurrentRaycast = hit;
        UpdateHover(data, hit);

        if (p.WasPressedThisFrame) Press(data, hit);
        else if (p.IsDown && data.IsPressed) Move(data);
        if (p.WasReleasedThisFrame && data.IsPressed) Release(data, hit);

        if (p.Id == PointerDevice.MousePointerId && devices.Mouse.Scroll != Vector2.Zero)
        {
            data.ScrollDelta = devices.Mouse.Scroll;
            var target = GetEventHandler<IScrollHandler>(hit);
            if (target != null) Execute<IScrollHandler>(target, data, static (h, d) => h.OnScroll(d));
        }
        else data.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(PointerEventData data, GameObject? hit)
    {
        var owner = HoverOwner(hit);
        var old = data.PointerEnter.IsAlive() ? data.PointerEnter : null;
        if (ReferenceEquals(owner, old)) return;
        if (old != null) Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
        data.PointerEnter = owner;
        if (owner != null) Execute<IPointerEnterHandler>(owner, data, static (h, d) => h.OnPointerEnter(d));
    }

    private void Press(PointerEventData data, GameObject? hit)
    {
        data.IsPressed = true;
        data.Dragging = false;
        data.PressPosition = data.Position;
        pressRaycasts[data.PointerId] = hit;

        var down = GetEventHandler<IPointerDownHandler>(hit);
        var click = GetEventHandler<IPointerClickHandler>(hit);
        data.PointerPress = down ?? click;
        data.ClickTarget = click;
        data.PointerDrag = GetEventHandler<IDragHandler>(hit);

        var selectable = hit?.GetComponentInParent<Selectable>();
        SetSelectedGameObject(selectable?.GameObject);

        if (down != null) Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
    }

    private void Move(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (!drag.IsAlive() || data.Delta == Vector2.Zero) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            if (HasHandler<IBeginDragHandler>(drag!)) Execute<IBeginDragHandler>(drag!, data, static (h, d) => h.OnBeginDrag(d));
            // A drag owned by another object (a scroll view under a button) takes the click away.
            if (!ReferenceEquals(drag, data.ClickTarget)) data.ClickTarget = null;
        }
        Execute<IDragHandler>(drag!, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, GameObject? hit)
    {
        pressRaycasts.TryGetValue(data.PointerId, out var pressHit);
        var up = GetEventHandler<IPointerUpHandler>(pressHit.IsAlive() ? pressHit : null);
        if (up != null) Execute<IPointerUpHandler>(up, data, static (h, d) => h.OnPointerUp(d));

        var clickTarget = data.ClickTarget;
        if (clickTarget.IsAlive() && ReferenceEquals(GetEventHandler<IPointerClickHandler>(hit), clickTarget))
        {
            data.ClickCount++;
            Execute<IPointerClickHandler>(clickTarget!, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag.IsAlive())
            Execute<IEndDragHandler>(data.PointerDrag!, data, static (h, d) => h.OnEndDrag(d));

        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.ClickTarget = null;
        pressRaycasts.Remove(data.PointerId);
    }

    private static GameObject? HoverOwner(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (HasHandler<IPointerEnterHandler>(t.GameObject) || HasHandler<IPointerExitHandler>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>The first object from <paramref name="go"/> up its parents with an active handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var list = HandlerList<T>.Items;
        go.GetComponents(list);
        var found = false;
        for (var i = 0; i < list.Count && !found; i++)
            found = list[i] is not Behaviour b || b.IsActiveAndEnabled;
        list.Clear();
        return found;
    }

    /// <summary>Calls every active handler of type T on the object, in component order; a throwing handler is logged.</summary>
    public static void Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!target.IsAlive() || !target.ActiveInHierarchy) return;
        // Handlers may raise further events; each depth gets its own list.
        var list = HandlerList<T>.Rent();
        try
        {
            target.GetComponents(list);
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
                try { call(list[i], data); }
                catch (Exception e) { Log.Error($"{typeof(T).Name} on '{target.Name}' failed: {e}"); }
            }
        }
        finally
        {
            HandlerList<T>.Return(list);
        }
    }

    private GameObject? RaycastCanvas(Canvas canvas, Vector2 point)
    {
        // Depth-first in draw order; the last graphic hit is the one drawn on top.
        GameObject? top = null;
        stack.Clear();
        stack.Add(canvas.Transform);
        while (stack.Count > 0)
        {
            var t = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var mask = go.GetComponent<RectMask>();
            if (mask != null && mask.IsActiveAndEnabled && go.GetComponent<RectTransform>() is { } mrt && !mrt.ContainsScreenPoint(point)) continue;
            go.GetComponents(graphics);
            if (graphics.Count > 0)
            {
                CanvasGroup.Evaluate(go, out _, out _, out var blocks);
                for (var i = 0; i < graphics.Count && blocks; i++)
                {
                    var g = graphics[i];
                    if (g.IsActiveAndEnabled && g.RaycastTarget && g.Raycast(point)) top = go;
                }
            }
            for (var c = t.ChildCount - 1; c >= 0; c--) stack.Add(t.GetChild(c));
        }
        graphics.Clear();
        return top;
    }

    private static class HandlerList<T>
    {
        // Per thread: contexts on different threads route pointers at the same time.
        [ThreadStatic] private static List<T>? items;
        [ThreadStatic] private static Stack<List<T>>? pool;
        public static List<T> Items => items ??= new List<T>();
        public static List<T> Rent() => pool is { Count: > 0 } p ? p.Pop() : new List<T>();
        public static void Return(List<T> list)
        {
            list.Clear();
            (pool ??= new Stack<List<T>>()).Push(list);
        }
    }
}
