using Drift.Engine.Physics;

namespace Drift.Vehicle;

public abstract partial class MVK_MainComponent
{
    private Rigidbody? _rigid;

    /// <summary>The rigid body on the car's own object.</summary>
    public Rigidbody? Rigid
    {
        get
        {
            if (!MVK_Live.Is(_rigid)) _rigid = GetComponent<Rigidbody>();
            return _rigid;
        }
    }

    partial void TouchRigid() => _ = Rigid;
}
