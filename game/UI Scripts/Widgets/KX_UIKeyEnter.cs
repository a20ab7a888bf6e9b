using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// Presses its button when the named input button goes down (default "Submit": Enter, gamepad south). Like the
/// interface navigation it rests while <see cref="UINavigation.Enabled"/> is off (a rebinding row listening for a key),
/// and it presses only a button navigation can reach, so a dialog on a canvas above keeps the keys to itself.
/// </summary>
public sealed class KX_UIKeyEnter : Behaviour
{
    public string inputName = "Submit";
    public Button? button;

    protected override void Start() => button = GetComponent<Button>();

    protected override void Update()
    {
        button ??= GetComponent<Button>();
        if (button is null)
        {
            Log.Error("Button not found on this " + GameObject.Name + ". Disabling it.");
            Enabled = false;
            return;
        }
        if (string.IsNullOrEmpty(inputName) || !UINavigation.Current.Enabled || !Input.GetButtonDown(inputName)) return;
        // A dialog on a canvas above takes the keys: a button navigation cannot reach now stays unpressed.
        if (!Reachable()) return;
        // Press honours the button's state: a button that is not interactable (or hidden) stays unpressed.
        button.Press();
    }

    private bool Reachable()
    {
        var candidates = UINavigation.Current.Candidates;
        for (int i = 0; i < candidates.Count; i++)
            if (ReferenceEquals(candidates[i], button)) return true;
        return false;
    }
}
