/*
 * Checks when KX_ProfileSaver turns changed preferences into a written file. The constructor
 * installs the saver on the freshly reset loop; the tests then change values through the game,
 * KX_API or Preferences, advance frames and read the JSON back. Profile values such as coins and
 * the chosen car are on the disk after the frame that changed them, other preferences follow
 * within the idle time, and a scene change writes at once. The last test makes writing fail and
 * follows the warning, the log and the retry.
 */
using System.Text.Json;
using Drift.Engine;
using Drift.Engine.Storage;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests;

/// <summary>
/// When progress reaches the disk. Each check reads the file right after the frame in question returns, with no
/// save of its own and no exit: what is there would survive the process being killed at that point.
/// </summary>
public class ProfileSaverTests : RaceTestBase
{
    private readonly KX_ProfileSaver saver;

    // After the base resets the loop, which drops every system.
    public ProfileSaverTests() => saver = KX_ProfileSaver.Install();

    /// <summary>
    /// Parses the file anew on each call. The clone is needed because the document is disposed on
    /// return. A missing key gives a default element of kind Undefined, while a missing group
    /// throws.
    /// </summary>
    private static JsonElement OnDisk(string group, string key)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(Preferences.FilePath));
        return document.RootElement.GetProperty(group).TryGetProperty(key, out var value) ? value.Clone() : default;
    }

    /// <summary>
    /// Returns -1 for a key that is missing or holds no number, so a failed comparison shows that
    /// nothing was stored.
    /// </summary>
    private static int IntOnDisk(string key) => OnDisk("ints", key) is { ValueKind: JsonValueKind.Number } v ? v.GetInt32() : -1;

    [Fact]
    public void BankedDriftIsOnDiskWhenItsFrameEnds()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide, car: 0);
        RunUntilStarted();
        Drive(0f, 0f, 0f, 0f, 1f);
        Drive(1f, 0f, 0f, 0f, 4f);

        // Holds -1 until the handler stores the frame number, which also ends the coasting loop
        // below.
        int bankedInFrame = -1;
        KX_PlayerManager.onDriftScoreAchieved banked = _ => bankedInFrame = Time.FrameCount;
        KX_PlayerManager.OnDriftScoreAchieved += banked;
        try
        {
            Drive(0.6f, 0f, 1f, 1f, 0.6f);
            Drive(0.8f, 0f, 1f, 0f, 2.5f);
            Inputs.throttleInput = 0f;
            Inputs.steerInput = 0f;
            Inputs.brakeInput = 0.6f;
            // The condition is tested after each frame, so the loop stops on the banking frame and
            // no later frame can do the saving. The 150 frames bound the wait if no drift is
            // banked.
            for (int i = 0; i < 150 && bankedInFrame < 0; i++) Frame();
        }
        finally
        {
            KX_PlayerManager.OnDriftScoreAchieved -= banked;
        }

        Assert.True(bankedInFrame > 0, "no drift was banked");
        Assert.Equal(bankedInFrame, Time.FrameCount); // the loop stopped right after the banking frame
        int points = Car.score.creditedDriftPoints;
        Assert.True(points > 0);
        Assert.Equal(points, KX_API.GetDriftPoints());
        Assert.Equal(points, IntOnDisk(KX_API.DriftPointsKey));
        // A fresh profile starts with 10000 coins, and the credited coins come on top.
        Assert.Equal(10000 + Car.score.creditedDriftCoins, IntOnDisk(KX_API.CurrencyKey));
    }

    [Fact]
    public void ChoicesInOneFrameCostOneWriteAndAQuietFrameNone()
    {
        SceneManager.LoadScene(0);
        Frame();
        // Counted from here, so writes caused by loading the scene do not matter.
        int before = saver.Writes;

        KX_API.SetVehicle(2);
        KX_API.SetScene(2);
        KX_API.SetGameType(1);
        KX_API.AddCoins(5);
        // The file may be absent or left from the scene load; either will do as long as car 2 is
        // not in it yet.
        Assert.False(File.Exists(Preferences.FilePath) && IntOnDisk(KX_API.PlayerVehicleKey) == 2); // in memory only so far
        Frame();

        Assert.Equal(before + 1, saver.Writes);
        Assert.Equal(2, IntOnDisk(KX_API.PlayerVehicleKey));
        Assert.Equal(2, IntOnDisk(KX_API.SceneKey));
        Assert.Equal(1, IntOnDisk(KX_API.GameTypeKey));
        Assert.Equal(10005, IntOnDisk(KX_API.CurrencyKey));

        // Frames without a change must not write, however many pass.
        Run(5f);
        Assert.Equal(before + 1, saver.Writes);
    }

    [Fact]
    public void MenuCarChoiceIsOnDiskAtOnce()
    {
        KX_API.UnlockCar(1);
        SceneManager.LoadScene(0);
        Frame();
        var menu = Objects.FindObjectOfType<KX_MainMenuManager>()!;
        menu.SelectNext();
        menu.SelectCar();
        Frame();
        Assert.Equal(1, IntOnDisk(KX_API.PlayerVehicleKey));
    }

    [Fact]
    public void OtherPreferencesFollowWithinTheIdleTimeAndSceneChangesWriteAtOnce()
    {
        SceneManager.LoadScene(0);
        Frame();
        Preferences.SetFloat("MasterVolume", 0.25f);
        Run(KX_ProfileSaver.IdleFlushSeconds + 0.1f);
        Assert.Equal(0.25f, OnDisk("floats", "MasterVolume").GetSingle());

        Preferences.SetFloat("MasterVolume", 0.5f);
        // No frame runs between the change and this call, so the write must come from the scene
        // change and not from the idle timer.
        SceneManager.LoadScene(1);
        Assert.Equal(0.5f, OnDisk("floats", "MasterVolume").GetSingle());
    }

    [Fact]
    public void FailedSaveIsShownOnceWithTheFileAndRetriedLater()
    {
        string blocked = Path.Combine(Path.GetTempPath(), "drift-saver-blocked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(blocked); // a folder where the file should be: every write fails
        try
        {
            Preferences.UseFile(blocked);
            SceneManager.LoadScene(0);
            Frame();

            // Told at the start, before anything was earned.
            var warning = KX_SaveWarning.Current;
            Assert.NotNull(warning);
            Assert.Contains("PROGRESS CANNOT BE SAVED", warning!.message!.Value);
            Assert.Contains(blocked, warning.message.Value);
            Assert.Equal(warning.message.Value, saver.Problem);

            KX_API.AddCoins(5);
            Frame();
            Assert.Contains(LogLines.Errors, e => e.Contains("could not save"));
            // Baseline for the count below, taken after the first failure has been logged.
            int errors = LogLines.Errors.Count();

            // More changes and a scene change: no second banner, and no error line every frame.
            KX_API.AddCoins(5);
            Run(1f);
            SceneManager.LoadScene(1);
            Frame();
            Assert.Same(warning, KX_SaveWarning.Current);
            // The second run of changes may log one or two more failures; a line for every frame
            // of the second just run would exceed that.
            Assert.InRange(LogLines.Errors.Count() - errors, 1, 2);

            Run(KX_SaveWarning.ShowSeconds);
            Assert.Null(KX_SaveWarning.Current);

            // With the folder gone the path can become a file, and the retry writes the pending
            // balance: 10000 + 5 + 5 = 10010.
            Directory.Delete(blocked);
            Run(KX_ProfileSaver.RetrySeconds);
            Assert.Equal(10010, IntOnDisk(KX_API.CurrencyKey));
        }
        finally
        {
            Preferences.DeleteAll();
            // Preferences are shared by the whole process, so they are pointed away from the
            // blocked path before it is removed.
            Preferences.UseFile(Path.Combine(Path.GetTempPath(), "drift-saver-unused-" + Guid.NewGuid().ToString("N") + ".json"));
            // The path is still a folder if the test stopped early, and a file once the retry has
            // succeeded.
            if (Directory.Exists(blocked)) Directory.Delete(blocked, recursive: true);
            else File.Delete(blocked);
        }
    }
}
