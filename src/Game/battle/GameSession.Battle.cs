namespace Game;

// The session's part of the battle: the roster of the game scene, registered when it is created.
public sealed partial class GameSession
{
    internal PeopleCollection roster;
}
