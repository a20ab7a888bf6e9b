using System.Numerics;

namespace Drift.Engine.Navigation;

/// <summary>
/// An agent that plans over the context's <see cref="NavMesh"/> grid and steers along the path's corners. Every
/// physics step it skips the corners it has reached or can already see past, aims at the next one at
/// <see cref="Speed"/> (<see cref="DesiredVelocity"/>), and turns and speeds its <see cref="Velocity"/> towards that
/// within <see cref="AngularSpeed"/> and <see cref="Acceleration"/>. With <see cref="UpdatePosition"/> it moves its own
/// object; a driver that moves the object itself turns that off and reads the desired velocity.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavPath path = new();
    private Vector3 destination;
    private Vector3 plannedDestination;
    private bool hasDestination;
    private int plannedVersion = -1;
    private int nextCorner;
    private int stepsSincePlan;

    /// <summary>Steps between replans when the agent has lost sight of its next corner.</summary>
    private const int ReplanCooldownSteps = 25;

    /// <summary>Half width, metres, default 0.5; a corner nearer than this counts as reached.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Cruising speed, m/s, default 3.5.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Fastest turn of <see cref="Velocity"/>, degrees per second, default 120.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>Largest change of speed, m/s², default 8.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Height, metres, default 2; also the vertical reach of the on-mesh test.</summary>
    public float Height { get; set; } = 2f;
    /// <summary>Avoidance priority, 0 (most important) to 99, default 50. Kept for drivers that order agents.</summary>
    public int AvoidancePriority { get; set; } = 50;
    /// <summary>Move this object by <see cref="Velocity"/> every physics step, default true.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The last destination set, world metres.</summary>
    public Vector3 Destination => destination;
    /// <summary>Whether a destination has been set since the agent was made or reset.</summary>
    public bool HasDestination => hasDestination;
    /// <summary>The current path, starting at the agent (updated every step); invalid before a plan and when the
    /// destination cannot be reached.</summary>
    public NavPath Path => path;
    public NavPathStatus PathStatus => path.Status;
    /// <summary>A path to follow exists.</summary>
    public bool HasPath => path.Status != NavPathStatus.Invalid;
    /// <summary>Index of the corner being steered to.</summary>
    public int NextCornerIndex => nextCorner;
    /// <summary>Where the agent wants to go now: toward the next corner at <see cref="Speed"/>, m/s; zero without a
    /// path or once the destination is reached.</summary>
    public Vector3 DesiredVelocity { get; private set; }
    /// <summary>The agent's own velocity, m/s, chasing <see cref="DesiredVelocity"/> within its turn and acceleration limits.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True when the agent stands over a walkable cell of the context's grid (within its height).</summary>
    public bool IsOnNavMesh
    {
        get
        {
            var grid = NavMesh.Grid;
            if (grid is null) return false;
            var p = Transform.Position;
            if (!grid.TryCell(p, out int x, out int z) || !grid.IsWalkable(x, z)) return false;
            return MathF.Abs(p.Y - grid.Height(grid.Index(x, z))) <= Height + grid.MaxStep;
        }
    }

    /// <summary>Distance left along the path from the agent, metres; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || nextCorner >= path.CornerCount) return 0f;
            float sum = Flat(Transform.Position - path[nextCorner]).Length();
            for (int i = nextCorner + 1; i < path.CornerCount; i++) sum += Vector3.Distance(path[i - 1], path[i]);
            return sum;
        }
    }

    /// <summary>
    /// Sets the destination and plans when it moved more than a cell from the planned one (or there is no plan, or the
    /// grid changed). Returns whether a path exists afterwards.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        destination = target;
        hasDestination = true;
        var finder = NavMesh.Finder;
        if (finder is null) { path.Clear(); return false; }
        bool stale = plannedVersion != NavMesh.Version || !HasPath
                     || Flat(target - plannedDestination).Length() > finder.Grid.CellSize;
        if (stale) Plan(finder);
        else FromHere();
        return HasPath;
    }

    /// <summary>Drops the destination and the path; the agent stops wanting to move.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        path.Clear();
        DesiredVelocity = Vector3.Zero;
    }

    protected internal override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        var finder = NavMesh.Finder;
        stepsSincePlan++;
        if (finder is not null && hasDestination)
        {
            if (plannedVersion != NavMesh.Version) Plan(finder);
            else if (HasPath && stepsSincePlan >= ReplanCooldownSteps && nextCorner < path.CornerCount
                     && !finder.LineOfSight(Transform.Position, path[nextCorner]))
                Plan(finder); // pushed off the path: look again
        }
        DesiredVelocity = finder is null ? Vector3.Zero : Steer(finder);
        FromHere();
        Velocity = Chase(Velocity, DesiredVelocity, dt);
        if (UpdatePosition && Velocity != Vector3.Zero)
        {
            var p = Transform.Position + Velocity * dt;
            var grid = finder?.Grid;
            if (grid is not null && grid.TryCell(p, out int x, out int z) && grid.IsWalkable(x, z))
                p.Y = grid.Height(grid.Index(x, z));
            Transform.Position = p;
        }
    }

    private void Plan(NavPathFinder finder)
    {
        finder.FindPath(Transform.Position, destination, path);
        plannedDestination = destination;
        plannedVersion = NavMesh.Version;
        nextCorner = 1;
        stepsSincePlan = 0;
    }

    /// <summary>Keeps the path starting at the agent: passed corners go, the agent's position is the first corner.</summary>
    private void FromHere()
    {
        if (!HasPath || path.CornerCount < 2) return;
        var p = Transform.Position;
        path.StartAt(new Vector3(p.X, path[0].Y, p.Z), nextCorner);
        nextCorner = 1;
    }

    private Vector3 Steer(NavPathFinder finder)
    {
        if (!HasPath || path.CornerCount < 2) return Vector3.Zero;
        var p = Transform.Position;
        int last = path.CornerCount - 1;
        while (nextCorner < last &&
               (Flat(path[nextCorner] - p).Length() <= Radius || finder.LineOfSight(p, path[nextCorner + 1])))
            nextCorner++;
        var toCorner = Flat(path[nextCorner] - p);
        float distance = toCorner.Length();
        if (nextCorner == last && distance <= Radius) return Vector3.Zero;
        return distance < 1e-5f ? Vector3.Zero : toCorner / distance * Speed;
    }

    private Vector3 Chase(Vector3 current, Vector3 desired, float dt)
    {
        float speedNow = current.Length(), speedWanted = desired.Length();
        float newSpeed = speedNow + Math.Clamp(speedWanted - speedNow, -Acceleration * dt, Acceleration * dt);
        if (speedNow < 1e-5f || speedWanted < 1e-5f)
        {
            var dir = speedWanted >= 1e-5f ? desired / speedWanted : (speedNow >= 1e-5f ? current / speedNow : Vector3.Zero);
            return dir * newSpeed;
        }
        float now = MathF.Atan2(current.X, current.Z), wanted = MathF.Atan2(desired.X, desired.Z);
        float turn = wanted - now;
        if (turn > MathF.PI) turn -= 2f * MathF.PI;
        else if (turn < -MathF.PI) turn += 2f * MathF.PI;
        float maxTurn = AngularSpeed * MathF.PI / 180f * dt;
        float heading = now + Math.Clamp(turn, -maxTurn, maxTurn);
        return new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * newSpeed;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
