using System.Security.Cryptography;
using System.Text;

namespace Drift.Leaderboard.Service;

/// <summary>Compares a presented board key with the configured one in constant time.</summary>
internal sealed class BoardKeyCheck
{
    private readonly byte[]? _expectedHash;

    /// <param name="boardKey">Configured key; null or empty turns the check off.</param>
    public BoardKeyCheck(string? boardKey)
    {
        _expectedHash = string.IsNullOrEmpty(boardKey) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(boardKey));
    }

    public bool Enabled => _expectedHash is not null;

    /// <summary>True when the check is off or <paramref name="presented"/> matches. Both sides are hashed first so
    /// neither the content nor the length of the key shows in the timing.</summary>
    public bool Accepts(string? presented)
    {
        if (_expectedHash is null) return true;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(presented ?? ""));
        return CryptographicOperations.FixedTimeEquals(hash, _expectedHash) && !string.IsNullOrEmpty(presented);
    }
}
