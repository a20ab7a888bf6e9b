/*
 * Turns the overlaps found in a step into callbacks by comparing them with the pairs remembered
 * from earlier steps. Collect sorts pairs into entered, stayed and exited lists and updates the
 * table; Dispatch then sends the calls and empties the lists. Collect must run first, and a second
 * Collect before Dispatch discards the calls still waiting. Each remembered pair carries the stamp
 * of the Collect that last saw or kept it, so a stale stamp marks an overlap that has ended.
 */
using System.Runtime.CompilerServices;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Physics.Internal;

/// <summary>
/// Enter / stay / exit callbacks for trigger overlaps, delivered to <see cref="ITriggerHandler"/> components on the
/// trigger's object and on the other collider's body object. A pair whose bodies both sleep is kept without
/// stay calls, so resting objects do not flicker out and back in. Pair states are pooled and the table and lists
/// sized up front, so overlaps that begin and end allocate nothing below <see cref="ReservedPairs"/> at once.
/// </summary>
internal sealed class TriggerDispatcher
{
    /// <summary>Trigger overlaps at once that need no allocation.</summary>
    public const int ReservedPairs = 64;

    /// <summary>
    /// Compares colliders by reference and in order, so two triggers reported both ways round make
    /// two separate pairs.
    /// </summary>
    private readonly struct Key : IEquatable<Key>
    {
        public readonly Collider Trigger, Other;

        public Key(Collider trigger, Collider other)
        {
            Trigger = trigger;
            Other = other;
        }

        public bool Equals(Key k) => ReferenceEquals(Trigger, k.Trigger) && ReferenceEquals(Other, k.Other);
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Trigger), RuntimeHelpers.GetHashCode(Other));
    }

    private sealed class State
    {
        public int Stamp;
    }

    private readonly PhysicsWorld world;
    private readonly Dictionary<Key, State> pairs = new(ReservedPairs);
    private readonly Stack<State> pool = new(ReservedPairs);
    private readonly List<Key> entered = new(ReservedPairs), stayed = new(ReservedPairs), exited = new(ReservedPairs);
    private readonly List<ITriggerHandler> handlers = new(8);

    public TriggerDispatcher(PhysicsWorld world)
    {
        this.world = world;
        for (int i = 0; i < ReservedPairs; i++) pool.Push(new State());
    }

    /// <summary>
    /// The stamp must differ from the previous call's, or ended pairs would look current and
    /// continuing ones would get no stay call.
    /// </summary>
    public void Collect(List<TriggerPair> found, int stamp)
    {
        entered.Clear();
        stayed.Clear();
        exited.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].Trigger.Owner is not Collider trigger || found[i].Other.Owner is not Collider other) continue;
            var key = new Key(trigger, other);
            // With stamp 8, a pair last marked 7 goes to stayed. A repeat in the same call already
            // reads 8 and adds nothing, so colliders touching through several shapes get one call.
            if (!pairs.TryGetValue(key, out var state))
            {
                state = pool.Count > 0 ? pool.Pop() : new State();
                pairs.Add(key, state);
                entered.Add(key);
            }
            else if (state.Stamp != stamp) stayed.Add(key);
            state.Stamp = stamp;
        }
        foreach (var kv in pairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            var k = kv.Key;
            if (k.Trigger.Runtime is null || k.Other.Runtime is null)
            {
                exited.Add(k); // removed from the world: dropped without a callback
                continue;
            }
            // Renewing the stamp keeps the pair in the table, so when it is found again after
            // waking it counts as stayed, not entered.
            if (BothAsleep(k))
            {
                kv.Value.Stamp = stamp;
                continue;
            }
            exited.Add(k);
        }
        for (int i = 0; i < exited.Count; i++)
        {
            var k = exited[i];
            if (pairs.Remove(k, out var s)) pool.Push(s);
        }
        world.TriggerPairs.Clear();
    }

    /// <summary>
    /// Needs both Runtime values non-null, which Collect checks first. A collider without a body
    /// counts as awake, so its pair exits once it is no longer found.
    /// </summary>
    private static bool BothAsleep(in Key k)
    {
        var a = k.Trigger.Runtime!.Host?.Body;
        var b = k.Other.Runtime!.Host?.Body;
        return a is not null && b is not null && !a.IsActive && !b.IsActive;
    }

    public void Dispatch()
    {
        foreach (var k in entered) Send(k, 0);
        foreach (var k in stayed) Send(k, 1);
        // Checked again here because exited also holds removed colliders, and a handler called
        // earlier in this pass may have removed one.
        foreach (var k in exited)
            if (k.Trigger.Runtime is not null && k.Other.Runtime is not null) Send(k, 2);
        entered.Clear();
        stayed.Clear();
        exited.Clear();
    }

    /// <summary>
    /// Phase 0 is enter, 1 is stay and 2 is exit.
    /// </summary>
    private void Send(in Key k, int phase)
    {
        SendTo(k.Trigger.GameObject, k.Other, phase);
        var otherTarget = k.Other.Runtime?.AttachedBody?.GameObject ?? k.Other.GameObject;
        // When the trigger sits on the other collider's body object, a second send would call the
        // same handlers twice.
        if (!ReferenceEquals(otherTarget, k.Trigger.GameObject)) SendTo(otherTarget, k.Trigger, phase);
    }

    private void SendTo(GameObject target, Collider argument, int phase)
    {
        if (!target.IsAlive() || !argument.IsAlive()) return;
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            try
            {
                if (phase == 0) h.OnTriggerEnter(argument);
                else if (phase == 1) h.OnTriggerStay(argument);
                else h.OnTriggerExit(argument);
            }
            catch (Exception e)
            {
                // Caught per handler, so one failure does not keep the remaining handlers from
                // their call.
                Log.Error($"Trigger handler {h.GetType().Name} on {target.Name} failed: {e.Message}");
            }
        }
        handlers.Clear();
    }

    /// <summary>
    /// Sends no exit calls; a pair still overlapping at the next Collect enters afresh.
    /// </summary>
    public void Clear()
    {
        pairs.Clear();
        entered.Clear();
        stayed.Clear();
        exited.Clear();
    }
}
