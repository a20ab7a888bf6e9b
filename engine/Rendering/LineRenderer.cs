using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>A camera-facing strip through a list of points, its width and colour running from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    internal static readonly ComponentRegistry<LineRenderer> Registry = new();

    private Vector3[] positions = new Vector3[2];
    private int positionCount = 2;

    /// <summary>Points are world space, default on; off means local to this object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Closes the strip from the last point back to the first, default off.</summary>
    public bool Loop { get; set; }

    /// <summary>Width in metres at the first point, default 0.1.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width in metres at the last point, default 0.1.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float WidthMultiplier
    {
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Number of points used (the array grows as needed).</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            value = Math.Max(0, value);
            if (value > positions.Length) Array.Resize(ref positions, value);
            positionCount = value;
        }
    }

    /// <summary>Sets point <paramref name="index"/>; indices outside 0..PositionCount−1 are ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positionCount) positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? positions[index] : Vector3.Zero;

    /// <summary>Replaces the points with a copy of <paramref name="points"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>The points in world space are written to <paramref name="destination"/> (as many as fit); returns the count.</summary>
    public int GetWorldPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, positionCount);
        var matrix = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        for (int i = 0; i < n; i++) destination[i] = UseWorldSpace ? positions[i] : Vector3.Transform(positions[i], matrix);
        return n;
    }

    /// <summary>The box around the points in world space.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (positionCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var matrix = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
            var first = Vector3.Transform(positions[0], matrix);
            var bounds = new Bounds(first, Vector3.Zero);
            for (int i = 1; i < positionCount; i++) bounds.Encapsulate(Vector3.Transform(positions[i], matrix));
            return bounds;
        }
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);
}
