using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// A breakable prop: car wheels roll through it (its colliders skip the wheel layer), car bodies knock it over, and
/// a hard enough hit (impulse of 100 N·s or more) removes it <see cref="destroyAfterCollision"/> seconds later.
/// </summary>
public class MVK_Prop : MVK_GenericComponent, ICollisionHandler
{
    /// <summary>Impulse that breaks the prop, N·s.</summary>
    public const float BreakImpulse = 100f;

    /// <summary>Seconds from a breaking hit to removal (default 3); 0 or less keeps the prop.</summary>
    public float destroyAfterCollision = 3f;

    private bool breaking;

    protected override void Awake()
    {
        var settings = MVKSettings;
        var wheelLayer = settings is null ? -1 : Layers.NameToLayer(settings.MVKWheelColliderLayer);
        if (wheelLayer < 0) return;
        var colliders = GameObject.GetComponentsInChildren<Collider>(true);
        for (var i = 0; i < colliders.Length; i++) colliders[i].ExcludeLayers |= 1 << wheelLayer;
    }

    protected override void OnEnable()
    {
        var settings = MVKSettings;
        if (settings is not null && settings.setLayers && !string.IsNullOrEmpty(settings.MVKPropLayer))
        {
            var layer = Layers.NameToLayer(settings.MVKPropLayer);
            if (layer >= 0) GameObject.Layer = layer;
        }
        GameObject.GetComponent<Rigidbody>()?.Sleep();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (breaking || destroyAfterCollision <= 0f || collision.Impulse.Length() < BreakImpulse) return;
        breaking = true;
        Destroy(GameObject, destroyAfterCollision);
    }
}
