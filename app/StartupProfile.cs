using System.Runtime;

namespace Drift.App;

/// <summary>
/// Records which methods the game compiles while it starts and, on later launches, compiles them ahead on spare
/// cores while the main thread opens the window: most of the start-up compile work then happens in parallel. The
/// profile lives in the user's cache folder ($XDG_CACHE_HOME/Drift, else ~/.cache/Drift); without a writable one the
/// game simply starts without it.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start()
    {
        string? folder = Folder();
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Start-up is only slower without it.
        }
    }

    private static string? Folder()
    {
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(cache) && Path.IsPathRooted(cache)) return Path.Combine(cache, "Drift");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Drift", "Cache");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "Drift");
    }
}
