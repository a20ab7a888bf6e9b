using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>
/// A strip left behind a moving object: a point is recorded after every frame in which the object moved at least
/// <see cref="MinVertexDistance"/>, and points older than <see cref="Lifetime"/> seconds (scaled time) are dropped.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal static readonly ComponentRegistry<TrailRenderer> Registry = new();

    private const int MaxPoints = 256;

    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly float[] times = new float[MaxPoints];
    private int head;
    private int count;
    private float clock;
    private Vector3 lastRecorded;
    private bool hasRecorded;

    /// <summary>Seconds a point lives, default 1.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Smallest movement in metres that records a new point, default 0.1.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width in metres at the object, default 0.2.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width in metres at the oldest point, default 0.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the object, default white.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the oldest point, default transparent white.</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Records new points while on, default on; old points still age out while off.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Recorded points.</summary>
    public int PositionCount => count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index) => points[Slot(index)];

    /// <summary>Age in seconds of point <paramref name="index"/>, 0 the oldest.</summary>
    public float GetAge(int index) => clock - times[Slot(index)];

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
        hasRecorded = false;
    }

    public override Bounds Bounds
    {
        get
        {
            var bounds = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < count; i++) bounds.Encapsulate(GetPosition(i));
            return bounds;
        }
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);

    protected internal override void LateUpdate()
    {
        clock += Time.DeltaTime;
        while (count > 0 && clock - times[Slot(0)] > Lifetime)
        {
            head = (head + 1) % MaxPoints;
            count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        // Measured from the last recorded point even after it aged out, so a parked object leaves no trail.
        if (hasRecorded && Vector3.DistanceSquared(position, lastRecorded) < MinVertexDistance * MinVertexDistance) return;
        if (count == MaxPoints)
        {
            head = (head + 1) % MaxPoints;
            count--;
        }
        int slot = Slot(count);
        points[slot] = position;
        times[slot] = clock;
        count++;
        lastRecorded = position;
        hasRecorded = true;
    }

    private int Slot(int index) => (head + index) % MaxPoints;
}
