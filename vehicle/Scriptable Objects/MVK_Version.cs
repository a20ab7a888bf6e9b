/*
 * Holds the version text as a constant, copied into referencing assemblies when they compile.
 */
namespace Drift.Vehicle;

public static class MVK_Version
{
    public const string version = "V1.52.1";
}
