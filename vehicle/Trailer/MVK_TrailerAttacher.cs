using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// A coupling point: a small box trigger. One sits on the truck (an add-on) and one on the trailer, below its root.
/// When the truck's coupling volume touches a trailer's attacher, the trailer attaches to the truck. Two triggers
/// never report each other to the physics layer, so the truck's attacher also looks for trailer attachers inside
/// its volume every physics step and couples when one comes in.
/// </summary>
public class MVK_TrailerAttacher : MVK_Component, ITriggerHandler
{
    /// <summary>Size of the coupling volume of a new attacher, metres.</summary>
    public static readonly Vector3 DefaultSize = new(0.1f, 1f, 0.1f);

    /// <summary>The trailer this attacher belongs to; read through <see cref="Trailer"/>.</summary>
    public MVK_TruckTrailer? _trailer;
    /// <summary>On the truck's attacher: the last trailer touched.</summary>
    public MVK_TruckTrailer? attachedTrailer;
    /// <summary>The coupling volume.</summary>
    public BoxCollider? trigger;

    readonly List<Collider> overlaps = new();
    MVK_TrailerAttacher? touching;

    /// <summary>The trailer on this object or above it (inactive ones included), found once; none on a truck.</summary>
    public MVK_TruckTrailer? Trailer => _trailer ??= GetComponentInParent<MVK_TruckTrailer>(true);

    /// <summary>Puts an attacher with its trigger box of <paramref name="size"/> (default <see cref="DefaultSize"/>)
    /// on <paramref name="go"/>, at local z <paramref name="z"/> metres, on the layer "Ignore Raycast".</summary>
    public static MVK_TrailerAttacher AddTo(GameObject go, float z, Vector3? size = null, float y = 0.5f)
    {
        int layer = Layers.NameToLayer("Ignore Raycast");
        if (layer >= 0) go.Layer = layer;
        go.Transform.LocalPosition = new Vector3(0f, y, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size ?? DefaultSize;
        var attacher = go.AddComponent<MVK_TrailerAttacher>();
        attacher.trigger = box;
        return attacher;
    }

    void ITriggerHandler.OnTriggerEnter(Collider other) => Couple(other);

    /// <summary>
    /// Another collider came into the coupling volume: when it carries a trailer's attacher, that trailer becomes
    /// <see cref="attachedTrailer"/> and, on a truck, attaches to it.
    /// </summary>
    public void Couple(Collider other)
    {
        var otherAttacher = other.GameObject.GetComponent<MVK_TrailerAttacher>();
        var trailer = otherAttacher?.Trailer;
        if (trailer is null || ReferenceEquals(otherAttacher, this)) return;
        attachedTrailer = trailer;
        var car = CarController;
        if (car is not null) trailer.AttachTrailer(car);
    }

    /// <summary>
    /// The player's detach: frees <see cref="attachedTrailer"/> when this truck is the one towing it and forgets it.
    /// False when there was nothing to detach.
    /// </summary>
    public bool DetachAttachedTrailer()
    {
        var trailer = attachedTrailer;
        attachedTrailer = null;
        if (!MVK_Live.Is(trailer) || trailer!.carController is null) return false;
        if (!ReferenceEquals(trailer.carController, CarController)) return false; // towed by another truck
        trailer.DetachTrailer();
        return true;
    }

    protected override void FixedUpdate()
    {
        if (trigger is null || !trigger.Enabled || CarController is null) return;
        var t = trigger.Transform;
        var centre = t.TransformPoint(trigger.Center);
        var half = trigger.Size * 0.5f * t.LossyScale;
        Physics.OverlapBox(centre, half, t.Rotation, overlaps, Layers.Everything, QueryTriggerInteraction.Collide);
        MVK_TrailerAttacher? found = null;
        for (int i = 0; i < overlaps.Count; i++)
        {
            var other = overlaps[i].GameObject.GetComponent<MVK_TrailerAttacher>();
            if (other is null || ReferenceEquals(other, this) || other.Trailer is null) continue;
            found = other;
            if (!ReferenceEquals(other, touching)) Couple(overlaps[i]);
            break;
        }
        overlaps.Clear();
        touching = found;
    }
}
