using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The key-value store in a SQLite file, table kv(key, value). Sets and Deletes wait in memory
/// (reads see them) until <see cref="Commit"/> writes them all in one transaction: the host commits
/// once a frame, so a player action that writes the record several times lands whole or not at all.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    // WAL pages before SQLite folds the log back into the file, and the size the log is cut back to:
    // the files stay small however many times the record is written.
    const int CheckpointPages = 200;
    const int LogSizeLimitBytes = 1 << 20;

    readonly SqliteConnection connection;
    // Key → value to write, or null to delete.
    readonly Dictionary<string, string> pending = new(StringComparer.Ordinal);
    // Changes counted since the store was opened; a failed commit is retried after the next one.
    long changes;
    long failedAtChange = -1;

    /// <exception cref="StoreOpenException">The file is not a SQLite database or cannot be read.</exception>
    public SqliteStore(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("The store needs a file path.", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
        if (Directory.Exists(FilePath)) throw new StoreOpenException(FilePath, "a folder stands at that path.", null);

        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreOpenException(FilePath, $"its folder cannot be made ({e.Message}).", e);
        }

        bool isNew = !File.Exists(FilePath);
        // No pooling: disposing must release the file, so that it can be reopened or moved aside.
        var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // The checks come before anything is written, so that a refused file is left exactly as it was.
            // The store is small, so the integrity check is quick.
            var verdict = Scalar("PRAGMA quick_check;") as string ?? "";
            if (verdict != "ok") throw new StoreOpenException(FilePath, $"it is damaged ({verdict.ReplaceLineEndings(" ")}).", null);
            // Another program's database may have a kv table of another shape.
            if (Scalar("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'kv';") != null)
            {
                try { Scalar("SELECT key, value FROM kv LIMIT 0;"); }
                catch (SqliteException e) { throw new StoreOpenException(FilePath, $"its kv table is not a table of keys and values ({e.Message}).", e); }
            }

            // WAL keeps committed writes through a kill; FULL syncs each commit to the disk.
            Scalar("PRAGMA journal_mode=WAL;");
            Scalar("PRAGMA synchronous=FULL;");
            Scalar($"PRAGMA wal_autocheckpoint={CheckpointPages};");
            Scalar($"PRAGMA journal_size_limit={LogSizeLimitBytes};");
            Scalar("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY, value TEXT NOT NULL);");
            // The player's file is for the player alone, whatever folder it was put in; SQLite gives its log the same mode.
            if (isNew && !OperatingSystem.IsWindows())
                foreach (var file in new[] { FilePath, FilePath + "-wal", FilePath + "-shm" })
                    if (File.Exists(file)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StoreOpenException(FilePath, Reason(e), e);
        }
        catch (StoreOpenException)
        {
            connection.Dispose();
            throw;
        }
    }

    static string Reason(SqliteException e) => e.SqliteErrorCode switch
    {
        26 => "it is not a SQLite database.",
        11 => "it is damaged.",
        _ => e.Message,
    };

    public string FilePath { get; }

    /// <summary>Why the last commit could not write, or null when everything set is on disk or waiting for its first try.</summary>
    public string WriteFailure { get; private set; }

    /// <summary>True while changes wait for <see cref="Commit"/>.</summary>
    public bool HasPending => pending.Count > 0;

    public bool Has(string key)
    {
        if (pending.TryGetValue(Checked(key), out var waiting)) return waiting != null;
        using var cmd = Command("SELECT 1 FROM kv WHERE key = $key;", key);
        return cmd.ExecuteScalar() != null;
    }

    public string Get(string key)
    {
        if (pending.TryGetValue(Checked(key), out var waiting)) return waiting ?? "";
        using var cmd = Command("SELECT value FROM kv WHERE key = $key;", key);
        return cmd.ExecuteScalar() as string ?? "";
    }

    public void Set(string key, string value)
    {
        if (value == null) throw new ArgumentNullException(nameof(value), $"The value stored under '{key}' must not be null.");
        pending[Checked(key)] = value;
        changes++;
    }

    public void Delete(string key)
    {
        pending[Checked(key)] = null;
        changes++;
    }

    /// <summary>
    /// Writes every waiting change in one transaction. A write the disk refuses (full, read-only,
    /// failing) rolls the whole batch back, so the file keeps the last good state; the changes stay
    /// waiting, <see cref="WriteFailure"/> says why, and the next commit after a further change tries
    /// again. True when nothing is left waiting.
    /// </summary>
    public bool Commit()
    {
        if (pending.Count == 0) return true;
        if (failedAtChange == changes) return false;
        try
        {
            using var tx = connection.BeginTransaction();
            foreach (var (key, value) in pending)
            {
                using var cmd = value == null
                    ? Command("DELETE FROM kv WHERE key = $key;", key)
                    : Command("INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", key);
                cmd.Transaction = tx;
                if (value != null) cmd.Parameters.AddWithValue("$value", value);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException e) when (IsRefusedWrite(e))
        {
            failedAtChange = changes;
            WriteFailure = e.SqliteErrorCode == 13 ? "the disk is full" : e.Message;
            return false;
        }
        pending.Clear();
        WriteFailure = null;
        failedAtChange = -1;
        return true;
    }

    // Full, read-only, I/O error, locked by another program, out of space in the log.
    static bool IsRefusedWrite(SqliteException e) => e.SqliteErrorCode is 13 or 8 or 10 or 5 or 6;

    /// <summary>Forgets every change that waits, as a kill would: for a frame that broke off half done.</summary>
    public void Rollback()
    {
        pending.Clear();
        WriteFailure = null;
        failedAtChange = -1;
    }

    /// <summary>Commits what waits (a last try, whatever failed before) and releases the file.</summary>
    public void Dispose()
    {
        failedAtChange = -1;
        Commit();
        connection.Dispose();
    }

    /// <summary>Caps the file at this many pages, as a full disk would; for tests of a failing write.</summary>
    internal void LimitPages(int pages) => Scalar($"PRAGMA max_page_count={pages};");

    static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key), "A store key must not be null.");

    SqliteCommand Command(string sql, string key)
    {
        if (key == null) throw new ArgumentNullException(nameof(key), "A store key must not be null.");
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$key", key);
        return cmd;
    }

    object Scalar(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
