using System.Numerics;
using Drift.Engine.UI;

namespace Drift.Engine.Tests.UI;

/// <summary>Builds UI objects on one canvas (1920 × 1080 reference on a 1920 × 1080 screen: canvas units are pixels).</summary>
internal static class UiFixture
{
    public static Canvas Canvas() => new GameObject("Canvas").AddComponent<Canvas>();

    /// <summary>An object under <paramref name="parent"/> whose rectangle is <paramref name="min"/>..<paramref name="max"/> in screen pixels.</summary>
    public static GameObject Box(Component parent, string name, Vector2 min, Vector2 max)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        var parentRt = parent.GameObject.GetComponent<RectTransform>()!;
        var origin = parentRt.ScreenRect.Min;
        rt.AnchoredPosition = min - origin;
        rt.SizeDelta = max - min;
        return go;
    }
}

/// <summary>Records the pointer events it receives into a shared log.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string>? Log;
    public string Tag2 = "";

    private void Add(string what, PointerEventData e) => Log?.Add($"{Tag2}:{what}:{e.PointerId}");

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Log?.Add($"{Tag2}:drag:{e.PointerId}:{e.Delta.X},{e.Delta.Y}");
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}
