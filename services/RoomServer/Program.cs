using System.Globalization;
using System.Runtime.InteropServices;
using Drift.Rooms;
using Drift.Rooms.Server;

// Stand-alone room server. Settings come from the command line (--port 7350 --app-id drift-racing --app-version 1.0
// --bind 127.0.0.1 --allow "Props/Cone" --limit max-connections-per-address=8) or the environment (DRIFT_ROOMS_PORT,
// DRIFT_ROOMS_APP_ID, DRIFT_ROOMS_APP_VERSION, DRIFT_ROOMS_BIND, DRIFT_ROOMS_ALLOW and DRIFT_ROOMS_LIMITS with ';'
// between entries); the command line wins. Defaults: loopback, port 7350. services/Rooms/README.md lists the limits.
var settings = new RoomServerSettings();
string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;

string? port = Env("DRIFT_ROOMS_PORT"), appId = Env("DRIFT_ROOMS_APP_ID"), version = Env("DRIFT_ROOMS_APP_VERSION"),
    bind = Env("DRIFT_ROOMS_BIND");
var allow = (Env("DRIFT_ROOMS_ALLOW") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
var limits = (Env("DRIFT_ROOMS_LIMITS") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--port": port = Next(); break;
        case "--app-id": appId = Next(); break;
        case "--app-version": version = Next(); break;
        case "--bind": bind = Next(); break;
        case "--allow": if (Next() is { } a) allow.Add(a); break;
        case "--limit": if (Next() is { } l) limits.Add(l); break;
        case "--help" or "-h":
            Console.WriteLine("usage: RoomServer [--port N] [--app-id ID] [--app-version V] [--bind ADDRESS] [--allow TEMPLATE]... [--limit NAME=VALUE]...");
            Console.WriteLine("limits: " + string.Join(", ", RoomServerSettings.LimitNames));
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]} (see --help)");
            return 2;
    }
}

if (port != null)
{
    if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > 65535)
    {
        Console.Error.WriteLine($"invalid port {port}");
        return 2;
    }
    settings.Port = p;
}
if (appId != null) settings.ApplicationId = appId;
if (version != null) settings.ApplicationVersion = version;
if (bind != null) settings.BindAddress = bind;
settings.NetworkTemplates.AddRange(allow);
foreach (string limit in limits)
{
    int eq = limit.IndexOf('=');
    if (eq <= 0)
    {
        Console.Error.WriteLine($"a limit is NAME=VALUE, not \"{limit}\"");
        return 2;
    }
    if (!settings.TrySetLimit(limit[..eq].Trim(), limit[(eq + 1)..].Trim(), out string? error))
    {
        Console.Error.WriteLine(error);
        return 2;
    }
}

// Ctrl+C and SIGTERM end the wait below, so the server tells its clients it is shutting down before the process ends.
// They are in place before the server says it listens, so a signal sent on that line is never fatal.
var stop = new ManualResetEventSlim();
void OnSignal(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Set();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
using var server = new RoomServer(settings);
if (!server.Start()) return 1;
server.StartThread();
// The port line lets a parent process (the network benchmark) find an ephemeral port.
Console.WriteLine($"listening {server.Port}");
Console.Out.Flush();
stop.Wait();
server.Stop();
return 0;
