using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Drift.Vehicle.Tests")]
