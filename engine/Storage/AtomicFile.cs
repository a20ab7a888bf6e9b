namespace Drift.Engine.Storage;

/// <summary>Replaces a file so that a crash or power cut leaves either the old or the new content, never a torn mix.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to a temporary file in the same folder, flushes it to the disk and
    /// moves it over <paramref name="path"/>. Creates the folder when missing. Throws on I/O failure (the temporary
    /// file is removed first); callers report the failure.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? ".";
        Directory.CreateDirectory(folder);
        // Same folder, so the final move is a rename on one file system.
        string temp = Path.Combine(folder, TemporaryPrefix(fullPath) + Guid.NewGuid().ToString("N") + TemporarySuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Whether <see cref="WriteAllBytes"/> could replace <paramref name="path"/> now: creates the folder when missing,
    /// then creates and removes a temporary file beside it. Returns null when it could, else the reason (a folder
    /// stands at the path, the folder cannot be written). Leaves the file itself untouched.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        string temp = "";
        try
        {
            string fullPath = Path.GetFullPath(path);
            if (Directory.Exists(fullPath)) return "a folder stands at the file's path";
            string folder = Path.GetDirectoryName(fullPath) ?? ".";
            Directory.CreateDirectory(folder);
            temp = Path.Combine(folder, TemporaryPrefix(fullPath) + Guid.NewGuid().ToString("N") + TemporarySuffix);
            using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(temp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (temp.Length > 0) TryDelete(temp);
            return e.Message;
        }
    }

    /// <summary>
    /// Deletes the temporary files that <see cref="WriteAllBytes"/> left beside <paramref name="path"/> when the process
    /// died mid-write, if they were last written more than <paramref name="olderThan"/> ago (a younger one may belong to
    /// a save still running in another process). Returns how many were removed; problems are skipped silently, since
    /// a left-over file only costs disk space.
    /// </summary>
    public static int RemoveStaleTemporaries(string path, TimeSpan olderThan)
    {
        string fullPath, folder;
        try
        {
            fullPath = Path.GetFullPath(path);
            folder = Path.GetDirectoryName(fullPath) ?? ".";
            if (!Directory.Exists(folder)) return 0;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return 0;
        }
        string prefix = TemporaryPrefix(fullPath);
        DateTime cutOff = DateTime.UtcNow - olderThan;
        int removed = 0;
        try
        {
            // The name of the file itself may hold wildcard characters, so match the exact pattern by hand.
            foreach (string candidate in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
            {
                if (!IsTemporaryName(Path.GetFileName(candidate), prefix)) continue;
                if (File.GetLastWriteTimeUtc(candidate) > cutOff) continue;
                if (TryDelete(candidate)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    private const string TemporarySuffix = ".tmp";

    private static string TemporaryPrefix(string fullPath) => "." + Path.GetFileName(fullPath) + ".";

    // "." + file name + "." + 32 hex digits + ".tmp", exactly as written above.
    private static bool IsTemporaryName(string name, string prefix)
    {
        if (name.Length != prefix.Length + 32 + TemporarySuffix.Length) return false;
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        for (int i = prefix.Length; i < prefix.Length + 32; i++)
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        return true;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return false;
    }
}
