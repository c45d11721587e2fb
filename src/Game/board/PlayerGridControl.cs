using Engine;

namespace Game;

/// <summary>The player's half: its cells in child order, the free-cell report, and the return of every unit after a battle.</summary>
public sealed class PlayerGridControl : BoardHalf
{
    /// <summary>The player's half of the current world's session.</summary>
    public static PlayerGridControl GetInstance => Of(GameSession.Current);

    public static PlayerGridControl Of(GameSession session) => session.playerHalf ??= new PlayerGridControl();

    protected override void Register(GameSession session, bool on)
    {
        if (on) session.playerHalf = this;
        else if (session.playerHalf == this) session.playerHalf = null;
    }

    /// <summary>Announces <see cref="MEventType.PlayerOverflow"/>: true while a cell is free.</summary>
    public void Overflow()
    {
        int full = 0;
        for (int i = 0; i < Cells.Count; i++)
            if (Cells[i].m_IsFull) full++;
        World.Current.Events.Send((int)MEventType.PlayerOverflow, full != Cells.Count);
    }

    /// <summary>The cell the unit is registered on, or null.</summary>
    public ChessGridControl CellOf(SceneObject unit)
    {
        for (int i = 0; i < Cells.Count; i++)
            if (Cells[i].m_CurrentChessPieces == unit) return Cells[i];
        return null;
    }

    /// <summary>The first cell in list order that is not full, or null.</summary>
    public ChessGridControl FirstFree()
    {
        for (int i = 0; i < Cells.Count; i++)
            if (!Cells[i].m_IsFull) return Cells[i];
        return null;
    }

    /// <summary>Every unit registered on a cell goes back there, active, at full strength, and is on show again.</summary>
    public void FightEndFindChessPos()
    {
        var roster = PeopleCollection.GetInstance;
        for (int i = 0; i < Cells.Count; i++)
        {
            var unitObj = Cells[i].m_CurrentChessPieces;
            if (unitObj == null) continue;
            var unit = unitObj.GetComponent<ChessPiecesBaseControl>();
            unitObj.EulerAngles = System.Numerics.Vector3.Zero;
            unit.SetUpTransformPos(m_ChessGrids[i].Position + GameDataListeningMgr.m_OffsetValue);
            unitObj.SetActive(true);
            unit.HpRecovery(unit.m_MaxHp);
            unit.Init();
            roster.m_ShowPlayers.Add(unitObj);
        }
    }
}
