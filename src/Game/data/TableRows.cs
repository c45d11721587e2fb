namespace Game;

/// <summary>The checks every table makes on its rows before it changes anything.</summary>
static class TableRows
{
    /// <summary>The rows, once it is sure there are rows, none is empty and no id repeats.</summary>
    public static List<T> Checked<T>(List<T> rows, Func<T, int> idOf) where T : class
    {
        if (rows == null) throw new InvalidDataException("it has no \"array\" of rows");
        var seen = new HashSet<int>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] == null) throw new InvalidDataException($"row {i + 1} is null");
            var id = idOf(rows[i]);
            if (!seen.Add(id)) throw new InvalidDataException($"the id {id} appears more than once");
        }
        return rows;
    }
}
