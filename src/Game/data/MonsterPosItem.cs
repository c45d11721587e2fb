namespace Game;

/// <summary>One enemy of a level: its cell number on the enemy half (index + 1) and its role id.</summary>
public sealed class MonsterPosItem
{
    public int pos;
    public int id;
}
