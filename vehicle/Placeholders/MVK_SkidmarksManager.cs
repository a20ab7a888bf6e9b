namespace Drift.Vehicle;

// Placeholder: the skid marks module fills this in later; only the members other code already calls are declared.
public class MVK_SkidmarksManager : MVK_Singleton<MVK_SkidmarksManager>
{
    public void CleanSkidmarks() { }
    public void CleanSkidmarks(int index) { }
}
