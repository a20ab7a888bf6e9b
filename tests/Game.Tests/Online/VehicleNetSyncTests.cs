/*
 * Checks how a vehicle's state is written to a block, validated, and replayed on a remote copy,
 * and how collision forces are relayed between cars. Tests of pure calculation or validation use a
 * bare object from GameObjectWithSync, while those that need engine, gearbox or physics load a
 * track and use the spawned race car. StandInLink decides whether the component acts as owner or
 * remote copy. BlockValues takes the written block as a list that a test can alter by index before
 * its reader hands the values back to ReadBlock.
 */
using System.Numerics;
using Drift.Game.Tests.Support;
using Drift.Vehicle;
using GearState = Drift.Vehicle.MVK_Gearbox.CurrentGearState.GearState;

namespace Drift.Game.Tests.Online;

/// <summary>The vehicle state block and its replay on a spawned race car, with a stand-in view.</summary>
public class VehicleNetSyncTests : RaceTestBase
{
    /// <summary>
    /// The current code passed to Encode is 0, which is none of the four codes, so a state that
    /// fell through to the current code would fail here.
    /// </summary>
    [Theory]
    [InlineData(GearState.InForwardGear, 1)]
    [InlineData(GearState.InReverseGear, 2)]
    [InlineData(GearState.Neutral, 3)]
    [InlineData(GearState.Park, 4)]
    public void GearStateCodesBothWays(GearState state, int code)
    {
        Assert.Equal(code, MVK_GearStateCode.Encode(state, 0));
        Assert.Equal(state == GearState.Park ? GearState.Park : state, MVK_GearStateCode.Decode(code));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void UnknownGearStateCodesMeanPark(int code) => Assert.Equal(GearState.Park, MVK_GearStateCode.Decode(code));

    [Fact]
    public void UnknownGearStateKeepsTheCurrentCode() => Assert.Equal(3, MVK_GearStateCode.Encode((GearState)9, 3));

    [Theory]
    // distance from the received position, seconds since it was read, speed: expected new position along x
    [InlineData(10f, 0f, 0f, 0.6f)]      // 6 % of the way at 50 steps per second
    [InlineData(10f, 0.1f, 20f, 0.72f)]  // target extrapolated 2 m ahead: 6 % of 12 m
    [InlineData(14.9f, 0f, 0f, 0.894f)]
    [InlineData(15f, 0.1f, 20f, 15f)]    // from 15 m it jumps to the received pose, no extrapolation
    [InlineData(40f, 0f, 0f, 40f)]
    public void ReplayBlendsTowardTheTargetAndSnapsFromFifteenMetres(float distance, float age, float speed, float expectedX)
    {
        // No frame runs: the received pose is set by hand and ComputeReplayPose gets the clock as
        // an argument. With updateTime 5 and a clock of 5.1 the pose is 0.1 s old, so at 20 m/s
        // the target at 10 m moves to 12 m, and 6 % of that is 0.72 m.
        var sync = new GameObjectWithSync().Sync;
        sync.correctPlayerPos = new Vector3(distance, 0f, 0f);
        sync.correctPlayerRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        sync.currentVelocity = new Vector3(speed, 0f, 0f);
        sync.updateTime = 5f;
        sync.ComputeReplayPose(Vector3.Zero, Quaternion.Identity, 5f + age, 0.02f, out var position, out var rotation);
        Assert.Equal(expectedX, position.X, 3);
        // W is the cosine of half the rotation angle. The clamp keeps a rounding error just above
        // 1 from turning Acos into NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(rotation.W, -1f, 1f));
        // The target is turned by 1 rad, so a blended step gives 0.06 rad and a snap the full 1
        // rad; rotation follows the same distance limit as position.
        Assert.Equal(distance >= MVK_NetSync.SnapDistance ? 1f : 0.06f, angle, 2);
    }

    [Fact]
    public void BlockRoundTripsAndRemoteCopyTakesThePoseAndForcedModules()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        var car = Car.CarController!;
        var owner = car.GameObject.AddComponent<MVK_NetSync>();
        var values = new BlockValues();
        owner.WriteBlock(values);
        Assert.Equal(MVK_NetSync.BlockValueCount, values.Count);

        // The same car becomes a remote copy: it takes what was written, moved 3 m, and forces its modules.
        owner.Link = new StandInLink { IsMine = false };
        values.Set(20, car.Transform.Position + new Vector3(3f, 0f, 0f));
        values.Set(7, 99); // gear beyond the ratio table
        Assert.True(owner.ReadBlock(values.Reader(), 0f));
        // A gear index past the table is accepted but limited to the last ratio, so the block as a
        // whole still counts as valid.
        Assert.Equal(car.Gearbox!.gearRatios.Length - 1, owner.gear);
        Vector3 before = car.Transform.Position;
        Frame();
        Assert.True(car.externalControl);
        Assert.True(car.Gearbox.overrideGear && car.Clutch!.overrideClutch && car.Engine!.overrideEngineRPM);
        Assert.True(car.Differential!.overrideDifferential && car.Inputs!.overridePlayerInputs);
        // One step of 0.02 s covers 6 % of the 3 m gap, about 0.18 m. The range leaves room for
        // the car's own motion yet excludes both standing still and a jump of the full 3 m.
        Assert.InRange(car.Transform.Position.X - before.X, 0.05f, 0.4f);

        // Back as the owner: every flag reads false again.
        ((StandInLink)owner.Link).IsMine = true;
        Frame();
        Assert.False(car.externalControl || car.Gearbox.overrideGear || car.Clutch.overrideClutch || car.Engine.overrideEngineRPM);
        Assert.False(car.Differential.overrideDifferential || car.Inputs.overrideExternalInputs);
    }

    /// <summary>
    /// Three blocks are compared: one as WriteBlock produces it, one with an extra value, and one
    /// of the right length holding floats only. The layout therefore has to match in count and in
    /// the type at each position.
    /// </summary>
    [Fact]
    public void PackedStreamSendsOnlyABlockOfTheExactLayout()
    {
        var sync = new GameObjectWithSync().Sync;
        var values = new KX_VehicleStateValues();
        sync.WriteBlock(values);
        Assert.True(values.MatchesLayout());
        values.Write(1f); // one value more
        Assert.False(values.MatchesLayout());
        values.Clear();
        for (int i = 0; i < MVK_NetSync.BlockValueCount; i++) values.Write(1f); // right count, wrong types
        Assert.False(values.MatchesLayout());
    }

    public static TheoryData<string> BadBlocks => new() { "short", "long", "mistyped", "nan position", "infinite velocity", "zero rotation" };

    [Theory]
    [MemberData(nameof(BadBlocks))]
    public void BadBlockIsDroppedWhole(string fault)
    {
        var sync = new GameObjectWithSync().Sync;
        var values = new BlockValues();
        sync.WriteBlock(values);
        values.Set(0, 0.7f); // a value that must not survive the drop
        switch (fault)
        {
            case "short": values.RemoveLast(); break;
            case "long": values.Append(1f); break;
            // Slot 7 holds the gear as an int, so a float there fails the reader's type check even
            // though its value is a whole number.
            case "mistyped": values.Set(7, 2f); break;
            case "nan position": values.Set(20, new Vector3(float.NaN, 0f, 0f)); break;
            case "infinite velocity": values.Set(22, new Vector3(0f, float.PositiveInfinity, 0f)); break;
            // The default quaternion has four zero components and thus no length, unlike
            // Quaternion.Identity, so it describes no rotation.
            case "zero rotation": values.Set(21, default(Quaternion)); break;
        }
        // Set after the block was written, and to a different value than slot 0 carries, so
        // applying values before a later fault is found would show here.
        sync.gasInput = 0.25f;
        Assert.False(sync.ReadBlock(values.Reader(), 1f));
        Assert.Equal(0.25f, sync.gasInput);
        Assert.Equal(1, sync.RejectedBlocks);
    }

    /// <summary>
    /// Only the direction toward the other origin counts, not the distance: in the second row the
    /// contact is 2 m away, yet an impulse of 1000 gives 100, not 200. With no distance there is no
    /// direction, and the force must be zero rather than NaN.
    /// </summary>
    [Theory]
    // contact point, other origin, impulse: expected force
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 500f, -50f, 0f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 0f, 1000f, 0f, 0f, -100f)]
    [InlineData(3f, 1f, 2f, 3f, 1f, 2f, 800f, 0f, 0f, 0f)] // contact at the other car's origin
    public void RelayedForceIsATenthOfTheImpulseTowardTheOtherOrigin(float px, float py, float pz, float ox, float oy, float oz, float impulse,
        float fx, float fy, float fz)
    {
        var force = MVK_NetSync.RelayedForce(new Vector3(px, py, pz), new Vector3(ox, oy, oz), impulse);
        Assert.Equal(new Vector3(fx, fy, fz), force);
    }

    [Theory]
    // relayed force along x, damping on: expected velocity change along x, y factor, spin factor
    [InlineData(1000f, true, 1000f, 0.8f, 0.2f)]
    [InlineData(1000f, false, 1000f, 1f, 1f)]
    [InlineData(90000f, true, 2500f, 0.8f, 0.2f)] // capped
    public void RelayedImpulseIsCappedAppliedAndDamped(float force, bool damp, float applied, float yFactor, float spinFactor)
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        var car = Car.CarController!;
        var sync = car.GameObject.AddComponent<MVK_NetSync>();
        sync.Link = new StandInLink { IsMine = true, ViewId = 7 };
        sync.dampVelocityOnCollision = damp;
        var rigid = car.Rigid!;
        rigid.Velocity = new Vector3(0f, 2f, 0f);
        rigid.AngularVelocity = new Vector3(1f, 1f, 1f);

        // Both refused calls must leave the car untouched. Had one of them damped it, the upward
        // velocity would be 2 × 0.8 × 0.8 = 1.28 after the accepted call instead of the expected
        // 1.6.
        Assert.False(sync.SyncCollision(8, new Vector3(force, 0f, 0f))); // another car's view id
        Assert.False(sync.SyncCollision(7, new Vector3(float.NaN, 0f, 0f)));
        Assert.True(sync.SyncCollision(7, new Vector3(force, 0f, 0f)));
        Assert.Equal(2f * yFactor, rigid.Velocity.Y, 3);
        Assert.Equal(spinFactor, rigid.AngularVelocity.X, 3);
        Frame();
        // One step of tyre friction on top of the impulse: within a tenth of the expected change.
        Assert.InRange(rigid.Velocity.X, 0.9f * applied / rigid.Mass, 1.1f * applied / rigid.Mass);
    }

    /// <summary>A bare object with the component, for what needs no car modules.</summary>
    private sealed class GameObjectWithSync
    {
        /// <summary>
        /// No track is loaded and no frame is run for this object; tests call the component's
        /// methods directly.
        /// </summary>
        public GameObjectWithSync()
        {
            var go = new Drift.Engine.GameObject("car");
            go.AddComponent<MVK_CarController>();
            Sync = go.AddComponent<MVK_NetSync>();
        }

        public MVK_NetSync Sync { get; }
    }

    /// <summary>
    /// IsMine starts as false, so a link acts as a remote copy unless a test sets it. Outgoing
    /// collisions are discarded.
    /// </summary>
    internal sealed class StandInLink : IMVK_NetLink
    {
        public bool IsConnectedAndReady => true;
        public bool IsMine { get; set; }
        public bool OwnershipFixed => true;
        public int ViewId { get; set; } = 1;
        public void SendSyncCollision(IMVK_NetLink other, Vector3 force) { }
    }

    /// <summary>The values of one block, written and read back by type.</summary>
    internal sealed class BlockValues : IMVK_NetWriter
    {
        /// <summary>
        /// Values are boxed with their runtime type, which is what the reader later compares. Set
        /// can therefore change a slot's type as well as its value.
        /// </summary>
        private readonly List<object> values = new();

        public int Count => values.Count;
        public void Set(int index, object value) => values[index] = value;
        public void RemoveLast() => values.RemoveAt(values.Count - 1);
        public void Append(object value) => values.Add(value);

        public void Write(float value) => values.Add(value);
        public void Write(int value) => values.Add(value);
        public void Write(bool value) => values.Add(value);
        public void Write(Vector3 value) => values.Add(value);
        public void Write(Quaternion value) => values.Add(value);
        public void Write(string value) => values.Add(value);

        public object this[int index] => values[index];

        /// <summary>
        /// The reader works on the same list, not a copy, and each new reader starts at the first
        /// value.
        /// </summary>
        public IMVK_NetReader Reader() => new ValueReader(values);

        private sealed class ValueReader(List<object> values) : IMVK_NetReader
        {
            private int next;

            public bool Faulted { get; private set; }
            public bool AtEnd => next >= values.Count;

            /// <summary>
            /// A wrong type or a read past the end sets Faulted for good. Later reads then return
            /// their fallback without advancing, so a caller can read the whole block and check
            /// once at the end.
            /// </summary>
            private T Read<T>(T fallback)
            {
                if (!Faulted && next < values.Count && values[next] is T value)
                {
                    next++;
                    return value;
                }
                Faulted = true;
                return fallback;
            }

            public float ReadFloat() => Read(0f);
            public int ReadInt() => Read(0);
            public bool ReadBool() => Read(false);
            public Vector3 ReadVector3() => Read(Vector3.Zero);
            public Quaternion ReadQuaternion() => Read(Quaternion.Identity);

            public string? ReadText()
            {
                // A null string is stored as null, which no type pattern matches, so Read would
                // fault on it. This branch consumes such a slot and returns null without a fault;
                // reading past the end still faults below.
                if (!Faulted && next < values.Count && values[next] is not string) { next++; return null; }
                return Read<string?>(null);
            }
        }
    }
}
