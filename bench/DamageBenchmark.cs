/*
 * Times body damage on one spawned car by calling its damage component directly, so no game frame
 * runs inside a measurement. It prepares a single frontal contact and impulse, then reuses them
 * for three runs: dent, dent with repair, and dent without normals. The runs share the car, so its
 * shape and switches carry over from one to the next.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;
using Drift.Vehicle;

namespace Drift.Bench;

/// <summary>Cost of one heavy crash on a player car's refined body shell: the dent, its upload with new normals, and the repair.</summary>
public sealed class DamageBenchmark : IBenchmark
{
    public string Name => "damage";
    public string Description => "one full-strength dent on a player car body (ms, bytes), its upload and the repair";

    public void Run(string[] args)
    {
        GameLoop.Reset();
        MVK_Package.Register();
        PlayerCarTemplates.Register();
        MVK_Settings.Instance!.multithreading = false;
        var car = MVK.SpawnMVR(PlayerCarTemplates.Drifter, new Vector3(0f, 50f, 0f), Quaternion.Identity, true, true, true)!;
        // A few frames let the car's components start before its damage state and meshes are read.
        GameLoop.RunFrames(3, 0.02f);
        var damage = car.Damage!;
        var body = car.Transform.Find("Body")!.GameObject.GetComponent<MeshFilter>()!;
        var mesh = body.SharedMesh!;
        var bounds = mesh.Bounds;
        // The hit lies on the centre line at the foremost z, 30% up the body: with a lowest y of
        // 0.2 and a height of 1, that is 0.5. It is then moved from mesh space to world space.
        var front = body.Transform.TransformPoint(new Vector3(0f, bounds.Min.Y + bounds.Size.Y * 0.3f, bounds.Max.Z));
        var contact = new ContactPoint { Point = front };
        // Points along -Z, from the nose into the body. Multiplying the two constants gives an
        // impulse that scales to exactly the maximum.
        var impulse = new Vector3(0f, 0f, -MVK_Damage.ImpulsePerUnit * MVK_Damage.MaximumScaledImpulse);
        int total = 0;
        foreach (var filter in damage.meshFilters) total += filter.SharedMesh?.VertexCount ?? 0;
        Console.WriteLine($"body shell {mesh.VertexCount} vertices, {damage.meshFilters.Length} deformable meshes with {total} vertices in all");

        // Mesh work only: wheels, parts and lamps would break for good after a few hits and leave the loop.
        damage.wheelDamage = damage.partDamage = damage.lightDamage = false;
        var dent = SteadyState.Measure(() =>
        {
            damage.OnCollision(impulse, contact, 0);
            damage.CheckDamageRaw();
        }, samples: 500, warmBatch: 50);
        Console.WriteLine($"dent + upload (normals on) : {dent}");

        var dentAndRepair = SteadyState.Measure(() =>
        {
            damage.OnCollision(impulse, contact, 0);
            damage.CheckDamageRaw();
            // Requested anew in each pass, so every dent is followed by a repair; the gap to the
            // first figure roughly shows the repair's cost.
            damage.repairNow = true;
            damage.CheckRepairRaw();
        }, samples: 500, warmBatch: 50);
        Console.WriteLine($"dent + upload + repair     : {dentAndRepair}");

        // Stays off from here on, so this run comes last; the gap to the first figure shows what
        // the normals cost.
        damage.recalculateNormals = false;
        var noNormals = SteadyState.Measure(() =>
        {
            damage.OnCollision(impulse, contact, 0);
            damage.CheckDamageRaw();
        }, samples: 500, warmBatch: 50);
        Console.WriteLine($"dent + upload (normals off): {noNormals}");
        GameLoop.Reset();
    }
}
