using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Drift.Bench;

/// <summary>
/// The baseline of the car benchmarks: a bare Jitter2 world with the same solver settings as the engine's, one
/// static ground box, optional static props, and car bodies of 1,300 kg (4.2 × 1.4 × 1.8 m) held up by four
/// ray casts each with a plain spring, a sideways grip force and a drive force toward 10 m/s, ahead and astern in
/// turns (straight, so the cars never meet, stay on their ground, and the work per step stays the same). What the engine adds on top of
/// this (transforms, components, the tyre model, callbacks) is what the ratio against it measures.
/// </summary>
internal sealed class RawJitterCars : IDisposable
{
    private const float CastLength = 0.54f, Spring = 35000f, Damper = 3500f, Mass = 1300f;
    private static readonly Vector3[] Mounts =
        [new(-0.8f, -0.4f, 1.4f), new(0.8f, -0.4f, 1.4f), new(-0.8f, -0.4f, -1.4f), new(0.8f, -0.4f, -1.4f)];

    private readonly World world;
    private readonly RigidBody[] cars;
    private readonly DynamicTree.RayCastFilterPre skipOwnBody;
    private RigidBody? castingBody;
    private int steps;

    /// <param name="carCount">Cars on a grid of <paramref name="spacing"/> metres, 0.9 m up.</param>
    /// <param name="props">Static 2 m boxes on a ring 600 m out: in the broad phase, never in the way.</param>
    public RawJitterCars(int carCount, float spacing, int props)
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            EnableAuxiliaryContactPoints = true,
        };
        skipOwnBody = proxy => proxy is RigidBodyShape s && s.RigidBody != castingBody;
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(6000, 1, 6000));
        var rng = new Random(7);
        for (int i = 0; i < props; i++)
        {
            float a = i * MathF.Tau / props;
            StaticBox(new Vector3(MathF.Cos(a) * 600f, 0.5f + (float)rng.NextDouble(), MathF.Sin(a) * 600f),
                new Vector3(2, 1 + (float)rng.NextDouble(), 2));
        }
        cars = new RigidBody[carCount];
        int side = (int)MathF.Ceiling(MathF.Sqrt(carCount));
        for (int i = 0; i < carCount; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1.8f, 1.4f, 4.2f));
            body.SetMassInertia(Mass);
            body.Damping = (0f, 0f);
            body.Position = new Vector3((i % side - side / 2) * spacing, 0.9f, (i / side - side / 2) * spacing);
            cars[i] = body;
        }
    }

    private void StaticBox(Vector3 position, Vector3 size)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.Position = position;
        body.MotionType = MotionType.Static;
    }

    /// <summary>Four casts and their forces per car, then one world step on this thread.</summary>
    public void Step(float dt)
    {
        var tree = world.DynamicTree;
        // 10 m/s ahead, then astern, changing every 10 s: the cars stay on their ground however long they run.
        float targetSpeed = (steps++ * dt) % 20f < 10f ? 10f : -10f;
        for (int c = 0; c < cars.Length; c++)
        {
            var body = cars[c];
            Quaternion q = body.Orientation;
            Vector3 position = body.Position, velocity = body.Velocity, spin = body.AngularVelocity;
            var up = Vector3.Transform(Vector3.UnitY, q);
            var forward = Vector3.Transform(Vector3.UnitZ, q);
            var right = Vector3.Transform(Vector3.UnitX, q);
            castingBody = body;
            for (int w = 0; w < 4; w++)
            {
                var origin = position + Vector3.Transform(Mounts[w], q);
                if (!tree.RayCast(origin, -up, CastLength, skipOwnBody, null, out _, out _, out float lambda)) continue;
                var point = origin - up * lambda;
                var v = velocity + Vector3.Cross(spin, point - position);
                float load = MathF.Max(Spring * (CastLength - lambda - 0.1f) - Damper * Vector3.Dot(v, up) + Mass / 4f * 9.81f * 0.5f, 0f);
                float grip = Math.Clamp(-Vector3.Dot(v, right) * Mass / 4f / dt, -load, load);
                float drive = w >= 2 ? Math.Clamp((targetSpeed - Vector3.Dot(velocity, forward)) * 200f, -700f, 700f) : 0f;
                var force = up * load + right * grip + forward * drive;
                body.AddForce(force, point);
            }
        }
        castingBody = null;
        world.Step(dt, multiThread: false);
    }

    /// <summary>Mean speed (m/s) and height (m) of the cars, how many are awake, and the world's contact count.</summary>
    public string Describe()
    {
        float speed = 0f, height = 0f;
        int awake = 0;
        foreach (var body in cars)
        {
            speed += ((Vector3)body.Velocity).Length();
            height += body.Position.Y;
            if (body.IsActive) awake++;
        }
        int n = Math.Max(cars.Length, 1);
        return $"{speed / n:0.0} m/s, {height / n:0.00} m up, {awake} awake, {world.RawData.ActiveContacts.Length} contacts";
    }

    public void Dispose() => world.Dispose();
}
