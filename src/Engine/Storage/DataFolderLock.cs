namespace Slidefire.Engine;

/// <summary>
/// An exclusive hold on a data folder for the life of the process, so two games never save over
/// each other's files. The hold is the operating system's lock on <see cref="FileName"/>: it
/// goes with the process, however the process ends, and the file left behind blocks nobody.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "slidefire.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder. False, with <paramref name="heldByOther"/> set, when another process
    /// holds it. A folder where the lock file cannot even be made (read-only) is not another
    /// process's: that returns true with a null lock, and the saves there will say what fails.
    /// </summary>
    public static bool TryTake(string folder, out DataFolderLock? taken, out bool heldByOther)
    {
        string path = Path.Combine(folder, FileName);
        taken = null;
        heldByOther = false;
        try
        {
            taken = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tell "someone holds it" from "cannot write here": a shared look succeeds unless it is held.
            if (File.Exists(path) && IsHeld(path))
            {
                heldByOther = true;
                return false;
            }
            EngineLog.Warning($"Cannot lock the data folder \"{folder}\": {e.Message}");
            return true;
        }
    }

    private static bool IsHeld(string path)
    {
        try
        {
            using var look = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => stream.Dispose();
}
