/*
 * Checks that engine contexts in one process do not affect each other. Static calls such as
 * Physics, Time, Screen and SceneManager act on the current context, which Enter sets until its
 * result is disposed. The simulation tests first take a reference hash from RunAlone, which builds
 * a world, ticks it and hashes its bodies, then repeat the same worlds interleaved or on two
 * threads and expect equal hashes. The other tests cover settings, random numbers, subscriptions,
 * disposal, reset, the late creation of the physics world and worker callbacks.
 */
using System.Collections;
using System.Numerics;
using Drift.Engine.Physics;
using Drift.Engine.Physics.Internal;
using Drift.Engine.Rendering;
using Drift.Engine.Tests.Physics;
using Drift.Engine.Threading;
using PhysicsApi = Drift.Engine.Physics.Physics;

namespace Drift.Engine.Tests.Core;

/// <summary>Engine contexts side by side in one process: each steps exactly as it would alone.</summary>
public class EngineContextTests
{
    private const float Dt = 0.02f;
    /// <summary>
    /// 150 frames of 0.02 s make 3 s, so the driver's switch to braking at 2 s falls inside the
    /// run.
    /// </summary>
    private const int Frames = 150;

    /// <summary>One test world: a driven car on flat ground among falling boxes, steered by time and a routine.</summary>
    private sealed record WorldSetup(float Steer, float Motor, int Boxes, float Gravity);

    private static readonly WorldSetup Left = new(0.25f, 900f, 3, -9.81f);
    private static readonly WorldSetup Right = new(-0.4f, 1400f, 5, -7f);

    [Fact]
    public void TwoContextsSteppedInterleavedMatchEachRunAlone()
    {
        ulong leftAlone = RunAlone(Left), rightAlone = RunAlone(Right);
        Assert.NotEqual(leftAlone, rightAlone); // different worlds, so cross-talk would show

        using var a = new EngineContext();
        using var b = new EngineContext();
        using (a.Enter()) Build(Left);
        using (b.Enter()) Build(Right);
        // Switching worlds on every frame lets any state they share disturb the result, and even a
        // one-bit difference changes the hash.
        for (int i = 0; i < Frames; i++)
        {
            using (a.Enter()) a.Tick(Dt);
            b.Tick(Dt); // enters on its own while the test's own context is current
        }

        // The hash is taken inside Enter because the object search and the fixed time both read
        // the current context.
        using (a.Enter()) Assert.Equal(leftAlone, StateHash());
        using (b.Enter()) Assert.Equal(rightAlone, StateHash());
    }

    [Fact]
    public async Task TwoContextsOnTwoThreadsMatchEachRunAlone()
    {
        ulong leftAlone = RunAlone(Left), rightAlone = RunAlone(Right);

        // Each worker's flow starts without a context and gets its own.
        var left = Task.Run(() => RunAlone(Left));
        var right = Task.Run(() => RunAlone(Right));
        var both = await Task.WhenAll(left, right);

        // WhenAll returns results in the order the tasks were passed, whichever finishes first, so
        // left is compared with left.
        Assert.Equal(new[] { leftAlone, rightAlone }, both);
    }

    [Fact]
    public void ObjectsTimeAndSettingsStayInTheirContext()
    {
        using var a = new EngineContext();
        using var b = new EngineContext();
        using (a.Enter())
        {
            new GameObject("only-in-a");
            PhysicsApi.Gravity = new Vector3(0, -1, 0);
            Time.TimeScale = 0.5f;
            Screen.SetSize(800, 600);
            a.RunFrames(3, Dt);
        }
        using (b.Enter())
        {
            Assert.Null(GameObject.Find("only-in-a"));
            Assert.Equal(0, Time.FrameCount);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(new Vector3(0, -9.81f, 0), PhysicsApi.Gravity);
            Assert.Equal(Screen.DefaultWidth, Screen.Width);
        }
        using (a.Enter())
        {
            Assert.NotNull(GameObject.Find("only-in-a"));
            Assert.Equal(3, Time.FrameCount);
        }
    }

    [Fact]
    public void SeedingOneContextsRandomSequenceLeavesAnothersAlone()
    {
        using var a = new EngineContext();
        using var b = new EngineContext();
        // Enters the context, optionally restarts its sequence from seed 42, and returns the next
        // two random values.
        float[] Draw(EngineContext context, bool seed)
        {
            using var _ = context.Enter();
            if (seed) Drift.Engine.Mathematics.Random.InitState(42);
            return [Drift.Engine.Mathematics.Random.Value, Drift.Engine.Mathematics.Random.Range(0f, 10f)];
        }

        var alone = Draw(a, seed: true);
        // The first context is seeded again, then the other draws twelve values in six calls. The
        // first must still return the pair that opens its sequence.
        using (a.Enter()) Drift.Engine.Mathematics.Random.InitState(42);
        Draw(b, seed: true);
        for (int i = 0; i < 5; i++) Draw(b, seed: false); // another context drawing in between
        Assert.Equal(alone, Draw(a, seed: false));
    }

    [Fact]
    public void DisposingAContextDestroysItsObjectsAndDropsItsSubscriptions()
    {
        // Held without a using, because the test disposes it halfway and then inspects what is
        // left. The hub lives outside both contexts, so it must drop the disposed one's handler
        // for the count to stay 0.
        var a = new EngineContext();
        var hub = new ContextEvent<Action>();
        int loads = 0, raised = 0;
        GameObject made;
        using (a.Enter())
        {
            SceneManager.Register("empty", _ => { });
            SceneManager.SceneLoaded += _ => loads++;
            hub.Add(() => raised++);
            made = new GameObject("doomed");
        }
        a.Dispose();

        Assert.False(made.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => a.Tick(Dt));
        using var b = new EngineContext();
        using (b.Enter())
        {
            // Scenes are registered per context, so the new one needs its own entry before it can
            // load. The load raises SceneLoaded, which would count if the old subscription had
            // survived.
            SceneManager.Register("empty", _ => { });
            SceneManager.LoadScene("empty");
            hub.Handlers?.Invoke();
        }
        Assert.Equal(0, loads);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void ResetGivesTheFlowAFreshContextThatKeepsOnlyTheLogSink()
    {
        var sink = new Diagnostics.CapturingLogSink();
        Diagnostics.Log.Sink = sink;
        // Kept because Current returns the new context after the reset, and the old one must still
        // be checked for disposal.
        var before = EngineContext.Current;
        var kept = new GameObject("old");
        SceneManager.Register("old scene", _ => { });
        Time.TimeScale = 0.25f;

        GameLoop.Reset();

        Assert.NotSame(before, EngineContext.Current);
        Assert.True(before.IsDisposed);
        Assert.False(kept.IsAlive);
        Assert.Same(sink, Diagnostics.Log.Sink);
        Assert.Equal(0, SceneManager.SceneCountInBuildSettings);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void QueriesAndSettingsDoNotMakeAPhysicsWorld()
    {
        using var a = new EngineContext();
        using (a.Enter())
        {
            // Changing settings and casting a ray must work without a physics world and must not
            // create one; the first collider added below does.
            PhysicsApi.Gravity = new Vector3(0, -3, 0);
            PhysicsApi.IgnoreLayerCollision(4, 5);
            Assert.False(PhysicsApi.Raycast(Vector3.UnitY, -Vector3.UnitY, out _, 10f));
            Assert.Null(PhysicsSystem.Current);
            Assert.False(GameLoop.HasSystem<PhysicsSystem>());

            var ground = new GameObject("ground").AddComponent<BoxCollider>();
            ground.Size = new Vector3(10, 1, 10);
            Assert.NotNull(PhysicsSystem.Current);
            // The box is 1 high and centred at the origin, so a ray from y = 5 meets its top at
            // 0.5, within the 10 allowed. No tick is needed before the new collider can be hit.
            Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(ground, hit.Collider);
        }
    }

    [Fact]
    public async Task WorkerResultsReturnToTheContextThatStartedThem()
    {
        using var a = new EngineContext();
        using var b = new EngineContext();
        string? seenBy = null;
        Task work;
        using (a.Enter())
            work = WorkerTasks.Run(_ => 42, _ => seenBy = "a");
        await work; // the worker part has ended and posted its callback

        // The other context ticks first on purpose: the finished callback has to wait for a tick
        // of the context that was current when the work started.
        b.Tick(Dt);
        Assert.Null(seenBy);
        a.Tick(Dt);
        Assert.Equal("a", seenBy);
    }

    private static ulong RunAlone(WorldSetup setup)
    {
        // The context is created and disposed here, so this can run on any thread and leaves
        // nothing behind for the next run.
        using var context = new EngineContext();
        using (context.Enter())
        {
            Build(setup);
            for (int i = 0; i < Frames; i++) context.Tick(Dt);
            return StateHash();
        }
    }

    /// <summary>
    /// Fills the current context, so the caller must have entered one. Everything is derived from
    /// the setup and the loop index, so equal setups give equal worlds.
    /// </summary>
    private static void Build(WorldSetup setup)
    {
        PhysicsApi.Gravity = new Vector3(0, setup.Gravity, 0);
        var ground = new GameObject("Ground");
        // The ground is 1 thick, so its centre at -0.5 puts the surface at y = 0, and the car
        // starts 0.05 above its resting height.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var car = new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0));
        var driver = car.Root.AddComponent<Driver>();
        driver.Car = car;
        driver.Setup = setup;
        for (int i = 0; i < setup.Boxes; i++)
        {
            var box = new GameObject("Box" + i);
            // Boxes differ in place and mass: the first is at (6, 2, 3) with mass 20, the second
            // at (7.5, 3, 3) with mass 21.
            box.Transform.Position = new Vector3(6f + i * 1.5f, 2f + i, 3f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Mass = 20f + i;
        }
    }

    /// <summary>Every body's pose and velocity, bit for bit.</summary>
    private static ulong StateHash()
    {
        ulong hash = 14695981039346656037UL;
        void Mix(float v)
        {
            // Mixing the raw bits catches differences too small for a tolerance. The result
            // depends on the order of the values, so the bodies must be found in the same order in
            // each run.
            hash ^= BitConverter.SingleToUInt32Bits(v);
            hash *= 1099511628211UL;
        }
        foreach (var rb in Objects.FindObjectsOfType<Rigidbody>())
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            var v = rb.Velocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z);
            Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            Mix(v.X); Mix(v.Y); Mix(v.Z);
        }
        // Including the physics time makes runs with different step counts differ even if their
        // bodies came to rest alike.
        Mix(Time.FixedTime);
        return hash;
    }

    /// <summary>Drives from the physics time and, after a second, switches to braking through a routine.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Both are assigned right after AddComponent and before the first tick, which FixedUpdate
        /// relies on when it uses them without a null check.
        /// </summary>
        public TestCar? Car;
        public WorldSetup? Setup;
        private bool braking;

        protected internal override void Start() => StartRoutine(BrakeLater());

        protected internal override void FixedUpdate()
        {
            // Steering swings between plus and minus the setup's value; for 0.25 it first peaks at
            // about 0.79 s, where the sine's argument is π/2. Using physics time rather than real
            // time keeps runs repeatable.
            float steer = Setup!.Steer * MathF.Sin(Time.FixedTime * 2f);
            Car!.Drive(braking ? 0f : Setup.Motor, braking ? 800f : 0f, steer);
        }

        private IEnumerator BrakeLater()
        {
            yield return new WaitSeconds(2f);
            braking = true;
        }
    }
}
