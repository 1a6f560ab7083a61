namespace Lanesplit.Platform;

/// <summary>
/// One copy of the game per save: an exclusive lock on "settings.db.lock" beside the save, held for as long as
/// the store is open. The operating system drops the lock when the process ends, however it ends, so a crash
/// or a kill never leaves a save locked.
/// </summary>
public sealed class SaveLock : IDisposable
{
    readonly FileStream _stream;

    SaveLock(FileStream stream) => _stream = stream;

    public static string PathFor(string savePath) => savePath + ".lock";

    /// <summary>
    /// Takes the lock. Null with <paramref name="inUse"/> set when another process (or another store in this
    /// one) holds it; null without it when the lock file cannot be made at all (a read-only folder).
    /// </summary>
    public static SaveLock? TryTake(string savePath, out bool inUse, out string? why)
    {
        inUse = false;
        why = null;
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows: both die with the process.
            var fs = new FileStream(PathFor(savePath), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SaveLock(fs);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            // Also what a full disk gives when the file does not exist yet; the lock then cannot be told apart
            // from a missing one, so only an existing lock file counts as "in use".
            inUse = File.Exists(PathFor(savePath));
            why = e.Message;
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or DirectoryNotFoundException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
