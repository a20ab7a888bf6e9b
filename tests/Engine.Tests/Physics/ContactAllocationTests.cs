using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

/// <summary>
/// Contacts and trigger overlaps that keep beginning and ending must not allocate in the step once the scene has
/// run for a while, including bodies that touch another body for the first time (a car hitting a cone it has
/// never touched), and the pooled <see cref="Collision"/> records must still carry the right pair's data.
/// </summary>
[Collection(RunsAlone.Name)]
public class ContactAllocationTests
{
    private const int WarmUpSteps = 150, MeasuredSteps = 500;

    public ContactAllocationTests() => GameLoop.Reset();

    /// <summary>Counts phases and checks every record against the one collider this body can touch; never allocates.</summary>
    private sealed class CheckingHandler : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public Collider Own = null!, Expected = null!;
        public int Enters, Stays, Exits, TriggerEnters, TriggerExits, Wrong;

        public void OnCollisionEnter(Collision c)
        {
            Enters++;
            CheckTouching(c);
        }

        public void OnCollisionStay(Collision c)
        {
            Stays++;
            CheckTouching(c);
        }

        public void OnCollisionExit(Collision c)
        {
            Exits++;
            if (!ReferenceEquals(c.Collider, Expected) || c.ContactCount != 0 || c.Impulse != Vector3.Zero) Wrong++;
        }

        private void CheckTouching(Collision c)
        {
            if (!ReferenceEquals(c.Collider, Expected) || c.ContactCount is < 1 or > 4) { Wrong++; return; }
            for (int i = 0; i < c.ContactCount; i++)
            {
                var p = c.GetContact(i);
                // The normal points from the other collider toward this one.
                var away = Own.Transform.Position - Expected.Transform.Position;
                if (!ReferenceEquals(p.ThisCollider, Own) || !ReferenceEquals(p.OtherCollider, Expected)
                    || MathF.Abs(p.Normal.Length() - 1f) > 1e-3f || Vector3.Dot(p.Normal, away) <= 0f)
                    Wrong++;
            }
        }

        public void OnTriggerEnter(Collider other)
        {
            TriggerEnters++;
            if (!ReferenceEquals(other, Expected)) Wrong++;
        }

        public void OnTriggerExit(Collider other)
        {
            TriggerExits++;
            if (!ReferenceEquals(other, Expected)) Wrong++;
        }
    }

    private static readonly PhysicMaterial Bouncy = new("bouncy") { Bounciness = 1f };

    private static CheckingHandler Handler(Collider own, Collider expected)
    {
        var h = own.GameObject.AddComponent<CheckingHandler>();
        h.Own = own;
        h.Expected = expected;
        return h;
    }

    private static Rigidbody FloatingBox(Vector3 position, string name)
    {
        var rb = DynamicBox(position, name: name);
        rb.UseGravity = false;
        rb.GetComponent<BoxCollider>()!.Material = Bouncy;
        return rb;
    }

    private sealed class ImpactLog : Behaviour, ICollisionHandler
    {
        public int Enters, Exits, EntersWithoutUpwardImpulse;

        public void OnCollisionEnter(Collision c)
        {
            Enters++;
            if (c.Impulse.Y <= 0f) EntersWithoutUpwardImpulse++;
        }

        public void OnCollisionExit(Collision c) => Exits++;
    }

    [Fact]
    public void EveryBounceIsReportedWithItsImpulse()
    {
        // A hard bounce is solved and separates within one step; it must still give enter (with the impulse) and exit.
        Ground().Material = Bouncy;
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Material = Bouncy;
        var rb = ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<ImpactLog>();
        int bounces = 0;
        float lastVy = 0f;
        for (int i = 0; i < 200; i++)
        {
            GameLoop.Tick(Step);
            float vy = rb.Velocity.Y;
            if (lastVy < -1f && vy > 1f) bounces++;
            lastVy = vy;
        }
        Assert.True(bounces >= 3, $"{bounces} bounces");
        Assert.Equal(bounces, log.Enters);
        Assert.InRange(log.Exits, bounces - 1, bounces);
        Assert.Equal(0, log.EntersWithoutUpwardImpulse);
    }

    [Fact]
    public void RepeatedBeginStayEndAllocatesNothingAndReportsTheRightPair()
    {
        var log = new CapturingLogSink();
        Log.Sink = log;
        try
        {
            var ground = Ground();
            ground.Material = Bouncy;

            // Boxes bouncing on the ground, kicked up again now and then: ground contacts begin, stay and end.
            var bouncers = new List<Rigidbody>();
            var bouncerHandlers = new List<CheckingHandler>();
            for (int i = 0; i < 8; i++)
            {
                var rb = DynamicBox(new Vector3(i * 3f, 0.5f + i * 0.4f, 0), name: "bouncer" + i);
                var box = rb.GetComponent<BoxCollider>()!;
                box.Material = Bouncy;
                bouncers.Add(rb);
                bouncerHandlers.Add(Handler(box, ground));
            }

            // Floating pairs driven into each other and apart. The near pair first meets during the warm-up; the
            // far pair only in the measured steps, so bodies that never touched another body are covered too.
            var pairs = new List<(Rigidbody A, Rigidbody B, CheckingHandler HA, CheckingHandler HB)>();
            foreach (var (gap, z) in new[] { (1.5f, 20f), (40f, 30f) })
            {
                var a = FloatingBox(new Vector3(-gap, 5, z), "pairA");
                var b = FloatingBox(new Vector3(gap, 5, z), "pairB");
                var ca = a.GetComponent<BoxCollider>()!;
                var cb = b.GetComponent<BoxCollider>()!;
                pairs.Add((a, b, Handler(ca, cb), Handler(cb, ca)));
            }

            // A ball running back and forth through a trigger.
            var zone = StaticBox(new Vector3(0, 5, 50), new Vector3(4, 4, 2), name: "zone");
            zone.IsTrigger = true;
            var ball = new GameObject("ball");
            ball.Transform.Position = new Vector3(0, 5, 50);
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Radius = 0.5f;
            var ballBody = ball.AddComponent<Rigidbody>();
            ballBody.UseGravity = false;
            var zoneHandler = Handler(zone, sphere);
            var ballHandler = Handler(sphere, zone);

            void Drive(int step)
            {
                for (int i = 0; i < bouncers.Count; i++)
                    if ((step + i * 7) % 60 == 0) bouncers[i].Velocity = new Vector3(0, 5f, 0);
                for (int p = 0; p < pairs.Count; p++)
                {
                    // Toward each other for 1.6 s, then apart for 1.6 s (the far pair closes in at 26 m/s).
                    float speed = (step / 80) % 2 == 0 ? (p == 0 ? 3f : 13f) : -3f;
                    pairs[p].A.Velocity = new Vector3(speed, 0, 0);
                    pairs[p].B.Velocity = new Vector3(-speed, 0, 0);
                }
                ballBody.Velocity = new Vector3(0, 0, (step / 40) % 2 == 0 ? 10f : -10f);
                GameLoop.Tick(Step);
            }

            for (int i = 0; i < WarmUpSteps; i++) Drive(i);
            Assert.True(pairs[0].HA.Enters > 0, "the near pair meets during the warm-up");
            Assert.Equal(0, pairs[1].HA.Enters);
            int groundExitsBefore = bouncerHandlers.Sum(h => h.Exits);
            int triggerExitsBefore = zoneHandler.TriggerExits;

            int next = WarmUpSteps;
            long bytes = Drift.Tests.SteadyAllocation.Bytes(() =>
            {
                for (int k = 0; k < MeasuredSteps / 5; k++) Drive(next++);
            }, windows: 5);

            Assert.Equal(0, bytes);
            // The measured steps really had contacts beginning and ending, and the far pair met for the first time.
            Assert.True(bouncerHandlers.Sum(h => h.Exits) - groundExitsBefore >= 8, "bouncers left the ground");
            Assert.True(pairs[1].HA.Enters >= 2 && pairs[1].HA.Exits >= 2, $"far pair: {pairs[1].HA.Enters} enters");
            Assert.True(zoneHandler.TriggerExits - triggerExitsBefore >= 4, "ball crossed the trigger");

            var all = bouncerHandlers.Concat(pairs.SelectMany(p => new[] { p.HA, p.HB })).Append(zoneHandler).Append(ballHandler);
            foreach (var h in all)
            {
                Assert.Equal(0, h.Wrong);
                Assert.InRange(h.Enters - h.Exits, 0, 1);
                Assert.InRange(h.TriggerEnters - h.TriggerExits, 0, 1);
            }
            Assert.Equal(zoneHandler.TriggerEnters, ballHandler.TriggerEnters);
            Assert.Empty(log.Warnings);
            Assert.Empty(log.Errors);
        }
        finally
        {
            Log.Sink = null!;
        }
    }
}
