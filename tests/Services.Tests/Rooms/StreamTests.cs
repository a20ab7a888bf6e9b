/*
 * Tests how view streams travel from an owner's client through the room server to another client,
 * and how a single stream block is validated and read. CarBlock writes values derived from a tick
 * counter and, on the receiving side, recomputes them from the tick it reads, so loss, reordering
 * and misreading show up in its public fields. StreamTests runs this over live clients on a
 * RoomTestRig, waiting with Until for whatever depends on delivery. StreamBlockTests needs no
 * network: it writes two blocks into a byte array, then cuts, corrupts or misreads them. Observers
 * have to be added in the same order on both sides, because blocks are matched by position.
 */
using System.Numerics;
using Drift.Rooms;
using Drift.Rooms.Client;
using Drift.Rooms.Protocol;
using Drift.Rooms.Streams;

namespace Drift.Services.Tests.Rooms;

/// <summary>The three blocks of a car's stream: 3, 24 and 35 typed values, all derived from one tick number.</summary>
internal sealed class CarBlock(int part) : IStreamObserver
{
    /// <summary>
    /// Counts writes on the sending side only; a receiving block leaves it at 0 and fills
    /// ReceivedTicks instead.
    /// </summary>
    public int Tick;
    public readonly List<int> ReceivedTicks = new();
    public bool AnyFault;
    public bool AnyMismatch;

    public void OnStreamWrite(ViewStreamWriter w)
    {
        // Each block counts for itself. The three stay in step only because one update writes all
        // of a view's observers, so unequal ticks between parts would mean a mixed or partial
        // update.
        Tick++;
        switch (part)
        {
            case 0:
                w.Write("Racer");
                w.Write((float)Tick);
                w.Write(Tick * 2f);
                break;
            case 1:
                for (int i = 0; i < 7; i++) w.Write(Tick + i * 0.5f);
                w.Write(Tick);
                for (int i = 0; i < 3; i++) w.Write(Tick % 2 == 0);
                w.Write(1);
                w.Write(3);
                w.Write(0.25f);
                w.Write(-0.25f);
                for (int i = 0; i < 5; i++) w.Write(i == Tick % 5);
                w.Write(new Vector3(Tick, 0, 0));
                w.Write(Quaternion.Identity);
                w.Write(Vector3.UnitZ * Tick);
                w.Write(Vector3.UnitY);
                break;
            default:
                for (int i = 0; i < 6; i++) w.Write(i);
                for (int i = 0; i < 4; i++) w.Write(1f);
                w.Write(Tick);
                for (int i = 0; i < 5; i++) w.Write(-1);
                for (int i = 0; i < 18; i++) w.Write(-1f);
                w.Write("ZRN");
                break;
        }
    }

    /// <summary>
    /// Reads must mirror the order and types of OnStreamWrite for the same part. Mismatches are
    /// gathered with |= so that one bad update stays visible after later good ones.
    /// </summary>
    public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
    {
        int tick;
        switch (part)
        {
            case 0:
                AnyMismatch |= r.ReadText() != "Racer";
                // The first float is the tick itself. Whole numbers up to 2^24 are exact in a
                // float, so the cast and the exact comparison with tick * 2f are reliable here.
                tick = (int)r.ReadFloat();
                AnyMismatch |= r.ReadFloat() != tick * 2f;
                break;
            case 1:
                for (int i = 0; i < 7; i++) r.ReadFloat();
                tick = r.ReadInt();
                for (int i = 0; i < 3; i++) AnyMismatch |= r.ReadBool() != (tick % 2 == 0);
                r.ReadInt(); r.ReadInt(); r.ReadFloat(); r.ReadFloat();
                for (int i = 0; i < 5; i++) r.ReadBool();
                AnyMismatch |= r.ReadVector3().X != tick;
                r.ReadQuaternion();
                AnyMismatch |= r.ReadVector3().Z != tick;
                r.ReadVector3();
                break;
            default:
                for (int i = 0; i < 6; i++) r.ReadInt();
                for (int i = 0; i < 4; i++) r.ReadFloat();
                tick = r.ReadInt();
                for (int i = 0; i < 5; i++) r.ReadInt();
                for (int i = 0; i < 18; i++) r.ReadFloat();
                AnyMismatch |= !r.TryReadText(out var plate) || plate != "ZRN";
                break;
        }
        // HasMore after the last read means the writer sent more values than this part expects,
        // which counts as a fault just like a wrong type.
        AnyFault |= r.Faulted || r.HasMore;
        ReceivedTicks.Add(tick);
    }
}

public class StreamTests
{
    private static CarBlock[] Observe(NetworkView view)
    {
        // The array index equals the part number, so callers can pick a part by position, such as
        // [2] for the one with 35 values.
        var blocks = new[] { new CarBlock(0), new CarBlock(1), new CarBlock(2) };
        foreach (var b in blocks) view.AddObserver(b);
        return blocks;
    }

    /// <summary>A and B in one room, both streaming at 50 per second; A spawns a car observed by three blocks on each
    /// side. <paramref name="received"/> fills with B's blocks per view id once the car reaches B.</summary>
    private static (TestClient A, TestClient B, NetworkView Car, CarBlock[] Sent) CarBetweenTwoPlayers(
        RoomTestRig rig, out Dictionary<int, CarBlock[]> received)
    {
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var views = new Dictionary<int, CarBlock[]>();
        // Must be set before A spawns, since it runs when B creates the announced view. It fills a
        // local dictionary because a lambda cannot capture an out parameter.
        b.SetUpView = v => views[v.ViewId] = Observe(v);
        foreach (var c in new[] { a, b }) { c.Client.StreamSendRate = 50; c.Client.StreamWriteRate = 50; }
        var car = a.Spawn();
        received = views;
        return (a, b, car, Observe(car));
    }

    [Fact]
    public void CarStreamAt50PerSecondArrivesInOrderAndTyped()
    {
        using var rig = new RoomTestRig();
        var (_, _, car, sent) = CarBetweenTwoPlayers(rig, out var received);
        rig.Until(() => received.ContainsKey(car.ViewId), "car announced");
        // Writes run from the spawn on; the wait for the announcement takes longer on a loaded machine.
        int ticksAtAnnouncement = sent[0].Tick;
        rig.Steps(50);
        // At a write rate of 50 each step must produce exactly one write. Sender ticks are used
        // because they don't depend on delivery.
        Assert.Equal(50, sent[0].Tick - ticksAtAnnouncement);
        // LastOrDefault gives 0 while nothing has arrived, so the wait also covers an empty list.
        // Part 2 is read last within an update, so the other parts have this tick too.
        rig.Until(() => received[car.ViewId][2].ReceivedTicks.LastOrDefault() >= 50, "updates delivered");

        var blocks = received[car.ViewId];
        foreach (var block in blocks)
        {
            Assert.False(block.AnyFault);
            Assert.False(block.AnyMismatch);
            var ticks = block.ReceivedTicks;
            // Updates may be missing, so the ticks have to rise but not by one each time: with the
            // last at 50 or more, 40 received is still enough.
            Assert.True(ticks.Count >= 40, $"{ticks.Count} updates");
            for (int i = 1; i < ticks.Count; i++) Assert.True(ticks[i] > ticks[i - 1], "in order");
        }
        Assert.Equal(blocks[0].ReceivedTicks, blocks[2].ReceivedTicks);
        // The owner must not get its own stream back, neither from the server nor locally.
        Assert.Empty(sent[0].ReceivedTicks);
    }

    [Fact]
    public void SteadyStreamingAllocatesNothingInThePump()
    {
        using var rig = new RoomTestRig();
        var (a, b, car, _) = CarBetweenTwoPlayers(rig, out var received);
        rig.Until(() => received.ContainsKey(car.ViewId) && received[car.ViewId][0].ReceivedTicks.Count > 20, "streaming");
        // ReceivedTicks grows inside B's pump. Reserving space now keeps the list's own resizing
        // out of the measured bytes; ten windows of 100 pumps stay far below 10,000 entries.
        foreach (var block in received[car.ViewId]) block.ReceivedTicks.Capacity = 10_000;

        // The socket layer sends from its own thread and makes a new packet when its pool is empty, that is when
        // that thread falls behind (a loaded machine); the pool keeps what it made. So the pump is judged on a
        // whole window of 100 pumps after such growth has stopped, while a per-pump allocation shows in every window.
        var windows = new List<(long Allocated, int Updates)>();
        for (int window = 0; window < 10; window++)
        {
            var (allocated, updates) = PumpWindow(rig, a, b, received[car.ViewId][0]);
            windows.Add((allocated, updates));
            if (allocated == 0) break;
        }
        // Either the first window without allocation or the tenth one. The update count guards
        // against a window that is clean only because nothing was streaming.
        var last = windows[^1];
        Assert.True(last.Updates > 50, $"updates kept flowing: {last.Updates}");
        Assert.True(last.Allocated == 0, $"bytes allocated per window of 100 pumps: {string.Join(", ", windows.Select(w => w.Allocated))}");
    }

    /// <summary>
    /// Sums what the two client pumps allocate on this thread and counts the updates that arrive
    /// meanwhile. The server poll runs before the counter is read, so its allocations are left out,
    /// and those of other threads are not in a per-thread counter.
    /// </summary>
    private static (long Allocated, int Updates) PumpWindow(RoomTestRig rig, TestClient a, TestClient b, CarBlock watched)
    {
        long allocated = 0;
        int before = watched.ReceivedTicks.Count;
        for (int i = 0; i < 100; i++)
        {
            rig.PollServer();
            long start = GC.GetAllocatedBytesForCurrentThread();
            a.Client.Pump(RoomTestRig.Step);
            b.Client.Pump(RoomTestRig.Step);
            allocated += GC.GetAllocatedBytesForCurrentThread() - start;
            // Gives the socket thread time to move packets between two pumps.
            Thread.Sleep(1);
        }
        return (allocated, watched.ReceivedTicks.Count - before);
    }

    [Fact]
    public void ManyCarsSplitAcrossPacketsAndAnOversizedUpdateStaysHome()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var received = new Dictionary<int, CarBlock[]>();
        // B gives the huge car no observers, so an update for it that did arrive would not fit the
        // view and should raise MalformedUpdatesDropped, which must stay 0 below.
        b.SetUpView = v => received[v.ViewId] = v.ResourcePath == "Player Cars/Huge" ? [] : Observe(v);
        a.Client.StreamSendRate = a.Client.StreamWriteRate = 50;
        var cars = Enumerable.Range(0, 10).Select(_ => a.Spawn()).ToList();
        foreach (var car in cars) Observe(car);
        var huge = a.Spawn("Player Cars/Huge");
        huge.AddObserver(new HugeBlock());

        // Waits on the last part of all ten cars, so a car starved by the others or by the
        // oversized one ends in a timeout.
        rig.Until(() => cars.TrueForAll(c => received.TryGetValue(c.ViewId, out var r) && r[2].ReceivedTicks.Count >= 5), "every car streams");
        Assert.All(cars, c => Assert.False(received[c.ViewId][1].AnyFault));
        Assert.Equal(0, rig.Server.Stats.Faults);
        Assert.Equal(0, b.Client.MalformedUpdatesDropped);
    }

    private sealed class HugeBlock : IStreamObserver
    {
        /// <summary>
        /// 1,100 characters make this one value too large for an update that may be sent, while the
        /// ten normal cars still have to fit in several packets.
        /// </summary>
        public void OnStreamWrite(ViewStreamWriter writer) => writer.Write(new string('h', 1100));
        public void OnStreamRead(ViewStreamReader reader, in StreamInfo info) { }
    }

    [Fact]
    public void UpdateThatDoesNotMatchTheViewsComponentsIsDroppedWhole()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        CarBlock[]? twoOnly = null;
        b.SetUpView = v =>
        {
            // A sends three blocks but B expects two. Blocks 0 and 1 would each read correctly, so
            // empty lists prove that the count is checked before any observer is called.
            twoOnly = [new CarBlock(0), new CarBlock(1)];
            v.AddObserver(twoOnly[0]);
            v.AddObserver(twoOnly[1]);
        };
        Observe(a.Spawn());
        rig.Until(() => b.Client.MalformedUpdatesDropped >= 3, "updates dropped");
        Assert.All(twoOnly!, block => Assert.Empty(block.ReceivedTicks));
    }

    /// <summary>
    /// Sends hand-made batches so that sender and sequence number can be chosen freely. Each wait
    /// lets one packet take effect before the next is sent, as unreliable packets have no
    /// guaranteed order.
    /// </summary>
    [Fact]
    public void OnlyTheOwnersStreamIsForwardedAndOlderUpdatesNeverReplaceNewer()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var c = rig.InRoom("C", "Room");
        var reads = new List<int>();
        var observer = new IntObserver(reads);
        b.SetUpView = v => v.AddObserver(observer);
        var car = a.Spawn();
        rig.Until(() => b.Client.FindView(car.ViewId) != null, "announced");

        // C does not own the car. If this were forwarded, 666 would appear in reads, or sequence
        // 500 would make the owner's 100 look stale.
        c.Client.SendRawForTest(Batch(car.ViewId, 500, 666), reliable: false);
        a.Client.SendRawForTest(Batch(car.ViewId, 100, 1), reliable: false);
        rig.Until(() => reads.Count == 1, "owner's update");
        // Sequence 90 comes after 100 and must only raise the stale counter; 101 is then accepted,
        // which leaves values 1 and 3.
        a.Client.SendRawForTest(Batch(car.ViewId, 90, 2), reliable: false);
        rig.Until(() => b.Client.StaleUpdatesDropped == 1, "older update dropped");
        a.Client.SendRawForTest(Batch(car.ViewId, 101, 3), reliable: false);
        rig.Until(() => reads.Count == 2, "newer update");
        Assert.Equal([1, 3], reads);
    }

    /// <summary>
    /// Builds a batch with one update holding a single int, for a view with exactly one observer.
    /// The lengths are written by hand and must be changed along with the content.
    /// </summary>
    private static byte[] Batch(int viewId, ushort sequence, int value)
    {
        var w = new ByteWriter();
        w.WriteByte((byte)MessageType.StreamBatch);
        w.WriteByte(1);
        w.WriteInt(viewId);
        w.WriteUShort(sequence);
        // Bytes that follow in this update: 1 for the block count, 2 for the block length and 5
        // for the block.
        w.WriteUShort(8);
        w.WriteByte(1);
        // Bytes in the block: 1 for the value kind and 4 for the int.
        w.WriteUShort(5);
        w.WriteByte((byte)ValueKind.Int);
        w.WriteInt(value);
        return w.AsSpan().ToArray();
    }

    private sealed class IntObserver(List<int> reads) : IStreamObserver
    {
        public void OnStreamWrite(ViewStreamWriter writer) { }
        public void OnStreamRead(ViewStreamReader reader, in StreamInfo info) => reads.Add(reader.ReadInt());
    }
}

/// <summary>
/// Each test starts from the bytes of Block and calls TryValidate first, because that call fills
/// the starts and lengths a reader is attached with.
/// </summary>
public class StreamBlockTests
{
    /// <summary>
    /// Both blocks are new, so they write tick 1: the first holds "Racer", 1 and 2.
    /// </summary>
    private static byte[] Block(out int length)
    {
        var w = new ByteWriter();
        var sw = new ViewStreamWriter();
        StreamBlock.Write(w, sw, [new CarBlock(0), new CarBlock(1)]);
        length = w.Length;
        return w.AsSpan().ToArray();
    }

    [Fact]
    public void EveryShortenedBlockIsRejected()
    {
        var data = Block(out int length);
        int[] starts = new int[32], lengths = new int[32];
        Assert.True(StreamBlock.TryValidate(data, 0, length, 2, starts, lengths));
        Assert.False(StreamBlock.TryValidate(data, 0, length, 3, starts, lengths));
        // Tries every prefix from 0 bytes to one short of the full length, so a cut inside a
        // header, a length or a value is covered alike.
        for (int cut = 0; cut < length; cut++)
            Assert.False(StreamBlock.TryValidate(data, 0, cut, 2, starts, lengths), $"cut at {cut}");
    }

    [Fact]
    public void NonFiniteFloatOrUnknownTypeIsRejected()
    {
        var data = Block(out int length);
        int[] starts = new int[32], lengths = new int[32];
        Assert.True(StreamBlock.TryValidate(data, 0, length, 2, starts, lengths));
        var nan = (byte[])data.Clone();
        // Searches from index 3, past the count byte and the first block's two length bytes. The
        // float's four bytes start right after its kind byte, hence the + 1.
        int firstFloat = Array.IndexOf(nan, (byte)ValueKind.Float, 3);
        BitConverter.GetBytes(float.NaN).CopyTo(nan, firstFloat + 1);
        Assert.False(StreamBlock.TryValidate(nan, 0, length, 2, starts, lengths));
        var unknown = (byte[])data.Clone();
        // starts[1] was filled by the successful validation above and points at the kind byte of
        // the second block's first value, so a bad later block must also reject the whole.
        unknown[starts[1]] = 99;
        Assert.False(StreamBlock.TryValidate(unknown, 0, length, 2, starts, lengths));
    }

    [Fact]
    public void ReadingARepeatedTextAllocatesNothing()
    {
        var data = Block(out int length);
        int[] starts = new int[32], lengths = new int[32];
        StreamBlock.TryValidate(data, 0, length, 2, starts, lengths);
        var reader = new ViewStreamReader();
        reader.Attach(data, starts[0], lengths[0]);
        string first = reader.ReadText();
        // Taken after the first read, which may create the string. Later reads must return that
        // same instance, as Assert.Same checks.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string again = "";
        for (int i = 0; i < 100; i++)
        {
            reader.Attach(data, starts[0], lengths[0]);
            again = reader.ReadText();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Same(first, again);
    }

    [Fact]
    public void ReadingTheWrongTypeFaultsWithDefaultsInsteadOfMisreading()
    {
        var data = Block(out int length);
        int[] starts = new int[32], lengths = new int[32];
        StreamBlock.TryValidate(data, 0, length, 2, starts, lengths);
        var reader = new ViewStreamReader();
        reader.Attach(data, starts[0], lengths[0]);
        // The first value is a text, so reading an int gives 0 and sets Faulted; the float read
        // after it gives its default as well.
        Assert.Equal(0, reader.ReadInt());
        Assert.True(reader.Faulted);
        Assert.Equal(0f, reader.ReadFloat());

        // Attaching again clears the fault and goes back to the first value.
        reader.Attach(data, starts[0], lengths[0]);
        Assert.Equal("Racer", reader.ReadText());
        // The next value is the float 1. A failed TryReadText does not fault but does skip it, so
        // the following ReadFloat returns 2 and nothing is left.
        Assert.False(reader.TryReadText(out _));
        Assert.False(reader.Faulted);
        Assert.Equal(2f, reader.ReadFloat());
        Assert.False(reader.HasMore);
        reader.ReadFloat();
        Assert.True(reader.Faulted);
    }
}
