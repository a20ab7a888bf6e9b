/*
 * Checks which collision and trigger callbacks reach a behaviour, in what order and with what
 * data. Simple scenes are advanced by a set time while `ContactLog` writes the callbacks down as
 * text, and the tests compare that list with the expected phases. Impulses and speeds are compared
 * with values from free-fall formulas. A separate counting behaviour serves the allocation test,
 * because building log strings would itself allocate.
 */
using System.Numerics;
using Drift.Engine.Physics;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

public class ContactTests
{
    public ContactTests() => GameLoop.Reset();

    /// <summary>
    /// Names the other object in each event. Values are copied out during the callback instead of
    /// keeping the `Collision`, whose records are pooled and may later carry another contact.
    /// </summary>
    private sealed class ContactLog : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public readonly List<string> Events = new();
        public Vector3 FirstImpulse, FirstRelativeVelocity, FirstNormal;
        public int FirstContacts;

        public void OnCollisionEnter(Collision c)
        {
            // Only an enter that is the very first event is captured, so later bounces cannot
            // overwrite the impact values.
            if (Events.Count == 0)
            {
                FirstImpulse = c.Impulse;
                FirstRelativeVelocity = c.RelativeVelocity;
                FirstContacts = c.ContactCount;
                FirstNormal = c.GetContact(0).Normal;
            }
            Add("enter " + c.GameObject.Name);
        }

        public void OnCollisionStay(Collision c) => Add("stay " + c.GameObject.Name);
        public void OnCollisionExit(Collision c) => Add("exit " + c.GameObject.Name);
        public void OnTriggerEnter(Collider other) => Add("tenter " + other.GameObject.Name);
        public void OnTriggerStay(Collider other) => Add("tstay " + other.GameObject.Name);
        public void OnTriggerExit(Collider other) => Add("texit " + other.GameObject.Name);

        /// <summary>
        /// Only a stay equal to the last entry is dropped: fifty stays on the ground leave one
        /// "stay Ground", while a second enter would still show up as an error in the sequence.
        /// </summary>
        private void Add(string e)
        {
            // Collapse runs of stays so the log reads as a sequence of phases.
            if (Events.Count > 0 && Events[^1] == e && e.Contains("stay")) return;
            Events.Add(e);
        }
    }

    [Fact]
    public void LandingBoxGetsEnterStayExitWithTheImpactImpulse()
    {
        Ground();
        // The box's underside starts at y = 5, so it lands after about 1.01 s and the 2 s run
        // leaves time for it to rest.
        var box = DynamicBox(new Vector3(0, 5.5f, 0), mass: 2f);
        var log = box.GameObject.AddComponent<ContactLog>();
        AdvanceWorld(2f);

        // Falling 5 m: v = sqrt(2·g·h) ≈ 9.9 m/s; the landing step's impulse stops it: ≈ m·v (plus one step of weight).
        float v = MathF.Sqrt(2f * 9.81f * 5f);
        Assert.Equal(new[] { "enter Ground", "stay Ground" }, log.Events);
        // m·v is about 19.8 N·s, giving a range of 17.8 to 22.8. There is more room above because
        // the landing step also carries weight, about 0.4 N·s.
        Assert.InRange(log.FirstImpulse.Y, 2f * v * 0.9f, 2f * v * 1.15f);
        Assert.True(MathF.Abs(log.FirstImpulse.X) < 0.5f && MathF.Abs(log.FirstImpulse.Z) < 0.5f);
        Assert.InRange(log.FirstRelativeVelocity.Y, v * 0.9f, v * 1.1f); // the ground comes up at the box
        // The normal points from the ground toward the box that receives the callback.
        Assert.Equal(1f, log.FirstNormal.Y, 3);
        Assert.InRange(log.FirstContacts, 1, 4);

        // After 0.3 s the box is about 2 m up and still rising, so exactly one exit is added and
        // no second landing.
        box.Velocity = new Vector3(0, 8, 0);
        AdvanceWorld(0.3f);
        Assert.Equal(new[] { "enter Ground", "stay Ground", "exit Ground" }, log.Events);
    }

    [Fact]
    public void ContactsOnAChildColliderGoToTheBodyObject()
    {
        Ground();
        var root = new GameObject("car");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var log = root.AddComponent<ContactLog>();
        // The root has no collider of its own, and the child's is added after the body. The
        // callback must still arrive at the root, where the log sits.
        var part = new GameObject("bumper");
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<BoxCollider>();
        AdvanceWorld(1.5f);
        Assert.Equal("enter Ground", log.Events[0]);
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void MovingBodyEntersAndLeavesATrigger()
    {
        Physics.Gravity = Vector3.Zero;
        var zone = StaticBox(new Vector3(0, 0, 10), new Vector3(4, 4, 2), name: "zone");
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();
        // The ball touches the zone at z = 8.5 after 0.85 s and leaves it at z = 11.5 after 1.15
        // s, so 2 s cover all three phases.
        rb.Velocity = new Vector3(0, 0, 10);
        AdvanceWorld(2f);
        Assert.Equal(new[] { "tenter ball", "tstay ball", "texit ball" }, zoneLog.Events);
        Assert.Equal(new[] { "tenter zone", "tstay zone", "texit zone" }, ballLog.Events);
        Assert.Equal(10f, rb.Velocity.Z, 3); // a trigger never pushes
        // Trigger entries read "tenter", so this prefix matches solid collisions only.
        Assert.DoesNotContain(ballLog.Events, e => e.StartsWith("enter"));
    }

    /// <summary>
    /// Keeps plain numbers. Reading the impulse and a contact point in the callback brings those
    /// accessors into the allocation measurement too.
    /// </summary>
    private sealed class ContactCounter : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public int Stays, TriggerStays;
        public float ImpulseSum;

        public void OnCollisionStay(Collision c)
        {
            Stays++;
            ImpulseSum += c.Impulse.Y + c.GetContact(0).Point.Y;
        }

        public void OnTriggerStay(Collider other) => TriggerStays++;
    }

    [Fact]
    public void SteadyContactDispatchDoesNotAllocate()
    {
        Ground();
        for (int i = 0; i < 10; i++)
        {
            // Boxes 1 m wide and 2 m apart never touch each other; each has the ground as its
            // contact and lies inside the 50 m zone.
            var b = DynamicBox(new Vector3(i * 2f, 0.5f, 0));
            b.GameObject.AddComponent<ContactCounter>();
        }
        var zone = StaticBox(new Vector3(0, 0.5f, 0), new Vector3(50, 2, 2), name: "zone");
        zone.IsTrigger = true;
        // Lets enters and first-time buffer growth happen before measuring.
        AdvanceWorld(0.5f);
        long bytes = Drift.Tests.SteadyAllocation.Bytes(() => AdvanceWorld(0.5f));
        // Ten boxes with two callbacks each over 25 steps make 500 calls, so even one small object
        // of 24 bytes per call would give 12,000 bytes and fail.
        Assert.True(bytes < 1024, $"{bytes} bytes allocated over 25 steps");
        // Searched for after the measurement, as the result list may allocate. The counts show
        // that callbacks really ran.
        var counters = Objects.FindObjectsOfType<ContactCounter>();
        Assert.All(counters, c => Assert.True(c.Stays >= 25 && c.TriggerStays >= 25, $"{c.Stays} stays, {c.TriggerStays} trigger stays"));
    }
}
