using System.Runtime.CompilerServices;
using Drift.Engine;

namespace Drift.Vehicle;

// Placeholder: the mobile controls module fills this in later; only the members other code already calls are declared.
public class MVK_MobileInputs : MVK_GenericComponent
{
    private static readonly ContextLocal<StrongBox<MVK_MobileInputs?>> instanceLocal = new(static () => new());
    private static MVK_MobileInputs? instance { get => instanceLocal.Value.Value; set => instanceLocal.Value.Value = value; }

    public float throttleInput, brakeInput, steerInput, ebrakeInput, nosInput;

    /// <summary>The scene's mobile controls, or none.</summary>
    public static MVK_MobileInputs? Instance
    {
        get
        {
            if (!MVK_Live.Is(instance)) instance = Objects.FindObjectOfType<MVK_MobileInputs>();
            return instance;
        }
    }
}
