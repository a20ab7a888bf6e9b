using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Turns hard contacts into damage: dents the body meshes around the contact point, pushes wheels out of place and
/// tears them off when pushed too far, weakens detachable parts and breaks lamps. The computed dent is uploaded to
/// the meshes on the next frame; <see cref="repairNow"/> puts everything back on the next frame.
/// </summary>
public partial class MVK_Damage : MVK_Component
{
    /// <summary>One mesh's vertices in the mesh's local space.</summary>
    public struct OriginalMeshVerts
    {
        public Vector3[] meshVerts;
    }

    /// <summary>A wheel module's local pose.</summary>
    public struct OriginalWheelPos
    {
        public Vector3 wheelPosition;
        public Quaternion wheelRotation;
    }

    /// <summary>The saved damage state of one car.</summary>
    public class DamageData
    {
        public OriginalMeshVerts[] originalMeshData = Array.Empty<OriginalMeshVerts>();
        public OriginalMeshVerts[] damagedMeshData = Array.Empty<OriginalMeshVerts>();
        public OriginalWheelPos[] originalWheelData = Array.Empty<OriginalWheelPos>();
        public OriginalWheelPos[] damagedWheelData = Array.Empty<OriginalWheelPos>();
        /// <summary>One broken flag per entry of the module's lights.</summary>
        public bool[] lightData = Array.Empty<bool>();
    }

    /// <summary>The contact impulse (N·s) that counts as one unit of damage.</summary>
    public const float ImpulsePerUnit = 7500f;

    /// <summary>Largest scaled impulse a contact counts with.</summary>
    public const float MaximumScaledImpulse = 10f;

    /// <summary>Cancels worker copies; cancelled when the module is destroyed.</summary>
    public CancellationTokenSource? cancellationTokenSource = new();
    /// <summary>Prefix of the saved-damage key; empty means the car's name.</summary>
    public string saveName = "";
    public MeshFilter[] meshFilters = Array.Empty<MeshFilter>();
    public MVK_Light[] lights = Array.Empty<MVK_Light>();
    public MVK_DetachablePart[] parts = Array.Empty<MVK_DetachablePart>();
    public MVK_WheelCollider[] wheels = Array.Empty<MVK_WheelCollider>();
    /// <summary>Collect meshes, lights, parts and wheels under the car at start, default true.</summary>
    public bool automaticInstallation = true;
    /// <summary>Layers whose contacts do damage, default all.</summary>
    public int damageFilter = -1;
    /// <summary>Largest distance a vertex may move from its place at start (mesh units), default 0.5; 0 or less: no
    /// limit and no wheel tear-off.</summary>
    public float maximumDamage = 0.5f;
    public bool processInactiveGameobjects;
    public bool meshDeformation = true;
    /// <summary>Reach of a dent around the contact point (m), default 0.75.</summary>
    public float deformationRadius = 0.75f;
    /// <summary>Dent depth factor, default 1.</summary>
    public float deformationMultiplier = 1f;
    /// <summary>Smallest scaled impulse that does damage, default 0.5 (3750 N·s).</summary>
    public float minimumCollisionImpulse = 0.5f;
    /// <summary>Tolerance of the repair test (mesh units), default 0.002.</summary>
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public OriginalMeshVerts[] originalMeshData = Array.Empty<OriginalMeshVerts>();
    public OriginalMeshVerts[] damagedMeshData = Array.Empty<OriginalMeshVerts>();
    public OriginalWheelPos[] originalWheelData = Array.Empty<OriginalWheelPos>();
    public OriginalWheelPos[] damagedWheelData = Array.Empty<OriginalWheelPos>();
    public DamageData damageData = new();
    /// <summary>A repair is requested (set by the facade and the repair zone).</summary>
    public bool repairNow;
    public bool repaired = true;
    public bool deformingNow;
    public bool deformed;
    /// <summary>Recompute normals after each upload, default false.</summary>
    public bool recalculateNormals;
    /// <summary>Recompute bounds after each upload, default false.</summary>
    public bool recalculateBounds;
    public bool wheelDamage = true;
    /// <summary>Reach of wheel damage (m), default 0.75.</summary>
    public float wheelDamageRadius = 0.75f;
    public float wheelDamageMultiplier = 1f;
    public bool wheelDetachment = true;
    public bool lightDamage = true;
    /// <summary>Reach of lamp damage (m), default 0.75.</summary>
    public float lightDamageRadius = 0.75f;
    public float lightDamageMultiplier = 1f;
    public bool partDamage = true;
    /// <summary>Reach of part damage (m), default 0.75.</summary>
    public float partDamageRadius = 0.75f;
    public float partDamageMultiplier = 1f;
    /// <summary>The last damaging contact, its point the mean of the collision's contact points; only the point is used.</summary>
    public ContactPoint contactPoint;

    // Wheels torn off and lying in the world; repair clears them away.
    private readonly List<GameObject> looseWheels = new();

    /// <summary>The key the damage is saved under: the save name (or, when empty, the car's name) + "_DamageData".</summary>
    public string SaveKey => (string.IsNullOrEmpty(saveName) ? CarController?.GameObject.Name ?? GameObject.Name : saveName) + "_DamageData";

    protected override void Start()
    {
        base.Start();
        repairNow = false;
        repaired = true;
        deformingNow = false;
        deformed = false;
        if (automaticInstallation) Collect();
        CheckMeshData();
        CheckWheelData();
    }

    protected override void OnDestroy()
    {
        cancellationTokenSource?.Cancel();
        base.OnDestroy();
    }

    private void Collect()
    {
        var car = CarController;
        if (car is null) return;
        bool inactive = processInactiveGameobjects;
        var allWheels = car.AllWheelColliders;
        var found = new List<MeshFilter>();
        foreach (var filter in car.GetComponentsInChildren<MeshFilter>(inactive))
        {
            if (filter.SharedMesh is null || UnderWheelModel(filter.Transform, allWheels)) continue;
            found.Add(filter);
        }
        meshFilters = found.ToArray();
        parts = car.GetComponentsInChildren<MVK_DetachablePart>(inactive);
        lights = car.GetComponentsInChildren<MVK_Light>(inactive);
        wheels = car.GetComponentsInChildren<MVK_WheelCollider>(inactive);
    }

    private static bool UnderWheelModel(Transform t, MVK_WheelCollider[] allWheels)
    {
        foreach (var wheel in allWheels)
        {
            if (wheel?.wheelModel is { } model && (t == model || t.IsChildOf(model))) return true;
        }
        return false;
    }

    /// <summary>Marks every mesh for frequent updates and stores its vertices at start twice: as they were and as damaged.</summary>
    public void CheckMeshData()
    {
        originalMeshData = new OriginalMeshVerts[meshFilters.Length];
        damagedMeshData = new OriginalMeshVerts[meshFilters.Length];
        buffers = new MeshBuffers[meshFilters.Length];
        dented = new bool[meshFilters.Length];
        for (int i = 0; i < meshFilters.Length; i++)
        {
            var filter = meshFilters[i];
            if (!MVK_Live.Is(filter)) continue;
            // The filter's own copy: denting it must not change another car sharing the template mesh.
            var mesh = filter.Mesh;
            mesh.MarkDynamic();
            originalMeshData[i].meshVerts = (Vector3[])mesh.Vertices.Clone();
            damagedMeshData[i].meshVerts = (Vector3[])mesh.Vertices.Clone();
            buffers[i] = new MeshBuffers(mesh.VertexCount);
        }
    }

    /// <summary>Stores every wheel's local pose at start, as it was and as damaged.</summary>
    public void CheckWheelData()
    {
        var allWheels = CarController?.AllWheelColliders ?? Array.Empty<MVK_WheelCollider>();
        originalWheelData = new OriginalWheelPos[allWheels.Length];
        damagedWheelData = new OriginalWheelPos[allWheels.Length];
        for (int i = 0; i < allWheels.Length; i++)
        {
            if (!MVK_Live.Is(allWheels[i])) continue;
            var t = allWheels[i].Transform;
            originalWheelData[i] = damagedWheelData[i] = new OriginalWheelPos { wheelPosition = t.LocalPosition, wheelRotation = t.LocalRotation };
        }
    }

    /// <summary>Clears the request flags; the meshes stay as they are.</summary>
    public void Reload()
    {
        repairNow = false;
        repaired = true;
    }

    /// <summary>
    /// A contact that began: damages the car when the other side is on a damaging layer and hit hard enough. The dent
    /// centres on the mean of the contact points: a flat hit reports the corners of the touching face, and its first
    /// corner alone can lie out of reach of every vertex.
    /// </summary>
    public void OnCollision(Collision collision)
    {
        if (collision is null || collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        var sum = Vector3.Zero;
        for (int i = 0; i < collision.ContactCount; i++) sum += collision.GetContact(i).Point;
        contact.Point = sum / collision.ContactCount;
        OnCollision(collision.Impulse, contact, collision.GameObject.Layer);
    }

    /// <summary>
    /// A contact with total impulse <paramref name="impulse"/> (N·s) at <paramref name="contact"/> against an object
    /// on <paramref name="otherLayer"/>. Non-finite impulses or points are ignored.
    /// </summary>
    public void OnCollision(Vector3 impulse, ContactPoint contact, int otherLayer)
    {
        if (!Enabled || (damageFilter & (1 << otherLayer)) == 0) return;
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || !float.IsFinite(impulse.Z)) return;
        var p = contact.Point;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
        float s = ScaledImpulse(impulse.Length(), minimumCollisionImpulse);
        if (s <= 0f) return;

        TrackDents();
        repairNow = false;
        repaired = false;
        deformingNow = true;
        deformed = false;
        contactPoint = contact;

        var car = CarController;
        if (meshDeformation && meshFilters.Length > 0) DamageMesh(s);
        if (wheelDamage && car is not null && car.AllWheelColliders.Length > 0) DamageWheel(s);
        if (partDamage && parts.Length > 0) DamagePart(s);
        if (lightDamage && car?.Lights is { } lamps && lamps.lights.Count > 0) DamageLight(s);
    }

    /// <summary>The impulse length (N·s) in damage units: / 7500, zero below <paramref name="minimum"/>, at most 10.</summary>
    public static float ScaledImpulse(float impulseLength, float minimum)
    {
        float s = impulseLength / ImpulsePerUnit;
        if (s < minimum) s = 0f;
        return MathF.Min(s, MaximumScaledImpulse);
    }

    // Unit vector from the car's position toward the contact; dents push the other way, into the car.
    private Vector3 ImpactDirection(Vector3 p)
    {
        var c = CarController?.Transform.Position ?? Transform.Position;
        var offset = p - c;
        return offset.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(offset);
    }

    /// <summary>Pushes the damaged vertices within <see cref="deformationRadius"/> of the contact inward.</summary>
    public void DamageMesh(float impulse)
    {
        var p = contactPoint.Point;
        var inward = -ImpactDirection(p);
        float radius = deformationRadius;
        for (int i = 0; i < meshFilters.Length; i++)
        {
            var filter = meshFilters[i];
            if (!MVK_Live.Is(filter) || filter.SharedMesh is not { } mesh || !filter.GameObject.ActiveInHierarchy) continue;
            var damaged = damagedMeshData[i].meshVerts;
            var original = originalMeshData[i].meshVerts;
            if (damaged is null || original is null || damaged.Length != original.Length) continue;
            var filterTransform = filter.Transform;
            var local = filterTransform.InverseTransformPoint(p);
            // A mesh whose nearest vertex is out of reach costs one scan and is left alone.
            var nearest = NearestVertexRaw(mesh.Vertices, local);
            if (Vector3.Distance(filterTransform.TransformPoint(nearest), p) > radius) continue;
            // The push in the mesh's own space: a mesh turned against the car (a rear lamp) still dents inward.
            var localPush = filterTransform.InverseTransformVector(inward * (deformationMultiplier / 10f));
            DentVertices(damaged, original, local, radius, impulse, localPush, maximumDamage);
            if ((uint)i < (uint)dented.Length) dented[i] = true;
        }
    }

    /// <summary>
    /// Moves every vertex within <paramref name="radius"/> of <paramref name="centre"/> by <paramref name="push"/> ×
    /// impulse × (1 − distance / radius), kept within <paramref name="maximum"/> of its place at start when positive.
    /// </summary>
    internal static void DentVertices(Vector3[] damaged, Vector3[] original, Vector3 centre, float radius, float impulse,
        Vector3 push, float maximum)
    {
        float radiusSquared = radius * radius;
        for (int j = 0; j < damaged.Length; j++)
        {
            var v = damaged[j];
            float distanceSquared = Vector3.DistanceSquared(v, centre);
            if (distanceSquared > radiusSquared) continue;
            float t = Math.Clamp(MathF.Sqrt(distanceSquared) / radius, 0f, 1f);
            var moved = v + push * (impulse * (1f - t));
            if (maximum > 0f)
            {
                var fromStart = moved - original[j];
                float length = fromStart.Length();
                if (length > maximum) moved = original[j] + fromStart * (maximum / length);
            }
            damaged[j] = moved;
        }
    }

    /// <summary>The vertex nearest to <paramref name="point"/> (first of equals); zero for no vertices.</summary>
    public static Vector3 NearestVertexRaw(Vector3[] vertices, Vector3 point)
    {
        var best = Vector3.Zero;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            float d = Vector3.DistanceSquared(vertices[i], point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = vertices[i];
            }
        }
        return best;
    }

    /// <summary>Pushes wheels near the contact inward; a wheel pushed past half the damage limit is torn off.</summary>
    public void DamageWheel(float impulse)
    {
        var car = CarController;
        if (car is null) return;
        var p = contactPoint.Point;
        var inward = -ImpactDirection(p);
        var allWheels = car.AllWheelColliders;
        int count = Math.Min(allWheels.Length, damagedWheelData.Length);
        for (int i = 0; i < count; i++)
        {
            var wheel = allWheels[i];
            if (!MVK_Live.Is(wheel) || wheel.WheelCollider is not { Enabled: true } collider) continue;
            collider.GetWorldPose(out var centre, out _);
            // The engine wheel is a ray with a radius: its bounds are the box around the wheel's circle.
            var q = new Bounds(centre, new Vector3(2f * collider.Radius)).ClosestPoint(p);
            float e = Vector3.Distance(q, p);
            if (e >= wheelDamageRadius) continue;
            float t = Math.Clamp(e / wheelDamageRadius, 0f, 1f);
            var parent = wheel.Transform.Parent ?? car.Transform;
            var w = parent.TransformPoint(damagedWheelData[i].wheelPosition);
            var moved = parent.InverseTransformPoint(w + inward * (impulse * (1f - t) * wheelDamageMultiplier / 50f));
            if (maximumDamage > 0f && Vector3.Distance(moved, originalWheelData[i].wheelPosition) > 0.5f * maximumDamage
                && wheelDetachment && collider.Enabled)
                DetachWheel(wheel);
            damagedWheelData[i].wheelPosition = moved;
        }
    }

    /// <summary>Tears the wheel off: its collider is disabled (the car hides its model) and a free copy of the model falls away.</summary>
    public void DetachWheel(MVK_WheelCollider wheel)
    {
        if (!MVK_Live.Is(wheel) || !wheel.Enabled || wheel.WheelCollider is not { } collider) return;
        collider.Enabled = false;
        if (wheel.wheelModel is not { } model) return;
        var clone = Instantiate(model.GameObject, model.Position, model.Rotation);
        clone.Name = "Detached " + model.GameObject.Name;
        clone.SetActive(true);
        clone.AddComponent<Rigidbody>().Mass = MathF.Max(collider.Mass, 1f);
        looseWheels.Add(clone);
        var shapeHolder = new GameObject("Mesh Collider");
        shapeHolder.Transform.SetParent(clone.Transform, false);
        shapeHolder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        shapeHolder.Transform.Position = MVK_GetBounds.GetBoundsCenter(clone.Transform);
        if (MVK_GetBounds.GetBiggestMesh(clone.Transform)?.SharedMesh is { VertexCount: > 3 } shape)
        {
            var meshCollider = shapeHolder.AddComponent<MeshCollider>();
            meshCollider.Convex = true;
            meshCollider.SetMesh(shape.Vertices, shape.Triangles);
        }
        else
        {
            // A model without a mesh still needs a shape, or the copy falls through the ground.
            shapeHolder.AddComponent<SphereCollider>().Radius = collider.Radius;
        }
    }

    /// <summary>Weakens the detachable parts near the contact.</summary>
    public void DamagePart(float impulse)
    {
        var p = contactPoint.Point;
        foreach (var part in parts)
        {
            if (!MVK_Live.Is(part) || !part.GameObject.ActiveInHierarchy) continue;
            var colliders = part.partColliders;
            if (colliders.Length > 0 && MVK_Live.Is(colliders[0]))
            {
                float e = Vector3.Distance(p, PartBounds(part, colliders[0]).ClosestPoint(p));
                if (e <= partDamageRadius)
                    part.OnCollision(impulse * (1f - Math.Clamp(e / partDamageRadius, 0f, 1f)) * partDamageMultiplier);
            }
            else if (Vector3.Distance(p, part.Transform.Position) < partDamageRadius)
            {
                part.OnCollision(impulse * partDamageMultiplier);
            }
        }
    }

    // A part held on the car has its collider switched off (out of the world, so without bounds): its drawn shape
    // stands in then.
    private static Bounds PartBounds(MVK_DetachablePart part, Collider collider)
    {
        if (collider.Enabled && collider.GameObject.ActiveInHierarchy) return collider.Bounds;
        return part.GetComponent<Renderer>() is { } drawn ? drawn.Bounds : collider.Bounds;
    }

    /// <summary>Hits the car's lamps near the contact.</summary>
    public void DamageLight(float impulse)
    {
        if (CarController?.Lights is not { } module) return;
        var p = contactPoint.Point;
        foreach (var light in module.lights)
        {
            if (!MVK_Live.Is(light) || !light.GameObject.ActiveInHierarchy) continue;
            if (Vector3.Distance(light.Transform.Position, p) < lightDamageRadius) light.OnCollision(lightDamageMultiplier * impulse);
        }
    }
}
