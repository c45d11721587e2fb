using System.Numerics;

namespace Game;

/// <summary>The game-state flags every part reads: is a battle running, may one start now, and where a unit stands on its cell.</summary>
public static class GameDataListeningMgr
{
    /// <summary>A battle is running.</summary>
    public static bool m_IsPlayGame { get; set; }

    /// <summary>Added to a cell's world position to get the position of the unit standing on it; set once at start-up.</summary>
    public static Vector3 m_OffsetValue { get; set; }

    /// <summary>No unit is being dragged, so the start-battle button may start a battle.</summary>
    public static bool m_IsCanStartGame { get; set; }

    /// <summary>Back to arranging: no battle, nothing held. The offset is kept.</summary>
    public static void Init()
    {
        m_IsPlayGame = false;
        m_IsCanStartGame = true;
    }

    /// <summary>The values before start-up, for a fresh engine in tests.</summary>
    internal static void Reset()
    {
        m_IsPlayGame = false;
        m_IsCanStartGame = false;
        m_OffsetValue = Vector3.Zero;
    }
}
