namespace Game;

/// <summary>
/// Ids of the game's events on <c>world.Events</c>, with their payloads:
/// UpGoldNum [bool grew], RoleShowClose [], EnemyHurtReward [int rewardGold, Vector3 position],
/// PlayerOverflow [bool a player cell is free], FightGrid [bool show the board overlay].
/// </summary>
public enum MEventType
{
    UpGoldNum = 0,
    RoleShowClose = 1,
    EnemyHurtReward = 2,
    PlayerOverflow = 3,
    FightGrid = 4,
}
