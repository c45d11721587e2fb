using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Opens the store at a path whatever is found there: a file that cannot be opened as a store is
/// moved aside with its write-ahead log and shared-memory files (never deleted), every key that can
/// still be read from it is carried into a new store, and one line says what happened.
/// </summary>
public static class StoreRecovery
{
    public const string AsideMarker = ".unreadable-";

    /// <summary>The store, and in <paramref name="notice"/> one line about a file moved aside (null when the file was fine).</summary>
    /// <exception cref="StoreOpenException">Even a new store cannot be made at the path (its folder cannot be written).</exception>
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
            catch (StoreOpenException e) { notice = e.Message; }
        }
        else
        {
            notice = $"The store file '{path}' is empty.";
        }

        var kept = emptyFile ? new List<KeyValuePair<string, string>>() : Salvage(path);
        var aside = MoveAside(path, now, companions);
        var store = new SqliteStore(path);
        foreach (var (key, value) in kept) store.Set(key, value);
        store.Commit();
        notice += $" It was moved to '{aside}'; a new store was started with the {kept.Count} key(s) that could still be read.";
        return store;
    }

    static bool HasLog(string path) => File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0;

    // Row by row, so that a damaged page late in the table costs only the rows on it and after it.
    static List<KeyValuePair<string, string>> Salvage(string path)
    {
        var kept = new List<KeyValuePair<string, string>>();
        if (!File.Exists(path)) return kept;
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM kv;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
                if (reader.GetValue(0) is string key && reader.GetValue(1) is string value) kept.Add(new(key, value));
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            // What was read before the damage is kept; the rest stays in the file moved aside.
        }
        return kept;
    }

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
            throw new StoreOpenException(path, $"it could not be opened and could not be moved aside ({e.Message}).", e);
        }
        return aside;
    }

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    static void Move(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to);
    }
}
