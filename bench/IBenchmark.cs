namespace Drift.Bench;

/// <summary>One benchmark, picked by name on the command line: <c>dotnet run -c Release --project bench -- NAME</c>.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}
