/*
 * Each test writes files by hand into its own temporary folder, calls Preferences.UseFile to load
 * them, and then checks the values, the log and the files on disk. The store and the log sink are
 * process-wide, so the constructor installs a capturing sink, and Dispose moves the store
 * elsewhere and puts the earlier sink back. Damage is handled by degree: a bad value costs only
 * its own key and a copy of the file is kept, while text that cannot be parsed is set aside.
 */
using System.Text;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;

namespace Drift.Engine.Tests.Storage;

/// <summary>What loading does with damaged files and with what a crashed save leaves behind.</summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drift-prefs-recovery-" + Guid.NewGuid().ToString("N"));
    private readonly string file;
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was in place
    /// before the test's own.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;

    public PreferenceRecoveryTests()
    {
        Directory.CreateDirectory(folder);
        file = Path.Combine(folder, "preferences.json");
        Log.Sink = log;
    }

    public void Dispose()
    {
        // The order matters: UseFile can save pending changes to the current file, so the store is
        // emptied and moved away first, and the folder is deleted last.
        Preferences.DeleteAll();
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), "drift-prefs-unused-" + Guid.NewGuid().ToString("N") + ".json"));
        Log.Sink = previousSink;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The bad parts are a number above the int maximum of 2147483647, a string, a fraction, and a
    /// whole section of the wrong type. The second argument is the name the error must give:
    /// section and key, or the section alone.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"Currency\":99999999999,\"DriftPoints\":220}}", "\"ints\".\"Currency\"")]
    [InlineData("{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"Currency\":\"lots\",\"DriftPoints\":220}}", "\"ints\".\"Currency\"")]
    [InlineData("{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"DriftPoints\":220,\"Currency\":1.5}}", "\"ints\".\"Currency\"")]
    [InlineData("{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"DriftPoints\":220},\"floats\":[]}", "\"floats\"")]
    public void PartlyReadableFile_KeepsEveryReadableValueAndACopyOfTheOriginal(string content, string lostKey)
    {
        byte[] original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(file, original);

        Preferences.UseFile(file);

        Assert.Equal("Ana", Preferences.GetString("PlayerName"));
        Assert.Equal(220, Preferences.GetInt("DriftPoints"));
        Assert.False(Preferences.HasKey("Currency"));
        // Single both requires exactly one such error and returns it for the next check.
        string logged = Assert.Single(log.Errors, e => e.Contains("cannot be read"));
        Assert.Contains(lostKey, logged);
        string copy = Assert.Single(Directory.GetFiles(folder, "preferences.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(copy));
        Assert.Equal(original, File.ReadAllBytes(file)); // loading alone never rewrites the player's file

        // Saving writes what was read; the copy keeps the rest.
        Preferences.SetInt("DriftPoints", 300);
        Assert.True(Preferences.Save());
        // Going to another file and back makes the store load from disk, so the values below are
        // not just those left in memory.
        Preferences.UseFile(Path.Combine(folder, "other.json"));
        Preferences.UseFile(file);
        Assert.Equal("Ana", Preferences.GetString("PlayerName"));
        Assert.Equal(300, Preferences.GetInt("DriftPoints"));
        Assert.Equal(original, File.ReadAllBytes(copy));
    }

    [Fact]
    public void EachUnreadableKeyIsLoggedOnce()
    {
        // A is too large for an int, C is not a number and D is text, so three keys are lost. B
        // and E sit beside them and must still be read.
        File.WriteAllText(file, "{\"ints\":{\"A\":1e30,\"B\":2,\"C\":true},\"floats\":{\"D\":\"loud\",\"E\":0.5}}");
        Preferences.UseFile(file);

        Assert.Equal(2, Preferences.GetInt("B"));
        Assert.Equal(0.5f, Preferences.GetFloat("E"));
        var lost = log.Errors.Where(e => e.Contains("cannot be read")).ToArray();
        Assert.Equal(3, lost.Length);
        Assert.Contains(lost, e => e.Contains("\"ints\".\"A\""));
        Assert.Contains(lost, e => e.Contains("\"ints\".\"C\""));
        Assert.Contains(lost, e => e.Contains("\"floats\".\"D\""));
    }

    [Fact]
    public void UnparsableFile_ReasonEndsWithOneFullStop()
    {
        File.WriteAllText(file, "{\"ints\":");
        Preferences.UseFile(file);

        string line = Assert.Single(log.Errors);
        Assert.Contains("set aside", line);
        // The parser's reason is placed inside a longer sentence. If its own full stop were kept,
        // the line would read ".. Starting".
        Assert.DoesNotContain("..", line);
        Assert.Contains(". Starting", line);
    }

    [Fact]
    public void FolderAtTheFilePath_IsAnErrorAtLoad()
    {
        Directory.CreateDirectory(file);
        Preferences.UseFile(file);

        Assert.Contains(log.Errors, e => e.Contains(file) && e.Contains("is a folder"));
        Assert.False(Preferences.HasKey("Currency"));
        Assert.True(Directory.Exists(file)); // the folder is the player's: never moved or removed
    }

    [Fact]
    public void StaleTemporariesFromACrashedSave_AreRemovedAtLoad()
    {
        string stale1 = Temporary(), stale2 = Temporary(), fresh = Temporary();
        // Only age separates the stale files from the fresh one, whose name has the same form. One
        // hour is past the limit, and a file just written is not.
        DateTime old = DateTime.UtcNow.AddHours(-1);
        File.SetLastWriteTimeUtc(stale1, old);
        File.SetLastWriteTimeUtc(stale2, old);
        // Look-alikes that are not ours stay.
        string otherFile = Path.Combine(folder, ".other.json." + Guid.NewGuid().ToString("N") + ".tmp");
        // The middle part has 32 characters, as a GUID in "N" form does, but they are not all hex
        // digits. Length alone must not be enough to delete a file.
        string notHex = Path.Combine(folder, ".preferences.json.notatemporaryfileofthesaver00000.tmp");
        File.WriteAllText(otherFile, "x");
        File.WriteAllText(notHex, "x");
        // The look-alikes are made old as well, so that only their names can save them.
        File.SetLastWriteTimeUtc(otherFile, old);
        File.SetLastWriteTimeUtc(notHex, old);
        File.WriteAllText(file, "{\"ints\":{\"Currency\":5}}");

        Preferences.UseFile(file);

        Assert.False(File.Exists(stale1));
        Assert.False(File.Exists(stale2));
        Assert.True(File.Exists(fresh)); // may be another process's save in progress
        Assert.True(File.Exists(otherFile));
        Assert.True(File.Exists(notHex));
        Assert.Equal(5, Preferences.GetInt("Currency"));
        Assert.Empty(log.Errors);
    }

    private string Temporary()
    {
        // Follows the name pattern of a save's temporary file: a dot, the target's file name, 32
        // hex digits and ".tmp".
        string path = Path.Combine(folder, ".preferences.json." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllBytes(path, new byte[1024]);
        return path;
    }
}
