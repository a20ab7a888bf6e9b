namespace Drift.Traffic;

/// <summary>The traffic package's version.</summary>
public static class TVX_Version
{
    public const string version = "V1.60";
}
