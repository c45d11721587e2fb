namespace Game;

// The session's part of the path-finding demo: its finder, which holds the demo grid's cells.
public sealed partial class GameSession
{
    internal AStarControl pathFinder;
}
