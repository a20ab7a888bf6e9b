/*
 * Checks how lanes are built, edited and linked through the static TVX functions. A test usually
 * creates a lane, applies one operation and then compares three views of it: the order of
 * lane.waypoints, the next and previous links, and the child objects in the scene. These can drift
 * apart when an edit updates only some of them, which is why several tests check more than one.
 * Logged lines are compared too, since edits report success and refusals through them.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Traffic.Tests;

public class LaneTests : TrafficTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThreeWaypointLaneGetsStandardNamesFlagsAndGizmos(bool hideMiddle)
    {
        var lane = StraightLane(0f, 10f, 20f);
        lane.hideMiddleWaypointsGizmos = hideMiddle;
        lane.UpdateLane();

        var w = lane.waypoints;
        Assert.Equal(["Waypoint0", "Waypoint1", "Waypoint2"], w.Select(x => x.GameObject.Name));
        Assert.Equal([true, false, false], w.Select(x => x.firstWaypoint));
        Assert.Equal([false, false, true], w.Select(x => x.lastWaypoint));
        // Only the middle waypoint can have its gizmo hidden; the two ends stay visible whatever
        // the lane setting.
        Assert.Equal([false, hideMiddle, false], w.Select(x => x.ignoreGizmos));
        Assert.All(w, x => Assert.Same(lane, x.connectedLane));
        AssertLinkedInListOrder(lane);
        Assert.Null(w[0].previousWaypoint);
        Assert.Null(w[2].nextWaypoint);
    }

    [Fact]
    public void LanesAreNamedByTheirPlaceInTheContainer()
    {
        TVX.CreateNewLane();
        TVX.CreateNewLane();
        // The index counts from zero, so the third lane under the container becomes Lane_2.
        var third = TVX.CreateNewLane();
        third.UpdateLane();

        Assert.Equal("Lane_2", third.GameObject.Name);
        Assert.Equal(2, third.laneIndex);
        Assert.Same(TVX.LaneContainer(), third.Transform.Parent);
    }

    [Fact]
    public void ExistingContainerIsResetToIdentityPose()
    {
        var container = TVX.LaneContainer();
        container.LocalPosition = new Vector3(5f, 1f, 2f);
        container.LocalScale = new Vector3(2f, 2f, 2f);

        // A second call must return the same container and undo the changed pose. Otherwise lanes
        // below it would be shifted by (5, 1, 2) and doubled in size.
        Assert.Same(container, TVX.LaneContainer());
        Assert.Equal(Vector3.Zero, container.LocalPosition);
        Assert.Equal(Vector3.One, container.LocalScale);
    }

    [Fact]
    public void NewWaypointSitsHalfTheDefaultRadiusAboveItsPoint()
    {
        var lane = TVX.CreateNewLane();
        TVX.CreateNewWaypoint(lane, Vector3.Zero, 2f, 60f);

        var waypoint = Assert.Single(lane.waypoints);
        // The lift is 1.5 / 2 = 0.75 and does not depend on the radius passed in; the 2 given here
        // would have lifted it by 1.
        Assert.Equal(new Vector3(0f, 0.75f, 0f), waypoint.Transform.Position);
        Assert.Equal(2f, waypoint.radius);
        Assert.Equal(60f, waypoint.targetSpeed);
        // A lane of one waypoint: first but not last.
        Assert.True(waypoint.firstWaypoint);
        Assert.False(waypoint.lastWaypoint);
    }

    /// <summary>
    /// The rows fit speed × (1 - angle / 180): with 80, a turn of 45 degrees gives 80 × 0.75 = 60,
    /// and a full reversal gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f)]
    [InlineData(45f, 60f)]
    [InlineData(90f, 40f)]
    [InlineData(180f, 0f)]
    public void DesiredSpeedFallsWithTheTurnAngle(float turnDegrees, float expectedSpeed)
    {
        float rad = turnDegrees * MathF.PI / 180f;
        // The lane arrives at the origin along +Z and leaves at the given angle. Both stretches
        // are 10 long, so only the angle varies between rows.
        var lane = TVX.CreateNewLaneWithWaypoints(
            [new Vector3(0f, 0f, -10f), Vector3.Zero, new Vector3(10f * MathF.Sin(rad), 0f, 10f * MathF.Cos(rad))], 1.5f, 80f);

        var middle = lane.waypoints[1];
        Assert.Equal(turnDegrees, middle.angleToNextWaypoint, 0.05f);
        Assert.Equal(expectedSpeed, middle.desiredSpeedForNextWaypoint, 0.05f);
        Assert.Equal(10f, middle.distanceToNextWaypoint, 1e-3f);
        // The last waypoint of an open lane has nothing ahead, and its distance stays at zero.
        Assert.Equal(0f, lane.waypoints[2].distanceToNextWaypoint);
    }

    [Fact]
    public void WaypointsOnTopOfEachOtherKeepAFiniteRotation()
    {
        // The first two points coincide, so the direction between them has no length. Normalizing
        // it unguarded would give NaN, which would then spread into rotation, angle and speed.
        var lane = TVX.CreateNewLaneWithWaypoints([Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 10f)], 1.5f, 80f);

        Assert.All(lane.waypoints, w =>
        {
            var q = w.Transform.Rotation;
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
            Assert.False(float.IsNaN(w.angleToNextWaypoint));
            Assert.False(float.IsNaN(w.desiredSpeedForNextWaypoint));
        });
    }

    [Fact]
    public void WaypointsFaceTheDrivingDirection()
    {
        var lane = StraightLane(0f, 10f, 20f);

        // A dot product of 1 means fully aligned with +Z. The last waypoint is included, although
        // it has no next one to aim at.
        Assert.All(lane.waypoints, w => Assert.Equal(1f, Vector3.Dot(w.Transform.Forward, Vector3.UnitZ), 1e-4f));
    }

    /// <summary>
    /// The rows fit halving a stretch only while the halves stay longer than the minimum. With 3,
    /// the stretch of 10 splits into 5s, but 2.5 would be too short. With 2, the 5s split once
    /// more. With 5, the halves would only equal the minimum, so nothing is added.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { 0f, 5f, 10f, 20f })]
    [InlineData(2f, new[] { 0f, 2.5f, 5f, 7.5f, 10f, 20f })]
    [InlineData(5f, new[] { 0f, 10f, 20f })]
    public void SubdivisionInsertsMidpointsInDrivingOrder(float minimumDistance, float[] expectedZ)
    {
        // A third waypoint after the stretch shows whether the new ones keep the lane's order.
        var lane = StraightLane(0f, 10f, 20f);

        TVX.AddWaypointsBetween(lane.waypoints[0], lane.waypoints[1], minimumDistance);

        Assert.Equal(expectedZ, lane.waypoints.Select(w => w.Transform.Position.Z), new ToleranceComparer(1e-4f));
        AssertLinkedInListOrder(lane);
        // Each waypoint in the list has exactly one child object, so no stray object is left
        // behind by the splitting.
        Assert.Equal(expectedZ.Length, lane.Transform.ChildCount);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// With a minimum of zero or less, halving would have no sensible end, and NaN fails every
    /// comparison. Each is refused with one error and the lane is left as it was.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void SubdivisionWithoutAPositiveMinimumIsRefused(float minimumDistance)
    {
        var lane = StraightLane(0f, 10f);

        TVX.AddWaypointsBetween(lane.waypoints[0], lane.waypoints[1], minimumDistance);

        Assert.Equal(2, lane.Transform.ChildCount);
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void CloseAndBreakCircuitLinkAndUnlinkTheEnds()
    {
        var lane = StraightLane(0f, 10f, 20f);
        var first = lane.waypoints[0];
        var last = lane.waypoints[2];

        TVX.CloseCircuit(lane);
        Assert.Same(first, last.nextWaypoint);
        Assert.Same(last, first.previousWaypoint);

        TVX.BreakCircuit(lane);
        Assert.Null(last.nextWaypoint);
        Assert.Null(first.previousWaypoint);
        // The texts are compared whole and in order, including the two spaces before the lane
        // name. Lane creation must therefore log nothing of its own.
        Assert.Equal(["Closed circuit of lane  Lane_0.", "Breaked circuit of lane  Lane_0."], Logs.Lines.Select(l => l.Message));
    }

    [Fact]
    public void CloseCircuitOnOneWaypointChangesNothing()
    {
        var lane = TVX.CreateNewLane();
        TVX.CreateNewWaypoint(lane, Vector3.Zero, 1.5f, 80f);

        // A single waypoint must not be linked to itself, and the refusal is silent: no line is
        // logged.
        TVX.CloseCircuit(lane);

        Assert.Null(lane.waypoints[0].nextWaypoint);
        Assert.Null(lane.waypoints[0].previousWaypoint);
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void ReversingAClosedCircuitGivesAnOpenLaneTheOtherWay()
    {
        var lane = StraightLane(0f, 10f, 20f);
        TVX.CloseCircuit(lane);

        TVX.ReverseCircuit(lane);

        Assert.Equal([20f, 10f, 0f], lane.waypoints.Select(w => w.Transform.Position.Z));
        AssertLinkedInListOrder(lane);
        // The closing link is not carried over: after the reversal both ends are open, and the
        // first and last flags sit on the swapped ends.
        Assert.Null(lane.waypoints[0].previousWaypoint);
        Assert.Null(lane.waypoints[2].nextWaypoint);
        Assert.True(lane.waypoints[0].firstWaypoint);
        Assert.True(lane.waypoints[2].lastWaypoint);
        Assert.Contains("Reversed lane  Lane_0.", Logs.Lines.Select(l => l.Message));
    }

    [Fact]
    public void ReversingStepsOverChildrenWithoutAWaypoint()
    {
        var lane = StraightLane(0f, 10f, 20f);
        var bare = new GameObject("Marker");
        bare.Transform.SetParent(lane.Transform);
        // The marker goes between the first two waypoints in the child order, so code that takes
        // each child for a waypoint would trip over it.
        bare.Transform.SetSiblingIndex(1);
        var dead = lane.waypoints[2];
        // Destroyed at once, while lane.waypoints still lists it. The reversal has to drop this
        // dead entry and link the two survivors, at 10 and 0, directly.
        EngineObject.DestroyImmediate(dead.GameObject);

        TVX.ReverseCircuit(lane);

        var w = lane.waypoints;
        Assert.Equal([10f, 0f], w.Select(x => x.Transform.Position.Z));
        Assert.Same(w[1], w[0].nextWaypoint);
        Assert.Same(w[0], w[1].previousWaypoint);
    }

    [Fact]
    public void NextAndPreviousWaypointsExtendTheLaneAtItsEnds()
    {
        var lane = TVX.CreateNewLane();
        // On an empty lane both just make the first waypoint.
        TVX.CreateNextWaypoint(lane, new Vector3(0f, 0f, 10f), 1.5f, 80f);
        // The previous waypoint goes in front of the one at 10, and the next call adds after it,
        // giving 0, 10, 20.
        TVX.CreatePreviousWaypoint(lane, new Vector3(0f, 0f, 0f), 1.5f, 80f);
        TVX.CreateNextWaypoint(lane, new Vector3(0f, 0f, 20f), 1.5f, 80f);

        Assert.Equal([0f, 10f, 20f], lane.waypoints.Select(w => w.Transform.Position.Z));
        AssertLinkedInListOrder(lane);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void NewNextWaypointOfAClosedLaneStaysInTheCircuit()
    {
        var lane = StraightLane(0f, 10f);
        TVX.CloseCircuit(lane);

        TVX.CreateNextWaypoint(lane, new Vector3(0f, 0f, 20f), 1.5f, 80f);

        var w = lane.waypoints;
        Assert.Same(w[2], w[1].nextWaypoint);
        // The new waypoint takes over the closing link: 0 leads to 10, 10 to 20, and 20 back to 0.
        Assert.Same(w[0], w[2].nextWaypoint);
        Assert.Same(w[2], w[0].previousWaypoint);
    }

    [Fact]
    public void AlignGivesEveryWaypointTheAverageCoordinate()
    {
        var lane = TVX.CreateNewLaneWithWaypoints([new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 10f)], 1.5f, 80f);

        TVX.AlignX(lane);

        // The average of 1 and 3 is 2, applied in local space. The Z values must stay apart, or
        // the lane would collapse to a point.
        Assert.All(lane.waypoints, w => Assert.Equal(2f, w.Transform.LocalPosition.X, 1e-5f));
        Assert.Equal([0f, 10f], lane.waypoints.Select(w => w.Transform.LocalPosition.Z));
        Assert.Contains("Aligned all waypoints X positions of the lane Lane_0.", Logs.Lines.Select(l => l.Message));
    }

    [Fact]
    public void InsertWaypointMovesItAfterTheIndexAndKeepsLinks()
    {
        var lane = StraightLane(0f, 10f, 20f);
        var last = lane.waypoints[2];
        // Taken before the move, because InsertWaypoint changes list place and name but no links.
        // Afterwards the waypoint stands at index 1 while its previous link still names the
        // waypoint at 10.
        var lastNext = last.nextWaypoint;
        var lastPrevious = last.previousWaypoint;

        TVX.InsertWaypoint(lane, last, 0);

        Assert.Same(last, lane.waypoints[1]);
        Assert.Equal("Waypoint1", last.GameObject.Name);
        Assert.Same(lastNext, last.nextWaypoint);
        Assert.Same(lastPrevious, last.previousWaypoint);
    }

    [Fact]
    public void LaneFlagsFollowTheVehicleKinds()
    {
        var lane = TVX.CreateNewLane();
        lane.supportedBus = false;

        Assert.False(TVX.EqualVehicleType(TVX_VehicleTypes.VehicleType.Bus, lane));
        Assert.True(TVX.EqualVehicleType(TVX_VehicleTypes.VehicleType.Police, lane));
        // Numbers cast to the enum, such as 9 and -1, must give false rather than throw or index
        // out of range.
        Assert.False(TVX.EqualVehicleType((TVX_VehicleTypes.VehicleType)9, lane));
        Assert.False(TVX.EqualVehicleType((TVX_VehicleTypes.VehicleType)(-1), lane));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code. A constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
