namespace Drift.Vehicle;

// Placeholder: the lights module fills this in later; only the members other code already calls are declared.
public class MVK_Lights : MVK_Component
{
    public bool lowBeamHeadlights, highBeamHeadlights, indicatorsLeft, indicatorsRight, indicatorsAll;
    public List<MVK_Light> lights = new();

    public void RegisterLight(MVK_Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    public void Reload() { }
}
