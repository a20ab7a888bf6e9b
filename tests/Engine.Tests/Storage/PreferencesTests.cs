/*
 * Tests the everyday use of the Preferences store: typed values, saving, reloading, switching
 * files and choosing the default path. The store is static, so the constructor points it at a file
 * in a new temporary folder, and Dispose empties it and moves it away. Setters change memory, Save
 * writes only when something has changed, and UseFile saves pending changes before it loads the
 * new path. Many tests therefore switch to another file and back, so that what they read comes
 * from disk. Failures are checked through the log and return values.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;

namespace Drift.Engine.Tests.Storage;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here, because
/// the store, the log sink and the environment variables belong to the whole process.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drift-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly string file;
    private readonly CapturingLogSink log = new();

    public PreferencesTests()
    {
        Directory.CreateDirectory(folder);
        file = Path.Combine(folder, "preferences.json");
        // The sink is set before UseFile, so that anything logged while loading is captured too.
        Log.Sink = log;
        Preferences.UseFile(file);
    }

    public void Dispose()
    {
        // Leave nothing unsaved that a later UseFile would write into the deleted folder.
        Preferences.DeleteAll();
        Preferences.UseFile(Path.Combine(Path.GetTempPath(), "drift-prefs-unused-" + Guid.NewGuid().ToString("N") + ".json"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ValuesAreTyped()
    {
        Preferences.SetInt("Currency", 250);
        Preferences.SetFloat("MasterVolume", 0.75f);
        Preferences.SetString("PlayerName", "Ayu");

        Assert.Equal(250, Preferences.GetInt("Currency"));
        Assert.Equal(1.5f, Preferences.GetFloat("Currency", 1.5f)); // an int read as float gives the default
        Assert.Equal("none", Preferences.GetString("Currency", "none"));
        // A key holds one kind of value at a time. Reading it as another kind gives the caller's
        // default, here 0, and converts nothing.
        Assert.Equal(0, Preferences.GetInt("MasterVolume"));
        Assert.Equal(0.75f, Preferences.GetFloat("MasterVolume"));
        Assert.Equal("Ayu", Preferences.GetString("PlayerName"));
        Assert.Equal("", Preferences.GetString("Missing"));
        Assert.Equal(7, Preferences.GetInt("Missing", 7));

        Preferences.SetFloat("Currency", 2f); // another kind replaces the key
        Assert.Equal(0, Preferences.GetInt("Currency"));
        Assert.Equal(2f, Preferences.GetFloat("Currency"));

        Assert.True(Preferences.HasKey("PlayerName"));
        Preferences.DeleteKey("PlayerName");
        Assert.False(Preferences.HasKey("PlayerName"));
        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("Currency"));

        Preferences.SetString(null!, "x"); // reported, not thrown
        Preferences.UseFile("bad\0path");
        Preferences.UseFile(" ");
        // One error each for the null key, the path with a NUL character and the blank path.
        // Neither bad path replaces the file in use.
        Assert.Equal(3, log.Errors.Count());
        Assert.Equal(file, Preferences.FilePath);
    }

    [Fact]
    public void SaveAndReload_RoundTripsExactly()
    {
        // The values are ones that careless storage would damage: the int maximum does not fit a
        // float exactly, 1/3 needs all its digits, NaN has no JSON number form, and the string
        // holds quotes and a line break.
        Preferences.SetInt("DriftPoints", int.MaxValue);
        Preferences.SetInt("Negative", -5);
        Preferences.SetFloat("Third", 1f / 3f);
        Preferences.SetFloat("Tiny", 1e-30f);
        Preferences.SetFloat("Odd", float.NaN);
        Preferences.SetString("Loadout", "{\"paint\":\"red\"}\nline two ü");
        Assert.True(Preferences.Save());

        Preferences.UseFile(Path.Combine(folder, "other.json"));
        // Shows that loading another file clears the old values, so the checks below prove a real
        // reload.
        Assert.False(Preferences.HasKey("DriftPoints"));
        Preferences.UseFile(file);

        Assert.Equal(int.MaxValue, Preferences.GetInt("DriftPoints"));
        Assert.Equal(-5, Preferences.GetInt("Negative"));
        Assert.Equal(1f / 3f, Preferences.GetFloat("Third"));
        Assert.Equal(1e-30f, Preferences.GetFloat("Tiny"));
        Assert.True(float.IsNaN(Preferences.GetFloat("Odd")));
        Assert.Equal("{\"paint\":\"red\"}\nline two ü", Preferences.GetString("Loadout"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Save_IsAtomicAndSkipsWhenNothingChanged()
    {
        Preferences.SetInt("Scene", 2);
        Assert.True(Preferences.Save());

        // A single file in the folder means that the temporary file used for saving is gone.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        // Parsed without the store, to pin the layout on disk: values are grouped by kind, with
        // integers under "ints".
        using (JsonDocument saved = JsonDocument.Parse(File.ReadAllBytes(file)))
            Assert.Equal(2, saved.RootElement.GetProperty("ints").GetProperty("Scene").GetInt32());

        // Nothing changed: a save must not touch the disk (the deleted file stays deleted).
        File.Delete(file);
        // Setting the value already held does not count as a change; going from 2 to 3 below does.
        Preferences.SetInt("Scene", 2);
        Assert.True(Preferences.Save());
        Assert.False(File.Exists(file));

        Preferences.SetInt("Scene", 3);
        Assert.True(Preferences.Save());
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void Save_FailureIsReportedAndChangesAreKept()
    {
        string blocked = Path.Combine(folder, "blocked.json");
        Directory.CreateDirectory(blocked); // a folder where the file should go: the final move must fail
        Preferences.UseFile(blocked);
        Preferences.SetInt("Currency", 5);

        Assert.False(Preferences.Save());
        Assert.Contains(log.Errors, e => e.Contains("could not save"));
        // GetFiles does not list folders, so "blocked.json" itself does not count here.
        Assert.Empty(Directory.GetFiles(folder)); // no temporary file left behind
        Assert.Equal(5, Preferences.GetInt("Currency"));

        Directory.Delete(blocked);
        Assert.True(Preferences.Save()); // still pending, so a later save writes it
        // Leaving the file and returning reloads it, so the 5 below proves that the second save
        // reached the disk.
        Preferences.UseFile(file);
        Preferences.UseFile(blocked);
        Assert.Equal(5, Preferences.GetInt("Currency"));
    }

    [Fact]
    public void Save_CreatesMissingFolder()
    {
        // Neither "a" nor "b" exists yet, so saving has to create both levels.
        string nested = Path.Combine(folder, "a", "b", "prefs.json");
        Preferences.UseFile(nested);
        Preferences.SetInt("x", 1);
        Assert.True(Preferences.Save());
        Preferences.UseFile(file);
        Preferences.UseFile(nested);
        Assert.Equal(1, Preferences.GetInt("x"));
    }

    /// <summary>
    /// Plain text, an empty file, cut-off JSON, and valid JSON whose root is not an object. In none
    /// of them can a section be read, so nothing is kept.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"Currency\":")]
    [InlineData("[1,2,3]")]
    public void CorruptFile_IsSetAsideWithItsBytesAndStoreStartsEmpty(string content)
    {
        byte[] original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(file, original);
        Preferences.UseFile(file);

        Assert.False(Preferences.HasKey("Currency"));
        string aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The file is moved and not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(file));
        Assert.Contains(log.Errors, e => e.Contains("set aside"));

        Preferences.SetInt("Currency", 10);
        Assert.True(Preferences.Save());
        Assert.Equal(original, File.ReadAllBytes(aside)); // the bad copy is never overwritten or deleted
        Preferences.UseFile(file);
        Assert.Equal(10, Preferences.GetInt("Currency"));
    }

    [Fact]
    public void CommaDecimalCulture_WritesDotsAndReadsBack()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1234.75 as 1234,75. The file must not depend on the player's culture,
            // or it could not be read under another one.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Preferences.SetFloat("DrawDistance", 0.5f);
            Preferences.SetFloat("MusicVolume", 1234.75f);
            Assert.True(Preferences.Save());
            // Reads the raw text, since a round trip alone would also pass if commas were both
            // written and read.
            string text = File.ReadAllText(file);
            Assert.Contains("0.5", text);
            Assert.Contains("1234.75", text);
            Assert.DoesNotContain("0,5", text);
            Preferences.UseFile(Path.Combine(folder, "other.json"));
            Preferences.UseFile(file);
            Assert.Equal(0.5f, Preferences.GetFloat("DrawDistance"));
            Assert.Equal(1234.75f, Preferences.GetFloat("MusicVolume"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void UseFile_SavesPendingChangesOfThePreviousFile()
    {
        // Save is not called on purpose: UseFile itself must write the change before it leaves
        // this file.
        Preferences.SetString("PlayerName", "kept");
        Preferences.UseFile(Path.Combine(folder, "other.json"));
        Preferences.UseFile(file);
        Assert.Equal("kept", Preferences.GetString("PlayerName"));
    }

    [Fact]
    public void ConcurrentWritersDoNotLoseKeys()
    {
        // Many threads add keys at once while others read. The read may come before its key is
        // written, so its result is ignored; it is there to overlap with the writes.
        Parallel.For(0, 2000, i =>
        {
            Preferences.SetInt("key" + i, i);
            Preferences.GetInt("key" + (i / 2));
        });
        // The default of -1 tells a lost key from "key0", whose true value is 0.
        for (int i = 0; i < 2000; i++) Assert.Equal(i, Preferences.GetInt("key" + i, -1));
    }

    [Fact]
    public void DefaultPath_FollowsEnvironment()
    {
        // Environment variables are shared by the whole process, so both are remembered here and
        // restored in the finally block.
        string? savedPrefs = Environment.GetEnvironmentVariable(Preferences.PathVariable);
        string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Null removes the variable, which would otherwise take precedence over XDG_DATA_HOME.
            Environment.SetEnvironmentVariable(Preferences.PathVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            if (!OperatingSystem.IsWindows())
                Assert.Equal("/data/home/Drift/preferences.json", Preferences.ResolveDefaultPath());

            // A relative path is not accepted here: the result falls back to another base folder
            // but keeps the same ending.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.DoesNotContain("relative", Preferences.ResolveDefaultPath());
            Assert.EndsWith(Path.Combine("Drift", "preferences.json"), Preferences.ResolveDefaultPath());

            // XDG_DATA_HOME is still set, so this also shows that the store's own variable wins,
            // and that it names the whole file and not a folder.
            Environment.SetEnvironmentVariable(Preferences.PathVariable, file);
            Assert.Equal(file, Preferences.ResolveDefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Preferences.PathVariable, savedPrefs);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        }
    }
}
