using System.Numerics;

namespace Drift.Engine.Physics;

/// <summary>How a force or torque given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the step: Δv = F·dt/m.</summary>
    Force,
    /// <summary>m/s², mass ignored: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>N·s, applied at once: Δv = J/m.</summary>
    Impulse,
    /// <summary>m/s, applied at once, mass ignored.</summary>
    VelocityChange,
}

/// <summary>World axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Use <see cref="Physics.QueriesHitTriggers"/> (true by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Surface values of a collider. Materials are told apart by identity, not by their numbers.</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "PhysicMaterial") => Name = name;

    public string Name { get; set; }
    /// <summary>Sliding friction coefficient, default 0.6.</summary>
    public float DynamicFriction { get; set; } = 0.6f;
    /// <summary>Friction coefficient at rest, default 0.6.</summary>
    public float StaticFriction { get; set; } = 0.6f;
    /// <summary>Restitution 0..1, default 0.</summary>
    public float Bounciness { get; set; }

    public override string ToString() => Name;
}

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Distance from the cast origin along its direction, in metres.</summary>
    public float Distance;

    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>One contact point of a collision, seen from the receiving side.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal;
    public Collider ThisCollider;
    public Collider OtherCollider;
    /// <summary>Distance between the surfaces along the normal; negative when they overlap (m).</summary>
    public float Separation;
}

/// <summary>
/// A contact between two colliders, handed to <see cref="ICollisionHandler"/>. Instances are pooled and reused by
/// the physics layer, so a handler must not keep a <see cref="Collision"/> (or a reference to it) beyond the call:
/// copy the values it needs (the collider, a contact point, the impulse). After the contact ends the instance is
/// cleared and later handed out for another pair of colliders.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] Contacts = new ContactPoint[4];

    /// <summary>Drops the colliders and values before the instance goes back to the pool.</summary>
    internal void Clear()
    {
        Collider = null!;
        Impulse = RelativeVelocity = Vector3.Zero;
        ContactCount = 0;
        Array.Clear(Contacts);
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other side's rigid body object, or the other collider's object when it has none.</summary>
    public GameObject GameObject => Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject;
    public Transform Transform => GameObject.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Total impulse the contact applied to this side during the step (N·s).</summary>
    public Vector3 Impulse { get; internal set; }
    /// <summary>Velocity of the other side minus this side, before the step (m/s).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            Diagnostics.Log.Error($"Collision.GetContact: index {index} is out of range (0..{ContactCount - 1}).");
            return default;
        }
        return Contacts[index];
    }
}

/// <summary>Receives contacts of the rigid body on this object (or of this static collider).</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    /// <summary>Every physics step while the contact lasts.</summary>
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Receives trigger overlaps, both on the trigger's object and on the other body's object.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Receives the break of a joint on this object.</summary>
public interface IJointBreakHandler
{
    /// <summary>The joint broke; <paramref name="breakForce"/> is the force that broke it (N).</summary>
    void OnJointBreak(float breakForce);
}
