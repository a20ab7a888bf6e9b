using System.Security.Cryptography;

namespace Drift.Leaderboard;

/// <summary>Where the client keeps its per-install user id (the game backs it with its preference store).</summary>
public interface IUserIdStore
{
    /// <summary>The stored id, or null when none was stored yet.</summary>
    string? Get();

    /// <summary>Stores the id for later runs.</summary>
    void Set(string userId);
}

/// <summary>Gives the per-install user id: the stored one, or a new random one that is stored at once.</summary>
public static class UserIdProvider
{
    /// <summary>
    /// Returns the id kept in <paramref name="store"/>; when it is missing or not a valid id, makes a new one
    /// (32 lower-case hex chars from 128 random bits) and stores it. If the store fails, the new id is still
    /// returned and lasts for this run.
    /// </summary>
    public static string GetOrCreate(IUserIdStore store, Action<string>? onStoreError = null)
    {
        try
        {
            string? existing = store.Get();
            if (LeaderboardRules.IsValidUserId(existing)) return existing!;
        }
        catch (Exception e)
        {
            onStoreError?.Invoke($"reading the leaderboard user id failed: {e.Message}");
        }

        string id = NewId();
        try
        {
            store.Set(id);
        }
        catch (Exception e)
        {
            onStoreError?.Invoke($"storing the leaderboard user id failed: {e.Message}");
        }
        return id;
    }

    /// <summary>A fresh random id, 32 lower-case hex chars.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}

/// <summary>An <see cref="IUserIdStore"/> that keeps the id in memory only (tools, tests, the benchmark).</summary>
public sealed class MemoryUserIdStore : IUserIdStore
{
    private string? _id;

    public MemoryUserIdStore(string? id = null) => _id = id;

    public string? Get() => _id;

    public void Set(string userId) => _id = userId;
}
