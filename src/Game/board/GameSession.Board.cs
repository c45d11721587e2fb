namespace Game;

// The session's part of the board: its two halves, registered as the game scene creates them.
public sealed partial class GameSession
{
    internal PlayerGridControl playerHalf;
    internal EnemyGridControl enemyHalf;
    internal BoardHistory boardHistory;
}
