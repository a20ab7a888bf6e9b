using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>One line of the demo lobby's chat; its label is the text on its own object.</summary>
public sealed class MVK_NetUIChatLine : Behaviour
{
    public Text? text;

    protected override void Awake() => text ??= GameObject.GetComponent<Text>();

    public void Line(string line)
    {
        text ??= GameObject.GetComponent<Text>();
        if (text is not null) text.Value = line;
    }
}
