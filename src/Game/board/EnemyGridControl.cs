using Engine;

namespace Game;

/// <summary>The enemy half: its cells in child order, and the enemies of a level placed on them.</summary>
public sealed class EnemyGridControl : BoardHalf
{
    /// <summary>The enemy half of the current world's session.</summary>
    public static EnemyGridControl GetInstance => Of(GameSession.Current);

    public static EnemyGridControl Of(GameSession session) => session.enemyHalf ??= new EnemyGridControl();

    protected override void Register(GameSession session, bool on)
    {
        if (on) session.enemyHalf = this;
        else if (session.enemyHalf == this) session.enemyHalf = null;
    }

    /// <summary>Beyond the table, the last this many levels come round again.</summary>
    public const int RepeatedLevels = 10;
    /// <summary>Each time they come round, enemies gain this share of their attack and hit points.</summary>
    public const float StrengthPerRound = 0.2f;

    /// <summary>Every this many levels the tables add a boss: a unit a grade above the level's strongest.</summary>
    public const int BossEvery = 10;

    /// <summary>Whether the level has a boss: its number is a multiple of <see cref="BossEvery"/> (also past the table, whose last ten levels come round in order).</summary>
    public static bool IsBossLevel(int level) => level > 0 && level % BossEvery == 0;

    /// <summary>
    /// Creates the enemies of the level through the roster; the cells are not tested for room. At a
    /// boss level the highest grade among them (the first of it in the table) is shown as the boss.
    /// </summary>
    public void CreateEnemy(int level)
    {
        Log.Info("level====" + level);
        var data = DataManager.Instance;
        if (!TryFindLevel(data.level_Config, level, out var row, out float strength))
        {
            Log.Error($"The level table has no level {level}, so no enemies were placed.");
            return;
        }
        var roster = PeopleCollection.GetInstance;
        ChessPiecesBaseControl strongest = null;
        foreach (var monster in row.monsterList ?? new List<MonsterPosItem>())
        {
            var role = data.role_Config.GetRoleItem(monster.id);
            if (role == null)
            {
                Log.Error($"Level {row.id} lists the role {monster.id}, which the role table lacks; its enemies from there on were not placed.");
                return;
            }
            if (monster.pos < 1 || monster.pos > m_ChessGrids.Count)
            {
                Log.Error($"Level {row.id} puts role {monster.id} on enemy cell {monster.pos}, outside the {m_ChessGrids.Count} cells of the half; it was left out.");
                continue;
            }
            var unit = roster.CreateChessPieces(CreateChessPiecesType.Enemy, role.model, role.type, role.id,
                role.atk * strength, role.def, role.hp * strength, role.rewardGold, role.nextId, monster.pos - 1).GetComponent<ChessPiecesBaseControl>();
            if (strongest == null || unit.Grade > strongest.Grade) strongest = unit;
        }
        if (IsBossLevel(level)) strongest?.Marks.ShowBoss(true);
    }

    /// <summary>
    /// The row that sets the enemies of a level, and how much stronger they stand. The table's own
    /// levels come as they are. Past its last level the game goes on: the last ten levels (all of
    /// them, in a shorter table) repeat in order, and each round of them gives the enemies another
    /// fifth of their attack and hit points (round 1 × 1.2, round 2 × 1.4, ...). A level below 1
    /// or a gap in the table has no row.
    /// </summary>
    public static bool TryFindLevel(Level_Config table, int level, out LevelItem row, out float strength)
    {
        strength = 1f;
        row = table.GetLevelItem(level);
        if (row != null) return true;
        if (table.levelItemDic.Count == 0) return false;
        var ids = new List<int>(table.levelItemDic.Keys);
        ids.Sort();
        int last = ids[^1];
        if (level <= last) return false;
        int span = Math.Min(RepeatedLevels, ids.Count);
        int beyond = level - last - 1;
        int round = beyond / span + 1;
        row = table.levelItemDic[ids[ids.Count - span + beyond % span]];
        strength = 1f + StrengthPerRound * round;
        return true;
    }
}
