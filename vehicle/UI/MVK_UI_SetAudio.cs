using Drift.Engine.Audio;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Audio drop-down: 0 sound on, 1 every sound paused.</summary>
public class MVK_UI_SetAudio : MVK_UIComponent
{
    public Dropdown? dropdown;

    protected override void OnEnable()
    {
        dropdown ??= GameObject.GetComponent<Dropdown>();
        dropdown?.SetValueWithoutNotify(AudioListener.Pause ? 1 : 0);
    }

    /// <summary>Pauses all audio exactly when the drop-down shows 1.</summary>
    public void SetAudio(Dropdown changed) => AudioListener.Pause = changed.Value == 1;
}
