namespace Drift.Rooms;

/// <summary>Marks the assembly; the package grows around it.</summary>
internal static class AssemblyMarker
{
}
