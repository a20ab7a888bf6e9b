using Drift.Engine.Input;

namespace Drift.Engine.UI;

/// <summary>
/// Per-frame UI work: at the start of the frame (after input) layout groups are applied, pointers routed and the
/// focused input field edited; at the end of the frame layout groups run again so drawing sees this frame's
/// changes. Installs itself when the first canvas is enabled; the loop's reset removes it and clears UI state.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private static UISystem? instance;

    public static UISystem Instance
    {
        get
        {
            instance ??= new UISystem();
            if (!GameLoop.HasSystem<UISystem>()) GameLoop.AddSystem(instance);
            return instance;
        }
    }

    /// <summary>Right after the input system (-1000).</summary>
    public int Order => -900;

    internal void Touch() { }

    public void BeginFrame()
    {
        ApplyLayouts();
        var es = EventSystem.Current;
        es.Process(Input.Input.Devices);
        var selected = es.CurrentSelectedGameObject;
        var field = selected?.GetComponent<InputField>();
        field?.ProcessKeyboard(Input.Input.Devices.Keyboard);
    }

    public void EndFrame(float dt) => ApplyLayouts();

    public void Reset()
    {
        EventSystem.Current.Reset();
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
