/*
 * Finds the benchmark classes by reflection and runs the one named exactly by the first argument,
 * passing on the rest; otherwise it prints the usage and exits with 0 for no arguments or 2 for an
 * unknown name.
 */
using System.Reflection;
using Drift.Bench;

// Every IBenchmark in this assembly is one command.
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

var chosen = args.Length > 0 ? benchmarks.FirstOrDefault(b => b.Name == args[0]) : null;
if (chosen is null)
{
    Console.WriteLine("usage: dotnet run -c Release --project bench -- <name>");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-12} {b.Description}");
    return args.Length == 0 ? 0 : 2;
}
chosen.Run(args.Skip(1).ToArray());
return 0;
