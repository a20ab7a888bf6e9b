using Microsoft.Data.Sqlite;

namespace Drift.Leaderboard.Service;

/// <summary>
/// The board in one SQLite file (WAL mode). One row per user id. Each request opens a pooled connection, so
/// the store is safe to use from many request threads; SQLite serialises the writes.
/// </summary>
public sealed class LeaderboardStore : IDisposable
{
    // seq orders ties: it is taken from a running counter when a user's score changes, so among equal scores the
    // one reached first ranks higher, and re-sending an unchanged score keeps its place. The counter is the largest
    // seq, read from its own index (one lookup at any board size) inside the write, so several processes sharing the
    // file still count on from each other.
    private const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS entries (
            user_id    TEXT    NOT NULL PRIMARY KEY,
            name       TEXT    NOT NULL,
            score      INTEGER NOT NULL CHECK (score >= 0),
            seq        INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS entries_by_rank ON entries (score DESC, seq ASC);
        CREATE INDEX IF NOT EXISTS entries_by_seq ON entries (seq);
        """;

    // The last upload wins, also when it is lower: the game sends lifetime points, which only grow, so a lower
    // value means the player's profile was reset and the board should show what the profile now holds.
    private const string UpsertSql = """
        INSERT INTO entries (user_id, name, score, seq, updated_at)
        VALUES ($user_id, $name, $score, COALESCE((SELECT MAX(seq) FROM entries), 0) + 1, $now)
        ON CONFLICT (user_id) DO UPDATE SET
            name = excluded.name,
            seq = CASE WHEN entries.score = excluded.score THEN entries.seq ELSE excluded.seq END,
            score = excluded.score,
            updated_at = excluded.updated_at;
        """;

    private const string TopSql = """
        SELECT name, score, user_id = $me FROM entries
        ORDER BY score DESC, seq ASC
        LIMIT $limit;
        """;

    private readonly string _connectionString;

    // SQLite allows one writer at a time; concurrent writers on separate connections get SQLITE_BUSY and the
    // driver backs off in long sleeps, so writes from this process queue here instead.
    private readonly Lock _writeLock = new();

    // One writer connection with its upsert prepared once; guarded by _writeLock.
    private SqliteConnection? _writer;
    private SqliteCommand? _upsert;

    /// <summary>Opens (creating when missing) the database file at <paramref name="databasePath"/>.
    /// Throws when the file cannot be created or opened.</summary>
    public LeaderboardStore(string databasePath)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        using var connection = Open();
        using (var wal = connection.CreateCommand())
        {
            // WAL lets downloads read while an upload writes; the mode is stored in the file.
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        using var schema = connection.CreateCommand();
        schema.CommandText = SchemaSql;
        schema.ExecuteNonQuery();
    }

    /// <summary>Journal mode the file is in ("wal" once opened).</summary>
    public string JournalMode()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>Inserts or replaces the entry of <paramref name="userId"/>. Inputs must already be validated.</summary>
    public void Upsert(string userId, string name, int score, DateTimeOffset now)
    {
        lock (_writeLock)
        {
            try
            {
                var command = _upsert ??= PrepareUpsert();
                command.Parameters["$user_id"].Value = userId;
                command.Parameters["$name"].Value = name;
                command.Parameters["$score"].Value = score;
                command.Parameters["$now"].Value = now.ToUnixTimeMilliseconds();
                command.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // Start from a fresh connection next time, in case this one is what broke.
                CloseWriter();
                throw;
            }
        }
    }

    /// <summary>The best <paramref name="limit"/> entries, ranked from 1; <paramref name="requesterId"/> (may be null)
    /// marks the caller's own entry.</summary>
    public List<EntryDto> Top(int limit, string? requesterId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = TopSql;
        command.Parameters.AddWithValue("$me", (object?)requesterId ?? DBNull.Value);
        command.Parameters.AddWithValue("$limit", limit);
        var entries = new List<EntryDto>(Math.Min(limit, 64));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            entries.Add(new EntryDto
            {
                Rank = entries.Count + 1,
                Name = reader.GetString(0),
                Score = reader.GetInt32(1),
                IsMine = !reader.IsDBNull(2) && reader.GetInt64(2) != 0,
            });
        }
        return entries;
    }

    /// <summary>Releases the pooled connections so the file is closed.</summary>
    public void Dispose()
    {
        lock (_writeLock) CloseWriter();
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private SqliteCommand PrepareUpsert()
    {
        _writer = Open();
        var command = _writer.CreateCommand();
        command.CommandText = UpsertSql;
        command.Parameters.Add("$user_id", SqliteType.Text);
        command.Parameters.Add("$name", SqliteType.Text);
        command.Parameters.Add("$score", SqliteType.Integer);
        command.Parameters.Add("$now", SqliteType.Integer);
        command.Prepare();
        return command;
    }

    private void CloseWriter()
    {
        _upsert?.Dispose();
        _upsert = null;
        _writer?.Dispose();
        _writer = null;
    }

    // Per-connection settings. synchronous = NORMAL is the usual WAL pairing: commits survive a crash of the process
    // and only a power cut can lose the last few. busy_timeout lets SQLite itself wait for another process's write.
    // Kept out of the data statements: in a multi-statement command, an error after a row-returning PRAGMA can be
    // lost when the reader is disposed, and a failed write must never look like a success.
    private const string ConnectionSetupSql = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;";

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var setup = connection.CreateCommand();
        setup.CommandText = ConnectionSetupSql;
        setup.ExecuteNonQuery();
        return connection;
    }
}
