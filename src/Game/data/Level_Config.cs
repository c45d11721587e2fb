namespace Game;

/// <summary>The level table: every level by its number.</summary>
public sealed class Level_Config
{
    /// <summary>The stored form: {"array":[levels]}.</summary>
    public sealed class LevelItemArray
    {
        public List<LevelItem> array;
    }

    public readonly Dictionary<int, LevelItem> levelItemDic = new();

    /// <summary>Fills the map from a table text.</summary>
    /// <exception cref="Engine.JsonRecordException">The text is not a table of levels.</exception>
    /// <exception cref="InvalidDataException">The rows are missing, or a level number repeats; the map is left as it was.</exception>
    public void FromJson(string text)
    {
        var rows = TableRows.Checked(Engine.JsonRecords.FromJson<LevelItemArray>(text).array, static l => l.id);
        levelItemDic.Clear();
        foreach (var level in rows) levelItemDic.Add(level.id, level);
    }

    /// <summary>The level, or null when the table has no such number.</summary>
    public LevelItem GetLevelItem(int id) => levelItemDic.TryGetValue(id, out var level) ? level : null;
}
