namespace Game;

/// <summary>
/// The one place that says which phase the game is in, and what input each phase accepts. Every
/// handler of the player's input asks <see cref="PlayPhases.Accepts"/> before it acts, and every
/// change of phase goes through <see cref="PlayPhases.Go"/>, which refuses the ones not listed.
///
/// | Phase       | what shows                                          | accepts                                  |
/// |-------------|-----------------------------------------------------|------------------------------------------|
/// | Starting    | nothing yet: the tables and the record are read     | nothing                                  |
/// | Home        | the home screen, nothing held                       | pick up a unit, buy, start, open a menu, undo |
/// | Dragging    | a unit held over the board                          | move, drop, sell or cancel the held unit |
/// | Battle      | both sides fight on their own                       | nothing                                  |
/// | AfterBattle | the 2.05 s of poses between the last death and the result | nothing                            |
/// | Result      | the result screen                                   | take the reward                          |
/// | Covered     | a card or menu over the home screen                 | nothing under it (its own buttons only)  |
///
/// The ways between them:
///
/// | from        | to          | when                                                    |
/// |-------------|-------------|---------------------------------------------------------|
/// | Starting    | Home        | start-up has read the data (or a simulation has set up) |
/// | Home        | Dragging    | the pointer goes down on one of the player's units      |
/// | Dragging    | Home        | the unit is dropped, or sent back (right button, Escape)|
/// | Home        | Battle      | the start of a battle                                   |
/// | Battle      | AfterBattle | a side has no unit left                                 |
/// | AfterBattle | Result      | the result screen takes over                            |
/// | Result      | Home        | the board is set again for the next battle              |
///
/// Covered is Home with one or more cards or menus open on top (<see cref="Cover"/>): it begins
/// with the first of them and ends with the last.
/// </summary>
public enum GamePhase { Starting, Home, Dragging, Battle, AfterBattle, Result, Covered }

/// <summary>What the player can ask of the game; each phase accepts some of them (see <see cref="GamePhase"/>).</summary>
[Flags]
public enum PlayInput
{
    None = 0,
    /// <summary>Press on one of the player's units to hold it.</summary>
    PickUp = 1,
    /// <summary>Move, drop or send back the held unit.</summary>
    Hold = 2,
    StartBattle = 4,
    Buy = 8,
    /// <summary>Open a menu or card over the home screen: settings, the collection, a role's card.</summary>
    OpenMenu = 16,
    /// <summary>The result screen's two ways of taking the gold.</summary>
    TakeReward = 32,
    /// <summary>Take back the last move on the board.</summary>
    Undo = 64,
}

/// <summary>The phase of one game; see <see cref="GamePhase"/> for the table.</summary>
public sealed class PlayPhases
{
    // By phase, in the order of GamePhase.
    static readonly PlayInput[] Accepted =
    {
        PlayInput.None,
        PlayInput.PickUp | PlayInput.Buy | PlayInput.StartBattle | PlayInput.OpenMenu | PlayInput.Undo,
        PlayInput.Hold,
        PlayInput.None,
        PlayInput.None,
        PlayInput.TakeReward,
        PlayInput.None,
    };

    static readonly (GamePhase From, GamePhase To)[] Ways =
    {
        (GamePhase.Starting, GamePhase.Home),
        (GamePhase.Home, GamePhase.Dragging),
        (GamePhase.Dragging, GamePhase.Home),
        (GamePhase.Home, GamePhase.Battle),
        (GamePhase.Battle, GamePhase.AfterBattle),
        (GamePhase.AfterBattle, GamePhase.Result),
        (GamePhase.Result, GamePhase.Home),
    };

    readonly List<object> covers = new();
    GamePhase phase = GamePhase.Starting;

    /// <summary>The phase now: Covered while a card or menu lies over the home screen.</summary>
    public GamePhase Phase => phase == GamePhase.Home && covers.Count > 0 ? GamePhase.Covered : phase;

    public bool Accepts(PlayInput input) => (Accepted[(int)Phase] & input) == input;

    /// <summary>The board stands as the player arranges it (home, a unit held, a card on top): units keep to their cells.</summary>
    public bool Arranging => phase is GamePhase.Home or GamePhase.Dragging;

    /// <summary>Moves to the phase; a way the table does not list is a fault of the caller.</summary>
    /// <exception cref="InvalidOperationException">No way leads from the phase now to that one.</exception>
    public void Go(GamePhase to)
    {
        if (Array.IndexOf(Ways, (phase, to)) < 0)
            throw new InvalidOperationException($"The game cannot go from {phase} to {to}.");
        phase = to;
    }

    /// <summary>Back to the home screen from wherever the game is, for a start-up run again; cards stay as they are.</summary>
    public void Restart() => phase = GamePhase.Home;

    /// <summary>A card or menu opened over the home screen; the same one twice counts once.</summary>
    public void Cover(object screen)
    {
        if (!covers.Contains(screen)) covers.Add(screen);
    }

    public void Uncover(object screen) => covers.Remove(screen);
}
