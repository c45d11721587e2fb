using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The key-value store in a SQLite file, table kv(key, value). Every Set and Delete is its own
/// committed transaction, so a killed process loses nothing that a call had returned from.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    readonly SqliteConnection connection;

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
            Scalar("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY, value TEXT NOT NULL);");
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

    public bool Has(string key)
    {
        using var cmd = Command("SELECT 1 FROM kv WHERE key = $key;", key);
        return cmd.ExecuteScalar() != null;
    }

    public string Get(string key)
    {
        using var cmd = Command("SELECT value FROM kv WHERE key = $key;", key);
        return cmd.ExecuteScalar() as string ?? "";
    }

    public void Set(string key, string value)
    {
        if (value == null) throw new ArgumentNullException(nameof(value), $"The value stored under '{key}' must not be null.");
        using var tx = connection.BeginTransaction();
        using var cmd = Command("INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", key);
        cmd.Transaction = tx;
        cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    public void Delete(string key)
    {
        using var tx = connection.BeginTransaction();
        using var cmd = Command("DELETE FROM kv WHERE key = $key;", key);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    public void Dispose() => connection.Dispose();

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
