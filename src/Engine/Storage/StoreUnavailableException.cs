using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The store's file cannot be opened now, though nothing says it is damaged: the disk is full,
/// another program holds it locked, its user may not read or write it, or it lies on a read-only
/// medium. The file is left where and as it was; the message says what is wrong and what to do.
/// </summary>
public sealed class StoreUnavailableException : Exception
{
    // Below this the disk counts as full: SQLite's shared-memory file alone grows by 32 kB at a time.
    const long NearlyFullBytes = 1 << 20;

    public StoreUnavailableException(string filePath, string reason, Exception inner)
        : base($"The store file '{filePath}' cannot be opened now: {reason} It is left as it is.", inner)
    {
        FilePath = filePath;
        Reason = reason;
    }

    public string FilePath { get; }

    /// <summary>What is wrong and what to do about it.</summary>
    public string Reason { get; }

    internal const string Locked = "another program holds it locked. Close the program that has it open and try again.";
    internal const string Full = "the disk is full. Make room on it and try again.";
    internal const string PermissionDenied = "permission denied: this user may not read and write it. Give the user read and write permission on it (or run as its owner) and try again.";

    /// <summary>Why a file that SQLite would not open or check counts as unavailable, from SQLite's primary result code.</summary>
    internal static string Why(string filePath, SqliteException e) => e.SqliteErrorCode switch
    {
        // Busy, locked.
        5 or 6 => Locked,
        // Full.
        13 => Full,
        // An I/O error on a disk with no room left is the full disk (the shared-memory file could not grow).
        10 when FreeBytes(filePath) is >= 0 and < NearlyFullBytes => Full,
        10 => $"reading or writing it failed ({e.Message}). Check the disk and try again.",
        // Read-only, cannot open, permission, authorisation.
        8 or 14 or 3 or 23 => WhyNotWritable(filePath) ?? $"it cannot be opened for reading and writing ({e.Message}). Check its folder's permissions and try again.",
        _ => $"{e.Message}. Put that right and try again.",
    };

    /// <summary>Why the file cannot be opened for reading and writing, or null when it can.</summary>
    internal static string WhyNotWritable(string filePath)
    {
        try
        {
            // Opening the file never changes it; a missing file is not made.
            using var probe = new FileStream(filePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (UnauthorizedAccessException)
        {
            return PermissionDenied;
        }
        catch (FileNotFoundException)
        {
            return $"it cannot be made in its folder '{Path.GetDirectoryName(filePath)}'. Give this user write permission on the folder and try again.";
        }
        catch (IOException e)
        {
            return $"it cannot be written ({e.Message}); it may be on a read-only medium. Move the data folder to a writable disk and try again.";
        }
        return null;
    }

    static long FreeBytes(string filePath)
    {
        try { return new DriveInfo(Path.GetDirectoryName(filePath) ?? filePath).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return -1; }
    }
}
