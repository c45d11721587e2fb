using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Whether a database's kv table is one the store can write: a table (not a view) whose text column
/// key is unique as it is (no other collation), whose value column keeps text as text, with no other
/// column that must be given a value and no trigger that could refuse a write. Another program's kv
/// table that passes looser checks would crash every first save.
/// </summary>
internal static class StoreShape
{
    /// <summary>What is wrong with the kv table, or null when it fits (or when there is none yet).</summary>
    public static string Fault(SqliteConnection connection)
    {
        var kinds = Rows(connection, "SELECT type, sql FROM sqlite_master WHERE name = 'kv' COLLATE NOCASE;");
        if (kinds.Count == 0) return null;
        var (type, sql) = (kinds[0][0] as string, kinds[0][1] as string ?? "");
        if (type != "table") return $"kv is {(type == "index" ? "an" : "a")} {type}, not a table";
        if (sql.TrimStart().StartsWith("CREATE VIRTUAL", StringComparison.OrdinalIgnoreCase)) return "kv is a virtual table";

        bool hasKey = false, hasValue = false;
        // cid, name, type, notnull, dflt_value, pk, hidden (0 for an ordinary column).
        foreach (var column in Rows(connection, "SELECT name, type, \"notnull\", dflt_value, hidden FROM pragma_table_xinfo('kv');"))
        {
            var name = column[0] as string ?? "";
            var declared = column[1] as string ?? "";
            if (name.Equals("key", StringComparison.OrdinalIgnoreCase))
            {
                hasKey = true;
                if (Affinity(declared) != "TEXT") return $"its key column is of type '{declared}', not text";
            }
            else if (name.Equals("value", StringComparison.OrdinalIgnoreCase))
            {
                hasValue = true;
                if (Affinity(declared) is not ("TEXT" or "BLOB")) return $"its value column is of type '{declared}', which turns text into numbers";
            }
            else if (Convert.ToInt64(column[2]) == 1 && column[3] is DBNull && Convert.ToInt64(column[4]) == 0)
            {
                return $"its column '{name}' must be given a value that the store does not write";
            }
        }
        if (!hasKey) return "it has no key column";
        if (!hasValue) return "it has no value column";
        if (!KeyIsUnique(connection)) return "its keys are not unique (no primary key or unique index on key alone)";
        if (Rows(connection, "SELECT 1 FROM sqlite_master WHERE type = 'trigger' AND tbl_name = 'kv' COLLATE NOCASE;").Count > 0)
            return "it has triggers, which could refuse a write";
        return null;
    }

    // A unique index on key alone, whole and in SQLite's own byte order, as "ON CONFLICT(key)" needs it.
    static bool KeyIsUnique(SqliteConnection connection)
    {
        foreach (var index in Rows(connection, "SELECT name FROM pragma_index_list('kv') WHERE \"unique\" = 1 AND partial = 0;"))
        {
            var columns = Rows(connection, "SELECT name, coll FROM pragma_index_xinfo($index) WHERE key = 1;", ("$index", index[0]));
            if (columns.Count == 1 && string.Equals(columns[0][0] as string, "key", StringComparison.OrdinalIgnoreCase)
                && string.Equals(columns[0][1] as string, "BINARY", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    // SQLite's rules for a declared column type, in their order.
    static string Affinity(string declared)
    {
        var t = declared.ToUpperInvariant();
        if (t.Contains("INT")) return "INTEGER";
        if (t.Contains("CHAR") || t.Contains("CLOB") || t.Contains("TEXT")) return "TEXT";
        if (t.Length == 0 || t.Contains("BLOB")) return "BLOB";
        if (t.Contains("REAL") || t.Contains("FLOA") || t.Contains("DOUB")) return "REAL";
        return "NUMERIC";
    }

    static List<object[]> Rows(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        using var reader = cmd.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }
}
