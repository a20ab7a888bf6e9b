/*
 * Lets a player rebind one input action from a settings row, which is tied to its binding by GUID
 * text rather than by index. StartInteractiveRebind resolves that id and hands the index to
 * PerformInteractiveRebind, whose callbacks restore the action, refresh the label and, for a
 * composite, move on to the next part. Enabled rows share a per-context list and a single
 * ActionChange subscription, so a change of bound controls refreshes the rows that show the
 * affected action. Labels, overlay and events are optional, and each use checks for null.
 */
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Input.Actions;

namespace Drift.Vehicle;

/// <summary>
/// One rebinding row: shows the binding of one action, rebinds it interactively (a composite part by part) and resets
/// it to its default. Works without a screen: labels and the overlay are optional.
/// </summary>
public sealed class MVK_UI_RebindInput : MVK_UIComponent
{
    public InputAction? m_Action;
    /// <summary>The GUID, as text, of the binding this row edits.</summary>
    public string m_BindingId = "";
    public DisplayStringOptions m_DisplayStringOptions;
    public IMVK_TextLabel? m_ActionLabel;
    public IMVK_TextLabel? m_BindingText;
    /// <summary>Shown while waiting for input.</summary>
    public GameObject? m_RebindOverlay;
    public IMVK_TextLabel? m_RebindText;
    /// <summary>Icon beside the binding text ("ActionBindingIcon"), used by the gamepad icon swapper.</summary>
    public IMVK_IconImage? m_BindingIcon;
    private MVK_UpdateBindingUIEvent? m_UpdateBindingUIEvent;
    private MVK_InteractiveRebindEvent? m_RebindStartEvent;
    private MVK_InteractiveRebindEvent? m_RebindStopEvent;
    /// <summary>
    /// The rebind in progress, or null when none is; this row disposes it in CleanUp or when it is
    /// disabled.
    /// </summary>
    private InputActionRebindingOperation? m_RebindOperation;

    /// <summary>
    /// Enabled rows of the current context; null until the first row is enabled and again after the
    /// last one is disabled.
    /// </summary>
    private static readonly ContextLocal<StrongBox<List<MVK_UI_RebindInput>?>> s_RebindActionUIsBox = new(static () => new());
    private static List<MVK_UI_RebindInput>? s_RebindActionUIs { get => s_RebindActionUIsBox.Value.Value; set => s_RebindActionUIsBox.Value.Value = value; }
    /// <summary>
    /// Holds the delegate that was subscribed, so that the last row to be disabled removes that
    /// same one.
    /// </summary>
    private static readonly ContextLocal<StrongBox<Action<object, InputActionChange>?>> s_ChangeHandlerBox = new(static () => new());
    private static Action<object, InputActionChange>? s_ChangeHandler { get => s_ChangeHandlerBox.Value.Value; set => s_ChangeHandlerBox.Value.Value = value; }

    /// <summary>
    /// Both labels are refreshed because the binding id is looked up among the bindings of the new
    /// action.
    /// </summary>
    public InputAction? actionReference { get => m_Action; set { m_Action = value; UpdateActionLabel(); UpdateBindingDisplay(); } }
    public string bindingId { get => m_BindingId; set { m_BindingId = value ?? ""; UpdateBindingDisplay(); } }
    public DisplayStringOptions displayStringOptions { get => m_DisplayStringOptions; set { m_DisplayStringOptions = value; UpdateBindingDisplay(); } }
    public IMVK_TextLabel? actionLabel { get => m_ActionLabel; set { m_ActionLabel = value; UpdateActionLabel(); } }
    public IMVK_TextLabel? bindingText { get => m_BindingText; set { m_BindingText = value; UpdateBindingDisplay(); } }
    public IMVK_TextLabel? rebindPrompt { get => m_RebindText; set => m_RebindText = value; }
    public GameObject? rebindOverlay { get => m_RebindOverlay; set => m_RebindOverlay = value; }
    /// <summary>
    /// Created on first read, so the backing field stays null while nobody has asked for the event,
    /// and the invoking code skips it with a null check.
    /// </summary>
    public MVK_UpdateBindingUIEvent updateBindingUIEvent => m_UpdateBindingUIEvent ??= new MVK_UpdateBindingUIEvent();
    public MVK_InteractiveRebindEvent startRebindEvent => m_RebindStartEvent ??= new MVK_InteractiveRebindEvent();
    public MVK_InteractiveRebindEvent stopRebindEvent => m_RebindStopEvent ??= new MVK_InteractiveRebindEvent();
    public InputActionRebindingOperation? ongoingRebind => m_RebindOperation;

    /// <summary>The action and the index of this row's binding; false (with an error line for an unknown id) otherwise.</summary>
    public bool ResolveActionAndBinding(out InputAction? action, out int bindingIndex)
    {
        bindingIndex = -1;
        action = m_Action;
        if (action is null || string.IsNullOrEmpty(m_BindingId)) return false;
        // Text that is not a GUID leaves the index at -1 and so ends in the same error as an
        // unknown id; a missing action or empty id returned earlier without logging.
        if (Guid.TryParse(m_BindingId, out var id)) bindingIndex = action.GetBindingIndex(id);
        if (bindingIndex == -1)
        {
            Log.Error(string.Format("Cannot find binding with ID '{0}' on '{1}'", m_BindingId, action.QualifiedName));
            return false;
        }
        return true;
    }

    public void StartInteractiveRebind()
    {
        if (!ResolveActionAndBinding(out var action, out var index)) return;
        var bindings = action!.Bindings;
        if (bindings[index].IsComposite)
        {
            // Parts are expected directly after their composite in the binding list: for a
            // composite at index 2, rebinding starts at 3, and nothing happens if that entry is
            // not a part.
            var first = index + 1;
            if (first < bindings.Count && bindings[first].IsPartOfComposite)
                PerformInteractiveRebind(action, first, allCompositeParts: true);
        }
        else
        {
            PerformInteractiveRebind(action, index);
        }
    }

    private void PerformInteractiveRebind(InputAction action, int bindingIndex, bool allCompositeParts = false)
    {
        // Cancelling must come before Disable, because the cancel callback enables its action
        // again and would otherwise undo the Disable when the same action is being rebound.
        m_RebindOperation?.Cancel();
        action.Disable();

        var operation = action.PerformInteractiveRebinding(bindingIndex);
        m_RebindOperation = operation;
        // Cancelling ends the whole sequence: unlike completion, this callback starts no further
        // part.
        operation.OnCancel(op =>
        {
            action.Enable();
            m_RebindStopEvent?.Invoke(this, op);
            m_RebindOverlay?.SetActive(false);
            UpdateBindingDisplay();
            CleanUp();
        });
        operation.OnComplete(op =>
        {
            action.Enable();
            m_RebindOverlay?.SetActive(false);
            m_RebindStopEvent?.Invoke(this, op);
            UpdateBindingDisplay();
            // CleanUp has to run before the next part starts, since it disposes whatever
            // m_RebindOperation holds and would otherwise destroy the new operation.
            CleanUp();
            if (!allCompositeParts) return;
            // With parts at indices 3 to 6, completing 3 starts 4 and so on; after 6, index 7 is
            // past the end or not a part, and the sequence stops.
            var next = bindingIndex + 1;
            if (next < action.Bindings.Count && action.Bindings[next].IsPartOfComposite)
                PerformInteractiveRebind(action, next, true);
        });

        var binding = action.Bindings[bindingIndex];
        var prefix = binding.IsPartOfComposite ? "Binding '" + binding.Name + "'. " : "";
        m_RebindOverlay?.SetActive(true);
        if (m_RebindText is not null)
        {
            var expected = operation.ExpectedControlType;
            m_RebindText.Text = string.IsNullOrEmpty(expected)
                ? prefix + "Waiting for input..."
                : prefix + "Waiting for " + expected + " input...";
        }
        // The binding label shows the waiting text only when there is no overlay, no prompt and no
        // start listener to tell the player; UpdateBindingDisplay overwrites it when the rebind
        // completes or is cancelled.
        if (m_RebindOverlay is null && m_RebindText is null && (m_RebindStartEvent?.ListenerCount ?? 0) == 0 && m_BindingText is not null)
            m_BindingText.Text = "<Waiting...>";

        // Listeners receive the operation before it starts, while its callbacks and prompt are
        // already in place.
        m_RebindStartEvent?.Invoke(this, operation);
        operation.Start();
    }

    private void CleanUp()
    {
        m_RebindOperation?.Dispose();
        m_RebindOperation = null;
    }

    /// <summary>Removes this row's override; for a composite, the overrides of its parts.</summary>
    public void ResetToDefault()
    {
        if (!ResolveActionAndBinding(out var action, out var index)) return;
        var bindings = action!.Bindings;
        if (bindings[index].IsComposite)
        {
            // Stops at the first entry that is not a part, so a following binding or composite
            // keeps its override.
            for (var i = index + 1; i < bindings.Count && bindings[i].IsPartOfComposite; i++)
                action.RemoveBindingOverride(i);
        }
        else
        {
            action.RemoveBindingOverride(index);
        }
        UpdateBindingDisplay();
    }

    /// <summary>
    /// Looks the id up by text, ignoring case, and logs nothing when it is missing. With no action
    /// or no match the label is cleared and listeners still get empty strings, so they can clear
    /// their own display too.
    /// </summary>
    public void UpdateBindingDisplay()
    {
        var display = "";
        var layout = "";
        var path = "";
        var action = m_Action;
        if (action is not null)
        {
            var bindings = action.Bindings;
            for (var i = 0; i < bindings.Count; i++)
            {
                if (!string.Equals(bindings[i].Id.ToString(), m_BindingId, StringComparison.OrdinalIgnoreCase)) continue;
                display = action.GetBindingDisplayString(i, out layout, out path, m_DisplayStringOptions);
                break;
            }
        }
        if (m_BindingText is not null) m_BindingText.Text = display;
        m_UpdateBindingUIEvent?.Invoke(this, display, layout ?? "", path ?? "");
    }

    public void UpdateActionLabel()
    {
        if (m_ActionLabel is not null) m_ActionLabel.Text = m_Action?.Name ?? "";
    }

    protected override void OnEnable()
    {
        s_RebindActionUIs ??= new List<MVK_UI_RebindInput>();
        s_RebindActionUIs.Add(this);
        // Only the first enabled row subscribes; the shared handler then serves the later ones
        // through the list.
        if (s_RebindActionUIs.Count == 1)
        {
            s_ChangeHandler ??= OnActionChange;
            InputActionSystem.ActionChange += s_ChangeHandler;
        }
    }

    protected override void OnDisable()
    {
        // Disposed directly rather than cancelled, and before the early return below, so a hidden
        // row holds no operation.
        m_RebindOperation?.Dispose();
        m_RebindOperation = null;
        if (s_RebindActionUIs is null) return;
        s_RebindActionUIs.Remove(this);
        if (s_RebindActionUIs.Count == 0)
        {
            s_RebindActionUIs = null;
            if (s_ChangeHandler is not null) InputActionSystem.ActionChange -= s_ChangeHandler;
        }
    }

    private static void OnActionChange(object changed, InputActionChange change)
    {
        if (change != InputActionChange.BoundControlsChanged || s_RebindActionUIs is null) return;
        for (var i = 0; i < s_RebindActionUIs.Count; i++)
        {
            var row = s_RebindActionUIs[i];
            var action = row.m_Action;
            if (action is null) continue;
            // The change may be reported for the action itself, its map or the asset that owns the
            // map, so a row refreshes on a match at any of the three levels.
            if (ReferenceEquals(action, changed) || ReferenceEquals(action.ActionMap, changed) || ReferenceEquals(action.ActionMap?.Asset, changed))
                row.UpdateBindingDisplay();
        }
    }
}
