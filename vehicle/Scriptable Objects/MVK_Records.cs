namespace Drift.Vehicle;

/// <summary>The record store "MVK_Records": recordings appended by the recorder add-on, kept in memory for the run.</summary>
public sealed class MVK_Records
{
    public const string ResourceName = "MVK_Records";

    internal static readonly MVK_AssetCache<MVK_Records> cache = new(ResourceName);

    public static MVK_Records? Instance => cache.Instance;

    public List<MVK_Recorder.RecordedClip> records = new();
}
