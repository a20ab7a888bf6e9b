using System.Numerics;
using Drift.Engine.Rendering;
using Drift.Engine.Threading;

namespace Drift.Vehicle;

public partial class MVK_Damage
{
    /// <summary>Per mesh: the copy a worker reads and the spare array it fills, so neither is one the main thread writes
    /// or the renderer reads while the worker runs.</summary>
    private sealed class MeshBuffers(int vertexCount)
    {
        public readonly Vector3[] Snapshot = new Vector3[vertexCount];
        public Vector3[] Spare = new Vector3[vertexCount];
    }

    private MeshBuffers?[] buffers = Array.Empty<MeshBuffers?>();
    // The meshes the pending hits dented: an upload copies only those (a car has dozens of meshes, a hit reaches a
    // few). Pending changes this module did not make itself (a loaded record, a caller's) upload every mesh.
    private bool[] dented = Array.Empty<bool>();
    private bool dentsTracked;
    private bool uploadEveryMesh;
    // Worker copies still running; no new copy starts until they are all back.
    private int pendingCopies;
    private bool repairPending;
    // The worker halves of the copies under way, so a caller can wait for the event that ends them.
    internal readonly List<Task> copyTasks = new();

    /// <summary>Worker copies of the last damage or repair are still running.</summary>
    public bool CopyPending => pendingCopies > 0;

    protected override void Update()
    {
        base.Update();
        // The registry is asked only when there is work: finding it is a search while none exists.
        if (!(repairNow && !repaired) && !(deformingNow && !deformed)) return;
        if (MVK_SceneManager.Existing?.mutlithreadingSupported ?? false)
        {
            if (repairNow && !repaired) CheckRepair();
            if (deformingNow && !deformed) CheckDamage();
        }
        else
        {
            if (repairNow && !repaired) CheckRepairRaw();
            if (deformingNow && !deformed) CheckDamageRaw();
        }
    }

    // Before a hit marks its meshes: a fresh pending upload starts an empty set; one already pending that this module
    // did not start stays a whole upload.
    private void TrackDents()
    {
        if (!(deformingNow && !deformed))
        {
            Array.Clear(dented);
            uploadEveryMesh = false;
        }
        else if (!dentsTracked)
        {
            uploadEveryMesh = true;
        }
        dentsTracked = true;
    }

    private bool NeedsUpload(int i) => !dentsTracked || uploadEveryMesh || ((uint)i < (uint)dented.Length && dented[i]);

    private void DentsUploaded()
    {
        dentsTracked = false;
        uploadEveryMesh = false;
        Array.Clear(dented);
    }

    private bool Cancelled => cancellationTokenSource?.IsCancellationRequested ?? false;

    // The mesh and its stored arrays still belong together (a mesh swapped for another one is left alone).
    private bool TryMesh(int i, out Mesh mesh)
    {
        mesh = null!;
        var filter = meshFilters[i];
        if (!MVK_Live.Is(filter) || filter.SharedMesh is not { } m) return false;
        var damaged = damagedMeshData[i].meshVerts;
        if (damaged is null || m.VertexCount != damaged.Length || originalMeshData[i].meshVerts?.Length != damaged.Length) return false;
        mesh = m;
        return true;
    }

    private void Uploaded(Mesh mesh)
    {
        mesh.MarkChanged();
        if (recalculateNormals) mesh.RecalculateNormalsInPlace();
        if (recalculateBounds) mesh.RecalculateBounds();
    }

    /// <summary>Uploads the computed dents to the meshes and moves the wheels to their damaged places, on this thread.</summary>
    public void CheckDamageRaw()
    {
        if (!deformingNow || deformed) return;
        deformingNow = false;
        deformed = true;
        for (int i = 0; i < meshFilters.Length; i++)
        {
            if (!NeedsUpload(i) || !TryMesh(i, out var mesh)) continue;
            var vertices = mesh.Vertices;
            var damaged = damagedMeshData[i].meshVerts;
            for (int j = 0; j < vertices.Length; j++)
            {
                if (Cancelled) return;
                vertices[j] = damaged[j];
            }
            Uploaded(mesh);
        }
        DentsUploaded();
        ApplyWheelPositions();
    }

    private void ApplyWheelPositions()
    {
        var allWheels = CarController?.AllWheelColliders ?? Array.Empty<MVK_WheelCollider>();
        int count = Math.Min(allWheels.Length, damagedWheelData.Length);
        for (int i = 0; i < count; i++)
        {
            if (MVK_Live.Is(allWheels[i])) allWheels[i].Transform.LocalPosition = damagedWheelData[i].wheelPosition;
        }
    }

    /// <summary>Puts every mesh, wheel, part and lamp back as it was at start, on this thread.</summary>
    public void CheckRepairRaw()
    {
        if (!repairNow || repaired) return;
        repairNow = false;
        repaired = true;
        for (int i = 0; i < meshFilters.Length; i++)
        {
            if (!TryMesh(i, out var mesh)) continue;
            var vertices = mesh.Vertices;
            var original = originalMeshData[i].meshVerts;
            for (int j = 0; j < vertices.Length; j++)
            {
                vertices[j] = original[j];
                if (Vector3.Distance(vertices[j], original[j]) >= minimumVertDistanceForDamagedMesh) repaired = false;
            }
            Array.Copy(vertices, damagedMeshData[i].meshVerts, vertices.Length);
            Uploaded(mesh);
        }
        RepairRest();
    }

    // Wheels, parts and lamps: always on the main thread.
    private void RepairRest()
    {
        var allWheels = CarController?.AllWheelColliders ?? Array.Empty<MVK_WheelCollider>();
        int count = Math.Min(allWheels.Length, originalWheelData.Length);
        for (int i = 0; i < count; i++)
        {
            var wheel = allWheels[i];
            if (!MVK_Live.Is(wheel)) continue;
            var start = originalWheelData[i].wheelPosition;
            wheel.Transform.LocalPosition = start;
            if (Vector3.Distance(wheel.Transform.LocalPosition, start) >= minimumVertDistanceForDamagedMesh) repaired = false;
            damagedWheelData[i].wheelPosition = start;
            wheel.Transform.LocalRotation = Quaternion.Identity;
            if (wheel.WheelCollider is { Enabled: false } collider) collider.Enabled = true;
            wheel.Inflate();
        }
        foreach (var loose in looseWheels)
        {
            if (MVK_Live.Is(loose)) Destroy(loose);
        }
        looseWheels.Clear();
        foreach (var part in parts)
        {
            if (MVK_Live.Is(part)) part.OnRepair();
        }
        if (CarController?.Lights is { } module)
        {
            foreach (var light in module.lights)
            {
                if (MVK_Live.Is(light)) light.OnRepair();
            }
        }
        if (repaired) repairNow = false;
    }

    /// <summary>
    /// <see cref="CheckDamageRaw"/> with the vertex copies on worker tasks: each task copies a snapshot of the damaged
    /// vertices taken now, so a contact that rewrites them meanwhile cannot tear the copy; it is applied next frame.
    /// </summary>
    public void CheckDamage()
    {
        if (!deformingNow || deformed || CopyPending) return;
        deformingNow = false;
        deformed = true;
        cancellationTokenSource ??= new CancellationTokenSource();
        var token = cancellationTokenSource.Token;
        for (int i = 0; i < meshFilters.Length; i++)
        {
            if (!NeedsUpload(i) || !TryMesh(i, out var mesh) || buffers[i] is not { } b || b.Snapshot.Length != mesh.VertexCount) continue;
            Array.Copy(damagedMeshData[i].meshVerts, b.Snapshot, b.Snapshot.Length);
            StartCopy(mesh, b, token, cancelPerVertex: true);
        }
        DentsUploaded();
        if (pendingCopies == 0) ApplyWheelPositions();
    }

    /// <summary><see cref="CheckRepairRaw"/> with the vertex copies on worker tasks.</summary>
    public void CheckRepair()
    {
        if (!repairNow || repaired || CopyPending) return;
        repairNow = false;
        repaired = true;
        cancellationTokenSource ??= new CancellationTokenSource();
        var token = cancellationTokenSource.Token;
        for (int i = 0; i < meshFilters.Length; i++)
        {
            if (!TryMesh(i, out var mesh) || buffers[i] is not { } b || b.Snapshot.Length != mesh.VertexCount) continue;
            // The vertices at start are never written after start, so the snapshot is only for symmetry of the copy.
            Array.Copy(originalMeshData[i].meshVerts, b.Snapshot, b.Snapshot.Length);
            Array.Copy(b.Snapshot, damagedMeshData[i].meshVerts, b.Snapshot.Length);
            StartCopy(mesh, b, token, cancelPerVertex: false);
        }
        repairPending = pendingCopies > 0;
        if (!repairPending) RepairRest();
    }

    private void StartCopy(Mesh mesh, MeshBuffers b, CancellationToken token, bool cancelPerVertex)
    {
        if (pendingCopies == 0) copyTasks.Clear();
        pendingCopies++;
        var target = b.Spare;
        var source = b.Snapshot;
        copyTasks.Add(WorkerTasks.Run(ct =>
        {
            for (int j = 0; j < source.Length; j++)
            {
                if (cancelPerVertex) ct.ThrowIfCancellationRequested();
                target[j] = source[j];
            }
            return true;
        }, _ => CopyDone(mesh, b, target), _ => CopyFailed(), token));
    }

    private void CopyDone(Mesh mesh, MeshBuffers b, Vector3[] filled)
    {
        // The array the mesh held becomes the next spare: the renderer only reads the one the mesh holds now.
        b.Spare = mesh.Vertices.Length == filled.Length ? mesh.Vertices : new Vector3[filled.Length];
        mesh.Vertices = filled;
        Uploaded(mesh);
        CopyFinished();
    }

    private void CopyFailed() => CopyFinished();

    private void CopyFinished()
    {
        if (--pendingCopies > 0 || Cancelled) return;
        if (repairPending)
        {
            repairPending = false;
            RepairRest();
        }
        else
        {
            ApplyWheelPositions();
        }
    }

    /// <summary>Saves the car's damage under <see cref="SaveKey"/>.</summary>
    public void Save()
    {
        if (CarController is not { } car) return;
        if (MVK_SceneManager.Existing?.mutlithreadingSupported ?? false) MVK_DamageData.SaveDamage(car);
        else MVK_DamageData.SaveDamageRaw(car);
    }

    /// <summary>Loads the car's saved damage and applies it.</summary>
    public void Load()
    {
        if (CarController is not { } car) return;
        if (MVK_SceneManager.Existing?.mutlithreadingSupported ?? false) MVK_DamageData.LoadDamage(car);
        else MVK_DamageData.LoadDamageRaw(car);
    }

    /// <summary>Removes the saved damage.</summary>
    public void Delete() => Drift.Engine.Storage.Preferences.DeleteKey(SaveKey);
}
