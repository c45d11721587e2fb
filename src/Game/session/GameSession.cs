using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The state of one game, owned by the world it plays in: the phase and the unit-on-cell offset
/// here, the player data and tables, the board halves and the roster in the parts kept beside the
/// code that owns them (GameSession.*.cs). The game's static accessors (<c>DataManager.Instance</c>,
/// <c>PeopleCollection.GetInstance</c>, ...) read through to the session of the current world, so two
/// worlds, on one thread one after the other or on two threads at once, play two games that cannot
/// see each other: a battle simulation is a world with a session of its own.
/// </summary>
public sealed partial class GameSession
{
    GameSession(World world)
    {
        World = world;
    }

    /// <summary>The world the game plays in.</summary>
    public World World { get; }

    /// <summary>The phase of play, and what each phase accepts.</summary>
    public PlayPhases Phases { get; } = new();

    /// <summary>Where a unit stands relative to its cell, as start-up sets it.</summary>
    public static readonly Vector3 UnitOnCell = new(0, 0.1f, -0.04f);

    /// <summary>Added to a cell's position to get where the unit on it stands; zero until start-up sets it to <see cref="UnitOnCell"/>.</summary>
    public Vector3 UnitOffset;

    /// <summary>Opens the unlock screen for a role reached for the first time; a simulation has none.</summary>
    public Action<int> ShowNewRole;

    /// <summary>Closes the battle display and opens the result screen with the outcome and the gold earned; a simulation has none.</summary>
    public Action<bool, long> ShowBattleEnd;

    /// <summary>The forecast for the board as it stands, or null while it is worked out (or turned off).</summary>
    public volatile BattleForecast Forecast;

    /// <summary>The record version the player asked for a hint at (the hint button), or -1.</summary>
    public int HintAskedFor = -1;

    /// <summary>The best single move found for the board at the version it names, or null; stale once the record has changed.</summary>
    public MoveAdvice Advice;

    /// <summary>Whether a screen pixel lies on the sell slot the home screen shows while a unit is held; null without one.</summary>
    public Func<System.Numerics.Vector2, bool> SellSlotAt;

    /// <summary>The session of the world current on this thread.</summary>
    /// <exception cref="InvalidOperationException">No world is current on this thread.</exception>
    public static GameSession Current => Of(World.Current
        ?? throw new InvalidOperationException("No world is current on this thread, and the game's state lives on the world it plays in."));

    /// <summary>The world's session; the first ask makes it.</summary>
    public static GameSession Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Session is GameSession session) return session;
        if (world.Session != null) throw new InvalidOperationException($"The world holds a session of another kind ({world.Session.GetType().Name}).");
        session = new GameSession(world);
        world.Session = session;
        return session;
    }
}
