/*
 * Checks the skidmark ring, the mesh built from it and the manager that keeps one ring per ground.
 * AddSkidMark returns the number of the section it stored, and the caller passes that number back
 * to continue the streak; -1 starts a new streak and is also the answer to refused input. Adding a
 * section does not touch the mesh, so the tests call RequestRebuild before they read it. With
 * false the mesh is ready on return; with true a worker builds it, and the result lands when
 * MainThreadDispatcher is pumped.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.Threading;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class SkidmarksTests : VehicleTestBase
{
    static readonly Vector3 Up = Vector3.UnitY;
    const float Width = 0.3f;

    static MVK_Skidmarks NewMarks()
    {
        var go = new GameObject("marks");
        go.AddComponent<MeshFilter>();
        return go.AddComponent<MVK_Skidmarks>();
    }

    /// <summary>One streak along +Z: sections at the given distances (m), each continuing the one before.</summary>
    static int Streak(MVK_Skidmarks marks, params float[] zs)
    {
        int last = -1;
        foreach (var z in zs) last = marks.AddSkidMark(new Vector3(1f, 0f, z), Up, 0.5f, Width, last);
        return last;
    }

    [Theory]
    [InlineData(1.7f, 1f, 1f, 0)]
    [InlineData(0.4f, 1f, 1f, 0)]
    [InlineData(-0.1f, 1f, 1f, -1)]
    [InlineData(0.5f, 0f, 1f, -1)] // zero position
    [InlineData(0.5f, 1f, 0f, -1)] // zero normal
    [InlineData(0.5f, float.NaN, 1f, -1)]
    public void BadInputAddsNothingAndIntensityIsClamped(float intensity, float position, float normalY, int expected)
    {
        var marks = NewMarks();
        // The position sets x while z stays at 2, so x = 0 alone would not give a zero vector;
        // that case needs Vector3.Zero.
        var pos = position == 0f ? Vector3.Zero : new Vector3(position, 0f, 2f);
        Assert.Equal(expected, marks.AddSkidMark(pos, new Vector3(0f, normalY, 0f), intensity, Width, -1));
        Assert.Equal(expected == -1 ? 0 : 1, marks.numMarks);
        // Intensity is capped at 1 and otherwise kept: 1.7 is stored as 1 and 0.4 as 0.4. A
        // negative one is refused, not raised to 0.
        if (expected == 0) Assert.Equal(MathF.Min(intensity, 1f), marks.skidmarks[0].intensity);
    }

    [Theory]
    [InlineData(0.2f, 1, 2)] // too close: the section it continues is returned, nothing added
    [InlineData(0.4f, 2, 3)]
    public void APointTooCloseToItsPredecessorIsSkipped(float step, int expectedIndex, int expectedCount)
    {
        var marks = NewMarks();
        // With a step of 0.2 the third point returns 1, the number of the section before it, so a
        // caller can go on passing the result back and the streak is not broken. With 0.4 it
        // becomes section 2.
        Assert.Equal(expectedIndex, Streak(marks, 0f, 1f, 1f + step));
        Assert.Equal(expectedCount, marks.numMarks);
    }

    // Spins until a running worker build's work is over; its result then lands at the next pump.
    private static void WaitForWorker(MVK_Skidmarks marks)
    {
        var guard = new SpinWait();
        while (!marks.BuildWorkerPartDone) guard.SpinOnce();
    }

    [Fact]
    public void AStreakBuildsLiftedQuadsInTheOrderOfItsSections()
    {
        var marks = NewMarks();
        Streak(marks, 0f, 1f, 2f);
        marks.RequestRebuild(false);
        var mesh = marks.mesh!;

        // The first section starts the streak: two quads, the first of no length (it took the second's edges).
        Assert.Equal(2, marks.SegmentCount);
        // Each quad has four vertices: the left and right edge of the earlier section, then those
        // of the later one. The second quad repeats the index pattern of the first with 4 added.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1, 4, 6, 5, 6, 7, 5 }, mesh.Triangles[..12]);
        Assert.All(mesh.Triangles[12..], t => Assert.Equal(0, t)); // spare quads are degenerate
        Assert.Equal(mesh.Vertices[2], mesh.Vertices[0]);
        // Sections are centred on x = 1 and 0.3 wide, so the edges lie at 0.85 and 1.15. They are
        // lifted 0.02 along the normal, clear of the road surface.
        Assert.Equal(new Vector3(1f - Width / 2, 0.02f, 2f), mesh.Vertices[6], new VectorComparer());
        Assert.Equal(new Vector3(1f + Width / 2, 0.02f, 2f), mesh.Vertices[7], new VectorComparer());
        Assert.Equal(new Vector3(1f - Width / 2, 0.02f, 1f), mesh.Vertices[4], new VectorComparer());
        Assert.Equal(0.5f, mesh.Colors[7].A, 4);
        Assert.Equal(new Vector2(1f, 1f), mesh.Uv[7]);
        Assert.False(marks.updated);
    }

    [Fact]
    public void TheRingOverwritesOldSectionsAndDropsSegmentsWhosePredecessorIsGone()
    {
        var marks = NewMarks();
        var zs = new float[1100];
        for (int i = 0; i < zs.Length; i++) zs[i] = i * 0.5f;
        // Numbers keep counting past the ring's 1024 slots, and the slot is the number modulo
        // 1024: section 1099 lands in slot 75.
        Assert.Equal(1099, Streak(marks, zs));
        marks.RequestRebuild(false);

        // Section 1024 lives in slot 0; sections 77 and older are gone or continue a section that is.
        Assert.Equal(1024 * 0.5f, marks.skidmarks[0].pos.Z, 3);
        // The quads left are those of sections 78 to 1099, which makes 1022. They span from
        // section 77 to 1099, and 1022 steps of 0.5 m give 511 m, the middle of the range below.
        Assert.Equal(1022, marks.SegmentCount);
        float length = marks.mesh!.Bounds.Size.Z;
        Assert.InRange(length, 1021 * 0.5f, 1023 * 0.5f);
    }

    [Fact]
    public void AJumpBeyondTenMetresLeavesAGap()
    {
        var marks = NewMarks();
        // The step from 1 to 12 is 11 m, just over the limit. Its section is still stored and
        // numbered, and the streak goes on from there: the quad from 12 to 13 is drawn as usual.
        Streak(marks, 0f, 1f, 12f, 13f);
        marks.RequestRebuild(false);
        var mesh = marks.mesh!;
        Assert.Equal(3, marks.SegmentCount);
        // The jump's quad keeps its number but stays empty.
        Assert.All(mesh.Vertices[4..8], v => Assert.Equal(Vector3.Zero, v));
        Assert.All(mesh.Triangles[6..12], t => Assert.Equal(0, t));
        Assert.Equal(12f, mesh.Vertices[8].Z, 3);
    }

    [Fact]
    public void CleanEmptiesTheMeshAndNumbersStartAgain()
    {
        var marks = NewMarks();
        Streak(marks, 0f, 1f, 2f);
        marks.RequestRebuild(false);
        marks.Clean();
        // Clean empties the ring; the rebuild after it is what clears the mesh.
        marks.RequestRebuild(false);
        Assert.Equal(0, marks.SegmentCount);
        Assert.All(marks.mesh!.Triangles, t => Assert.Equal(0, t));
        Assert.Equal(0, Streak(marks, 5f));
    }

    [Fact]
    public void AFillingRingReusesItsMeshArraysAndOnlyGrowsThemAFewTimes()
    {
        var marks = NewMarks();
        // Arrays are told apart by identity, not content, so the set counts how many were ever
        // allocated.
        var arrays = new HashSet<Vector3[]>(ReferenceEqualityComparer.Instance);
        int last = -1;
        for (int i = 0; i < 1100; i++)
        {
            last = marks.AddSkidMark(new Vector3(1f, 0f, i * 0.5f), Up, 0.5f, Width, last);
            marks.RequestRebuild(false);
            if (marks.mesh!.VertexCount > 0) arrays.Add(marks.mesh.Vertices); // the first section alone draws nothing
        }
        // Two sets in turn, each growing 64, 128, ... 1024 quads: a rebuild per section used to make new arrays each time.
        Assert.InRange(arrays.Count, 2, 10);
        Assert.Equal(1022, marks.SegmentCount);
    }

    [Fact]
    public void WorkerBuildsFromACopyAndARequestDuringABuildIsKept()
    {
        var marks = NewMarks();
        int last = Streak(marks, 0f, 1f, 2f);
        marks.RequestRebuild(true);
        Assert.True(marks.asyncDrawing);

        // Sections added while the worker runs go into the live ring only, and their request waits.
        marks.AddSkidMark(new Vector3(1f, 0f, 3f), Up, 0.5f, Width, last);
        marks.RequestRebuild(true);
        // A set flag means that a request is still waiting; the build already running will not
        // serve it.
        Assert.True(marks.updated);

        WaitForWorker(marks);
        MainThreadDispatcher.Pump();
        Assert.False(marks.asyncDrawing);
        // The worker's copy held three sections, so two quads appear although a fourth section was
        // in the ring before the result landed. The next build picks that one up and gives three.
        Assert.Equal(2, marks.SegmentCount);

        marks.RequestRebuild(true);
        Assert.True(marks.Building);
        WaitForWorker(marks);
        MainThreadDispatcher.Pump();
        Assert.Equal(3, marks.SegmentCount);
        Assert.False(marks.updated);
    }

    [Fact]
    public void TwoStreaksOnTwoGroundsBothMark()
    {
        var manager = MVK_SkidmarksManager.Instance;
        Assert.True(manager.skidmarks.Length >= 2);
        int a = -1, b = -1;
        for (int i = 0; i < 5; i++)
        {
            // Each ground numbers its own sections, so the two interleaved streaks both end at 4.
            // Mixing up a and b would continue a streak in the wrong ring.
            a = manager.AddSkidMark(new Vector3(1f, 0f, i), Up, 0.5f, Width, a, 0);
            b = manager.AddSkidMark(new Vector3(-1f, 0f, i), Up, 0.5f, Width, b, 1);
        }
        Assert.Equal(4, a);
        Assert.Equal(4, b);
        // An index equal to the number of grounds is one past the end and is answered with -1.
        Assert.Equal(-1, manager.AddSkidMark(Vector3.One, Up, 0.5f, Width, -1, manager.skidmarks.Length));

        manager.CleanSkidmarks(1);
        Assert.Equal(5, manager.skidmarks[0].numMarks);
        Assert.Equal(0, manager.skidmarks[1].numMarks);
    }

    [Fact]
    public void ASlidingCarOnTheTrackLeavesMarksInTheAsphaltMesh()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var manager = MVK_SkidmarksManager.Instance;
        // The car's wheels need a receiver for their marks, so it is set before the first slide.
        driver.Car.SetSkidmarkReceiver(manager);
        driver.Set(1f, 0f, 0f, 0f);
        driver.Run(4f);
        driver.Set(0.3f, 0f, 1f, 1f);
        driver.Run(2f);

        // The scene may build on workers (its start-up probe decides): let a running build land, then build what is left.
        int triangles = 0;
        foreach (var marks in manager.skidmarks)
        {
            WaitForWorker(marks);
            MainThreadDispatcher.Pump();
            marks.RequestRebuild(false);
            triangles += marks.mesh!.TriangleCount;
        }
        Assert.True(triangles > 20, $"{triangles} mark triangles");
        Assert.All(manager.skidmarks, m => Assert.True(m.mesh!.IsDynamic));
    }

    sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Equal within a tenth of a millimetre, to absorb rounding in the built vertices. Vectors
        /// that are nearly equal could hash differently, so the hash is constant to keep the two
        /// methods consistent.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
