using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Presses its button when the named input button goes down (default "Submit": Enter, gamepad south).</summary>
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
        if (string.IsNullOrEmpty(inputName) || !Input.GetButtonDown(inputName)) return;
        // Press honours the button's state: a button that is not interactable (or hidden) stays unpressed.
        button.Press();
    }
}
