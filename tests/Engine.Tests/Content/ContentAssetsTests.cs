/*
 * Checks how assets are found by name: from JSON files in the search folders, from the cache, or
 * from a factory registered in code. Each test writes its files into a temporary folder of its
 * own, which the constructor adds as a search path after resetting the paths and the cache. Errors
 * go to a capturing log sink, so tests can check a failed load by both its null result and its
 * message. Dispose undoes the set-up and deletes the folder.
 */
using Drift.Engine.Content;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Tests.Content;

public class ProbeAsset
{
    /// <summary>
    /// These initial values differ from the types' own defaults, so a test can tell a field kept
    /// from code from one that was zeroed.
    /// </summary>
    public string title = "code default";
    public int count = 1;
    public float scale = 2.5f;
}

/// <summary>
/// A second type to request under a ProbeAsset's name, showing that cache entries and registered
/// factories are matched by type too.
/// </summary>
public class OtherAsset
{
    public int count = -1;
}

public sealed class ContentAssetsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so deleting it in Dispose cannot remove
    /// another test's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drift-content-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public ContentAssetsTests()
    {
        Directory.CreateDirectory(folder);
        Log.Sink = log;
        ContentAssets.ResetSearchPaths();
        ContentAssets.ClearCache();
        ContentAssets.AddSearchPath(folder);
    }

    public void Dispose()
    {
        ContentAssets.ResetSearchPaths();
        ContentAssets.ClearCache();
        // Runs after every test, so the factory one test registers cannot answer a load in
        // another.
        ContentAssets.Unregister("Registered");
        Directory.Delete(folder, recursive: true);
    }

    private void WriteAsset(string name, string json)
    {
        string file = Path.Combine(folder, name + ".json");
        // Asset names may contain sub-folders, as in "Settings/Probe", which must exist before the
        // file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void LoadingACachedAssetAllocatesNothing()
    {
        WriteAsset("Settings/Probe", "{\"count\":3}");
        var first = ContentAssets.Load<ProbeAsset>("Settings/Probe");
        // This extra load runs the cached path once, so any one-time set-up on it is not counted
        // in the measurement below. The counter covers this thread only, so tests running in
        // parallel do not add to it.
        ContentAssets.Load<ProbeAsset>("Settings/Probe");

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = ContentAssets.Load<ProbeAsset>("Settings/Probe");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void LoadReadsSubFolderFileKeepsDefaultsAndCaches()
    {
        WriteAsset("Player Cars/Drifter", "{\"title\":\"Drifter\"}");

        ProbeAsset? asset = ContentAssets.Load<ProbeAsset>("Player Cars/Drifter");

        Assert.NotNull(asset);
        Assert.Equal("Drifter", asset.title);
        Assert.Equal(1, asset.count);
        Assert.Equal(2.5f, asset.scale);
        // With the file gone, only the cache can supply the same instance; after ClearCache the
        // same load returns null.
        File.Delete(Path.Combine(folder, "Player Cars", "Drifter.json"));
        Assert.Same(asset, ContentAssets.Load<ProbeAsset>("Player Cars/Drifter"));
        // Cached per type: another type reads the file again (gone now).
        Assert.Null(ContentAssets.Load<OtherAsset>("Player Cars/Drifter"));
        ContentAssets.ClearCache();
        Assert.Null(ContentAssets.Load<ProbeAsset>("Player Cars/Drifter"));
    }

    [Fact]
    public void FailedLoadIsRetriedOnNextCall()
    {
        Assert.Null(ContentAssets.Load<ProbeAsset>("Later"));
        // The first load found no file and this one finds broken JSON. Each logs one error, making
        // two, and neither failure is cached, so the corrected file is read at once.
        WriteAsset("Later", "{\"count\": oops");
        Assert.Null(ContentAssets.Load<ProbeAsset>("Later"));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("ContentAssets")));
        WriteAsset("Later", "{\"count\": 9}");
        Assert.Equal(9, ContentAssets.Load<ProbeAsset>("Later")!.count);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\b")]
    [InlineData("C:/Windows/win")]
    [InlineData("a//b")]
    [InlineData("./a")]
    [InlineData("a/")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("bad\0name")]
    [InlineData(null)]
    public void UnsafeNamesAreRefused(string? name)
    {
        // A file that a path escape would reach: it must stay unread.
        WriteAsset("secret", "{\"title\":\"leaked\"}");
        string inner = Path.Combine(folder, "inner");
        Directory.CreateDirectory(inner);
        // The search folder moves one level below secret.json, so "../secret" points at a file
        // that exists. The null result must then come from the refusal, which the log check
        // confirms.
        ContentAssets.ResetSearchPaths();
        ContentAssets.AddSearchPath(inner);

        Assert.Null(ContentAssets.Load<ProbeAsset>(name!));
        Assert.Contains(log.Errors, e => e.Contains("refused asset name"));
    }

    [Fact]
    public void RegisterIsUsedWhenNoFileAndFileWins()
    {
        int builds = 0;
        ContentAssets.Register("Registered", () =>
        {
            builds++;
            return new ProbeAsset { title = "from code" };
        });

        Assert.Equal("from code", ContentAssets.Load<ProbeAsset>("Registered")!.title);
        Assert.Equal("from code", ContentAssets.Load<ProbeAsset>("Registered")!.title);
        Assert.Equal(1, builds);
        Assert.Null(ContentAssets.Load<OtherAsset>("Registered")); // wrong type: error, not a crash
        Assert.Contains(log.Errors, e => e.Contains("not a OtherAsset"));

        WriteAsset("Registered", "{\"title\":\"from file\"}");
        // The asset built by the factory is cached by now and would be returned again, so the
        // cache has to be emptied before the file can win.
        ContentAssets.ClearCache();
        Assert.Equal("from file", ContentAssets.Load<ProbeAsset>("Registered")!.title);
    }

    [Fact]
    public void SearchPathsLaterAddedFolderWins()
    {
        string overrides = Path.Combine(folder, "overrides");
        Directory.CreateDirectory(overrides);
        WriteAsset("Tuning", "{\"count\":1}");
        File.WriteAllText(Path.Combine(overrides, "Tuning.json"), "{\"count\":2}");
        ContentAssets.AddSearchPath(overrides);

        // Both folders hold the asset, and the one added last supplies it with count 2. The
        // default path stays at the end of the list, where it has the lowest priority.
        Assert.Equal(2, ContentAssets.Load<ProbeAsset>("Tuning")!.count);
        Assert.Equal(ContentAssets.DefaultSearchPath, ContentAssets.SearchPaths[^1]);
    }

    [Fact]
    public void BuildCopiesProjectContentFolderToOutput()
    {
        // Dropping the temporary folder leaves only the default path, so the asset can come only
        // from the build's output.
        ContentAssets.ResetSearchPaths();
        ProbeAsset? probe = ContentAssets.Load<ProbeAsset>("Probe/ContentProbe");
        Assert.NotNull(probe);
        Assert.Equal("copied by the content build step", probe.title);
        Assert.Equal(3, probe.count);
        Assert.False(File.Exists(Path.Combine(ContentAssets.DefaultSearchPath, "ContentAssetsTests.cs")));
    }
}
