namespace Drift.Leaderboard;

/// <summary>One row of the board as the service delivers it.</summary>
/// <param name="Rank">Place on the board, from 1.</param>
/// <param name="UserName">Display name as uploaded (trimmed).</param>
/// <param name="Score">Lifetime drift points, 0..int.MaxValue.</param>
/// <param name="IsMine">True when the entry belongs to the user id that asked for the board.</param>
public sealed record LeaderboardEntry(int Rank, string UserName, int Score, bool IsMine);
