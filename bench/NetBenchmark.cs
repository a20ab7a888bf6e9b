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
/// </summary>
public sealed class NetBenchmark : IBenchmark
{
    private const int Clients = 8;
    private const int Rate = 50;

    public string Name => "net";
    public string Description => "room server: 8 clients streaming one car each at 50/s for 10 s";

    public void Run(string[] args)
    {
        double seconds = 10;
        bool inProcess = args.Contains("--in-process");
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);

        RoomLog.Sink = (level, message) => { if (level != RoomLogLevel.Info) Console.Error.WriteLine(message); };
        using var server = ServerHost.Start(inProcess);
        if (server == null) return;

        var settings = new RoomClientSettings { Regions = RoomClientSettings.LoopbackRegions(server.Port), FixedRegion = "eu" };
        var latencies = new List<double>(Clients * (Clients - 1) * Rate * (int)(seconds + 2));
        var host = new BenchCarHost(latencies);
        var clients = new List<RoomClient>();
        for (int i = 0; i < Clients; i++)
        {
            var c = new RoomClient(settings) { Nickname = $"Driver {i}", ObjectHost = host, StreamSendRate = Rate, StreamWriteRate = Rate };
            c.Connect();
            clients.Add(c);
        }
        if (!PumpUntil(clients, () => clients.TrueForAll(c => c.IsReady), 10)) { Console.WriteLine("clients did not connect"); return; }
        foreach (var c in clients) c.JoinOrCreate("Bench", new RoomSettings { MaxPlayers = Clients });
        if (!PumpUntil(clients, () => clients.TrueForAll(c => c.InRoom && c.CurrentRoom!.PlayerCount == Clients), 10))
        {
            Console.WriteLine("clients did not meet in the room");
            return;
        }
        foreach (var c in clients) c.Instantiate("Player Cars/Bench", Vector3.Zero, Quaternion.Identity);
        PumpUntil(clients, () => host.RemoteViews >= Clients * (Clients - 1), 10);
        PumpFor(clients, 1.0); // warm-up

        latencies.Clear();
        host.Received = 0;
        long[] bytesBefore = clients.Select(c => c.BytesReceived).ToArray();
        var cpuBefore = server.CpuTime;
        var wall = Stopwatch.StartNew();
        PumpFor(clients, seconds);
        double elapsed = wall.Elapsed.TotalSeconds;
        var cpu = server.CpuTime - cpuBefore;
        long[] bytes = clients.Select((c, i) => c.BytesReceived - bytesBefore[i]).ToArray();

        latencies.Sort();
        double Percentile(double p) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))];
        double expected = Clients * (Clients - 1) * Rate * elapsed;
        Console.WriteLine($"net: {Clients} clients x 1 car (62 values) at {Rate}/s for {elapsed:F1} s, server {(inProcess ? "in-process thread" : "separate process")}");
        Console.WriteLine($"  server CPU time      {cpu.TotalSeconds:F3} s ({100 * cpu.TotalSeconds / elapsed:F1} % of one core{(inProcess ? ", whole process" : "")})");
        Console.WriteLine($"  bytes/s per client   mean {bytes.Average() / elapsed:F0}, min {bytes.Min() / elapsed:F0}, max {bytes.Max() / elapsed:F0} (received from the server)");
        Console.WriteLine($"  updates delivered    {host.Received} of {expected:F0} expected ({100 * host.Received / expected:F1} %)");
        Console.WriteLine($"  delivery latency     median {Percentile(0.5):F2} ms, p99 {Percentile(0.99):F2} ms");
        foreach (var c in clients) c.Disconnect();
        PumpFor(clients, 0.2);
    }

    private static bool PumpUntil(List<RoomClient> clients, Func<bool> done, double timeoutSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) return false;
            foreach (var c in clients) c.Pump();
            Thread.Sleep(1);
        }
        return true;
    }

    private static void PumpFor(List<RoomClient> clients, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in clients) c.Pump();
            Thread.Sleep(1);
        }
    }

    /// <summary>The room server under test: a child process, or a thread of this one.</summary>
    private sealed class ServerHost : IDisposable
    {
        private Process? process;
        private RoomServer? local;

        public int Port { get; private set; }

        public TimeSpan CpuTime
        {
            get
            {
                if (process == null) return Process.GetCurrentProcess().TotalProcessorTime;
                process.Refresh();
                return process.TotalProcessorTime;
            }
        }

        public static ServerHost? Start(bool inProcess)
        {
            var host = new ServerHost();
            string dll = Path.Combine(AppContext.BaseDirectory, "Drift.RoomServer.dll");
            if (!inProcess && File.Exists(dll))
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { dll, "--port", "0" }) info.ArgumentList.Add(a);
                host.process = Process.Start(info)!;
                host.process.ErrorDataReceived += (_, _) => { };
                host.process.BeginErrorReadLine();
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
        public int RemoteViews;
        public long Received;

        public bool CreateObject(NetworkView view)
        {
            if (!view.IsMine) RemoteViews++;
            view.AddObserver(new CarStateBlock());
            view.AddObserver(new VehicleStateBlock(this));
            view.AddObserver(new CustomizationBlock());
            return true;
        }

        public void DestroyObject(NetworkView view) { }

        public void Record(int sentMicros)
        {
            int now = Micros();
            latencies.Add((now - sentMicros) / 1000.0);
            Received++;
        }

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

        public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
        {
            r.ReadText();
            points = r.ReadFloat();
            r.ReadFloat();
        }
    }

    /// <summary>24 values; the current-gear slot carries the send time in microseconds.</summary>
    private sealed class VehicleStateBlock(BenchCarHost host) : IStreamObserver
    {
        public void OnStreamWrite(ViewStreamWriter w)
        {
            for (int i = 0; i < 7; i++) w.Write(0.5f + i);
            w.Write(BenchCarHost.Micros());
            w.Write(false); w.Write(false); w.Write(true);
            w.Write(1); w.Write(1);
            w.Write(120f); w.Write(118f);
            for (int i = 0; i < 5; i++) w.Write(i == 0);
            w.Write(new Vector3(10, 0.5f, 20));
            w.Write(Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0));
            w.Write(new Vector3(0, 0, 25));
            w.Write(new Vector3(0, 0.4f, 0));
        }

        public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
        {
            for (int i = 0; i < 7; i++) r.ReadFloat();
            int sent = r.ReadInt();
            for (int i = 0; i < 3; i++) r.ReadBool();
            r.ReadInt(); r.ReadInt(); r.ReadFloat(); r.ReadFloat();
            for (int i = 0; i < 5; i++) r.ReadBool();
            r.ReadVector3(); r.ReadQuaternion(); r.ReadVector3(); r.ReadVector3();
            if (!r.Faulted) host.Record(sent);
        }
    }

    private sealed class CustomizationBlock : IStreamObserver
    {
        public void OnStreamWrite(ViewStreamWriter w)
        {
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
            for (int i = 0; i < 6; i++) r.ReadInt();
            for (int i = 0; i < 4; i++) r.ReadFloat();
            for (int i = 0; i < 6; i++) r.ReadInt();
            for (int i = 0; i < 18; i++) r.ReadFloat();
            r.TryReadText(out _);
        }
    }
}
