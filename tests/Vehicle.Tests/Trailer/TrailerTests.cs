/*
 * Tests a truck towing a trailer on the test track, from hitching through pulling to detaching.
 * Start builds the scene, registers and spawns the truck, places the trailer behind it and lets a
 * braked second pass, in which a trailer within reach couples by itself. Rig.Drive then feeds the
 * truck's inputs and advances the simulation. Trailer, joint and the truck's coupling each hold a
 * part of the hitched state, so the tests check that these agree. A few cases build a trailer
 * alone and look at how it starts or stands.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle.Tests.Trailer;

public class TrailerTests : VehicleTestBase
{
    /// <summary>
    /// 100 m in from the negative Z end of the track, which leaves the truck room to pull along
    /// positive Z.
    /// </summary>
    static readonly Vector3 TruckStart = new(40f, 0.6f, -TestTrackScene.HalfLength + 100f);

    /// <summary>
    /// Keeps truck and trailer together with one inputs object, which Drive rewrites and hands to
    /// the truck on each call.
    /// </summary>
    sealed class Rig
    {
        public required MVK_CarController Truck;
        public required MVK_TruckTrailer Trailer;
        public readonly MVK_Inputs Inputs = new();
        /// <summary>
        /// Looked up on each read, so it needs the truck's add-on manager and attacher to be there.
        /// </summary>
        public MVK_TrailerAttacher Coupling => Truck.OtherAddonsManager!.TrailAttacher!;

        /// <summary>
        /// Any throttle above zero releases both brakes; zero throttle holds the truck with them.
        /// The inputs are set before the loop runs, so they apply for the whole time given.
        /// </summary>
        public void Drive(float throttle, float seconds)
        {
            Inputs.throttleInput = throttle;
            // Half brake and the handbrake: a full brake at rest would select reverse.
            Inputs.brakeInput = throttle > 0f ? 0f : 0.5f;
            Inputs.handbrakeInput = throttle > 0f ? 0f : 1f;
            Truck.Inputs!.OverrideInputs(Inputs);
            GameLoop.RunSeconds(seconds, Dt);
        }

        // Where the hitch is on the trailer and where it should be on the truck.
        public float HitchGap() => Vector3.Distance(
            Trailer.Transform.TransformPoint(MVK_TrailerRig.TrailerHitch),
            Truck.Transform.TransformPoint(MVK_TrailerRig.TruckCoupling));
    }

    /// <summary>
    /// The offset shifts the trailer from the place where its hitch meets the truck; without one it
    /// starts within reach.
    /// </summary>
    static Rig Start(Vector3? trailerOffset = null)
    {
        TestTrackScene.Build();
        PlayerCarTemplates.Register();
        MVK_TrailerRig.RegisterTruck();
        var truck = MVK.SpawnMVR(MVK_TrailerRig.TruckName, TruckStart, Quaternion.Identity, true, true, true)!;
        var at = MVK_TrailerRig.TrailerPositionBehind(TruckStart, Quaternion.Identity) + (trailerOffset ?? Vector3.Zero);
        var trailer = MVK_TrailerRig.BuildTrailer(at, Quaternion.Identity);
        var rig = new Rig { Truck = truck, Trailer = trailer };
        // The brakes keep the truck in place while the physics finds the touching coupling
        // volumes.
        rig.Drive(0f, 1f);
        return rig;
    }

    [Fact]
    public void ATrailerWithinReachHitchesToTheTruckAndIsPulledAlong()
    {
        var rig = Start();
        Assert.Same(rig.Truck, rig.Trailer.carController);
        Assert.Same(rig.Truck.Rigid, rig.Trailer.joint!.ConnectedBody);
        Assert.Same(rig.Trailer, rig.Coupling.attachedTrailer);
        Assert.True(rig.Trailer.attached);
        // The parking legs are up while the trailer is hitched and down while it stands alone.
        Assert.False(rig.Trailer.legs!.ActiveSelf);

        var trailerStart = rig.Trailer.Transform.Position;
        rig.Drive(0.7f, 6f);
        float travelled = Vector3.Distance(trailerStart, rig.Trailer.Transform.Position);
        Assert.True(travelled > 15f, $"the trailer moved only {travelled} m");
        // The hitch and coupling points should coincide, so a gap under 0.3 m after 6 s of pulling
        // shows that the joint holds under load.
        Assert.True(rig.HitchGap() < 0.3f, $"the hitch opened to {rig.HitchGap()} m");
        foreach (var wheel in rig.Trailer.trailerWheels) Assert.Equal(0f, wheel.wheelCollider!.BrakeTorque);
    }

    [Fact]
    public void ATrailerOutOfReachStaysParked()
    {
        // Three metres further back the coupling volumes do not meet, so nothing hitches in the
        // first second.
        var rig = Start(new Vector3(0f, 0f, -3f));
        Assert.Null(rig.Trailer.carController);
        Assert.Null(rig.Coupling.attachedTrailer);
        Assert.True(rig.Trailer.legs!.ActiveSelf);
    }

    [Fact]
    public void DetachReleasesTheTrailerWhichStaysBrakedWhileTheTruckDrivesOn()
    {
        var rig = Start();
        rig.Drive(0.7f, 3f);
        // Sent through the input manager as a player would do it. The state is checked without a
        // step in between, so the release must be complete when the call returns.
        MVK_InputManager.Instance.TrailDetach();

        Assert.Null(rig.Trailer.carController);
        Assert.Null(rig.Trailer.joint!.ConnectedBody);
        Assert.Null(rig.Coupling.attachedTrailer);
        Assert.True(rig.Trailer.legs!.ActiveSelf);

        rig.Drive(0f, 4f); // truck brakes, the trailer must stop on its own
        var parked = rig.Trailer.Transform.Position;
        // The trailer has had 4 s to come to rest, so movement measured from here on would mean
        // its parking brake does not hold. The gap above 5 m proves that the truck did drive away.
        rig.Drive(0.7f, 4f);
        float rolled = Vector3.Distance(parked, rig.Trailer.Transform.Position);
        Assert.True(rolled < 0.5f, $"the detached trailer rolled {rolled} m");
        Assert.True(rig.HitchGap() > 5f);
        foreach (var wheel in rig.Trailer.trailerWheels)
        {
            Assert.Equal(MVK_TruckTrailer.ParkingBrakeTorque, wheel.wheelCollider!.BrakeTorque);
            Assert.Equal(0f, wheel.wheelCollider.MotorTorque);
        }
    }

    [Fact]
    public void ATrailerWhoseTruckIsRemovedMidPullIsFreedAndBraked()
    {
        var rig = Start();
        rig.Drive(0.7f, 2f);
        EngineObject.Destroy(rig.Truck.GameObject); // the demo's NEXT CAR replaces the player's truck so
        // Time for the trailer to notice the missing truck, let go and brake from the speed it had
        // been pulled at.
        GameLoop.RunSeconds(4f, Dt);

        Assert.Null(rig.Trailer.carController);
        Assert.False(rig.Trailer.attached);
        Assert.True(rig.Trailer.legs!.ActiveSelf);
        var parked = rig.Trailer.Transform.Position;
        GameLoop.RunSeconds(2f, Dt);
        Assert.True(Vector3.Distance(parked, rig.Trailer.Transform.Position) < 0.1f, "the trailer rolls on");
        foreach (var wheel in rig.Trailer.trailerWheels)
        {
            Assert.Equal(MVK_TruckTrailer.ParkingBrakeTorque, wheel.wheelCollider!.BrakeTorque);
            Assert.Equal(0f, wheel.wheelCollider.MotorTorque);
        }
    }

    /// <summary>
    /// The rows 0.98 and 1.02 enclose the one second lock. AttachTrailer is called directly, so the
    /// result does not depend on the coupling volumes touching anew.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.98f, false)]
    [InlineData(1.02f, true)]
    public void AttachingIsRefusedForOneSecondAfterADetach(float after, bool attaches)
    {
        var rig = Start();
        rig.Trailer.DetachTrailer();
        GameLoop.RunSeconds(after, Dt);
        rig.Trailer.AttachTrailer(rig.Truck);
        Assert.Equal(attaches, rig.Trailer.carController == rig.Truck);
    }

    [Fact]
    public void AfterADetachTheStillTouchingTruckHitchesOnlyWhenItTouchesTheTrailerAgainAfterTheLock()
    {
        var rig = Start();
        rig.Trailer.DetachTrailer();
        GameLoop.RunSeconds(1.5f, Dt); // the coupling volumes still overlap: no new touch
        Assert.Null(rig.Trailer.carController);

        var hitchedAt = rig.Trailer.Transform.Position;
        // Three metres away for 0.2 s ends the overlap, and moving back starts a new one. Both
        // moves need physics steps after them, or the contact would not be seen to end and begin.
        rig.Trailer.Transform.Position = hitchedAt - new Vector3(0f, 0f, 3f);
        GameLoop.RunSeconds(0.2f, Dt);
        rig.Trailer.Transform.Position = hitchedAt;
        GameLoop.RunSeconds(0.2f, Dt);
        Assert.Same(rig.Truck, rig.Trailer.carController);
    }

    [Fact]
    public void AStandingTrailerSettlesAndLeavesItsWheelModelsAlone()
    {
        TestTrackScene.Build();
        var trailer = MVK_TrailerRig.BuildTrailer(new Vector3(0f, 1.1f, 0f), Quaternion.Identity);
        GameLoop.RunSeconds(3f, Dt);
        Assert.True(trailer.isSleeping, $"still moving at {trailer.rigid!.AngularVelocity.Length()} rad/s");

        var model = trailer.trailerWheels[0].wheelModel!;
        var moved = model.Position + new Vector3(0f, 1f, 0f);
        // Moved up by one metre by hand: a trailer still posing its wheels would overwrite this
        // within the next 0.2 s.
        model.Position = moved;
        GameLoop.RunSeconds(0.2f, Dt);
        Assert.True(Vector3.Distance(moved, model.Position) < 1e-3f, "the standing trailer put its wheel model back");
    }

    [Fact]
    public void DetachOnATruckThatDoesNotTowItsLastTrailerLeavesTheOtherTruckAlone()
    {
        var rig = Start();
        var other = MVK.SpawnMVR(MVK_TrailerRig.TruckName, TruckStart + new Vector3(20f, 0f, 0f), Quaternion.Identity, true, true, true)!;
        var coupling = other.OtherAddonsManager!.TrailAttacher!;
        // Set by hand to get a coupling whose reference is out of date, while the trailer itself
        // names the first truck.
        coupling.attachedTrailer = rig.Trailer; // touched it once, but the first truck towed it away

        // False because nothing was released. The stale reference is cleared all the same, so the
        // coupling is free again.
        Assert.False(coupling.DetachAttachedTrailer());
        Assert.Null(coupling.attachedTrailer);
        Assert.Same(rig.Truck, rig.Trailer.carController);
    }

    [Fact]
    public void AnotherTruckHitchingUpLeavesThePlayerCameraFittedToThePlayersCar()
    {
        // Runs the same scene with or without the second truck and returns the camera distance
        // after 5 s, so the towing demo is the one difference between the two runs.
        static float CameraDistance(bool withTowingTruck)
        {
            TestTrackScene.Build();
            PlayerCarTemplates.Register();
            if (withTowingTruck) TestTrackScene.AddTowingDemo();
            MVK.SpawnMVR(PlayerCarTemplates.Drifter, TestTrackScene.SpawnPosition, Quaternion.Identity, true, true, true);
            GameLoop.RunSeconds(5f, Dt);
            return MVK_SceneManager.Instance.activePlayerCamera!.TPSDistance;
        }

        float alone;
        // The run without the towing truck gets an engine context of its own, which keeps its
        // scene apart from the second run. The package has to be registered again inside it.
        using (var solo = new EngineContext())
        using (solo.Enter())
        {
            MVK_Package.Register();
            alone = CameraDistance(withTowingTruck: false);
        }
        Assert.Equal(alone, CameraDistance(withTowingTruck: true), 3);
    }

    [Fact]
    public void AJointConnectedToABodyWithoutACarStartsDetached()
    {
        TestTrackScene.Build();
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(0f, 1f, 5f);
        var body = post.AddComponent<Rigidbody>();
        post.AddComponent<BoxCollider>();
        body.IsKinematic = true;
        var trailer = MVK_TrailerRig.BuildTrailer(new Vector3(0f, 1.1f, 0f), Quaternion.Identity);
        // Connected before the first tick, so the trailer finds this body when it starts.
        trailer.GameObject.GetComponent<ConfigurableJoint>()!.ConnectedBody = body;

        GameLoop.RunSeconds(0.5f, Dt);

        Assert.Null(trailer.carController);
        Assert.Null(trailer.joint!.ConnectedBody);
        Assert.Equal(ConfigurableJointMotion.Free, trailer.joint.XMotion);
        Assert.Contains(Logs.Warnings, w => w.Contains("which is no car", StringComparison.Ordinal));
        // The live joint is set free, but the configured lock is remembered apart from it, so the
        // setting is not lost by starting detached.
        Assert.Equal(ConfigurableJointMotion.Locked, trailer.jointRestrictions.motionX);
    }

    /// <summary>
    /// The slips are added up and shared between the two wheels: (0.2 + 0.4) / 2 = 0.3. Rolling
    /// backwards flips the sign, and a negative outcome counts double, so the same slips give -0.6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, true, 0.3f)]
    [InlineData(-0.2f, -0.4f, true, -0.6f)]
    [InlineData(0.2f, 0.4f, false, -0.6f)]
    [InlineData(-0.2f, -0.4f, false, 0.3f)]
    public void SelfSteeringWheelsShareTheirSlip(float left, float right, bool forwards, float perFrame)
    {
        float sum = MVK_TruckTrailer.AddSlip(MVK_TruckTrailer.AddSlip(0f, left, forwards), right, forwards);
        Assert.Equal(perFrame, MVK_TruckTrailer.SharedSlip(sum, 2), 5);
    }

    [Fact]
    public void AWheelWithoutAModelDisablesTheTrailerWithAnErrorLine()
    {
        TestTrackScene.Build();
        var trailer = MVK_TrailerRig.BuildTrailer(new Vector3(0f, 1.5f, 0f), Quaternion.Identity, "Cart");
        // Removed before the loop first runs, so the trailer meets the gap on its own start. One
        // wheel without a model is enough to disable the whole trailer.
        trailer.trailerWheels[1].wheelModel = null;
        GameLoop.RunSeconds(0.2f, Dt);
        Assert.False(trailer.Enabled);
        Assert.Contains("Cart wheel of the Cart is missing wheel model. This wheel is disabled", Logs.Errors);
    }
}
