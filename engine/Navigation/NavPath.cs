using System.Numerics;

namespace Drift.Engine.Navigation;

/// <summary>Outcome of a path search.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete = 0,
    /// <summary>The destination lies off the grid; the path ends at the walkable cell nearest to it.</summary>
    Partial = 1,
    /// <summary>No path: the start is off the grid or the destination cannot be reached.</summary>
    Invalid = 2,
}

/// <summary>
/// A planned path as its corner points, start first and destination last. The corner buffer is kept and reused
/// by later searches into the same path, so replanning allocates nothing once it has grown.
/// </summary>
public sealed class NavPath
{
    private Vector3[] corners = new Vector3[16];

    /// <summary>How the last search into this path ended; <see cref="NavPathStatus.Invalid"/> before any.</summary>
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Number of corners (0 for an invalid path).</summary>
    public int CornerCount { get; private set; }

    /// <summary>The corners in order; only the first <see cref="CornerCount"/> are meaningful.</summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);

    public Vector3 this[int index] => (uint)index < (uint)CornerCount ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Sum of the straight distances between consecutive corners, metres; 0 for an invalid path.</summary>
    public float Length
    {
        get
        {
            if (Status == NavPathStatus.Invalid) return 0f;
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    /// <summary>Empties the path and marks it invalid.</summary>
    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[CornerCount++] = corner;
    }

    /// <summary>Drops the corners before <paramref name="next"/> and puts <paramref name="position"/> first, so the
    /// path starts where its agent stands.</summary>
    internal void StartAt(Vector3 position, int next)
    {
        if (CornerCount == 0) return;
        next = Math.Clamp(next, 1, CornerCount - 1);
        if (next > 1)
        {
            Array.Copy(corners, next, corners, 1, CornerCount - next);
            CornerCount -= next - 1;
        }
        corners[0] = position;
    }

    internal void SetLast(Vector3 corner) => corners[CornerCount - 1] = corner;
}
