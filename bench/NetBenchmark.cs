/*
 * Measures what a room server costs and how fast it delivers while clients stream cars to each
 * other, with or without hostile clients beside them. RunScenario starts the server, brings the
 * honest clients into one room step by step, lets traffic settle, then measures over a window of
 * wall time. Clients make progress when their Pump is called, so PumpUntil and PumpFor drive them,
 * and the hostile ones, from one loop. The send time travels inside each car's stream; the reading
 * side hands it to the shared BenchCarHost, which collects the latencies that RunScenario sorts
 * and prints.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Drift.Rooms;
using Drift.Rooms.Client;
using Drift.Rooms.Server;
using Drift.Rooms.Streams;

namespace Drift.Bench;

/// <summary>
/// One room of 8 clients, each streaming one car (3 + 24 + 35 values) at 50 updates per second for 10 s over loopback.
/// The server runs as its own process (the RoomServer program) so its CPU time is measured alone; "--in-process"
/// runs it on a thread here instead. Reports server CPU time, bytes per second received by each client and the
/// median and 99th percentile delivery latency (owner's write to a remote copy's read).
/// The "hostile" scenario runs the same 8 honest clients beside attackers: slot holders (connect with the key from
/// another loopback address and never greet, reconnecting when closed), a cache filler (large buffered calls in the
/// honest room), and a lobby toggler (opens and closes its room 100 times a second) watched by 16 lobby members; it
/// also prints the bytes per second each lobby member receives and whether a late joiner's car still reaches everyone.
/// Options: --scenario honest|hostile|both (default both), --seconds S (default 10), --in-process.
/// </summary>
public sealed class NetBenchmark : IBenchmark
{
    private const int Clients = 8;
    /// <summary>
    /// Used as each client's send and write rate and again in the expected number of deliveries, so
    /// the two stay in step.
    /// </summary>
    private const int Rate = 50;
    private const int LobbyMembers = 16;
    private const int SlotHolders = 64;
    private const string CarTemplate = "Player Cars/Drifter";
    /// <summary>
    /// Static because the log sink is shared by the whole process. It is not reset between
    /// scenarios, and Interlocked lets the sink be called from another thread, such as an
    /// in-process server's.
    /// </summary>
    private static long refusalsSeen;

    public string Name => "net";
    public string Description => "room server: 8 clients streaming one car each at 50/s for 10 s, alone and beside hostile clients";

    public void Run(string[] args)
    {
        double seconds = 10;
        bool inProcess = args.Contains("--in-process");
        string scenario = "both";
        // Stopping one short of the end guarantees that args[i + 1] exists. If an option is
        // repeated, the last one wins.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--scenario") scenario = args[i + 1];
        }

        // The attackers' own clients report every refusal they get; those are expected here and only counted.
        RoomLog.Sink = (level, message) =>
        {
            if (message.StartsWith("The room server refused", StringComparison.Ordinal)) Interlocked.Increment(ref refusalsSeen);
            else if (level == RoomLogLevel.Error) Console.Error.WriteLine(message);
        };
        // The honest run comes first, so its figures are taken before any hostile client exists.
        // Each run starts its own server.
        if (scenario is "honest" or "both") RunScenario(seconds, inProcess, hostile: false);
        if (scenario is "hostile" or "both") RunScenario(seconds, inProcess, hostile: true);
    }

    private static void RunScenario(double seconds, bool inProcess, bool hostile)
    {
        using var server = ServerHost.Start(inProcess);
        if (server == null) return;

        // The server must be running by now, because its port is known only after it has started.
        var settings = new RoomClientSettings { Regions = RoomClientSettings.LoopbackRegions(server.Port), FixedRegion = "eu" };
        // Sized for the whole run so that the list need not grow while measuring: 10 s gives 8 x 7
        // x 50 x 12 = 33,600 places, two seconds more than the window needs.
        var latencies = new List<double>(Clients * (Clients - 1) * Rate * (int)(seconds + 2));
        var host = new BenchCarHost(latencies);
        var clients = new List<RoomClient>();
        for (int i = 0; i < Clients; i++)
        {
            var c = new RoomClient(settings) { Nickname = $"Driver {i}", ObjectHost = host, StreamSendRate = Rate, StreamWriteRate = Rate };
            c.Connect();
            clients.Add(c);
        }
        // Connect only begins the handshake, and pumping completes it. Each later step needs the
        // one before: ready, then in the room, then owning a car.
        if (!PumpUntil(clients, () => clients.TrueForAll(c => c.IsReady), 10)) { Console.WriteLine("clients did not connect"); return; }
        // The room has 10 places: the 8 honest clients, the cache filler, and the late joiner that
        // Report brings in.
        foreach (var c in clients) c.JoinOrCreate("Bench", new RoomSettings { MaxPlayers = Clients + 2 });
        if (!PumpUntil(clients, () => clients.TrueForAll(c => c.InRoom && c.CurrentRoom!.PlayerCount == Clients), 10))
        {
            Console.WriteLine("clients did not meet in the room");
            return;
        }
        foreach (var c in clients) c.Instantiate(CarTemplate, Vector3.Zero, Quaternion.Identity);
        // Each of the 8 cars appears as a copy at the 7 other clients, so the shared host should
        // count 8 x 7 = 56 remote views.
        PumpUntil(clients, () => host.RemoteViews >= Clients * (Clients - 1), 10);

        // Started after the honest clients have met, so they already hold their places in the room
        // when the hostile ones arrive.
        using var attack = hostile ? HostileClients.Start(settings, server.Port, clients) : null;
        if (attack != null && !attack.Ready) { Console.WriteLine("hostile clients did not get ready"); return; }
        Action? extra = attack == null ? null : attack.Pump;
        PumpFor(clients, 1.0, extra); // warm-up

        // Everything counted during set-up and warm-up is dropped or noted as a starting value
        // here, so the figures cover the measured window alone. Clear keeps the list's capacity.
        latencies.Clear();
        host.Received = 0;
        long[] bytesBefore = clients.Select(c => c.BytesReceived).ToArray();
        attack?.BeginMeasure();
        var cpuBefore = server.CpuTime;
        var wall = Stopwatch.StartNew();
        PumpFor(clients, seconds, extra);
        // The time that really passed is used for all rates, since PumpFor finishes its last round
        // and so runs slightly over the time asked for.
        double elapsed = wall.Elapsed.TotalSeconds;
        var cpu = server.CpuTime - cpuBefore;
        long[] bytes = clients.Select((c, i) => c.BytesReceived - bytesBefore[i]).ToArray();
        // Copied before Report, which goes on pumping the honest clients for the late joiner and
        // so lets host.Received grow.
        long received = host.Received;

        latencies.Sort();
        // Needs the sorted list: with 28,000 samples p99 is index 27,720. Without samples the
        // result is NaN instead of an index error.
        double Percentile(double p) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))];
        // Each client's car goes to the 7 others, so 10 s at 50 updates per second gives 8 x 7 x
        // 50 x 10 = 28,000 deliveries.
        double expected = Clients * (Clients - 1) * Rate * elapsed;
        Console.WriteLine($"net{(hostile ? " (hostile)" : "")}: {Clients} clients x 1 car (62 values) at {Rate}/s for {elapsed:F1} s, server {(inProcess ? "in-process thread" : "separate process")}");
        Console.WriteLine($"  server CPU time      {cpu.TotalSeconds:F3} s ({100 * cpu.TotalSeconds / elapsed:F1} % of one core{(inProcess ? ", whole process" : "")})");
        Console.WriteLine($"  bytes/s per client   mean {bytes.Average() / elapsed:F0}, min {bytes.Min() / elapsed:F0}, max {bytes.Max() / elapsed:F0} (received from the server)");
        Console.WriteLine($"  updates delivered    {received} of {expected:F0} expected ({100 * received / expected:F1} %)");
        Console.WriteLine($"  delivery latency     median {Percentile(0.5):F2} ms, p99 {Percentile(0.99):F2} ms");
        attack?.Report(elapsed, clients, host);
        // The short pumping afterwards gives the disconnects time to go out. The using
        // declarations then end in reverse order, the hostile clients before the server.
        foreach (var c in clients) c.Disconnect();
        PumpFor(clients, 0.2, extra);
    }

    /// <summary>The attackers of the hostile scenario, pumped from the benchmark's loop.</summary>
    private sealed class HostileClients : IDisposable
    {
        private readonly List<LiteNetLib.NetManager> holders = new();
        /// <summary>
        /// Runs parallel to holders: holderPeers[i] is the latest connection attempt of holders[i],
        /// and null or a closed peer marks it for another try.
        /// </summary>
        private readonly List<LiteNetLib.NetPeer?> holderPeers = new();
        private readonly List<RoomClient> lobby = new();
        /// <summary>
        /// Holds the filler, the toggler and the lobby members, so pumping and disposing this list
        /// covers them all; lobby is the subset whose traffic is measured.
        /// </summary>
        private readonly List<RoomClient> all = new();
        private readonly RoomClientSettings settings;
        private readonly int port;
        private readonly string key;
        private RoomClient filler = null!;
        private RoomClient toggler = null!;
        /// <summary>
        /// Stays null until the set-up in Start is through its waits, which also keeps Pump from
        /// sending fill calls too early.
        /// </summary>
        private NetworkView? fillerView;
        private long[] lobbyBytesBefore = [];
        private readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// Due times in seconds on clock. They start at 0, so each action is due on its first
        /// round.
        /// </summary>
        private double nextToggle, nextFill, nextHolderCheck, lastHolderUpdate;
        private bool open;
        /// <summary>
        /// Sixteen strings of 250 equal letters, from 'a' to 'p', make 4,000 characters per call.
        /// They are built once, so that sending costs this process little.
        /// </summary>
        private readonly CallValue[] fillerArguments = Enumerable.Range(0, 16).Select(i => (CallValue)new string((char)('a' + i), 250)).ToArray();
        /// <summary>
        /// Counted from Start on, warm-up included, unlike the lobby bytes, which count from
        /// BeginMeasure.
        /// </summary>
        private int holderConnects, holderCloses, fillerCalls, toggles;

        private HostileClients(RoomClientSettings settings, int port)
        {
            this.settings = settings;
            this.port = port;
            key = Drift.Rooms.Protocol.ConnectionKey.Derive(settings.ApplicationId, settings.ApplicationVersion);
        }

        public bool Ready { get; private set; }

        /// <summary>
        /// Returns an object even when a wait runs out, with Ready false, so the caller's using
        /// still releases the sockets and clients opened so far.
        /// </summary>
        public static HostileClients Start(RoomClientSettings settings, int port, List<RoomClient> honest)
        {
            var h = new HostileClients(settings, port);
            for (int i = 0; i < SlotHolders; i++)
            {
                var listener = new LiteNetLib.EventBasedNetListener();
                // LiteNetLib raises these events from PollEvents, which PumpHolders calls on the
                // benchmark's loop, so plain increments are enough.
                listener.PeerConnectedEvent += _ => h.holderConnects++;
                listener.PeerDisconnectedEvent += (_, _) => h.holderCloses++;
                var m = new LiteNetLib.NetManager(listener) { ChannelsCount = 3 };
                // Another loopback address: the per-address cap must not cost the honest clients their slots. Manual
                // mode: no socket threads per holder, so the attack does not compete with the honest clients for CPU.
                m.Start(System.Net.IPAddress.Parse("127.0.0.2"), System.Net.IPAddress.IPv6Loopback, 0, true);
                h.holders.Add(m);
                h.holderPeers.Add(m.Connect("127.0.0.1", port, h.key));
            }
            h.filler = h.Add("Filler");
            h.toggler = h.Add("Toggler");
            for (int i = 0; i < LobbyMembers; i++) h.lobby.Add(h.Add($"Watcher {i}"));
            // The honest clients are pumped during these waits too, as the main loop is stopped
            // here and their connections and streams must keep running.
            var pumped = new List<RoomClient>(honest);
            pumped.AddRange(h.all);
            // PumpHolders is passed instead of Pump because the pumped list already contains the
            // other hostile clients, and toggling and filling should wait until set-up is over.
            h.Ready = PumpUntil(pumped, () => h.all.TrueForAll(c => c.IsReady), 10, h.PumpHolders);
            if (!h.Ready) return h;
            h.filler.JoinRoom("Bench");
            h.toggler.CreateRoom("Toggle");
            foreach (var w in h.lobby) w.JoinLobby();
            h.Ready = PumpUntil(pumped, () => h.filler.InRoom && h.toggler.InRoom && h.lobby.TrueForAll(w => w.InLobby), 10, h.PumpHolders);
            h.fillerView = h.filler.RegisterSceneView(1);
            return h;
        }

        private RoomClient Add(string nick)
        {
            var c = new RoomClient(settings) { Nickname = nick, ObjectHost = new IgnoringHost() };
            c.Connect();
            all.Add(c);
            return c;
        }

        /// <summary>
        /// Must run before Report, which subtracts these values by position in lobby.
        /// </summary>
        public void BeginMeasure() => lobbyBytesBefore = lobby.Select(w => w.BytesReceived).ToArray();

        /// <summary>One round of every attack that is due, then pumps the attackers' clients.</summary>
        public void Pump()
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now >= nextToggle && toggler.InRoom)
            {
                // Counted from now, so a late round is not made up for: due at 1.010 s but run at
                // 1.013 s, the next toggle is due at 1.023 s. 100 a second is therefore the upper
                // limit.
                nextToggle = now + 0.01;
                open = !open;
                toggler.SetRoomOpen(open);
                toggles++;
            }
            if (now >= nextFill && fillerView != null)
            {
                // At most 20 calls a second, or about 80,000 characters of arguments.
                nextFill = now + 0.05;
                fillerView.Call("RPCChat", CallTarget.AllBuffered, fillerArguments);
                fillerCalls++;
            }
            PumpHolders();
            foreach (var c in all) c.Pump();
        }

        private void PumpHolders()
        {
            double now = clock.Elapsed.TotalSeconds;
            // In manual mode LiteNetLib has no thread of its own to keep time, so each update must
            // be told how many milliseconds have passed since the last.
            float elapsedMs = (float)Math.Max(0, (now - lastHolderUpdate) * 1000);
            lastHolderUpdate = now;
            foreach (var m in holders)
            {
                m.ManualUpdate(elapsedMs);
                m.PollEvents();
            }
            // Messages are handled on each round, but reconnecting is tried at most twice a
            // second.
            if (now < nextHolderCheck) return;
            nextHolderCheck = now + 0.5;
            // The negated pattern also matches null, so a holder without a peer reconnects just
            // like one that was closed; connected and connecting ones are left alone.
            for (int i = 0; i < holders.Count; i++)
                if (holderPeers[i] is not { ConnectionState: LiteNetLib.ConnectionState.Connected or LiteNetLib.ConnectionState.Outgoing })
                    holderPeers[i] = holders[i].Connect("127.0.0.1", port, key);
        }

        public void Report(double elapsed, List<RoomClient> honest, BenchCarHost host)
        {
            var perMember = lobby.Select((w, i) => (w.BytesReceived - lobbyBytesBefore[i]) / elapsed).ToArray();
            Console.WriteLine($"  attackers            {SlotHolders} slot holders ({holderConnects} connections let in, {holderCloses} closed or refused), " +
                              $"cache filler {fillerCalls} buffered calls of 16 x 250 chars, lobby toggler {toggles} toggles");
            Console.WriteLine($"  refusals told        {Interlocked.Read(ref refusalsSeen)} (attackers' requests the server refused and said so)");
            Console.WriteLine($"  bytes/s per lobby member mean {perMember.Average():F0}, max {perMember.Max():F0} ({LobbyMembers} members)");

            // A player who joins after all that still gets in, downloads a bounded cache, and its car reaches everyone.
            var late = new RoomClient(settings) { Nickname = "Late", ObjectHost = host };
            late.Connect();
            var pumped = new List<RoomClient>(honest) { late };
            bool joined = PumpUntil(pumped, () => late.IsReady, 10, Pump);
            // Taken once the client is ready but not yet in the room, so the difference is what
            // joining itself brought down, without the handshake.
            long before = late.BytesReceived;
            int views = host.RemoteViews;
            if (joined)
            {
                late.JoinRoom("Bench");
                joined = PumpUntil(pumped, () => late.InRoom, 10, Pump);
            }
            long download = late.BytesReceived - before;
            bool carArrived = false;
            // The late client gets copies of the 8 honest cars and each honest client gets one of
            // its car. All share this host, so the count must rise by 16, for example from 56 to
            // 72.
            if (joined && late.Instantiate(CarTemplate, Vector3.Zero, Quaternion.Identity) != null)
                carArrived = PumpUntil(pumped, () => host.RemoteViews >= views + Clients + Clients, 10, Pump);
            Console.WriteLine($"  late joiner          {(joined ? "joined" : "could not join")}, downloaded {download / 1024.0:F1} KB on joining, " +
                              $"its car {(carArrived ? "reached every honest client" : "did not reach everyone")}");
            late.Dispose();
        }

        public void Dispose()
        {
            // The argument false stops each manager without sending disconnect messages to the
            // server.
            foreach (var m in holders) m.Stop(false);
            foreach (var c in all) c.Dispose();
        }
    }

    /// <summary>Attackers do not care about the objects they are told about.</summary>
    private sealed class IgnoringHost : INetworkObjectHost
    {
        public bool CreateObject(NetworkView view) => true;
        public void DestroyObject(NetworkView view) { }
    }

    /// <summary>
    /// The condition is tested before the time limit, so a condition already met returns true
    /// without pumping. The extra action runs once per round, after the clients.
    /// </summary>
    private static bool PumpUntil(List<RoomClient> clients, Func<bool> done, double timeoutSeconds, Action? extra = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) return false;
            foreach (var c in clients) c.Pump();
            extra?.Invoke();
            Thread.Sleep(1);
        }
        return true;
    }

    private static void PumpFor(List<RoomClient> clients, double seconds, Action? extra = null)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in clients) c.Pump();
            extra?.Invoke();
            // Gives the processor away between rounds. Arrived updates wait for the next Pump, so
            // this pause is part of the measured delivery latency.
            Thread.Sleep(1);
        }
    }

    /// <summary>The room server under test: a child process, or a thread of this one.</summary>
    private sealed class ServerHost : IDisposable
    {
        /// <summary>
        /// At most one of process and local is set, and a null process is what makes CpuTime report
        /// this whole process.
        /// </summary>
        private Process? process;
        private RoomServer? local;

        public int Port { get; private set; }

        public TimeSpan CpuTime
        {
            get
            {
                if (process == null) return Process.GetCurrentProcess().TotalProcessorTime;
                // Process caches its figures; without Refresh the second reading could repeat the
                // first and show no CPU time used.
                process.Refresh();
                return process.TotalProcessorTime;
            }
        }

        public static ServerHost? Start(bool inProcess)
        {
            var host = new ServerHost();
            string dll = Path.Combine(AppContext.BaseDirectory, "Drift.RoomServer.dll");
            // When the server program is not beside the benchmark, the server runs on a thread
            // here, just as with "--in-process".
            if (!inProcess && File.Exists(dll))
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { dll, "--port", "0" }) info.ArgumentList.Add(a);
                host.process = Process.Start(info)!;
                // The error output is read and thrown away, because a full pipe would block the
                // child.
                host.process.ErrorDataReceived += (_, _) => { };
                host.process.BeginErrorReadLine();
                // Blocks until the child prints its first line, or gives null if it ends first.
                // The line carries the port chosen for "--port 0": "listening 5055" gives 5055.
                string? line = host.process.StandardOutput.ReadLine();
                if (line == null || !line.StartsWith("listening ", StringComparison.Ordinal))
                {
                    Console.WriteLine($"room server process did not start: {line}");
                    host.Dispose();
                    return null;
                }
                host.Port = int.Parse(line["listening ".Length..], CultureInfo.InvariantCulture);
                return host;
            }
            host.local = new RoomServer(new RoomServerSettings { Port = 0 });
            if (!host.local.Start(0)) return null;
            host.local.StartThread();
            host.Port = host.local.Port;
            return host;
        }

        public void Dispose()
        {
            local?.Stop();
            // A child still running is killed and given up to two seconds to end, so that it does
            // not outlive the benchmark.
            if (process is { HasExited: false })
            {
                process.Kill();
                process.WaitForExit(2000);
            }
            process?.Dispose();
        }
    }

    /// <summary>Gives every bench car the three blocks of a player car; remote copies record delivery latency.</summary>
    private sealed class BenchCarHost(List<double> latencies) : INetworkObjectHost
    {
        /// <summary>
        /// Only ever goes up, also when objects are destroyed, so later checks compare it with an
        /// earlier reading. One host serves all honest clients, which makes it a total for the
        /// room.
        /// </summary>
        public int RemoteViews;
        public long Received;

        public bool CreateObject(NetworkView view)
        {
            if (!view.IsMine) RemoteViews++;
            // Own cars and remote copies get the same blocks in the same order, so that what one
            // side writes is matched by what the other reads.
            view.AddObserver(new CarStateBlock());
            view.AddObserver(new VehicleStateBlock(this));
            view.AddObserver(new CustomizationBlock());
            return true;
        }

        public void DestroyObject(NetworkView view) { }

        public void Record(int sentMicros)
        {
            int now = Micros();
            // Owner and copy live in this process and read the same clock, so the difference is a
            // one-way time: 1,500 microseconds become 1.5 ms.
            latencies.Add((now - sentMicros) / 1000.0);
            Received++;
        }

        /// <summary>
        /// The mask is applied last and keeps the low 31 bits, so the value is never negative and
        /// fits the int sent in the stream.
        /// </summary>
        public static int Micros() => (int)(Stopwatch.GetTimestamp() * 1_000_000 / Stopwatch.Frequency & int.MaxValue);
    }

    private sealed class CarStateBlock : IStreamObserver
    {
        private float points;

        public void OnStreamWrite(ViewStreamWriter w)
        {
            points += 1.5f;
            w.Write("Driver");
            w.Write(points);
            w.Write(points * 10);
        }

        /// <summary>
        /// Each value written must be read in the same order, even those that are dropped, or later
        /// reads would start at the wrong place.
        /// </summary>
        public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
        {
            r.ReadText();
            points = r.ReadFloat();
            r.ReadFloat();
        }
    }

    /// <summary>
    /// The 24 values packed as the game packs them (inputs in bytes, halves, flags in one byte, 4-byte rotation); the
    /// gear slot is an int here because it carries the send time in microseconds (3 bytes more than the game's).
    /// </summary>
    private sealed class VehicleStateBlock(BenchCarHost host) : IStreamObserver
    {
        public void OnStreamWrite(ViewStreamWriter w)
        {
            for (int i = 0; i < 6; i++) w.Write((byte)(40 * i));
            w.WriteHalf(5200f);
            w.Write(BenchCarHost.Micros());
            w.Write((byte)0b0100_0101);
            w.Write((byte)1);
            w.WriteHalf(120f); w.WriteHalf(118f);
            w.Write(new Vector3(10, 0.5f, 20));
            w.WriteRotation(Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0));
            w.WriteHalf(new Vector3(0, 0, 25));
            w.WriteHalf(new Vector3(0, 0.4f, 0));
        }

        /// <summary>
        /// Mirrors OnStreamWrite: the send time comes after six bytes and one half. It is recorded
        /// only at the end, so an update that could not be read in full adds no latency.
        /// </summary>
        public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
        {
            for (int i = 0; i < 6; i++) r.ReadByte();
            r.ReadHalf();
            int sent = r.ReadInt();
            r.ReadByte(); r.ReadByte(); r.ReadHalf(); r.ReadHalf();
            r.ReadVector3(); r.ReadRotation(); r.ReadHalfVector3(); r.ReadHalfVector3();
            if (!r.Faulted) host.Record(sent);
        }
    }

    /// <summary>35 values, sent as the game sends them: only when the look changes (never here) and once a second.</summary>
    private sealed class CustomizationBlock : IStreamObserver
    {
        private const int RefreshUpdates = 50;
        private int writes;

        public void OnStreamWrite(ViewStreamWriter w)
        {
            // Writes on calls 0, 50, 100 and so on, which is once a second as long as
            // RefreshUpdates equals Rate. Other updates leave this block empty, which the reader
            // sees as HasMore being false.
            if (writes++ % RefreshUpdates != 0) return;
            for (int i = 0; i < 6; i++) w.Write(i);
            for (int i = 0; i < 4; i++) w.Write(i == 3 ? 0f : 1f);
            w.Write(2); w.Write(3);
            for (int i = 0; i < 4; i++) w.Write(-1);
            for (int i = 0; i < 10; i++) w.Write(-1f);
            for (int i = 0; i < 8; i++) w.Write(1f);
            w.Write("ZRN 42");
        }

        public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
        {
            if (!r.HasMore) return; // unchanged
            for (int i = 0; i < 6; i++) r.ReadInt();
            for (int i = 0; i < 4; i++) r.ReadFloat();
            // Covers two groups of the writer, 2 + 4 ints; the 18 floats that follow are its 10 +
            // 8. In all that is 6 + 4 + 6 + 18 + 1 text = 35 values.
            for (int i = 0; i < 6; i++) r.ReadInt();
            for (int i = 0; i < 18; i++) r.ReadFloat();
            r.TryReadText(out _);
        }
    }
}
