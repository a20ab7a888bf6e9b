using Drift.Engine.Input;

namespace Drift.Engine.UI;

/// <summary>
/// Per-frame UI work: at the start of the frame (after input) layout groups are applied, pointers routed and the
/// focused input field edited; at the end of the frame layout groups run again so drawing sees this frame's
/// changes. One per engine context, installed when the first canvas is enabled; it ends with its context.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly List<Transform> stack = new();

    public static UISystem Instance => EngineContext.Current.Installed(static () => new UISystem());

    /// <summary>Right after the input system (-1000).</summary>
    public int Order => -900;

    internal void Touch() { }

    public void BeginFrame()
    {
        ApplyLayouts();
        PlaceRectangles();
        var es = EventSystem.Current;
        es.Process(Input.Input.Devices);
        UINavigation.Current.Process(Input.Input.Devices, es);
        var selected = es.CurrentSelectedGameObject;
        var field = selected?.GetComponent<InputField>();
        field?.ProcessKeyboard(Input.Input.Devices.Keyboard);
    }

    public void EndFrame(float dt)
    {
        ApplyLayouts();
        PlaceRectangles();
    }

    /// <summary>Writes every UI object's transform from its anchors, so game code reading positions sees this frame's layout.</summary>
    private void PlaceRectangles()
    {
        var canvases = Canvas.Sorted;
        for (var c = 0; c < canvases.Count; c++)
        {
            stack.Clear();
            stack.Add(canvases[c].Transform);
            while (stack.Count > 0)
            {
                var t = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                if (!t.GameObject.ActiveInHierarchy) continue;
                t.GameObject.GetComponent<RectTransform>()?.Layout(out _);
                for (var i = t.ChildCount - 1; i >= 0; i--) stack.Add(t.GetChild(i));
            }
        }
    }

    public void Reset()
    {
        EventSystem.Current.Reset();
        UINavigation.Current.Reset();
        Canvas.ResetStatics();
        Dropdown.ResetStatics();
        LayoutGroup.ResetStatics();
        WorldLabel.ResetStatics();
    }

    /// <summary>Applies every enabled layout group, deepest first so nested lists size before their parents.</summary>
    public static void ApplyLayouts()
    {
        var groups = LayoutGroup.EnabledGroups;
        for (var i = groups.Count - 1; i >= 0; i--) groups[i].ApplyLayout();
    }
}
