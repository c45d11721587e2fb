namespace Game;

/// <summary>The role table: every row by id, and the shooter and warrior rows in table order.</summary>
public sealed class Role_Config
{
    /// <summary>The stored form: {"array":[rows]}.</summary>
    public sealed class RoleItemArray
    {
        public List<RoleItem> array;
    }

    public readonly Dictionary<int, RoleItem> roleItemDic = new();
    public readonly Dictionary<int, RoleItem> shooterItemDic = new();
    public readonly Dictionary<int, RoleItem> warriorItemDic = new();

    /// <summary>Fills the maps from a table text.</summary>
    /// <exception cref="Engine.JsonRecordException">The text is not a table of roles.</exception>
    /// <exception cref="InvalidDataException">The rows are missing, or an id repeats; the maps are left as they were.</exception>
    public void FromJson(string text)
    {
        var rows = TableRows.Checked(Engine.JsonRecords.FromJson<RoleItemArray>(text).array, static r => r.id);
        roleItemDic.Clear();
        shooterItemDic.Clear();
        warriorItemDic.Clear();
        foreach (var row in rows)
        {
            roleItemDic.Add(row.id, row);
            if (row.type == 1) shooterItemDic.Add(row.id, row);
            else if (row.type == 2) warriorItemDic.Add(row.id, row);
        }
    }

    /// <summary>The row, or null when the table has no such id.</summary>
    public RoleItem GetRoleItem(int id) => roleItemDic.TryGetValue(id, out var row) ? row : null;
}
