using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>Lets the vehicle package's widgets (the rebinding rows) write into one of the kit's labels.</summary>
public sealed class KX_TextLabel(Text label) : IMVK_TextLabel
{
    public string Text
    {
        get => label.Value;
        set => label.Value = value;
    }

    public bool Visible
    {
        get => label.GameObject.ActiveSelf;
        set => label.GameObject.SetActive(value);
    }
}
