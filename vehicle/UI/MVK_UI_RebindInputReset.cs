using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Input.Actions;

namespace Drift.Vehicle;

/// <summary>Resets every listed rebinding row to its default binding.</summary>
public sealed class MVK_UI_RebindInputReset : MVK_UIComponent
{
    public MVK_UI_RebindInput?[] rebindInputs = Array.Empty<MVK_UI_RebindInput?>();

    public void OnClick()
    {
        for (var i = 0; i < rebindInputs.Length; i++) rebindInputs[i]?.ResetToDefault();
    }
}
