using System.Buffers.Binary;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Reads the keys that can still be read from a store file SQLite found unfit. It works on a copy
/// (with the file's log), so the file stays exactly as it was found. A copy cut short is filled out
/// with empty pages to the length its header gives, so that SQLite can read the schema at all; the
/// rows are then read in rowid order, and where a damaged page stops the reading, it goes on from
/// the first rowid past that page, so that the page costs only the rows on it.
/// </summary>
internal static class StoreSalvage
{
    // A header that claims far more pages than the file has is itself damaged: it is not followed.
    const long MaxFillBytes = 16 << 20;
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Key and value (text, or the bytes of a BLOB) of every row that could be read, in rowid order.</summary>
    public static List<KeyValuePair<string, object>> Read(string filePath)
    {
        var kept = new List<KeyValuePair<string, object>>();
        if (!File.Exists(filePath)) return kept;
        DirectoryInfo work = null;
        try
        {
            // A folder of the user's own (0700), away from the data folder, which may be full.
            work = Directory.CreateTempSubdirectory("store-salvage-");
            var copy = Path.Combine(work.FullName, "store.db");
            File.Copy(filePath, copy);
            if (File.Exists(filePath + "-wal")) File.Copy(filePath + "-wal", copy + "-wal");
            FillOut(copy);
            var builder = new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            if (HasRowids(connection)) ReadByRowid(connection, kept);
            else ReadInOrder(connection, kept);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // What was read before the failure is kept; the rest stays in the file.
        }
        finally
        {
            try { work?.Delete(recursive: true); }
            catch (IOException) { }
        }
        return kept;
    }

    // Pads the file with zero bytes to the pages its header counts (and to a whole page).
    static void FillOut(string copy)
    {
        using var file = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite);
        var header = new byte[100];
        if (file.Read(header, 0, header.Length) < header.Length) return;
        if (!header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return;
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) return;
        long pages = Math.Max(BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28)), (file.Length + pageSize - 1) / pageSize);
        long length = pages * pageSize;
        if (length > file.Length && length - file.Length <= MaxFillBytes) file.SetLength(length);
    }

    static bool HasRowids(SqliteConnection connection)
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT rowid FROM kv LIMIT 0;";
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException)
        {
            // A view, or a table without rowids.
            return false;
        }
    }

    const string Columns = "CASE typeof(key) WHEN 'blob' THEN key ELSE CAST(key AS TEXT) END, CASE typeof(value) WHEN 'blob' THEN value ELSE CAST(value AS TEXT) END";

    static void ReadByRowid(SqliteConnection connection, List<KeyValuePair<string, object>> kept)
    {
        long after = long.MinValue;
        while (true)
        {
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = $"SELECT rowid, {Columns} FROM kv WHERE rowid > $after ORDER BY rowid;";
                cmd.Parameters.AddWithValue("$after", after);
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    Keep(reader.GetValue(1), reader.GetValue(2), kept);
                    after = reader.GetInt64(0);
                }
                return;
            }
            catch (SqliteException)
            {
                if (!ReadsPast(connection, after, out after)) return;
            }
        }
    }

    // The smallest rowid from which reading on works again, past the damaged page after `after`:
    // steps from the last failure that double until one works, then halving back between the two.
    // (The differences are taken unsigned: rowids may span the whole range of a long.)
    static bool ReadsPast(SqliteConnection connection, long after, out long from)
    {
        long failing = after, step = 1;
        while (true)
        {
            from = failing > long.MaxValue - step ? long.MaxValue : failing + step;
            if (Reads(connection, from)) break;
            if (from == long.MaxValue) return false;
            failing = from;
            step = step > long.MaxValue / 2 ? long.MaxValue : step * 2;
        }
        while ((ulong)(from - failing) > 1)
        {
            long middle = failing + (long)((ulong)(from - failing) / 2);
            if (Reads(connection, middle)) from = middle;
            else failing = middle;
        }
        return true;
    }

    static bool Reads(SqliteConnection connection, long after)
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = $"SELECT rowid, {Columns} FROM kv WHERE rowid > $after ORDER BY rowid LIMIT 1;";
            cmd.Parameters.AddWithValue("$after", after);
            using var reader = cmd.ExecuteReader();
            // The row's values are read too: a damaged overflow page shows only then.
            if (reader.Read()) reader.GetValues(new object[reader.FieldCount]);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    static void ReadInOrder(SqliteConnection connection, List<KeyValuePair<string, object>> kept)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT {Columns} FROM kv;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) Keep(reader.GetValue(0), reader.GetValue(1), kept);
    }

    // A key must be text to be asked for; a value is kept as it was stored, text or bytes.
    static void Keep(object key, object value, List<KeyValuePair<string, object>> kept)
    {
        if (value is DBNull) return;
        var name = key switch
        {
            string text => text,
            byte[] bytes => Text(bytes),
            _ => null,
        };
        if (name != null) kept.Add(new(name, value));
    }

    static string Text(byte[] bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
    }
}
