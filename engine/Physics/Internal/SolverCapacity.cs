using System.Runtime.CompilerServices;
using Drift.Engine.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Drift.Engine.Physics.Internal;

/// <summary>
/// Reserves room in the solver's own bookkeeping when a body or world is made, so contacts that begin later do
/// not grow collections inside the step. Jitter2 starts every body with empty contact and connection sets and
/// fills them on the body's first contact (about 170 bytes per body the first time it touches another body,
/// more as it touches several at once); its arbiter and island pools likewise grow on demand. Jitter2 has no
/// capacity settings for these, so the fields are reached through <see cref="UnsafeAccessorAttribute"/>, bound
/// to the pinned Jitter2 version. If a field is missing (another version), a warning is logged once and the
/// collections grow on demand as before: a few bytes in the step, never a fault.
/// </summary>
internal static class SolverCapacity
{
    /// <summary>Contacts (shape pairs) one body can take part in at once without growing its set.</summary>
    public const int ContactsPerBody = 16;
    /// <summary>Other dynamic bodies one body can touch at once without growing its list.</summary>
    public const int ConnectionsPerBody = 8;
    /// <summary>Recycled contact records and islands held ready for the whole world.</summary>
    public const int PooledArbiters = 1024, PooledIslands = 256;

    private static bool unavailable;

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
        catch (Exception e) when (e is MissingMemberException or NullReferenceException)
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
            ArbiterPoolOf(world).EnsureCapacity(PooledArbiters);
            IslandPoolOf(world).EnsureCapacity(PooledIslands);
        }
        catch (Exception e) when (e is MissingMemberException or NullReferenceException)
        {
            Disable(e);
        }
    }

    private static void Disable(Exception e)
    {
        unavailable = true;
        Log.Warning($"Physics: solver collections cannot be reserved ({e.GetType().Name}); contacts may allocate while they begin.");
    }
}
