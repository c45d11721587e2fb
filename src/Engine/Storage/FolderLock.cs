namespace Engine;

/// <summary>
/// One process's hold on a folder: a lock file in it, open with an exclusive lock for as long as the
/// hold lasts. The operating system lets go of the lock when the process ends, however it ends, so a
/// killed holder leaves nothing stale behind. The file itself stays (empty): removing it could let
/// a second process lock a file that a third no longer sees.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "in-use.lock";
    readonly FileStream file;

    FolderLock(FileStream file, string path)
    {
        this.file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// The hold on the folder, or null when another process (or another hold in this one) has it.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made or opened (the folder cannot be written).</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not write the lock file.</exception>
    public static FolderLock TryTake(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            // FileShare.None takes the exclusive lock (flock on Unix, a sharing mode on Windows); a holder's lock refuses the open.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            return new FolderLock(new FileStream(path, options), path);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return null;
        }
    }

    // A held lock refuses the open with a sharing violation on Windows, and with EWOULDBLOCK from flock
    // on Unix (11 on Linux, 35 on macOS), which .NET gives as the exception's HResult.
    static bool IsHeld(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose() => file.Dispose();
}
