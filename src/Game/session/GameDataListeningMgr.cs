using System.Numerics;

namespace Game;

/// <summary>
/// The game-state flags every part reads: is a battle running, may one start now, and where a unit
/// stands on its cell. They are views of the current world's session: its phase says whether a
/// battle runs or a unit is held (<see cref="PlayPhases"/>), and setting a flag moves the phase.
/// </summary>
public static class GameDataListeningMgr
{
    static PlayPhases Phases => GameSession.Current.Phases;

    /// <summary>A battle is running. Set true, the battle begins; set false during one, the battle has ended.</summary>
    public static bool m_IsPlayGame
    {
        get => Phases.Phase == GamePhase.Battle;
        set
        {
            if (value) Phases.Go(GamePhase.Battle);
            else if (Phases.Phase == GamePhase.Battle) Phases.Go(GamePhase.AfterBattle);
        }
    }

    /// <summary>Added to a cell's world position to get the position of the unit standing on it; set once at start-up.</summary>
    public static Vector3 m_OffsetValue
    {
        get => GameSession.Current.UnitOffset;
        set => GameSession.Current.UnitOffset = value;
    }

    /// <summary>No unit is being dragged (and start-up is done). Set false, a unit is held; set true, it is let go.</summary>
    public static bool m_IsCanStartGame
    {
        get => Phases.Phase is not (GamePhase.Starting or GamePhase.Dragging);
        set
        {
            if (!value) Phases.Go(GamePhase.Dragging);
            else if (Phases.Phase == GamePhase.Dragging) Phases.Go(GamePhase.Home);
        }
    }

    /// <summary>Back to arranging: no battle, nothing held. The offset is kept.</summary>
    public static void Init() => Phases.Restart();
}
