using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>The package's credits label: the product line and two lines of credits.</summary>
public class MVK_UI_CreditsText : MVK_UIComponent
{
    public const string Credits = "Motorvex V1.52.1\nVehicle physics, drivetrain and interface built in code\nModels, sounds and effects generated at run time";

    public Text? text;

    protected override void OnEnable()
    {
        text ??= GameObject.GetComponent<Text>();
        if (text is not null) text.Value = Credits;
    }
}
