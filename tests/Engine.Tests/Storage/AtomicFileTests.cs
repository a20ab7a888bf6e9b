/*
 * Checks that AtomicFile.CheckWritable returns null for a usable path and a message when a folder
 * occupies it, inside a randomly named temporary folder.
 */
using Drift.Engine.Storage;

namespace Drift.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drift-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void CheckWritable_TellsAFolderAtThePathFromAUsableFileAndLeavesNothingBehind()
    {
        string file = Path.Combine(folder, "sub", "preferences.json");
        Assert.Null(AtomicFile.CheckWritable(file));
        // Listing a missing folder would throw, so this also shows that the check creates "sub".
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(folder, "sub")));
        Assert.False(File.Exists(file));

        Directory.CreateDirectory(file);
        Assert.Contains("folder", AtomicFile.CheckWritable(file));
    }
}
