namespace Game;

/// <summary>One level of the level table: its number and the enemies that stand in it.</summary>
public sealed class LevelItem
{
    public int id;
    public List<MonsterPosItem> monsterList;
}
