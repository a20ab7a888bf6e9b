using System.Numerics;
using Drift.Engine.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Drift.Engine.Physics.Internal;

/// <summary>
/// Turns the solver's contacts into begin / stay (every step) / end callbacks on <see cref="ICollisionHandler"/>
/// components. One record per touching shape pair holds the two <see cref="Collision"/> views (one per side);
/// records come from a pool that is filled when the world is made, and the pair table and phase lists are sized
/// up front, so contacts that begin, stay and end allocate nothing until more than <see cref="ReservedPairs"/>
/// pairs touch at once (then the pool and table grow once to the new count and stay there).
/// </summary>
internal sealed class ContactDispatcher
{
    /// <summary>Shape pairs in contact at once that need no allocation.</summary>
    public const int ReservedPairs = 128;

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Stamp;
        public readonly Collision ForA = new(), ForB = new();
    }

    // A slot counts when it is valid now (bits 0-3) or was solved in this step (bits 4-7): a hard bounce is solved
    // and separates within one step, and must still be reported with its impulse.
    private const uint SlotOfThisStep = ContactData.MaskContact0 | ContactData.MaskContact0 << 4;
    private const uint SlotsOfThisStep = ContactData.MaskContactAll | ContactData.MaskContactAll << 4;

    private readonly PhysicsWorld world;
    private readonly Dictionary<(ulong, ulong), Pair> pairs = new(ReservedPairs);
    private readonly Stack<Pair> pool = new(ReservedPairs);
    private readonly List<Pair> entered = new(ReservedPairs), stayed = new(ReservedPairs), exited = new(ReservedPairs);
    private readonly List<(ulong, ulong)> exitKeys = new(ReservedPairs);
    private readonly List<ICollisionHandler> handlers = new(8);

    public ContactDispatcher(PhysicsWorld world)
    {
        this.world = world;
        for (int i = 0; i < ReservedPairs; i++) pool.Push(new Pair());
    }

    public void Collect(int stamp)
    {
        // Ended pairs left over from a step whose dispatch did not run go back to the pool, not to the collector.
        foreach (var p in exited) Release(p);
        entered.Clear();
        stayed.Clear();
        exited.Clear();
        var contacts = world.World.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if ((cd.UsageMask & SlotsOfThisStep) == 0) continue;
            var shapeA = world.FindShape(cd.Key.Key1);
            var shapeB = world.FindShape(cd.Key.Key2);
            if (shapeA is not ITaggedShape { Info.Owner: Collider a } || shapeB is not ITaggedShape { Info.Owner: Collider b })
                continue;
            var key = (cd.Key.Key1, cd.Key.Key2);
            bool isNew = !pairs.TryGetValue(key, out var pair);
            if (isNew)
            {
                pair = pool.Count > 0 ? pool.Pop() : new Pair();
                pairs.Add(key, pair);
            }
            pair!.A = a;
            pair.B = b;
            pair.Stamp = stamp;
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            if (isNew) entered.Add(pair);
            else if (bodyA.IsActive || bodyB.IsActive) stayed.Add(pair);
            Fill(pair, ref cd, bodyA, bodyB);
        }
        exitKeys.Clear();
        foreach (var kv in pairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            exitKeys.Add(kv.Key);
            exited.Add(kv.Value);
        }
        foreach (var k in exitKeys) pairs.Remove(k);
        foreach (var p in exited)
        {
            p.ForA.ContactCount = p.ForB.ContactCount = 0;
            p.ForA.Impulse = p.ForB.Impulse = Vector3.Zero;
        }
    }

    private static void Fill(Pair pair, ref ContactData cd, RigidBody bodyA, RigidBody bodyB)
    {
        var forA = pair.ForA;
        var forB = pair.ForB;
        forA.Collider = pair.B;
        forB.Collider = pair.A;
        int count = 0;
        float impulse = 0f;
        Vector3 normal = Vector3.UnitY;
        Vector3 posA = bodyA.Position, posB = bodyB.Position;
        for (int k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (SlotOfThisStep << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            // The solver's normal points from body A toward body B; its impulse pushes B along it.
            normal = c.Normal;
            Vector3 p1 = posA + (Vector3)c.RelativePosition1;
            Vector3 p2 = posB + (Vector3)c.RelativePosition2;
            float separation = Vector3.Dot(p2 - p1, normal);
            impulse += c.Impulse;
            forB.Contacts[count] = new ContactPoint { Point = p1, Normal = normal, ThisCollider = pair.B, OtherCollider = pair.A, Separation = separation };
            forA.Contacts[count] = new ContactPoint { Point = p1, Normal = -normal, ThisCollider = pair.A, OtherCollider = pair.B, Separation = separation };
            count++;
        }
        forA.ContactCount = forB.ContactCount = count;
        forB.Impulse = normal * impulse;
        forA.Impulse = -normal * impulse;
        var vA = PreStepVelocity(bodyA);
        var vB = PreStepVelocity(bodyB);
        forA.RelativeVelocity = vB - vA;
        forB.RelativeVelocity = vA - vB;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static Vector3 PreStepVelocity(RigidBody body) =>
        body.Tag is BodyRuntime { Rigidbody: not null } rt ? rt.PreStepVelocity : Vector3.Zero;

    public void Dispatch()
    {
        foreach (var p in entered) Send(p, Phase.Enter);
        foreach (var p in stayed) Send(p, Phase.Stay);
        foreach (var p in exited)
        {
            Send(p, Phase.Exit);
            Release(p);
        }
        entered.Clear();
        stayed.Clear();
        exited.Clear();
    }

    private enum Phase { Enter, Stay, Exit }

    private void Send(Pair p, Phase phase)
    {
        // A side destroyed meanwhile neither receives nor is reported: its handlers could not read it.
        if (!p.A.IsAlive() || !p.B.IsAlive()) return;
        SendTo(p.A, p.ForA, phase);
        SendTo(p.B, p.ForB, phase);
    }

    /// <summary>Delivers to the handlers on the collider's rigid body object, or on the collider's object when static.</summary>
    private void SendTo(Collider receiver, Collision collision, Phase phase)
    {
        if (!receiver.IsAlive()) return;
        var target = receiver.Runtime?.AttachedBody?.GameObject ?? receiver.GameObject;
        if (!target.IsAlive()) return;
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            try
            {
                switch (phase)
                {
                    case Phase.Enter: h.OnCollisionEnter(collision); break;
                    case Phase.Stay: h.OnCollisionStay(collision); break;
                    default: h.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Contact handler {h.GetType().Name} on {target.Name} failed: {e.Message}");
            }
        }
        handlers.Clear();
    }

    /// <summary>Back to the pool, holding no colliders, so a handler that kept a <see cref="Collision"/> sees no stale data.</summary>
    private void Release(Pair p)
    {
        p.A = p.B = null!;
        p.ForA.Clear();
        p.ForB.Clear();
        pool.Push(p);
    }

    public void Clear()
    {
        foreach (var kv in pairs) Release(kv.Value);
        foreach (var p in exited) Release(p);
        pairs.Clear();
        entered.Clear();
        stayed.Clear();
        exited.Clear();
    }
}
