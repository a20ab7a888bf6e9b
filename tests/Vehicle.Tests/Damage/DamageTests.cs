/*
 * Checks how collisions dent meshes, loosen and drop parts, tear off wheels and break lamps, and
 * how repair, saving and loading undo or bring back that damage. Most tests spawn a car and feed a
 * made-up contact to OnCollision through Hit; the last one drives into a real wall. A hit changes
 * the damage component's own vertex arrays at once, and the visible mesh follows on a later frame,
 * so tests run GameLoop.Tick before reading it. With the worker forms, the copy tasks must finish
 * first and MainThreadDispatcher.Pump then lands the result. Repair is asked for by setting
 * repairNow and happens on the next tick.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;
using Drift.Engine.Serialization;
using Drift.Engine.Storage;
using Drift.Engine.Threading;

namespace Drift.Vehicle.Tests.Damage;

public class DamageTests : VehicleTestBase
{
    /// <summary>
    /// These tests add no ground and place the car 50 m up, so the contacts come from Hit. The
    /// identity rotation points the nose along world +Z, which Hit relies on.
    /// </summary>
    private static MVK_CarController SpawnPlayerCar(string name = PlayerCarTemplates.Drifter, float x = 0f)
    {
        PlayerCarTemplates.Register();
        // The main-thread forms unless a test asks for the worker ones: the registry's probe would switch to them.
        MVK_Settings.Instance!.multithreading = false;
        var car = MVK.SpawnMVR(name, new Vector3(x, 50f, 0f), Quaternion.Identity, true, true, true)!;
        GameLoop.RunFrames(3, Dt);
        return car;
    }

    private static MeshFilter BodyFilter(MVK_CarController car) => car.Transform.Find("Body")!.GameObject.GetComponent<MeshFilter>()!;

    /// <summary>
    /// The index also addresses damagedMeshData and a saved record's mesh arrays, which run in the
    /// same order as meshFilters. The result is -1 when the mesh does not take part in damage.
    /// </summary>
    private static int BodyIndex(MVK_Damage damage, MeshFilter body) => Array.IndexOf(damage.meshFilters, body);

    // A point on the front face of the body, at the middle of its lower half, in world space.
    private static Vector3 FrontOfBody(MVK_CarController car)
    {
        var body = BodyFilter(car);
        var bounds = body.SharedMesh!.Bounds;
        // Mesh bounds are in local space: centre in X, 30 percent of the height up from the
        // bottom, and the largest Z, which is the front.
        return body.Transform.TransformPoint(new Vector3(0f, bounds.Min.Y + bounds.Size.Y * 0.3f, bounds.Max.Z));
    }

    /// <summary>
    /// Bypasses the physics step, so the impulse is exactly the number given. It acts along world
    /// -Z, from the nose of an unrotated car towards its tail.
    /// </summary>
    private static void Hit(MVK_Damage damage, Vector3 point, float impulse) =>
        damage.OnCollision(new Vector3(0f, 0f, -impulse), new ContactPoint { Point = point }, 0);

    /// <summary>
    /// Compares vertices by index, so b must be at least as long as a. Empty arrays give 0.
    /// </summary>
    private static float MaxMove(Vector3[] a, Vector3[] b)
    {
        float max = 0f;
        for (int i = 0; i < a.Length; i++) max = MathF.Max(max, Vector3.Distance(a[i], b[i]));
        return max;
    }

    [Theory]
    // impulse (N·s), largest vertex move: below 3750 nothing; 30000 is 4 units (at most 0.4 m); huge hits stop at 0.5 m.
    [InlineData(3700f, 0f, 0f)]
    [InlineData(30000f, 0.3f, 0.4f)]
    [InlineData(1e7f, 0.45f, 0.5f)]
    public void DentDepthFollowsTheImpulseWithinTheLimit(float impulse, float leastMove, float mostMove)
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        var body = BodyFilter(car);
        int index = BodyIndex(damage, body);
        Assert.True(index >= 0);
        // A copy is needed because the dent is written to the shared mesh; a plain reference could
        // end up compared with itself.
        var start = (Vector3[])body.SharedMesh!.Vertices.Clone();
        var point = FrontOfBody(car);

        Hit(damage, point, impulse);
        GameLoop.Tick(Dt);

        var now = body.SharedMesh!.Vertices;
        float moved = MaxMove(start, now);
        Assert.InRange(moved, leastMove, mostMove + 1e-4f);
        // The radius check is done in the body's local space, where the vertices are. The tick has
        // moved the car a little, so this is a close match to the contact, not an exact one.
        var local = body.Transform.InverseTransformPoint(point);
        for (int i = 0; i < now.Length; i++)
        {
            if (Vector3.Distance(start[i], local) > damage.deformationRadius) Assert.Equal(start[i], now[i]);
            // Dents go into the car, never out of it.
            else Assert.True(now[i].Z <= start[i].Z + 1e-5f);
        }
        // A hit under the threshold must leave the car marked as repaired, or a later repair would
        // have nothing to do.
        Assert.Equal(moved > 0f, !damage.repaired);
    }

    [Fact]
    public void EveryMeshNearTheContactDentsTowardTheCarWhicheverWayItFaces()
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        // One copy per mesh, indexed like meshFilters, since lamps and other parts may dent along
        // with the body.
        var starts = Array.ConvertAll(damage.meshFilters, f => (Vector3[])f.SharedMesh!.Vertices.Clone());
        var bounds = BodyFilter(car).SharedMesh!.Bounds;
        // The rear corner, where the lamps face backwards.
        var point = BodyFilter(car).Transform.TransformPoint(new Vector3(bounds.Min.X, bounds.Min.Y + bounds.Size.Y * 0.4f, bounds.Min.Z));
        // The expected push runs from the contact to the car's origin, not along the impulse that
        // Hit passes.
        var inward = Vector3.Normalize(car.Transform.Position - point);

        Hit(damage, point, 1e6f);
        GameLoop.Tick(Dt);

        int moved = 0;
        for (int m = 0; m < damage.meshFilters.Length; m++)
        {
            var t = damage.meshFilters[m].Transform;
            var now = damage.meshFilters[m].SharedMesh!.Vertices;
            for (int i = 0; i < now.Length; i++)
            {
                // Both positions go through the mesh's present transform, so the car's own motion
                // cancels out and only the dent remains, in world space whichever way the mesh is
                // turned.
                var shift = t.TransformPoint(now[i]) - t.TransformPoint(starts[m][i]);
                // Vertices out of reach did not move, and normalizing a zero shift would give NaN
                // and fail the check below.
                if (shift.Length() < 1e-5f) continue;
                moved++;
                // A dot product above 0.99 allows about 8 degrees between the shift and the inward
                // direction.
                Assert.True(Vector3.Dot(Vector3.Normalize(shift), inward) > 0.99f, damage.meshFilters[m].GameObject.Name);
            }
        }
        // Without this the loop would pass when nothing had moved at all.
        Assert.True(moved > 0);
    }

    [Fact]
    public void ADentReshadesTheBodyInItsOwnNormalArray()
    {
        var car = SpawnPlayerCar();
        var mesh = BodyFilter(car).SharedMesh!;
        // Keeps the array itself for the identity check; the clone after it keeps the old values.
        var normals = mesh.Normals;
        var before = (Vector3[])normals.Clone();
        Hit(car.Damage!, FrontOfBody(car), 1e6f);
        GameLoop.Tick(Dt);

        Assert.Same(normals, mesh.Normals);
        Assert.NotEqual(before, normals);
        // Normals recalculated on a clone from the dented vertices serve as the reference, so
        // stale shading on the live mesh is caught.
        var fresh = mesh.Clone();
        fresh.RecalculateNormals();
        for (int i = 0; i < normals.Length; i++) Assert.True(Vector3.Distance(fresh.Normals[i], normals[i]) < 1e-5f);
    }

    /// <summary>
    /// The move is units x push x (1 - share): 2 x 0.1 x 0.5 = 0.1 at half the radius, and 0 from
    /// the radius outwards. A limit of 0.05 cuts 0.2 down to 0.05, while a limit of 0 means no
    /// limit and leaves 0.2.
    /// </summary>
    [Theory]
    // distance from the contact as a share of the radius, limit, expected move for 2 units pushed 0.1 per unit
    [InlineData(0f, 0.5f, 0.2f)]
    [InlineData(0.5f, 0.5f, 0.1f)]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(1.1f, 0.5f, 0f)]
    [InlineData(0f, 0.05f, 0.05f)]
    [InlineData(0f, 0f, 0.2f)]
    public void DentFallsOffLinearlyToTheRadius(float share, float limit, float expected)
    {
        const float radius = 0.75f;
        var start = new[] { new Vector3(share * radius, 0f, 0f) };
        var damaged = (Vector3[])start.Clone();
        // Damaged and start vertices are separate arrays, so the total move can be measured from
        // the undamaged shape.
        MVK_Damage.DentVertices(damaged, start, Vector3.Zero, radius, 2f, new Vector3(0f, 0f, -0.1f), limit);
        Assert.Equal(expected, Vector3.Distance(start[0], damaged[0]), 5);
    }

    /// <summary>
    /// NaN and infinity are tried in the impulse and in the contact point. One such value reaching
    /// the vertices would spoil the mesh, so the contact must leave no trace.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(1e6f, float.PositiveInfinity)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void NonFiniteContactsAreIgnored(float impulse, float pointOffset)
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        var body = BodyFilter(car);
        var start = (Vector3[])body.SharedMesh!.Vertices.Clone();
        Hit(damage, FrontOfBody(car) + new Vector3(pointOffset, 0f, 0f), impulse);
        GameLoop.Tick(Dt);
        Assert.False(damage.deformingNow);
        Assert.True(damage.repaired);
        Assert.Equal(start, body.SharedMesh!.Vertices);
    }

    [Fact]
    public void TwoFullHitsLoosenThenDropAPartThatRepairPutsBack()
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        var bumper = Array.Find(damage.parts, p => p.partType == MVK_DetachablePart.DetachablePartType.Bumper_F)!;
        var body = bumper.Transform.Parent;
        var startLocal = bumper.Transform.LocalPosition;
        // Held on the car, the part is no physics body; loose, it hangs on its joint.
        Assert.False(bumper.Rigid!.Enabled || bumper.Joint!.Enabled);

        // A full hit takes 50 of the part's 100 strength: the first loosens it and the second
        // breaks it off.
        Hit(damage, bumper.Transform.Position, 1e7f);
        Assert.True(bumper.Rigid!.Enabled && bumper.Joint!.Enabled && bumper.partColliders[0].Enabled);
        Assert.Equal(50f, bumper.strength);
        Assert.Equal(ConfigurableJointMotion.Limited, bumper.Joint!.AngularXMotion);
        Assert.False(bumper.broken);

        // Now that the part is loose, the hit is aimed at its collider's centre to be sure of
        // reaching it.
        Hit(damage, bumper.partColliders[0].Bounds.Center, 1e7f);
        Assert.True(bumper.broken);
        Assert.Null(bumper.Transform.Parent);
        Assert.Equal(ConfigurableJointMotion.Free, bumper.Joint!.XMotion);
        // A dropped part is switched off about 5 seconds after it breaks: still active at 4.9 s,
        // gone by 5.1 s.
        GameLoop.RunSeconds(4.9f, Dt);
        Assert.True(bumper.GameObject.ActiveSelf);
        GameLoop.RunSeconds(0.2f, Dt);
        Assert.False(bumper.GameObject.ActiveSelf);

        damage.repairNow = true;
        GameLoop.Tick(Dt);
        Assert.False(bumper.broken);
        Assert.Equal(100f, bumper.strength);
        Assert.True(bumper.GameObject.ActiveSelf);
        Assert.Same(body, bumper.Transform.Parent);
        // The part has swung and fallen in between, so returning to the same parent is not enough;
        // its local position must come back too.
        Assert.True(Vector3.Distance(startLocal, bumper.Transform.LocalPosition) < 1e-4f);
        Assert.Equal(ConfigurableJointMotion.Locked, bumper.Joint!.AngularXMotion);
        Assert.False(bumper.Rigid!.Enabled || bumper.Joint!.Enabled);
    }

    [Fact]
    public void AWheelPushedPastHalfTheLimitIsTornOffAndRepairRestoresTheWholeCar()
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        var wheel = car.AllWheelColliders[0];
        var start = wheel.Transform.LocalPosition;
        var body = BodyFilter(car);
        var startVertices = (Vector3[])body.SharedMesh!.Vertices.Clone();
        // Takes the wheel's centre in world space, so that both hits land on the wheel itself.
        wheel.WheelCollider!.GetWorldPose(out var centre, out _);

        // One full hit moves the wheel 0.2 m: still on. The second takes it past 0.25 m: torn off.
        Hit(damage, centre, 1e7f);
        GameLoop.Tick(Dt);
        Assert.True(wheel.WheelCollider!.Enabled);
        Assert.Equal(0.2f, Vector3.Distance(start, wheel.Transform.LocalPosition), 3);
        Hit(damage, centre, 1e7f);
        GameLoop.Tick(Dt);
        Assert.False(wheel.WheelCollider!.Enabled);
        // A torn-off wheel lives on as a separate physics body, recognised here by the prefix of
        // its name.
        var loose = Objects.FindObjectsOfType<Rigidbody>();
        Assert.Contains(loose, b => b.GameObject.Name.StartsWith("Detached ", StringComparison.Ordinal));
        // Picks a lamp within 0.7 m of the front contact point. It is hit on its own position, so
        // distance cannot weaken the hit.
        var lamp = car.Lights!.lights.Find(l => Vector3.Distance(l.Transform.Position, FrontOfBody(car)) < 0.7f)!;
        Hit(damage, lamp.Transform.Position, 1e7f);
        Assert.True(lamp.broken);
        Assert.NotEqual(startVertices, body.SharedMesh!.Vertices);

        damage.repairNow = true;
        GameLoop.Tick(Dt);
        Assert.True(damage.repaired);
        Assert.Equal(startVertices, body.SharedMesh!.Vertices);
        // Compared exactly, without a tolerance: repair must bring back the starting position and
        // not something close to it.
        Assert.Equal(start, wheel.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, wheel.Transform.LocalRotation);
        Assert.True(wheel.WheelCollider!.Enabled);
        Assert.False(lamp.broken);
        // The loose body is looked for one frame after the repair, when its removal must have
        // taken effect.
        GameLoop.Tick(Dt);
        Assert.DoesNotContain(Objects.FindObjectsOfType<Rigidbody>(), b => b.GameObject.Name.StartsWith("Detached ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task SavedDamageLoadsBackThroughTheWorkerForms()
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        var body = BodyFilter(car);
        Hit(damage, FrontOfBody(car), 40000f);
        GameLoop.Tick(Dt);
        var dented = (Vector3[])body.SharedMesh!.Vertices.Clone();
        await MVK_DamageData.SaveDamage(car);
        // Runs what the worker queued for the main thread; the key is checked only after that.
        MainThreadDispatcher.Pump();
        Assert.True(Preferences.HasKey(damage.SaveKey));
        // Repairing first makes sure that the dent found after loading comes from the record and
        // not from the mesh as it was.
        damage.repairNow = true;
        GameLoop.Tick(Dt);
        Assert.NotEqual(dented, body.SharedMesh!.Vertices);

        await MVK_DamageData.LoadDamage(car);
        MainThreadDispatcher.Pump();
        // The order matters: the first pump handles the load's own main-thread work, the tasks
        // then finish their copies, and the second pump uploads them.
        await Task.WhenAll(damage.copyTasks);
        MainThreadDispatcher.Pump();
        Assert.False(damage.CopyPending);
        Assert.Equal(dented, body.SharedMesh!.Vertices);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void SavedDamageLoadsBackAsTheSameVertices()
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        var body = BodyFilter(car);
        var startVertices = (Vector3[])body.SharedMesh!.Vertices.Clone();
        Hit(damage, FrontOfBody(car), 40000f);
        GameLoop.Tick(Dt);
        var dented = (Vector3[])body.SharedMesh!.Vertices.Clone();
        var wheels = (MVK_Damage.OriginalWheelPos[])damage.damagedWheelData.Clone();
        damage.Save();
        Assert.True(Preferences.HasKey("Drifter_DamageData"));

        damage.repairNow = true;
        GameLoop.Tick(Dt);
        Assert.Equal(startVertices, body.SharedMesh!.Vertices);

        // The direct form has the mesh up to date when it returns, so no tick is needed before the
        // comparison.
        Assert.True(MVK_DamageData.LoadDamageRaw(car));
        Assert.Equal(dented, body.SharedMesh!.Vertices);
        Assert.Equal(wheels, damage.damagedWheelData);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// The first two leave no readable record; the others give valid JSON whose contents do not fit
    /// the car.
    /// </summary>
    public enum Corruption { NotJson, NoRecord, VertexMissing, MeshMissing, NotFinite, OtherStartShape }

    [Theory]
    [InlineData(Corruption.NotJson)]
    [InlineData(Corruption.NoRecord)]
    [InlineData(Corruption.VertexMissing)]
    [InlineData(Corruption.MeshMissing)]
    [InlineData(Corruption.NotFinite)]
    [InlineData(Corruption.OtherStartShape)]
    public void ARecordThatDoesNotFitIsRefusedWhole(Corruption corruption)
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        var body = BodyFilter(car);
        int index = BodyIndex(damage, body);
        var startVertices = (Vector3[])body.SharedMesh!.Vertices.Clone();
        Hit(damage, FrontOfBody(car), 40000f);
        // Saving works without a tick, because it is the damage component's own data that is saved
        // and the hit has already changed it.
        damage.Save();
        damage.repairNow = true;
        GameLoop.Tick(Dt);
        Assert.Equal(startVertices, body.SharedMesh!.Vertices);

        var record = Json.FromJson<MVK_Damage.DamageData>(Preferences.GetString(damage.SaveKey))!;
        // This is the record's own array, so the NaN written through it below ends up in the saved
        // text.
        var damaged = record.damagedMeshData[index].meshVerts;
        switch (corruption)
        {
            case Corruption.NotJson: Preferences.SetString(damage.SaveKey, "{\"damagedMeshData\": [ {"); break;
            case Corruption.NoRecord: Preferences.DeleteKey(damage.SaveKey); break;
            case Corruption.VertexMissing: record.damagedMeshData[index].meshVerts = damaged[..^1]; break;
            case Corruption.MeshMissing: record.damagedMeshData = record.damagedMeshData[..^1]; break;
            // The bad value sits in the last vertex, so a load that copied while it checked would
            // already have changed the ones before it.
            case Corruption.NotFinite: damaged[^1] = new Vector3(float.NaN, 0f, 0f); break;
            // Shifts one vertex of the undamaged shape, as if the record had been made from a
            // different mesh.
            case Corruption.OtherStartShape: record.originalMeshData[index].meshVerts[0] += Vector3.One; break;
        }
        // The first two cases have already changed the store themselves; writing the record back
        // would undo them.
        if (corruption is not (Corruption.NotJson or Corruption.NoRecord)) Preferences.SetString(damage.SaveKey, Json.ToJson(record));
        Logs.Clear();

        Assert.False(MVK_DamageData.LoadDamageRaw(car));
        Assert.Contains(Logs.Errors, e => e.StartsWith("Damage data", StringComparison.Ordinal));
        // Both the visible mesh and the component's working copy must be untouched, or a refused
        // record could still show up at the next hit.
        Assert.Equal(startVertices, body.SharedMesh!.Vertices);
        Assert.Equal(startVertices, damage.damagedMeshData[index].meshVerts);
        Assert.True(damage.repaired);
    }

    [Fact]
    public void EachCarSavesUnderItsOwnNameUnlessGivenOne()
    {
        var drifter = SpawnPlayerCar(PlayerCarTemplates.Drifter);
        // Placed 10 m to the side so that the two cars do not touch.
        var cruiser = SpawnPlayerCar(PlayerCarTemplates.Cruiser, 10f);
        Assert.Equal("Drifter_DamageData", drifter.Damage!.SaveKey);
        Assert.Equal("Cruiser_DamageData", cruiser.Damage!.SaveKey);
        drifter.Damage.Save();
        Logs.Clear();
        // Only the first car has saved, so a find here would mean that the two share a key.
        Assert.False(MVK_DamageData.LoadDamageRaw(cruiser));
        Assert.Contains(Logs.Errors, e => e.Contains("Damage data couldn't found", StringComparison.Ordinal));
        cruiser.Damage.saveName = "Garage Slot 2";
        Assert.Equal("Garage Slot 2_DamageData", cruiser.Damage.SaveKey);
    }

    [Fact]
    public async Task WorkerCopyUploadsTheDentAsItWasWhenTheCopyStarted()
    {
        var car = SpawnPlayerCar();
        var damage = car.Damage!;
        var body = BodyFilter(car);
        int index = BodyIndex(damage, body);
        var point = FrontOfBody(car);
        Hit(damage, point, 20000f);
        var first = (Vector3[])damage.damagedMeshData[index].meshVerts.Clone();

        // Called directly instead of through a tick, this starts the worker copies and returns
        // before their upload has landed.
        damage.CheckDamage();
        // A second contact rewrites the damaged vertices while the copies may still run.
        Hit(damage, point, 60000f);
        var second = (Vector3[])damage.damagedMeshData[index].meshVerts.Clone();
        Assert.NotEqual(first, second);
        await Task.WhenAll(damage.copyTasks);
        MainThreadDispatcher.Pump();
        Assert.False(damage.CopyPending);
        // The upload must match the state at the start of the copy; a mix of both hits would equal
        // neither array.
        Assert.Equal(first, body.SharedMesh!.Vertices);

        // The contact left the newest state pending; the next apply brings it.
        damage.CheckDamage();
        await Task.WhenAll(damage.copyTasks);
        MainThreadDispatcher.Pump();
        Assert.Equal(second, body.SharedMesh!.Vertices);
    }

    [Fact]
    public void DrivingIntoAWallDentsTheFrontOfTheBody()
    {
        // The ground box is 1 m thick and centred at -0.5, so its top is at height 0.
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 200f);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 12f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        PlayerCarTemplates.Register();
        MVK_Settings.Instance!.multithreading = false;
        var car = MVK.SpawnMVR(PlayerCarTemplates.Drifter, new Vector3(0f, 0.6f, 0f), Quaternion.Identity, true, true, true)!;
        // Gives the car a few frames to start up before the starting shape is copied.
        GameLoop.RunFrames(10, Dt);
        var body = BodyFilter(car);
        var start = (Vector3[])body.SharedMesh!.Vertices.Clone();
        // 72 km/h straight at the wall.
        car.Rigid!.Velocity = new Vector3(0f, 0f, 20f);
        // The wall's near face is at 12 - 0.5 = 11.5 m. At 20 m/s the car covers that in under 0.6
        // s, which leaves time for the crash to play out.
        GameLoop.RunSeconds(1.5f, Dt);

        Assert.False(car.Damage!.repaired);
        var now = body.SharedMesh!.Vertices;
        float frontMove = 0f, rearMove = 0f;
        for (int i = 0; i < now.Length; i++)
        {
            float move = Vector3.Distance(start[i], now[i]);
            // Local Z above 0 is the front half; a vertex exactly at 0 counts as rear.
            if (start[i].Z > 0f) frontMove = MathF.Max(frontMove, move);
            else rearMove = MathF.Max(rearMove, move);
        }
        // At least 5 cm shows a real dent, and 0.5 m is the deformation limit, with a little room
        // for rounding.
        Assert.InRange(frontMove, 0.05f, 0.5f + 1e-4f);
        // The rear must be exactly unmoved, so a crash that shifts the whole mesh instead of
        // denting it fails.
        Assert.Equal(0f, rearMove);
    }
}
