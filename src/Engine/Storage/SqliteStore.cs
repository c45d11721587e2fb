using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The key-value store in a SQLite file, table kv(key, value). The table is read whole when the
/// store opens (it holds a few records), so a read never waits on the disk or on another program.
/// Sets and Deletes wait in memory (reads see them) until <see cref="Commit"/> writes them all in one
/// transaction: the host commits once a frame, so a player action that writes the record several
/// times lands whole or not at all.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    // WAL pages before SQLite folds the log back into the file, and the size the log is cut back to:
    // the files stay small however many times the record is written.
    const int CheckpointPages = 200;
    const int LogSizeLimitBytes = 1 << 20;
    // At open, another program's lock is waited out this long (the driver counts whole seconds)
    // before the store is reported locked.
    const int OpenWaitSeconds = 2;
    // A commit waits this long for another program's lock, then leaves its changes waiting for the
    // next commit: the driver's own wait (30 s) would stop the frame.
    const int CommitWaitMilliseconds = 5;
    static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Null for a store opened read-only, which lets go of the file once it is read.
    readonly SqliteConnection connection;
    // What the file holds, as read at open and written since: text, or the bytes of a BLOB.
    readonly Dictionary<string, object> stored = new(StringComparer.Ordinal);
    // Key → value to write (text or bytes), or null to delete.
    readonly Dictionary<string, object> pending = new(StringComparer.Ordinal);
    // Changes counted since the store was opened; a commit the disk refused is retried after the next one.
    long changes;
    long failedAtChange = -1;

    /// <summary>Opens the store for reading and writing, making the file when it is missing.</summary>
    /// <exception cref="StoreDamagedException">SQLite read the file and found it unfit: it may be moved aside.</exception>
    /// <exception cref="StoreUnavailableException">The file cannot be opened now (full disk, a lock, permissions, a read-only medium); it must be left alone.</exception>
    public SqliteStore(string filePath) : this(filePath, readOnly: false) { }

    /// <summary>
    /// Reads the store as it is, for a run that must not change it: nothing is made, written or
    /// moved, not even SQLite's log files when there are none. Changes stay in memory and cannot be
    /// committed. A missing file reads as an empty store.
    /// </summary>
    /// <exception cref="StoreDamagedException">The file is unfit; it is left as it is.</exception>
    /// <exception cref="StoreUnavailableException">The file cannot be read now.</exception>
    public static SqliteStore OpenReadOnly(string filePath) => new(filePath, readOnly: true);

    SqliteStore(string filePath, bool readOnly)
    {
        if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("The store needs a file path.", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
        IsReadOnly = readOnly;
        if (Directory.Exists(FilePath)) throw new StoreDamagedException(FilePath, "a folder stands at that path.", null);

        if (readOnly)
        {
            if (!File.Exists(FilePath)) return;
            using var reader = Connect();
            AsStoreError(() =>
            {
                Check(reader);
                Load(reader);
            });
            return;
        }

        MakeFolder();
        bool isNew = !File.Exists(FilePath);
        connection = Connect();
        try
        {
            AsStoreError(() =>
            {
                // SQLite quietly opens a file it may not write read-only; every save would then fail.
                if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                    throw new StoreUnavailableException(FilePath, StoreUnavailableException.WhyNotWritable(FilePath) ?? "it can only be read, not written. Check its folder's permissions and try again.", null);
                // The checks come before anything is written, so that a refused file is left exactly as it was.
                Check(connection);

                // WAL keeps committed writes through a kill; FULL syncs each commit to the disk.
                Scalar(connection, "PRAGMA journal_mode=WAL;");
                Scalar(connection, "PRAGMA synchronous=FULL;");
                Scalar(connection, $"PRAGMA wal_autocheckpoint={CheckpointPages};");
                Scalar(connection, $"PRAGMA journal_size_limit={LogSizeLimitBytes};");
                Scalar(connection, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY, value TEXT NOT NULL);");
                // The player's file is for the player alone, whatever folder it was put in; SQLite gives its log the same mode.
                if (isNew && !OperatingSystem.IsWindows())
                    foreach (var file in new[] { FilePath, FilePath + "-wal", FilePath + "-shm" })
                        if (File.Exists(file)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Load(connection);
                Scalar(connection, $"PRAGMA busy_timeout={CommitWaitMilliseconds};");
                // A statement inside a commit holds the write lock already and meets no other; should
                // one meet a lock all the same, the driver waits a second rather than thirty.
                connection.DefaultTimeout = 1;
            });
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    /// <summary>Opened with <see cref="OpenReadOnly"/>: nothing it holds can reach the file.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Why the last commit could not write, or null when everything set is on disk or waiting for its first try.</summary>
    public string WriteFailure { get; private set; }

    /// <summary>True while changes are not on disk: waiting for <see cref="Commit"/>, or refused by the disk or a lock.</summary>
    public bool HasPending => pending.Count > 0;

    public bool Has(string key) => Value(Checked(key)) != null;

    /// <exception cref="StoreValueException">The value is a BLOB whose bytes are not UTF-8 text.</exception>
    public string Get(string key) => Value(Checked(key)) switch
    {
        null => "",
        string text => text,
        byte[] bytes => Decoded(key, bytes),
        var other => throw new InvalidOperationException($"The store holds a {other.GetType().Name} under '{key}'."),
    };

    public void Set(string key, string value)
    {
        if (value == null) throw new ArgumentNullException(nameof(value), $"The value stored under '{key}' must not be null.");
        Carry(Checked(key), value);
    }

    public void Delete(string key) => Carry(Checked(key), null);

    public void Copy(string fromKey, string toKey) => Carry(Checked(toKey), Value(Checked(fromKey)));

    /// <summary>Sets a value read as it was stored, text or bytes: for keys carried out of a damaged file.</summary>
    internal void Carry(string key, object value)
    {
        pending[key] = value;
        changes++;
    }

    object Value(string key) => pending.TryGetValue(key, out var waiting) ? waiting : stored.GetValueOrDefault(key);

    static string Decoded(string key, byte[] bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new StoreValueException(key, bytes.Length); }
    }

    /// <summary>
    /// Writes every waiting change in one transaction. A write the disk refuses (full, read-only,
    /// failing) rolls the whole batch back, so the file keeps the last good state; the changes stay
    /// waiting, <see cref="WriteFailure"/> says why, and the next commit after a further change tries
    /// again. A write refused because another program holds the store locked is tried again at the
    /// next commit, change or not. True when nothing is left waiting.
    /// </summary>
    public bool Commit()
    {
        if (IsReadOnly) throw new InvalidOperationException($"The store '{FilePath}' was opened read-only; its changes stay in memory.");
        if (pending.Count == 0) return true;
        if (failedAtChange == changes) return false;

        // The driver's own BEGIN would wait out its 30 s for a lock; SQLite's call waits the store's short busy time.
        int code = Execute("BEGIN IMMEDIATE;");
        string message = code == raw.SQLITE_OK ? null : ErrorMessage();
        if (code == raw.SQLITE_OK)
        {
            try
            {
                foreach (var (key, value) in pending)
                {
                    using var cmd = value == null
                        ? Command("DELETE FROM kv WHERE key = $key;", key)
                        : Command("INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", key);
                    if (value != null) cmd.Parameters.AddWithValue("$value", value);
                    cmd.ExecuteNonQuery();
                }
                code = Execute("COMMIT;");
                if (code != raw.SQLITE_OK) message = ErrorMessage();
            }
            catch (SqliteException e)
            {
                (code, message) = (e.SqliteErrorCode, e.Message);
            }
            // A refused COMMIT leaves the transaction open, and some refused writes end it themselves.
            if (code != raw.SQLITE_OK && raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute("ROLLBACK;");
        }

        if (code != raw.SQLITE_OK)
        {
            if (!IsRefusedWrite(code)) throw new SqliteException(message, code);
            bool locked = code is 5 or 6;
            // A lock goes away by itself; a full disk waits for the next change to be tried again.
            failedAtChange = locked ? -1 : changes;
            WriteFailure = code switch
            {
                13 => "the disk is full",
                5 or 6 => "another program holds the store locked",
                8 => "the store can only be read",
                _ => message,
            };
            return false;
        }

        foreach (var (key, value) in pending)
            if (value == null) stored.Remove(key);
            else stored[key] = value;
        pending.Clear();
        WriteFailure = null;
        failedAtChange = -1;
        return true;
    }

    // Full, read-only, I/O error, locked by another program, out of space in the log.
    static bool IsRefusedWrite(int code) => code is 13 or 8 or 10 or 5 or 6;

    /// <summary>
    /// The last try at quit: commits, and while the write is refused tries again every tenth of a
    /// second until <paramref name="limit"/> has passed, calling <paramref name="waiting"/> between
    /// tries (a window goes on drawing). True when everything is on disk.
    /// </summary>
    public bool CommitWithin(TimeSpan limit, Action waiting = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            failedAtChange = -1;
            if (Commit()) return true;
            if (clock.Elapsed >= limit) return false;
            waiting?.Invoke();
            Thread.Sleep(RetryPause);
        }
    }

    /// <summary>Forgets every change that waits, as a kill would: for a frame that broke off half done.</summary>
    public void Rollback()
    {
        pending.Clear();
        WriteFailure = null;
        failedAtChange = -1;
    }

    /// <summary>Commits what waits (one last try, whatever failed before) and releases the file.</summary>
    public void Dispose()
    {
        if (connection == null) return;
        try
        {
            failedAtChange = -1;
            Commit();
        }
        finally
        {
            connection.Dispose();
        }
    }

    /// <summary>Caps the file at this many pages, as a full disk would; for tests of a failing write.</summary>
    internal void LimitPages(int pages) => Scalar(connection, $"PRAGMA max_page_count={pages};");

    SqliteConnection Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = IsReadOnly && !File.Exists(FilePath + "-wal") && !File.Exists(FilePath + "-shm") ? ImmutableUri(FilePath) : FilePath,
            Mode = IsReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // No pooling: disposing must release the file, so that it can be reopened or moved aside.
            Pooling = false,
            DefaultTimeout = OpenWaitSeconds,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            AsStoreError(c.Open);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    // With no log beside it, the file alone is the store: read as unchanging, SQLite makes no log or
    // shared-memory file for it. (Where a log exists, a plain read-only open reads it, and makes nothing.)
    static string ImmutableUri(string path) =>
        "file:" + path.Replace("%", "%25").Replace("?", "%3f").Replace("#", "%23") + "?immutable=1";

    void MakeFolder()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(folder)) return;
        try { Directory.CreateDirectory(folder); }
        catch (UnauthorizedAccessException e) { throw new StoreUnavailableException(FilePath, $"its folder cannot be made ({e.Message}). Give this user write permission where it goes and try again.", e); }
        catch (IOException e) { throw new StoreUnavailableException(FilePath, $"its folder cannot be made ({e.Message}). Put that right and try again.", e); }
    }

    void Check(SqliteConnection c)
    {
        // The store is small, so the integrity check is quick.
        var verdict = Scalar(c, "PRAGMA quick_check;") as string ?? "";
        if (verdict != "ok") throw new StoreDamagedException(FilePath, $"it is damaged ({verdict.ReplaceLineEndings(" ")}).", null);
        // Another program's database may have a kv table of another shape.
        var fault = StoreShape.Fault(c);
        if (fault != null) throw new StoreDamagedException(FilePath, $"its kv table is not a table of keys and values ({fault}).", null);
    }

    // Rows whose key is not text (a tool's BLOB key) cannot be asked for by name; they stay in the file as they are.
    void Load(SqliteConnection c)
    {
        if (Scalar(c, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'kv';") == null) return;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, CASE typeof(value) WHEN 'blob' THEN value ELSE CAST(value AS TEXT) END FROM kv WHERE typeof(key) = 'text';";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            if (!reader.IsDBNull(1)) stored[reader.GetString(0)] = reader.GetValue(1);
    }

    /// <summary>Runs the step and turns a SQLite error into the store's two kinds of refusal.</summary>
    void AsStoreError(Action step)
    {
        try { step(); }
        catch (SqliteException e)
        {
            throw e.SqliteErrorCode switch
            {
                11 => new StoreDamagedException(FilePath, "it is damaged.", e),
                26 => new StoreDamagedException(FilePath, "it is not a SQLite database.", e),
                _ => new StoreUnavailableException(FilePath, StoreUnavailableException.Why(FilePath, e), e),
            };
        }
    }

    int Execute(string sql) => raw.sqlite3_exec(connection.Handle, sql) & 0xFF;

    string ErrorMessage() => raw.sqlite3_errmsg(connection.Handle).utf8_to_string();

    static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key), "A store key must not be null.");

    SqliteCommand Command(string sql, string key)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$key", key);
        return cmd;
    }

    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
