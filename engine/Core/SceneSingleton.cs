namespace Drift.Engine;

/// <summary>
/// A behaviour that exists once per scene of an engine context. <see cref="Instance"/> returns, under a lock, the
/// current context's cached live instance, else one found in its loaded scenes, else a new object named after the
/// type's full name.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : Behaviour, new()
{
    private static readonly ContextLocal<Slot> slots = new(static () => new Slot());

    public static T Instance
    {
        get
        {
            var slot = SlotOf(EngineContext.Current);
            lock (slot)
            {
                if (InLookupScope(slot.Instance)) return slot.Instance!;
                slot.Instance = Objects.FindObjectOfType<T>(includeInactive: true);
                if (slot.Instance.IsAlive()) return slot.Instance!;
                slot.Instance = new GameObject(typeof(T).FullName ?? typeof(T).Name).AddComponent<T>();
                return slot.Instance;
            }
        }
    }

    /// <summary>True when a live instance exists in the current context, without creating one.</summary>
    public static bool HasInstance
    {
        get
        {
            var slot = SlotOf(EngineContext.Current);
            lock (slot) return InLookupScope(slot.Instance) || Objects.FindObjectOfType<T>(includeInactive: true) is not null;
        }
    }

    /// <summary>Alive and in the scenes lookups search: a scene being built aside does not see the active scene's
    /// instance, and the active scene does not see its instance.</summary>
    private static bool InLookupScope(T? instance)
    {
        return instance.IsAlive() && Objects.IsInLoadedScenes(instance!.GameObject);
    }

    private static Slot SlotOf(EngineContext context) => slots.For(context);

    private sealed class Slot
    {
        public T? Instance;
    }
}
