using Engine;

namespace Game;

/// <summary>The player's half: its cells in child order, the free-cell report, and the return of every unit after a battle.</summary>
public sealed class PlayerGridControl : Component
{
    static PlayerGridControl instance;

    public readonly List<SceneObject> m_ChessGrids = new();
    readonly List<ChessGridControl> cells = new();

    /// <summary>The scene's half; before the scene has one, a bare half without cells.</summary>
    public static PlayerGridControl GetInstance => instance ??= new PlayerGridControl();

    /// <summary>The cells' components, in the order of <see cref="m_ChessGrids"/>.</summary>
    public IReadOnlyList<ChessGridControl> Cells => cells;

    protected override void OnCreate()
    {
        instance = this;
        BoardHalf.Collect(Owner, m_ChessGrids, cells);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Announces <see cref="MEventType.PlayerOverflow"/>: true while a cell is free.</summary>
    public void Overflow()
    {
        int full = 0;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].m_IsFull) full++;
        World.Current.Events.Send((int)MEventType.PlayerOverflow, full != cells.Count);
    }

    /// <summary>The first cell in list order that is not full, or null.</summary>
    public ChessGridControl FirstFree()
    {
        for (int i = 0; i < cells.Count; i++)
            if (!cells[i].m_IsFull) return cells[i];
        return null;
    }

    /// <summary>Every unit registered on a cell goes back there, active, at full strength, and is on show again.</summary>
    public void FightEndFindChessPos()
    {
        var roster = PeopleCollection.GetInstance;
        for (int i = 0; i < cells.Count; i++)
        {
            var unitObj = cells[i].m_CurrentChessPieces;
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

    /// <summary>Forgets the half, for a fresh engine in tests.</summary>
    /// <summary>The registered instance as it stands (null when none), for a run that borrows it.</summary>
    internal static PlayerGridControl Registered { get => instance; set => instance = value; }

    internal static void Reset() => instance = null;
}
