namespace Tessaroo.Platform;

/// <summary>
/// Only one running game owns a data folder: each copy writes its whole settings file, so two at once would
/// undo each other's changes. The owner holds an exclusive lock on a file in the folder for as long as it
/// runs; the system lets go of it when the process ends, however it ends, so a crash leaves nothing to clear.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file)
    {
        this.file = file;
    }

    /// <summary>How taking the lock went.</summary>
    public enum Outcome
    {
        Taken,
        /// <summary>Another running process holds it.</summary>
        HeldElsewhere,
        /// <summary>The folder or its lock file cannot be made or opened.</summary>
        Unavailable,
    }

    /// <summary>
    /// Makes <paramref name="dir"/> if needed and locks it. On <see cref="Outcome.Taken"/> the lock is held until
    /// the result is disposed; otherwise <paramref name="held"/> is null and <paramref name="problem"/> says why.
    /// Taking the lock writes nothing into the folder beside the empty lock file.
    /// </summary>
    public static Outcome TryTake(string dir, out DataFolderLock? held, out string problem)
    {
        held = null;
        problem = "";
        var path = Path.Combine(dir, FileName);
        try
        {
            Directory.CreateDirectory(dir);
            if (new FileInfo(path).LinkTarget is not null)
            {
                // Opening it would create or lock whatever it points to.
                problem = $"{path} is a link";
                return Outcome.Unavailable;
            }
            // FileShare.None is an exclusive, non-blocking lock of the whole file (flock on Linux).
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = $"another process holds {path}";
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => file.Dispose();

    // The lock refused: EWOULDBLOCK on Linux (11) and on the BSDs and macOS (35), a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);
}
