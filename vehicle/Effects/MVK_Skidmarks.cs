using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using Drift.Engine.Threading;

namespace Drift.Vehicle;

/// <summary>
/// The skid marks of one ground material: a fixed ring of mark sections and one mesh in world coordinates, rebuilt
/// from the ring in frames in which sections were added or the ring was cleaned, on a worker task when the scene
/// allows it. Adding a section allocates nothing.
/// </summary>
public sealed class MVK_Skidmarks : MVK_GenericComponent
{
    /// <summary>One section of a streak.</summary>
    public struct MarkSection
    {
        /// <summary>Centre, already lifted off the ground (world metres).</summary>
        public Vector3 pos;
        public Vector3 normal;
        /// <summary>Unit sideways direction and 1.</summary>
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        /// <summary>Opacity 0..1.</summary>
        public float intensity;
        /// <summary>Number of the section this one continues; −1 starts a streak.</summary>
        public int lastIndex;
    }

    private CancellationTokenSource? cancellationTokenSource = new();
    /// <summary>A worker build is under way.</summary>
    public bool asyncDrawing;
    public MeshFilter? meshFilter;
    /// <summary>The mesh the marks are drawn into (the holder's own mesh).</summary>
    public Mesh? mesh;
    /// <summary>Ring capacity in sections. Default 1024.</summary>
    public int maxMarks = 1024;
    /// <summary>Lift of each section along the ground normal, metres. Default 0.02.</summary>
    public float groundOffset = 0.02f;
    /// <summary>Smallest squared distance (m²) between a section and the one it continues. Default 0.1.</summary>
    public float minDistance = 0.1f;
    /// <summary>Sections added since the last clean (not wrapped: section n lives in slot n mod <see cref="maxMarks"/>).</summary>
    public int numMarks;
    public MarkSection[] skidmarks = Array.Empty<MarkSection>();
    /// <summary>The mesh must be rebuilt after this frame.</summary>
    public bool updated;

    /// <summary>Beyond this distance (m) two consecutive sections leave a gap (the car was moved).</summary>
    public const float MaxSegmentLength = 10f;

    private readonly SkidmarkMeshBuffers buffers = new();
    // The worker reads only this copy of the ring, taken on the main thread when the build starts.
    private MarkSection[] snapshot = Array.Empty<MarkSection>();
    private int snapshotCount;
    private WorkerJob<SkidmarkMeshBuffers.Set>? buildJob;

    /// <summary>True while a worker build runs (until its result has been applied or dropped at a main-thread pump).</summary>
    internal bool Building => buildJob is { Running: true };

    /// <summary>True once the latest worker build's work is over and its result waits for the next main-thread pump.</summary>
    internal bool BuildWorkerPartDone => buildJob is null || buildJob.WorkerPartDone;

    protected override void Awake()
    {
        base.Awake();
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        skidmarks = new MarkSection[Math.Max(1, maxMarks)];
        maxMarks = skidmarks.Length;
        snapshot = new MarkSection[maxMarks];
        meshFilter = GetComponent<MeshFilter>();
        mesh = meshFilter?.Mesh;
        mesh?.MarkDynamic();
        // One job for every build: a rebuild each frame while a car slides makes no garbage.
        buildJob = new WorkerJob<SkidmarkMeshBuffers.Set>(BuildOnWorker, ApplyFromWorker, BuildFailed);
        updated = asyncDrawing = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        updated = asyncDrawing = false;
    }

    protected override void OnDisable()
    {
        // A build under way is dropped: its result must not land on a disabled object.
        cancellationTokenSource?.Cancel();
        cancellationTokenSource = null;
        updated = asyncDrawing = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // A build still running must never touch the mesh afterwards.
        cancellationTokenSource?.Cancel();
        base.OnDestroy();
    }

    /// <summary>
    /// Adds a section at <paramref name="pos"/> continuing section <paramref name="lastIndex"/>. Returns the new
    /// section's number, <paramref name="lastIndex"/> when the point is too close to it, or −1 when nothing was added.
    /// </summary>
    /// <param name="intensity">Opacity, clamped to 1; negative adds nothing.</param>
    /// <param name="width">Mark width in metres.</param>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, float width, int lastIndex)
    {
        if (skidmarks.Length == 0) return -1;
        if (intensity > 1f) intensity = 1f;
        else if (intensity < 0f || float.IsNaN(intensity)) return -1;
        if (pos.LengthSquared() < 1e-10f || normal.LengthSquared() < 1e-10f) return -1;
        if (!float.IsFinite(pos.X + pos.Y + pos.Z + normal.X + normal.Y + normal.Z)) return -1;

        if (lastIndex > 0 && Vector3.DistanceSquared(pos, skidmarks[lastIndex % maxMarks].pos) < minDistance) return lastIndex;

        ref var current = ref skidmarks[numMarks % maxMarks];
        current.pos = pos + normal * groundOffset;
        current.normal = normal;
        current.intensity = intensity;
        current.lastIndex = lastIndex;

        if (lastIndex != -1)
        {
            ref var prev = ref skidmarks[lastIndex % maxMarks];
            var side = Vector3.Cross(current.pos - prev.pos, normal);
            float length = side.Length();
            side = length > 1e-5f ? side / length : Vector3.Zero;
            current.tangent = new Vector4(side, 1f);
            current.posl = current.pos + side * (width * 0.5f);
            current.posr = current.pos - side * (width * 0.5f);
            if (prev.lastIndex == -1)
            {
                prev.tangent = current.tangent;
                prev.posl = current.posl;
                prev.posr = current.posr;
            }
        }

        updated = true;
        return numMarks++;
    }

    /// <summary>Empties the ring; the next rebuild gives an empty mesh.</summary>
    public void Clean()
    {
        numMarks = 0;
        updated = true;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        RequestRebuild(MVK_SceneManager.Existing?.mutlithreadingSupported ?? false);
    }

    /// <summary>
    /// Rebuilds the mesh when sections were added or the ring cleaned: at once, or on a worker. A request that
    /// arrives while a worker build runs stays pending, so its sections appear with the next build.
    /// </summary>
    internal void RequestRebuild(bool useWorker)
    {
        // While a worker build runs the request waits, whichever path asks: a main-thread build now would fill
        // the buffers the worker is filling.
        if (!updated || asyncDrawing || Building) return;
        updated = false;
        if (useWorker) Draw();
        else DrawRaw();
    }

    /// <summary>Rebuilds the mesh on the main thread.</summary>
    public void DrawRaw()
    {
        var set = buffers.Next(SkidmarkMeshBuilder.CountSegments(skidmarks, numMarks, maxMarks));
        SkidmarkMeshBuilder.Fill(skidmarks, numMarks, maxMarks, set);
        Apply(set);
    }

    /// <summary>Rebuilds the mesh on a worker task from a copy of the ring; the mesh is set back on the main thread.</summary>
    public void Draw()
    {
        asyncDrawing = true;
        cancellationTokenSource ??= new CancellationTokenSource();
        Array.Copy(skidmarks, snapshot, maxMarks);
        snapshotCount = numMarks;
        buildJob!.Start(cancellationTokenSource.Token);
    }

    private SkidmarkMeshBuffers.Set BuildOnWorker(CancellationToken token)
    {
        // The set is chosen on the worker but never the one the mesh holds: the main thread does not touch sets meanwhile.
        var set = buffers.Next(SkidmarkMeshBuilder.CountSegments(snapshot, snapshotCount, maxMarks));
        token.ThrowIfCancellationRequested();
        SkidmarkMeshBuilder.Fill(snapshot, snapshotCount, maxMarks, set);
        return set;
    }

    private void ApplyFromWorker(SkidmarkMeshBuffers.Set set)
    {
        asyncDrawing = false;
        if (MVK_Live.Is(this)) Apply(set);
    }

    private void BuildFailed(Exception e)
    {
        asyncDrawing = false;
        updated = true;
        Drift.Engine.Diagnostics.Log.Error($"Skid marks '{GameObject.Name}': mesh build failed: {e.Message}");
    }

    private void Apply(SkidmarkMeshBuffers.Set set)
    {
        if (mesh is null) return;
        buffers.MarkHeld(set);
        mesh.Clear();
        mesh.SetVertices(set.Vertices);
        mesh.Normals = set.Normals;
        mesh.Tangents = set.Tangents;
        mesh.Triangles = set.Triangles;
        mesh.Colors = set.Colors;
        mesh.Uv = set.Uv;
        mesh.Bounds = set.Bounds;
        SegmentCount = set.Segments;
    }

    /// <summary>Quads the mesh numbers (segments in slot order, a gap's quad included); the mesh holds spare zero quads past them.</summary>
    public int SegmentCount { get; private set; }
}
