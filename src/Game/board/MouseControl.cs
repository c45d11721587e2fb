using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The board's touch input between battles: pick up one of the player's units, drag it, and on
/// release place it on an empty cell, swap it with another unit, merge it with an equal one, sell
/// it on the sell slot, or send it back; and take back the moves since the last battle (Ctrl+Z).
/// When the scene starts it re-creates the saved units and the level's enemies.
/// </summary>
public sealed class MouseControl : Component
{
    /// <summary>What a unit sells for, per grade-1 unit it is made of (a figure of the balance): half the price of the second unit of a kind.</summary>
    public const long SellValuePerUnit = 80;

    /// <summary>Set with the scene; nothing uses it.</summary>
    public SceneObject m_UpLevel;
    /// <summary>The board overlay, shown and hidden on the <see cref="MEventType.FightGrid"/> event.</summary>
    public SceneObject m_FightGrid;
    /// <summary>Added to where a dragged unit follows the pointer; never set, so it adds nothing.</summary>
    public Vector3 m_OriginallyChessPiecesPos;
    /// <summary>The held unit, or null; a non-player unit hit by a touch is kept here but never moved.</summary>
    public ChessPiecesBaseControl m_ChessPiecesControl;
    /// <summary>The cell the held unit stood on when it was picked up.</summary>
    public ChessGridControl m_CheckedGridControl;
    /// <summary>The flashes of the held unit's tree, glowing while it is dragged.</summary>
    public readonly List<HighlightFlash> m_OuterGlow = new();
    /// <summary>Set with the scene; nothing uses them.</summary>
    public int TypeID, ID, GridID;

    BusHandler handler;
    EventBus bus;

    bool Holding => m_ChessPiecesControl != null && m_ChessPiecesControl.m_ChessType == ChessType.Player;

    protected override void OnCreate()
    {
        handler = OnEvent;
        bus = World.Events;
        bus.Register((int)MEventType.FightGrid, handler);
    }

    protected override void OnDestroyed() => bus.Unregister((int)MEventType.FightGrid, handler);

    void OnEvent(int id, object[] payload)
    {
        if (id != (int)MEventType.FightGrid) return;
        m_FightGrid.SetActive((bool)payload[0]);
    }

    protected override void OnStart() => PlaceUnits();

    /// <summary>The record's units on their cells and the level's enemies on theirs: the board as the game comes up.</summary>
    public static void PlaceUnits()
    {
        var record = DataManager.Instance.userData.MyPlayerData;
        RestoreUnits(record.playerPosItems.ToArray());
        // Also when no unit came back (all of them dropped by the record's repair): the buy buttons
        // were hidden by the report of a half that did not exist yet.
        PlayerGridControl.GetInstance.Overflow();
        EnemyGridControl.GetInstance.CreateEnemy(record.level);
    }

    static void RestoreUnits(UserData.PlayerPosItem[] saved)
    {
        var data = DataManager.Instance;
        var roster = PeopleCollection.GetInstance;
        var half = PlayerGridControl.GetInstance;
        foreach (var item in saved)
        {
            var role = data.role_Config.GetRoleItem(item.id);
            if (role == null)
            {
                Log.Error($"A saved unit has the role {item.id}, which the role table lacks; it was left out.");
                continue;
            }
            int index = CellForSaved(half, item);
            if (index < 0)
            {
                Log.Warning($"The saved unit of role {item.id} on cell {item.pos} finds no free cell on the player's half; it was left out.");
                // The next save leaves it out of the record too: the record as stored is kept first.
                data.userData.KeepStoredRecord();
                continue;
            }
            var obj = roster.CreateChessPieces(CreateChessPiecesType.Player, role.model, role.type, role.id,
                role.atk, role.def, role.hp, role.rewardGold, role.nextId, index);
            obj.GetComponent<ChessPiecesBaseControl>().CreateEndSetOneselfChessGrid();
            roster.SavePlayerPos();
            half.Overflow();
            Log.Info("名字===" + role.model + "******pos======" + item.pos);
        }
    }

    /// <summary>
    /// The cell index to restore a saved unit on: its own cell while that is on the half and
    /// free, else the first free cell, else -1. So two saved units never share a cell.
    /// </summary>
    static int CellForSaved(PlayerGridControl half, UserData.PlayerPosItem item)
    {
        var cells = half.Cells;
        int own = item.pos - 1;
        if (own >= 0 && own < cells.Count && !cells[own].m_IsFull) return own;
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i].m_IsFull) continue;
            Log.Warning($"The saved unit of role {item.id} names cell {item.pos}, which is {(own >= 0 && own < cells.Count ? "taken" : "not on the player's half")}; it goes to cell {i + 1}.");
            return i;
        }
        return -1;
    }

    /// <summary>What a unit of the grade sells for: the grade-1 units it is made of, at <see cref="SellValuePerUnit"/> each.</summary>
    public static long SellValue(int grade) => Gold.Times(SellValuePerUnit, 1 << Math.Clamp(grade - 1, 0, 30));

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.KeyDown("Space")) Log.Info("空格");
        if (input.KeyDown("Ctrl+Z")) UndoLastMove();
        if (input.TouchCount != 1) return;
        var camera = ViewCamera.FindMain(World);
        if (camera == null) return;
        // A unit is picked up only at home and moved only while held: never in a battle, in the
        // pose after it, on the result screen or under a card.
        var phases = GameSession.Of(World).Phases;
        if (input.PointerDown && phases.Accepts(PlayInput.PickUp)) PickUp(camera, input.PointerPosition);
        if (!Holding || !phases.Accepts(PlayInput.Hold)) return;
        if (input.SecondaryDown || input.KeyDown("Escape")) Cancel();
        else if (input.PointerUp) Drop(input.PointerPosition);
        else if (input.PointerHeld) Drag(camera, input.PointerPosition);
    }

    void PickUp(ViewCamera camera, Vector2 pointer)
    {
        var ray = camera.ScreenToRay(pointer);
        if (!World.Physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, out var hit)) return;
        m_ChessPiecesControl = hit.Collider.Owner.GetComponent<ChessPiecesBaseControl>();
        if (!Holding) return;
        var unit = m_ChessPiecesControl;
        BoardHistory.Of(GameSession.Of(World)).Begin(DataManager.Instance.userData.MyPlayerData);
        GameDataListeningMgr.m_IsCanStartGame = false;
        unit.m_OriginallyChessPiecesPos = unit.Owner.Position;
        unit.m_OriginallyChessPiecesSize = unit.Owner.LocalScale;
        unit.Owner.LocalScale = unit.m_OriginallyChessPiecesSize * 1.3f;
        // The cell that holds the unit, not the one its last look down found: a unit picked up on the
        // frame it was made has not looked yet, and that cell would keep it while it landed elsewhere.
        m_CheckedGridControl = PlayerGridControl.GetInstance.CellOf(unit.Owner);
        m_CheckedGridControl?.Occupy(null);
    }

    void Drag(ViewCamera camera, Vector2 pointer)
    {
        var unit = m_ChessPiecesControl;
        // The unit follows the pointer at its own depth from the camera, kept at its pick-up height.
        float depth = camera.WorldToScreen(unit.Owner.Position).Z;
        var w = camera.ScreenToWorld(new Vector3(pointer.X, pointer.Y, depth));
        unit.Owner.Position = new Vector3(w.X, unit.m_OriginallyChessPiecesPos.Y, w.Z) + m_OriginallyChessPiecesPos;
        unit.DownwardRay();
        m_OuterGlow.Clear();
        unit.Owner.GetComponentsInChildren(m_OuterGlow);
        for (int i = 0; i < m_OuterGlow.Count; i++)
            if (!m_OuterGlow[i].IsOn) m_OuterGlow[i].On(Color.Green, Color.Green, 1f);
    }

    void Drop(Vector2 pointer)
    {
        var unit = m_ChessPiecesControl;
        var roster = PeopleCollection.GetInstance;
        unit.Owner.LocalScale = unit.m_OriginallyChessPiecesSize;
        if (GameSession.Of(World).SellSlotAt?.Invoke(pointer) == true)
        {
            Sell(unit);
            LetGo();
            return;
        }
        // The drop rests on the last cell the unit's own ray found under it.
        var target = unit.m_OneselfChessGridControl;
        if (target != null && target.m_IsFull)
        {
            var other = target.m_CurrentChessPieces.GetComponent<ChessPiecesBaseControl>();
            bool equal = other.m_ID == unit.m_ID && other.m_TypeID == unit.m_TypeID;
            if (equal && unit.m_UpGradeId != 0) Merge(unit, other, target);
            else if (equal)
            {
                Return(unit);
                roster.SavePlayerPos();
            }
            else Swap(unit, other, target);
        }
        else
        {
            var cell = unit.m_CurrentChessGridControl;
            if (cell == null || (cell.m_IsFull && cell.m_CurrentChessPieces != unit.Owner)) Return(unit);
            else Place(unit, cell);
        }
        roster.SavePlayerPos();
        Log.Info("松开时的位置======" + unit.Owner.Position);
        LetGo();
    }

    /// <summary>A right-click or Escape mid-drag: the unit goes back to its cell, as a release over nothing sends it.</summary>
    void Cancel()
    {
        var unit = m_ChessPiecesControl;
        unit.Owner.LocalScale = unit.m_OriginallyChessPiecesSize;
        // The cell lit under the unit goes out: nothing lands on it.
        unit.m_CurrentChessGridControl?.SetUpMaterial(false);
        Return(unit);
        PeopleCollection.GetInstance.SavePlayerPos();
        LetGo();
    }

    // Off the board for gold, unless it is the last unit on it; the moves before cannot be taken back.
    void Sell(ChessPiecesBaseControl unit)
    {
        unit.m_CurrentChessGridControl?.SetUpMaterial(false);
        var roster = PeopleCollection.GetInstance;
        if (roster.m_ShowPlayers.Count <= 1)
        {
            Return(unit);
            roster.SavePlayerPos();
            SoundManager.Instance.PlaySound("Sound/NoGold");
            return;
        }
        long gold = SellValue(unit.Grade);
        unit.m_CurrentChessGridControl = null;
        unit.Owner.SetActive(false);
        roster.SavePlayerPos();
        BoardHistory.Of(GameSession.Of(World)).Clear();
        DataManager.Instance.userData.AddGoldNum(gold);
        SoundManager.Instance.PlaySound("Sound/GoldGet");
        PlayerGridControl.GetInstance.Overflow();
        Log.Info($"A unit of role {unit.m_ID} was sold for {gold} gold.");
    }

    /// <summary>
    /// Takes back the last move made on the board since the last battle or purchase (a drag, a swap,
    /// a merge): the board and the record stand as they did before it. Only at home.
    /// </summary>
    public bool UndoLastMove()
    {
        var session = GameSession.Of(World);
        if (!session.Phases.Accepts(PlayInput.Undo)) return false;
        var before = BoardHistory.Of(session).TakeLast();
        if (before == null) return false;
        var half = PlayerGridControl.GetInstance;
        for (int i = 0; i < half.Cells.Count; i++)
            half.Cells[i].m_CurrentChessPieces?.SetActive(false);
        var user = DataManager.Instance.userData;
        var record = user.MyPlayerData;
        record.m_ChessPiecesIconID1 = before.Value.BestShooter;
        record.m_ChessPiecesIconID2 = before.Value.BestWarrior;
        RestoreUnits(before.Value.Placements.ToArray());
        PeopleCollection.GetInstance.SavePlayerPos();
        half.Overflow();
        return true;
    }

    void LetGo()
    {
        for (int i = 0; i < m_OuterGlow.Count; i++) m_OuterGlow[i].Off();
        m_OuterGlow.Clear();
        m_ChessPiecesControl = null;
        BoardHistory.Of(GameSession.Of(World)).End(DataManager.Instance.userData.MyPlayerData);
        GameDataListeningMgr.m_IsCanStartGame = true;
    }

    static Vector3 Spot(ChessGridControl cell) => cell.Owner.Position + GameDataListeningMgr.m_OffsetValue;

    static void Place(ChessPiecesBaseControl unit, ChessGridControl cell)
    {
        Log.Info("棋格位置：" + cell.Owner.Position);
        unit.SetUpTransformPos(Spot(cell));
        cell.Occupy(unit.Owner);
        cell.SetUpMaterial(false);
    }

    void Return(ChessPiecesBaseControl unit)
    {
        unit.SetUpTransformPos(unit.m_OriginallyChessPiecesPos);
        if (m_CheckedGridControl == null) return;
        m_CheckedGridControl.Occupy(unit.Owner);
        unit.m_CurrentChessGridControl = m_CheckedGridControl;
    }

    void Swap(ChessPiecesBaseControl unit, ChessPiecesBaseControl other, ChessGridControl target)
    {
        var source = m_CheckedGridControl;
        if (source == null)
        {
            Return(unit);
            return;
        }
        unit.SetUpTransformPos(Spot(target));
        target.Occupy(unit.Owner);
        // Released over something that is not a cell, the hover test has cleared the unit's
        // cell; the unit now stands on the target, so that is its cell.
        unit.m_CurrentChessGridControl = target;
        other.SetUpTransformPos(Spot(source));
        other.m_CurrentChessGridControl = source;
        source.Occupy(other.Owner);
    }

    void Merge(ChessPiecesBaseControl unit, ChessPiecesBaseControl other, ChessGridControl target)
    {
        var data = DataManager.Instance;
        var role = data.role_Config.GetRoleItem(unit.m_UpGradeId);
        if (role == null)
        {
            Log.Error($"Role {unit.m_ID} merges into role {unit.m_UpGradeId}, which the role table lacks; nothing was merged.");
            Return(unit);
            return;
        }
        unit.Owner.SetActive(false);
        other.Owner.SetActive(false);
        var roster = PeopleCollection.GetInstance;
        var merged = roster.CreateChessPieces(CreateChessPiecesType.Player, role.model, role.type, role.id,
            role.atk, role.def, role.hp, role.rewardGold, role.nextId, 0).GetComponent<ChessPiecesBaseControl>();
        merged.SetUpTransformPos(Spot(target));
        merged.CreateEndSetOneselfChessGrid();
        target.Occupy(merged.Owner);
        target.SetUpMaterial(false);
        m_CheckedGridControl?.Occupy(null);
        SoundManager.Instance.PlaySound("Sound/Merge", SoundManager.MergePitch(role.star));

        data.userData.MarkFirstStep(UserData.FirstStep.Merge);
        var record = data.userData.MyPlayerData;
        if (role.type == (int)PeopleType.Shooter && role.id > record.m_ChessPiecesIconID1)
        {
            record.m_ChessPiecesIconID1 = role.id;
            ShowNewRole(role.id);
        }
        else if (role.type == (int)PeopleType.Warrior && role.id > record.m_ChessPiecesIconID2)
        {
            record.m_ChessPiecesIconID2 = role.id;
            ShowNewRole(role.id);
        }
        roster.SavePlayerPos();
        PlayerGridControl.GetInstance.Overflow();
    }

    /// <summary>Opens the unlock screen for a role reached for the first time.</summary>
    public void ShowNewRole(int id) => GameSession.Of(World).ShowNewRole?.Invoke(id);

    /// <summary>
    /// The pointer pixel that, held for a few frames, brings a dragged unit over a ground point:
    /// where the point shows on screen at the height the unit is dragged at.
    /// </summary>
    public static Vector2 PointerOver(ViewCamera camera, Vector3 ground)
    {
        var screen = camera.WorldToScreen(new Vector3(ground.X, ChessPiecesBaseControl.BoardHeight, ground.Z));
        return new Vector2(screen.X, screen.Y);
    }
}
