/*
 * Feeds an in-process server broken, over-limit and excessive input and checks that it reacts to
 * each in its own way while other clients are still served. ValidMessages builds well-formed
 * packets, which the fuzz test cuts, extends or overwrites and sends with SendRawForTest, past the
 * client's own checks. The remaining tests cover repeated faults, which end the connection, a
 * greeting over a limit, which is refused, and a flood, which costs messages but not the
 * connection. Tests change server settings through the rig's constructor, before the server
 * starts.
 */
using System.Numerics;
using Drift.Rooms;
using Drift.Rooms.Protocol;

namespace Drift.Services.Tests.Rooms;

public class ServerRobustnessTests
{
    /// <summary>Valid messages of every client request type, as templates for mutation.</summary>
    private static List<byte[]> ValidMessages()
    {
        var list = new List<byte[]>();
        // Puts the type byte first and the body after it, the layout that the mutations below rely
        // on when they spare index 0.
        void Add(MessageType type, Action<ByteWriter> body)
        {
            var w = new ByteWriter();
            w.WriteByte((byte)type);
            body(w);
            list.Add(w.AsSpan().ToArray());
        }
        var options = new RoomSettings { Properties = new PropertyTable { ["scene"] = "Track", ["n"] = 3 }, LobbyKeys = ["scene"] };
        Add(MessageType.Hello, w => { w.WriteString("x"); WireValues.WriteTable(w, new PropertyTable { ["Ready"] = true }); });
        Add(MessageType.JoinLobby, _ => { });
        Add(MessageType.LeaveLobby, _ => { });
        Add(MessageType.CreateRoom, w => { w.WriteString("Fuzzed"); RoomWire.WriteOptions(w, options); });
        Add(MessageType.JoinRoom, w => w.WriteString("Fuzz"));
        Add(MessageType.QuickJoin, w =>
        {
            WireValues.WriteTable(w, new PropertyTable { ["scene"] = "Track" });
            w.WriteByte(0); w.WriteBool(true); w.WriteString(""); RoomWire.WriteOptions(w, options);
        });
        Add(MessageType.JoinOrCreate, w => { w.WriteString("Fuzz"); RoomWire.WriteOptions(w, options); });
        Add(MessageType.SetNickname, w => w.WriteString("Fuzzer"));
        Add(MessageType.SetPlayerProperties, w => WireValues.WriteTable(w, new PropertyTable { ["Ready"] = true, ["v"] = Vector3.One, ["q"] = Quaternion.Identity, ["b"] = (byte)3, ["f"] = 1f }));
        Add(MessageType.SetRoomProperties, w => WireValues.WriteTable(w, new PropertyTable { ["scene"] = "Other" }));
        Add(MessageType.SetRoomFlags, w => { w.WriteByte(3); w.WriteBool(true); w.WriteBool(true); });
        // The byte 3 before the values matches the three values written after it.
        Add(MessageType.RemoteCall, w =>
        {
            w.WriteInt(1); w.WriteString("RPCChat"); w.WriteByte(2); w.WriteByte(3);
            WireValues.WriteCallValue(w, "a"); WireValues.WriteCallValue(w, 1.5f); WireValues.WriteCallValue(w, Quaternion.Identity);
        });
        Add(MessageType.Instantiate, w => { w.WriteInt(1001); w.WriteString("Player Cars/Red"); w.WriteVector3(Vector3.One); w.WriteQuaternion(Quaternion.Identity); });
        Add(MessageType.Destroy, w => w.WriteInt(1001));
        Add(MessageType.LoadScene, w => { w.WriteInt(2); w.WriteString(""); });
        Add(MessageType.KickPlayer, w => w.WriteInt(1));
        // The 8 is the length of the body that follows: 1 + 2 + 1 + 4 bytes. A change to that body
        // has to change this number too.
        Add(MessageType.StreamBatch, w =>
        {
            w.WriteByte(1); w.WriteInt(1001); w.WriteUShort(1); w.WriteUShort(8);
            w.WriteByte(1); w.WriteUShort(5); w.WriteByte((byte)ValueKind.Int); w.WriteInt(7);
        });
        Add(MessageType.LeaveRoom, w => w.WriteBool(true));
        return list;
    }

    [Fact]
    public void FuzzedPacketsNeverBreakTheServer()
    {
        // With the default limits the fuzzer would be disconnected or have its packets dropped
        // early, and most of them would never be parsed.
        using var rig = new RoomTestRig(s =>
        {
            s.MaxFaultsBeforeDisconnect = int.MaxValue;
            s.ReliableMessagesPerSecond = 1e6;
            s.StreamPacketsPerSecond = 1e6;
        });
        var victim = rig.InRoom("Victim", "Fuzz");
        var fuzzer = rig.InRoom("Fuzzer", "Fuzz");
        var templates = ValidMessages();
        // A fixed seed builds the same packets in every run, so a failure can be repeated.
        var random = new Random(20261227);
        for (int i = 0; i < 3000; i++)
        {
            byte[] packet;
            // Four equally likely kinds: 0 is pure noise, 1 a valid message cut short, 2 one with
            // 1 to 7 extra bytes, and 3 one with up to three bytes overwritten.
            int mode = random.Next(4);
            if (mode == 0)
            {
                packet = new byte[random.Next(1, 48)];
                random.NextBytes(packet);
                // Half of the noise gets a low type byte, which a random one would hit in only 19
                // of 256 cases.
                if (random.Next(2) == 0) packet[0] = (byte)random.Next(1, 20);
            }
            else
            {
                var t = templates[random.Next(templates.Count)];
                packet = mode switch
                {
                    1 => t[..random.Next(1, t.Length + 1)],
                    2 => t.Concat(Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256))).ToArray(),
                    _ => (byte[])t.Clone(),
                };
                // Indexes start at 1, so the type byte survives and the damage lands in the body.
                // A one-byte message such as JoinLobby is the exception: the index drawn is 1, and
                // 1 % 1 = 0 keeps it within the array.
                if (mode == 3)
                    for (int flips = random.Next(1, 4); flips > 0; flips--)
                        packet[random.Next(1, Math.Max(2, packet.Length))% packet.Length] = (byte)random.Next(256);
            }
            fuzzer.Client.SendRawForTest(packet, reliable: random.Next(3) != 0);
            // Stepping every 50 packets lets the server work through them in portions, 60 times in
            // all.
            if (i % 50 == 0) rig.StepOnce();
        }
        rig.Steps(50);

        Assert.Equal(0, rig.Server.Stats.UnexpectedErrors);
        // Shows that the fuzzing really reached the error handling; without it, a server that
        // ignored the packets would pass as well.
        Assert.True(rig.Server.Stats.Faults > 100, $"{rig.Server.Stats.Faults} faults");
        Assert.True(victim.Client.IsConnected);

        // Fresh clients go through connecting, creating and joining, so damage to shared server
        // state would show here.
        var a = rig.InRoom("After1", "Still works");
        var b = rig.InRoom("After2", "Still works");
        rig.Until(() => a.Has("Entered:After2"), "service still works");
    }

    [Fact]
    public void RepeatedFaultsDisconnectTheClient()
    {
        using var rig = new RoomTestRig();
        var bad = rig.InRoom("Bad", "Room");
        var good = rig.InRoom("Good", "Room");
        // The default fault limit applies here, and twelve packets of type 200 are enough to
        // exceed it.
        for (int i = 0; i < 12; i++) bad.Client.SendRawForTest([200, 1, 2, 3], reliable: true);
        rig.Until(() => bad.Disconnects.Count == 1, "disconnected");
        Assert.Equal(DisconnectCause.ProtocolViolation, bad.Disconnects[0]);
        // Bad packets still queued after the disconnect must not count as a second one.
        Assert.Equal(1, rig.Server.Stats.FaultDisconnects);
        // Bad joined first and was master, so its removal must also hand the role to Good.
        rig.Until(() => good.Has("Left:Bad") && good.Client.IsMaster, "room cleaned up");
    }

    [Fact]
    public void GreetingOverTheServersLimitsEndsTheConnectionAtOnce()
    {
        using var rig = new RoomTestRig(s => s.MaxProperties = 2);
        // Added without the rig's Connect, which waits until the client is ready and would time
        // out on a refused one.
        var greedy = rig.AddClient("Greedy", rig.ClientSettings());
        // Three properties against a limit of two, set before connecting so that they travel in
        // the greeting.
        greedy.Client.LocalPlayer.SetProperties(new PropertyTable { ["a"] = 1, ["b"] = 2, ["c"] = 3 });
        greedy.Client.Connect();
        rig.Until(() => greedy.Disconnects.Count == 1, "refused");
        Assert.Equal(DisconnectCause.ProtocolViolation, greedy.Disconnects[0]);
    }

    [Fact]
    public void FloodingClientIsRateLimitedButStaysConnected()
    {
        using var rig = new RoomTestRig();
        var loud = rig.InRoom("Loud", "Room");
        // The packet is valid and changes nothing, as the name is already Loud, so the rate alone
        // is being tested.
        var w = new ByteWriter();
        w.WriteByte((byte)MessageType.SetNickname);
        w.WriteString("Loud");
        var packet = w.AsSpan().ToArray();
        for (int i = 0; i < 1000; i++) loud.Client.SendRawForTest(packet, reliable: true);
        rig.Until(() => rig.Server.Stats.RateLimitedDrops > 0, "drops");
        // 100 steps advance the server's clock by 2 s, which lets the rate allowance recover
        // before the rename that has to get through.
        rig.Steps(100);
        Assert.True(loud.Client.IsConnected);
        loud.Client.Nickname = "Quiet";
        var other = rig.InRoom("Other", "Room");
        rig.Until(() => other.Client.CurrentRoom!.GetPlayer(1)!.Nickname == "Quiet", "later requests still served");
    }
}
