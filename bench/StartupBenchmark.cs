/*
 * Times whole program launches from outside the process and compares them. Run checks the display,
 * has Build compile both programs, then sends every entry of one ordered series list through
 * Launch: once unmeasured, then in rounds. Launch starts a child process and takes the time when
 * its marker line arrives on the redirected output, giving null if none came. Summary reduces each
 * entry's times to the printed figures, and the ratios rely on the two window entries standing
 * first in the list.
 */
using System.Diagnostics;
using System.Globalization;
using Drift.Engine.Raylib;

namespace Drift.Bench;

/// <summary>
/// Launch to first frame: starts the built game ("Drift Arena") and a minimal Raylib-cs window program under the
/// current display, several times each, alternating, and times each from process start to the first-frame line it
/// writes. Prints both medians and their ratio. Run under xvfb-run on machines without a display. Both programs are
/// built in Release first; "startup N" sets the number of launches of each (default 7), and "--also PROGRAM" adds
/// another build of the game to the comparison (one that writes the same first-frame line, e.g. an earlier version or
/// a ReadyToRun publish).
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const string MarkVariable = "DRIFT_STARTUP_MARK";
    /// <summary>
    /// Matched exactly, case included, at the start of a line. The number must follow directly,
    /// because the parser cuts off this many characters and reads up to the next space.
    /// </summary>
    private const string MarkPrefix = "first frame after ";
    /// <summary>
    /// Applied twice in a launch: once while waiting for the marker or exit, then again while
    /// waiting for the exit, so one stuck launch can hold the run for about two minutes.
    /// </summary>
    private static readonly TimeSpan LaunchLimit = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public string Description => "launch to first frame of the game (Drift Arena) against a minimal window, and the ratio";

    public void Run(string[] args)
    {
        if (!DisplayCheck.TryVerify(out string error))
        {
            Console.Error.WriteLine(error);
            return;
        }
        // A first argument that is missing, not a number, zero or negative gives 7, so the count
        // has to come before "--also".
        int launches = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 7;
        int also = Array.IndexOf(args, "--also");
        // A relative path is resolved against the current directory. "--also" as the last
        // argument, with nothing after it, adds no series.
        string? other = also >= 0 && also + 1 < args.Length ? Path.GetFullPath(args[also + 1]) : null;
        if (other is not null && !File.Exists(other))
        {
            Console.Error.WriteLine($"--also: '{other}' does not exist.");
            return;
        }
        string root = RepositoryRoot();
        string? game = Build(root, "app/Drift.App.csproj", "Drift.App");
        string? window = Build(root, "bench/MinimalWindow/Drift.MinimalWindow.csproj", "Drift.MinimalWindow");
        // Checked only after both builds have run, so a single run reports the failures of both.
        if (game is null || window is null) return;

        string[] gameArgs = ["--scene", "Drift Arena", "--frames", "2"];
        // Order matters: entries 0 and 1 are the divisors of the ratios below, and everything from
        // index 2 on is treated as a game. A new baseline window inserted here would shift those
        // indices.
        var series = new List<(string Label, string Program, string[] Args, List<LaunchTime> Times)>
        {
            ("minimal window (the game's window: 4x multisampling)", window, [], new()),
            ("minimal window (no multisampling)", window, ["--no-msaa"], new()),
            ("game, Drift Arena", game, gameArgs, new()),
        };
        if (other is not null) series.Add(("game from --also, Drift Arena", other, gameArgs, new()));
        // The process id keeps two benchmark runs at the same time out of each other's folder. All
        // launches of one run share it, so what the unmeasured launch leaves there is present for
        // the measured ones.
        string prefsFolder = Path.Combine(Path.GetTempPath(), $"drift-startup-{Environment.ProcessId}");
        Directory.CreateDirectory(prefsFolder);
        try
        {
            // One launch of each first, unmeasured: it fills the page cache and the game's start-up profile.
            foreach (var s in series) Launch(s.Program, s.Args, prefsFolder);
            // Each round launches every series once, so a slow spell of the machine falls on all
            // of them instead of on one. A launch that returns null is left out, so a series can
            // end with fewer times than rounds.
            for (int i = 0; i < launches; i++)
                foreach (var s in series)
                    if (Launch(s.Program, s.Args, prefsFolder) is { } time) s.Times.Add(time);
        }
        finally
        {
            Directory.Delete(prefsFolder, recursive: true);
        }
        // Summary.Of indexes into its sorted arrays and needs at least one time, so a single empty
        // series ends the run before any figure is printed.
        foreach (var s in series)
        {
            if (s.Times.Count > 0) continue;
            Console.Error.WriteLine($"{s.Label}: no launch reached its first frame.");
            return;
        }
        var figures = series.Select(s => Summary.Of(s.Times)).ToArray();
        for (int i = 0; i < series.Count; i++) Console.WriteLine($"{series[i].Label,-54} {figures[i]}");
        for (int i = 2; i < series.Count; i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio {series[i].Label} / minimal window, launch to first frame (medians): {figures[i].MedianMs / figures[0].MedianMs:0.00}x" +
                $" (against the window without multisampling: {figures[i].MedianMs / figures[1].MedianMs:0.00}x)"));
        }
    }

    /// <summary>Time from starting the process to reading its first-frame line, and the process's own figure.</summary>
    private readonly record struct LaunchTime(double OutsideMs, double InsideMs);

    private readonly record struct Summary(double MedianMs, double MinMs, double MaxMs, double InsideMedianMs, int Count)
    {
        /// <summary>
        /// The median is the element at Length / 2: the fourth of 7 sorted times, and also the
        /// fourth of 6, the upper of the two middle ones. Outside and inside times are sorted
        /// separately, so the two medians may come from different launches.
        /// </summary>
        public static Summary Of(List<LaunchTime> launches)
        {
            var outside = launches.Select(l => l.OutsideMs).Order().ToArray();
            var inside = launches.Select(l => l.InsideMs).Order().ToArray();
            return new Summary(outside[outside.Length / 2], outside[0], outside[^1], inside[inside.Length / 2], outside.Length);
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"median {MedianMs,6:0} ms  min {MinMs,6:0} ms  max {MaxMs,6:0} ms  (own figure {InsideMedianMs:0} ms, {Count} launches)");
    }

    /// <summary>
    /// Runs the program once and waits for it to exit, even after the marker has been read, so
    /// launches don't overlap. Null means that no marker line was seen.
    /// </summary>
    private static LaunchTime? Launch(string program, string[] arguments, string prefsFolder)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        start.Environment[MarkVariable] = "1";
        start.Environment["DRIFT_PREFS_PATH"] = Path.Combine(prefsFolder, "preferences.json");

        // Completed from the output reader's thread; the option keeps continuations of the task
        // from running inside that handler.
        var marked = new TaskCompletionSource<(double Outside, double Inside)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Started before Process.Start, so the cost of creating the process counts towards the
        // outside time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || !e.Data.StartsWith(MarkPrefix, StringComparison.Ordinal)) return;
            // Read before the line is parsed, so parsing adds nothing to the figure.
            double outside = clock.Elapsed.TotalMilliseconds;
            // For "first frame after 412.5 ms" the remainder is "412.5 ms", and its first piece,
            // "412.5", is the process's own figure.
            string number = e.Data[MarkPrefix.Length..].Split(' ')[0];
            double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double inside);
            // Only the first marker counts; a later one leaves the result as it is.
            marked.TrySetResult((outside, inside));
        };
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            // The handler runs on another thread while Launch may be reading the list for its
            // message, hence the lock on both sides.
            if (e.Data is not null) lock (errors) errors.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        // Waiting for the exit as well ends the wait early when the program dies without writing
        // its marker.
        Task.WhenAny(marked.Task, exited).Wait(LaunchLimit);
        if (!process.WaitForExit(LaunchLimit))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{Path.GetFileName(program)} did not exit.");
        }
        if (!marked.Task.IsCompletedSuccessfully)
        {
            lock (errors)
                Console.Error.WriteLine($"{Path.GetFileName(program)} exited with {process.ExitCode} before its first frame:\n  " + string.Join("\n  ", errors.TakeLast(8)));
            return null;
        }
        var (o, i) = marked.Task.Result;
        return new LaunchTime(o, i);
    }

    /// <summary>Builds the project in Release; the path of its program, or none when the build failed.</summary>
    private static string? Build(string root, string project, string assembly)
    {
        var build = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "build", "-c", "Release", "--nologo", "-v", "q", Path.Combine(root, project) }) build.ArgumentList.Add(a);
        using var process = Process.Start(build)!;
        // Read to the end before waiting: a build that filled the pipe with nobody reading would
        // block and never exit. Standard error is not redirected and goes straight to the console.
        string log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The framework folder is written out here, so a change of the projects' target framework
        // has to be made here too, or a successful build is reported as failed.
        string program = Path.Combine(root, Path.GetDirectoryName(project)!, "bin", "Release", "net10.0", assembly);
        if (process.ExitCode == 0 && File.Exists(program)) return program;
        Console.Error.WriteLine($"Building {project} failed:\n{log}");
        return null;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the benchmark's own output folder, so the result does not depend on the
        // current directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Drift.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Drift.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
