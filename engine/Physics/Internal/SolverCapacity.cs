using System.Reflection;
using System.Runtime.CompilerServices;
using Drift.Engine.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drift.Engine.Physics.Internal;

/// <summary>
/// Reserves room in the solver's own bookkeeping when a body or world is made, so contacts that begin later do
/// not grow collections inside the step. Jitter2 starts every body with empty contact and connection sets and
/// fills them on the body's first contact (about 170 bytes per body the first time it touches another body,
/// more as it touches several at once); its arbiter and island pools and the shards of its contact table likewise
/// grow on demand. Jitter2 has no capacity settings for these, so the fields are reached through
/// <see cref="UnsafeAccessorAttribute"/> (reflection where the type is internal, once per world), bound to the
/// pinned Jitter2 version. If a field is missing (another version), a warning is logged once and the collections
/// grow on demand as before: a few bytes in the step, never a fault.
/// </summary>
internal static class SolverCapacity
{
    /// <summary>Contacts (shape pairs) one body can take part in at once without growing its set.</summary>
    public const int ContactsPerBody = 16;
    /// <summary>Other dynamic bodies one body can touch at once without growing its list.</summary>
    public const int ConnectionsPerBody = 8;
    /// <summary>Room in the world's pools of recycled contact records (arbiters) and islands.</summary>
    public const int PooledArbiters = 1024, PooledIslands = 256;
    /// <summary>Arbiters and islands made up front when the world is made (about 40 and 150 bytes each).</summary>
    public const int FilledArbiters = 256, FilledIslands = 32;

    private static bool unavailable;
    private static readonly FieldInfo? ArbiterTableField = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    /// <summary>Room for <see cref="ContactsPerBody"/> contacts and <see cref="ConnectionsPerBody"/> neighbours.</summary>
    public static void ReserveBody(RigidBody body)
    {
        if (unavailable) return;
        try
        {
            ContactsOf(body).EnsureCapacity(ContactsPerBody);
            var connections = ConnectionsOf(body);
            if (connections.Capacity < ConnectionsPerBody) connections.Capacity = ConnectionsPerBody;
            // The body's island is made with the body; merging other bodies into it grows its set.
            if (body.Island is { } island) BodiesOf(island).EnsureCapacity(ConnectionsPerBody);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Disable(e);
        }
    }

    /// <summary>Pool stacks sized for <see cref="PooledArbiters"/> contacts and <see cref="PooledIslands"/> islands.</summary>
    public static void ReserveWorld(World world)
    {
        if (unavailable) return;
        try
        {
            // Ended contacts go back to the arbiter pool only at the end of the step's contact pass, so a pair that
            // ends and another that begins in the same step need a spare arbiter even when the count holds steady.
            var arbiters = ArbiterPoolOf(world);
            arbiters.EnsureCapacity(PooledArbiters);
            for (int i = 0; i < FilledArbiters; i++) arbiters.Push(new Arbiter());
            var islands = IslandPoolOf(world);
            islands.EnsureCapacity(PooledIslands);
            for (int i = 0; i < FilledIslands; i++)
            {
                var island = new Island();
                BodiesOf(island).EnsureCapacity(ConnectionsPerBody);
                islands.Push(island);
            }
            // The contact table is split into shards that start empty; the first contact hashed into a shard
            // would allocate its storage. The shard type is internal to Jitter2, hence reflection (once a world).
            var table = ArbiterTableField?.GetValue(world);
            var shards = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table)
                as Dictionary<ArbiterKey, Arbiter>[];
            if (shards is null) throw new MissingFieldException("World.arbiters");
            int perShard = Math.Max(PooledArbiters / shards.Length, 16);
            foreach (var shard in shards) shard.EnsureCapacity(perShard);
            WarmThread();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Disable(e);
        }
    }

    /// <summary>
    /// The narrow phase keeps its deep-contact solver buffers (about 35 KB) and the island split its search lists in thread-static
    /// storage made on first use: without this the first contact and the first island split of the thread
    /// would allocate inside a step. The step runs on the thread that makes the world.
    /// </summary>
    private static void WarmThread()
    {
        var a = SupportPrimitives.CreateSphere(0.5f);
        var b = SupportPrimitives.CreateSphere(0.5f);
        JQuaternion q = JQuaternion.Identity;
        JVector pa = JVector.Zero, pb = new(0.5f, 0f, 0f);
        // The expanding-polytope path makes the solver's buffers; a deep contact takes it (first kerb or crash).
        NarrowPhase.Collision(in a, in b, in q, in q, in pa, in pb, out _, out _, out _, out _);
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in SplitQueues) Prepare(helper, name, () => new Queue<RigidBody>(SplitListCapacity));
        foreach (var name in SplitLists) Prepare(helper, name, () => new List<RigidBody>(SplitListCapacity));
    }

    private static readonly string[] SplitQueues = { "leftSearchQueue", "rightSearchQueue" };
    private static readonly string[] SplitLists = { "visitedBodiesLeft", "visitedBodiesRight" };
    private const int SplitListCapacity = 64;

    private static void Prepare(Type? owner, string field, Func<object> make)
    {
        var f = owner?.GetField(field, BindingFlags.Static | BindingFlags.NonPublic) ?? throw new MissingFieldException(field);
        if (f.GetValue(null) is null) f.SetValue(null, make());
    }

    private static void Disable(Exception e)
    {
        unavailable = true;
        Log.Warning($"Physics: solver collections cannot be reserved ({e.GetType().Name}); contacts may allocate while they begin.");
    }
}
