namespace Engine;

/// <summary>
/// Opens the store at a path whatever is found there: a file that SQLite reads and finds unfit is
/// moved aside with its write-ahead log and shared-memory files (never deleted), every key that can
/// still be read from it is carried into a new store, and one line says what happened. A file that
/// cannot be opened now (a full disk, a lock, permissions, a read-only medium) is not unfit: it is
/// left where it is, and the caller learns why.
/// </summary>
public static class StoreRecovery
{
    public const string AsideMarker = ".unreadable-";

    /// <summary>The store, and in <paramref name="notice"/> one line about a file moved aside (null when the file was fine).</summary>
    /// <exception cref="StoreUnavailableException">The file, or a new store at the path, cannot be opened now; nothing was moved.</exception>
    /// <exception cref="StoreDamagedException">The file is unfit and could not be moved aside.</exception>
    public static SqliteStore Open(string filePath, DateTime now, out string notice)
    {
        notice = null;
        var path = Path.GetFullPath(filePath);
        // An empty file with no log beside it holds nothing; an empty file with a log is a store killed before its first checkpoint.
        bool emptyFile = File.Exists(path) && new FileInfo(path).Length == 0 && !HasLog(path);
        // SQLite may drop a log it cannot match to its file while it refuses the file: a copy is taken first.
        var companions = emptyFile ? null : ReadCompanions(path);
        if (!emptyFile)
        {
            try { return new SqliteStore(path); }
            catch (StoreDamagedException e) { notice = e.Message; }
        }
        else
        {
            notice = $"The store file '{path}' is empty.";
        }

        var aside = MoveAside(path, now, companions);
        var kept = emptyFile ? new List<KeyValuePair<string, object>>() : StoreSalvage.Read(aside);
        SqliteStore store;
        try { store = new SqliteStore(path); }
        catch (StoreUnavailableException)
        {
            // No new store can be made now (the disk is full): the file goes back, for the next start to try again.
            MoveBack(aside, path);
            throw;
        }
        foreach (var (key, value) in kept) store.Carry(key, value);
        store.Commit();
        notice += $" It was moved to '{aside}'; a new store was started with the {kept.Select(k => k.Key).Distinct().Count()} key(s) that could still be read.";
        return store;
    }

    static bool HasLog(string path) => File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0;

    static readonly string[] CompanionSuffixes = { "-wal", "-shm" };

    static byte[][] ReadCompanions(string path)
    {
        var bytes = new byte[CompanionSuffixes.Length][];
        for (int i = 0; i < bytes.Length; i++)
        {
            try
            {
                if (File.Exists(path + CompanionSuffixes[i])) bytes[i] = File.ReadAllBytes(path + CompanionSuffixes[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable: it stays where it is and moves aside as it is.
            }
        }
        return bytes;
    }

    /// <summary>Renames the file (or folder) and its companions to one free name beside it; returns that name.</summary>
    static string MoveAside(string path, DateTime now, byte[][] companions)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + AsideMarker + stamp;
        for (int n = 2; Exists(aside) || Exists(aside + "-wal") || Exists(aside + "-shm"); n++) aside = $"{path}{AsideMarker}{stamp}-{n}";
        try
        {
            Move(path, aside);
            for (int i = 0; i < CompanionSuffixes.Length; i++)
            {
                var from = path + CompanionSuffixes[i];
                if (File.Exists(from)) Move(from, aside + CompanionSuffixes[i]);
                else if (companions?[i] != null) File.WriteAllBytes(aside + CompanionSuffixes[i], companions[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreDamagedException(path, $"it could not be opened and could not be moved aside ({e.Message}).", e);
        }
        return aside;
    }

    // What a new store that could not be made leaves is empty: the shared-memory file holds an index, never a record.
    static void MoveBack(string aside, string path)
    {
        try
        {
            foreach (var file in new[] { path, path + "-wal" })
                if (File.Exists(file) && new FileInfo(file).Length == 0) File.Delete(file);
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
            if (Exists(path) || Exists(path + "-wal")) return;
            Move(aside, path);
            for (int i = 0; i < CompanionSuffixes.Length; i++)
                if (File.Exists(aside + CompanionSuffixes[i])) Move(aside + CompanionSuffixes[i], path + CompanionSuffixes[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It stays aside, under the name the notice would have given.
        }
    }

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    static void Move(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to);
    }
}
