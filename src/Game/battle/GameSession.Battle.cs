namespace Game;

// The session's part of the battle: the roster of the game scene, registered when it is created,
// and the damage numbers spelt out so far, by value.
public sealed partial class GameSession
{
    internal PeopleCollection roster;
    internal readonly Dictionary<int, string> damageTexts = new();
}
