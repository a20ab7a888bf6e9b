/*
 * Uses reflection to find which per-frame handlers and Start a behaviour type overrides. Each
 * Behaviour asks Of for its runtime type when constructed, and DispatchLists reads the flags to
 * pick its lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Drift.Engine;

/// <summary>Which per-frame handlers a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHandlers
{
    private static readonly ConcurrentDictionary<Type, BehaviourHandlers> Cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool Start { get; private init; }

    public static BehaviourHandlers Of(Type type) => Cache.GetOrAdd(type, Build);

    private static BehaviourHandlers Build(Type type) => new()
    {
        Update = Overrides(type, nameof(Behaviour.Update)),
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
        Start = Overrides(type, nameof(Behaviour.Start)),
    };

    private static bool Overrides(Type type, string method)
    {
        // The base definition must be Behaviour's own virtual, so a same-named method declared
        // with new does not count; a type that overrides nothing gets Behaviour's method back and
        // yields false.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
