namespace Drift.Engine.Raylib;

/// <summary>Marks the assembly; the package grows around it.</summary>
internal static class AssemblyMarker
{
}
