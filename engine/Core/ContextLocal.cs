namespace Drift.Engine;

/// <summary>
/// A value each engine context has its own of (a registry, a setting), made on first use in that context and
/// dropped with it: the per-context counterpart of a static field.
/// <code>private static readonly ContextLocal&lt;List&lt;Canvas&gt;&gt; enabled = new(static () => new());</code>
/// </summary>
public sealed class ContextLocal<T> where T : class
{
    private readonly Func<T> make;

    /// <param name="make">Makes a context's value the first time the context asks for it.</param>
    public ContextLocal(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        this.make = make;
        Index = ContextSlots.NextIndex();
    }

    internal int Index { get; }

    /// <summary>The current context's value.</summary>
    public T Value => For(EngineContext.Current);

    /// <summary>The value of <paramref name="context"/>.</summary>
    public T For(EngineContext context) => context.Slot(this, make);
}

/// <summary>Hands out slot indices across every <see cref="ContextLocal{T}"/>, whatever its type.</summary>
internal static class ContextSlots
{
    private static int count;

    public static int NextIndex() => Interlocked.Increment(ref count) - 1;
}
