namespace Game;

/// <summary>
/// The benchmark's battle: every cell of both halves taken, 15 units against 15, shooters and
/// fighters of equal strength mixed on each side so that shots and hits fly for a good while.
/// Its level is put into the level table only for as long as a benchmark needs it.
/// </summary>
public static class BusyBattle
{
    /// <summary>Far past any table's own levels.</summary>
    public const int Level = 100000;
    public const int UnitsPerSide = GameSceneContent.Columns * GameSceneContent.Rows;
    // A shooter and a fighter of the same star (5): ranged and close-up combat at once.
    const int Shooter = 5, Fighter = 15;

    /// <summary>Fighters in the front row, shooters behind them, on both halves alike.</summary>
    static int RoleOnCell(int index) => index < GameSceneContent.Columns ? Fighter : Shooter;

    /// <summary>A board with a unit on every player cell.</summary>
    public static UserData.PlayerData Board()
    {
        var record = new UserData.PlayerData { level = Level, goldNum = 999, m_ChessPiecesIconID1 = 1 };
        for (int i = 0; i < UnitsPerSide; i++)
            record.playerPosItems.Add(new UserData.PlayerPosItem { pos = i + 1, id = RoleOnCell(i) });
        return record;
    }

    /// <summary>Puts the busy level into the table until the scope is disposed.</summary>
    public static IDisposable InTable(Level_Config table)
    {
        var row = new LevelItem { id = Level, monsterList = new List<MonsterPosItem>() };
        for (int i = 0; i < UnitsPerSide; i++)
            row.monsterList.Add(new MonsterPosItem { pos = i + 1, id = RoleOnCell(i) });
        table.levelItemDic[Level] = row;
        return new Removal(table);
    }

    sealed class Removal : IDisposable
    {
        readonly Level_Config table;
        public Removal(Level_Config table) { this.table = table; }
        public void Dispose() => table.levelItemDic.Remove(Level);
    }
}
