namespace Drift.Vehicle;

public static partial class MVK_BehaviorApplier
{
    static partial void ApplyRigid(MVK_CarController car, MVK_Settings.BehaviorType b)
    {
        var rigid = car.Rigid;
        if (rigid is not null) rigid.AngularDrag = b.angularDrag;
    }
}
