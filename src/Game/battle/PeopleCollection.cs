using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The roster of the game scene: creates every unit and projectile, pools them so that nothing
/// is destroyed, keeps the lists of units on show per side, and decides the battle's outcome.
/// Everything it creates hangs under its own object.
/// </summary>
public sealed class PeopleCollection : Component
{
    public const string PeoplesFolder = "Resources/Prefabs/Peoples/";
    public const string BulletFolder = "Resources/Prefabs/Bullet/";
    /// <summary>Enemies wear their own looks: the same model names in a folder of their own.</summary>
    public const string EnemyFolder = PeoplesFolder + "Enemy/";
    /// <summary>Shots exist for the labels "1_1" to "1_10": shooters with role ids 1 to 10.</summary>
    public const int ShotTemplates = 10;
    /// <summary>Real seconds of victory poses before the result screen opens.</summary>
    public const float EndDelay = 2.05f;

    public readonly List<SceneObject> m_PlayerPeoples = new();
    public readonly List<SceneObject> m_EnemyPeoples = new();
    public readonly List<SceneObject> m_ShowPlayers = new();
    public readonly List<SceneObject> m_ShowEnemys = new();
    public readonly List<SceneObject> m_Bullets = new();
    /// <summary>Made empty; nothing fills or reads it.</summary>
    public readonly Dictionary<string, SceneObject> m_DicPeopleTemplates = new();
    public readonly Dictionary<string, ObjectTemplate> m_DicBullets = new();
    public readonly List<SceneObject> m_HitFireballs = new();
    public readonly Dictionary<string, ObjectTemplate> m_DicHitFireballs = new();
    public SceneObject m_Player;
    public SceneObject m_Enemy;
    public LoaderHandle m_ResLoader;
    /// <summary>What each unit did in the last battle begun, for its summary.</summary>
    public readonly BattleTally Tally = new();
    // The call that opens the result once the poses after a battle are over.
    Tween endOfBattle;

    /// <summary>The roster of the current world's session (null before its game scene is up).</summary>
    public static PeopleCollection GetInstance => _Isntance;

    static PeopleCollection _Isntance => GameSession.Current.roster;

    protected override void OnCreate()
    {
        GameSession.Of(World).roster = this;
        m_ResLoader = World.Resources.NewHandle();
        m_Player = Owner.Find("Player");
        m_Enemy = Owner.Find("Enemy");
        for (int n = 1; n <= ShotTemplates; n++)
        {
            m_DicBullets.Add("1_" + n, m_ResLoader.LoadSync<ObjectTemplate>(BulletFolder + "Fireball" + n));
            m_DicHitFireballs.Add("1_" + n, m_ResLoader.LoadSync<ObjectTemplate>(BulletFolder + "HitFireball" + n));
        }
    }

    protected override void OnDestroyed()
    {
        var session = GameSession.Of(World);
        if (session.roster == this) session.roster = null;
    }

    /// <summary>
    /// A unit of the role for the side, on a cell of that side's half: a parked one of the same
    /// role when there is one, else a new one. On the player's side GridIndex 0 means the first
    /// free cell, and with no cell free nothing is created (null).
    /// </summary>
    public SceneObject CreateChessPieces(CreateChessPiecesType type, string modelName, int typeID, int id,
        float atk, float def, float hp, float rewardGold, int nextId, int GridIndex)
    {
        var folder = type == CreateChessPiecesType.Enemy ? EnemyFolder : PeoplesFolder;
        var template = m_ResLoader.LoadSync<ObjectTemplate>(folder + modelName);
        var unit = type switch
        {
            CreateChessPiecesType.Player => CreatePlayer(template, modelName, typeID, id, atk, def, hp, rewardGold, nextId, GridIndex),
            CreateChessPiecesType.Enemy => CreateEnemy(template, modelName, typeID, id, atk, def, hp, rewardGold, nextId, GridIndex),
            _ => null,
        };
        if (unit != null && typeID == (int)PeopleType.Shooter) ReserveShots(unit.GetComponent<ChessPiecesBaseControl>().ProjectileLabel);
        return unit;
    }

    /// <summary>Shots and impacts kept ready for each shooter on show, so that a volley in battle finds them parked.</summary>
    public const int ShotsPerShooter = 2;

    void ReserveShots(string label)
    {
        if (!m_DicBullets.ContainsKey(label)) return;
        int shooters = WithLabel(m_ShowPlayers, label) + WithLabel(m_ShowEnemys, label);
        Reserve(CreateObjcetType.Bullet, label, shooters * ShotsPerShooter);
        Reserve(CreateObjcetType.HitBullet, label, shooters * ShotsPerShooter);
    }

    static int WithLabel(List<SceneObject> units, string label)
    {
        int n = 0;
        for (int i = 0; i < units.Count; i++)
            if (units[i].GetComponent<ChessPiecesBaseControl>() is { } unit && unit.ProjectileLabel == label) n++;
        return n;
    }

    void Reserve(CreateObjcetType type, string label, int count)
    {
        var pool = type == CreateObjcetType.Bullet ? m_Bullets : m_HitFireballs;
        for (int i = 0; i < pool.Count; i++)
            if (pool[i].GetComponent<BulletControl>().m_Label == label) count--;
        for (; count > 0; count--) CreateObject(type, label, fresh: true).SetActive(false);
    }

    SceneObject CreatePlayer(ObjectTemplate template, string modelName, int typeID, int id,
        float atk, float def, float hp, float rewardGold, int nextId, int gridIndex)
    {
        var half = PlayerGridControl.GetInstance;
        var free = half.FirstFree();
        if (free == null) return null;
        var cell = gridIndex != 0 ? half.Cells[gridIndex] : free;
        var offset = GameDataListeningMgr.m_OffsetValue;

        var obj = FindParked(m_PlayerPeoples, typeID, id);
        if (obj != null)
        {
            // As a new one stands: facing the enemy, whichever way it last looked.
            obj.EulerAngles = Vector3.Zero;
            obj.SetActive(true);
        }
        else
        {
            obj = template.Build();
            obj.Name = modelName;
            // Higher shooter grades stand larger; warriors keep one size.
            float factor = typeID == (int)PeopleType.Shooter ? 4f - 0.219f * id : 3.2f;
            obj.LocalScale /= factor;
            obj.SetParent(Owner, keepWorldPose: false);
            m_PlayerPeoples.Add(obj);
        }
        var unit = obj.GetComponent<ChessPiecesBaseControl>();
        unit.m_ChessType = ChessType.Player;
        unit.SetUpTransformPos(cell.Owner.Position + offset);
        SetFields(unit, typeID, id, atk, def, hp, rewardGold, nextId);
        m_ShowPlayers.Add(obj);
        return obj;
    }

    SceneObject CreateEnemy(ObjectTemplate template, string modelName, int typeID, int id,
        float atk, float def, float hp, float rewardGold, int nextId, int gridIndex)
    {
        var obj = FindParked(m_EnemyPeoples, typeID, id);
        if (obj != null)
        {
            obj.SetActive(true);
        }
        else
        {
            obj = template.Build();
            obj.Name = modelName;
            obj.LocalScale /= 3.2f;
            obj.SetParent(Owner, keepWorldPose: false);
            m_EnemyPeoples.Add(obj);
        }
        var unit = obj.GetComponent<ChessPiecesBaseControl>();
        // Pooled enemies serve every level: whichever was a boss is ordinary until its level says otherwise.
        unit.Marks.ShowBoss(false);
        unit.m_ChessType = ChessType.Enemy;
        var offset = GameDataListeningMgr.m_OffsetValue;
        unit.SetUpTransformPos(EnemyGridControl.GetInstance.m_ChessGrids[gridIndex].Position + new Vector3(0f, offset.Y, -offset.Z));
        obj.EulerAngles = new Vector3(0f, 180f, 0f);
        SetFields(unit, typeID, id, atk, def, hp, rewardGold, nextId);
        m_ShowEnemys.Add(obj);
        return obj;
    }

    static SceneObject FindParked(List<SceneObject> pool, int typeID, int id)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            if (obj.ActiveSelf) continue;
            var unit = obj.GetComponent<ChessPiecesBaseControl>();
            if (unit.m_TypeID == typeID && unit.m_ID == id) return obj;
        }
        return null;
    }

    static void SetFields(ChessPiecesBaseControl unit, int typeID, int id, float atk, float def, float hp, float rewardGold, int nextId)
    {
        unit.m_ID = id;
        unit.m_TypeID = typeID;
        unit.m_UpGradeId = nextId;
        unit.m_Hurt = atk;
        unit.m_Defense = def;
        unit.HpRecovery(hp);
        unit.m_RewardGold = rewardGold;
        unit.m_MaxHp = hp;
        unit.Init();
    }

    /// <summary>A shot or an impact with the label: a parked one of that label when there is one, else a new one.</summary>
    /// <exception cref="KeyNotFoundException">No template has the label for that kind.</exception>
    public SceneObject CreateObject(CreateObjcetType type, string label) => CreateObject(type, label, fresh: false);

    SceneObject CreateObject(CreateObjcetType type, string label, bool fresh)
    {
        var (pool, templates) = type switch
        {
            CreateObjcetType.Bullet => (m_Bullets, m_DicBullets),
            CreateObjcetType.HitBullet => (m_HitFireballs, m_DicHitFireballs),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Only shots and impacts are pooled."),
        };
        for (int i = 0; i < pool.Count && !fresh; i++)
        {
            var parked = pool[i];
            if (!parked.ActiveSelf && parked.GetComponent<BulletControl>().m_Label == label)
            {
                parked.SetActive(true);
                return parked;
            }
        }
        if (!templates.TryGetValue(label, out var template))
            throw new KeyNotFoundException($"There is no {type} template for the projectile label '{label}'; only shooters of roles 1 to {ShotTemplates} can fire.");
        var obj = template.Build();
        if (type == CreateObjcetType.HitBullet) obj.LocalScale /= 2f;
        obj.GetComponent<BulletControl>().m_Label = label;
        obj.SetParent(Owner, keepWorldPose: false);
        pool.Add(obj);
        return obj;
    }

    /// <summary>Stores where the player's units on show stand: each one's cell number (index + 1) and role.</summary>
    public void SavePlayerPos()
    {
        var list = new List<UserData.PlayerPosItem>(m_ShowPlayers.Count);
        for (int i = 0; i < m_ShowPlayers.Count; i++)
        {
            var unit = m_ShowPlayers[i].GetComponent<ChessPiecesBaseControl>();
            var cell = unit.m_CurrentChessGridControl ?? unit.m_OneselfChessGridControl ?? StandOnFreeCell(unit);
            if (cell == null) continue;
            list.Add(new UserData.PlayerPosItem { pos = cell.m_ID + 1, id = unit.m_ID });
        }
        DataManager.Instance.userData.SavePlayerPosInfo(list);
    }

    // A unit found on no cell is a fault, but not one that loses it: it stands on the first free cell, and is saved there.
    static ChessGridControl StandOnFreeCell(ChessPiecesBaseControl unit)
    {
        var cell = PlayerGridControl.GetInstance.FirstFree();
        if (cell == null)
        {
            Log.Error($"The unit '{unit.Owner.Name}' of role {unit.m_ID} stands on no cell and no cell is free; its place was not saved.");
            return null;
        }
        Log.Error($"The unit '{unit.Owner.Name}' of role {unit.m_ID} stood on no cell; it is put on cell {cell.m_ID + 1} and saved there.");
        unit.SetUpTransformPos(cell.Owner.Position + GameDataListeningMgr.m_OffsetValue);
        cell.Occupy(unit.Owner);
        unit.m_CurrentChessGridControl = unit.m_OneselfChessGridControl = cell;
        return cell;
    }

    /// <summary>After a battle: every enemy parked, nobody on show until the board is set again.</summary>
    public void Init()
    {
        for (int i = 0; i < m_EnemyPeoples.Count; i++) m_EnemyPeoples[i].SetActive(false);
        m_ShowPlayers.Clear();
        m_ShowEnemys.Clear();
    }

    /// <summary>
    /// The start of a battle, wherever it is fought (the start button, a simulation): the battle
    /// begins, its gold starts from nothing, and the player's units, then the enemies, choose their
    /// targets. A side already empty ends it at once.
    /// </summary>
    public void BeginBattle()
    {
        GameDataListeningMgr.m_IsPlayGame = true;
        DataManager.Instance.m_EnemyHurtFoldReward = 0;
        // A battle is a line under the moves of the board: none before it can be taken back.
        BoardHistory.Of(GameSession.Of(World)).Clear();
        // The player's units choose in the order of their cells, so that the battle is the board's,
        // whatever order the record was saved in: a forecast of the board is the battle fought.
        var half = PlayerGridControl.GetInstance;
        m_ShowPlayers.Sort((a, b) => (half.CellOf(a)?.m_ID ?? int.MaxValue).CompareTo(half.CellOf(b)?.m_ID ?? int.MaxValue));
        Tally.Begin(World, m_ShowPlayers, m_ShowEnemys);
        // Every unit starts the battle from the start of its first clip, the player's in the order of
        // their cells and then the enemies', however long they stood at home and in whatever order
        // they were made: the clips' events are the blows, and two on the same frame land in that
        // order, so the battle fought after any history is the battle simulated from the board.
        for (int i = 0; i < m_ShowPlayers.Count; i++) m_ShowPlayers[i].GetComponent<ChessPiecesBaseControl>().TakeBattleTurn();
        for (int i = 0; i < m_ShowEnemys.Count; i++) m_ShowEnemys[i].GetComponent<ChessPiecesBaseControl>().TakeBattleTurn();
        PlayerFindAttackTarget();
        EnemyFindAttackTarget();
    }

    public void PlayerFindAttackTarget()
    {
        for (int i = 0; i < m_ShowPlayers.Count; i++)
            m_ShowPlayers[i].GetComponent<ChessPiecesBaseControl>().FindAttackTarget(m_ShowEnemys);
    }

    /// <summary>The enemies choose their targets; the last step of starting a battle, so a battle begun with an empty side ends here.</summary>
    public void EnemyFindAttackTarget()
    {
        for (int i = 0; i < m_ShowEnemys.Count; i++)
            m_ShowEnemys[i].GetComponent<ChessPiecesBaseControl>().FindAttackTarget(m_ShowPlayers);
        if (m_ShowPlayers.Count == 0 || m_ShowEnemys.Count == 0) GameOver();
    }

    /// <summary>
    /// Ends the battle when a side has no unit left: the survivors pose, the outcome plays its sound,
    /// and the result follows after <see cref="EndDelay"/> real seconds. Only a running battle
    /// is decided, so a late death report (a hit on a unit already dead) changes nothing.
    /// </summary>
    public void GameOver()
    {
        if (!GameDataListeningMgr.m_IsPlayGame) return;
        bool defeated = m_ShowPlayers.Count <= 0, won = m_ShowEnemys.Count <= 0;
        // Asked at every death; only the last one of a side makes anything.
        if (!defeated && !won) return;
        var outcome = new BattleOutcome(this);
        if (defeated)
            for (int i = 0; i < m_ShowEnemys.Count; i++) m_ShowEnemys[i].GetComponent<ChessPiecesBaseControl>().Victory();
        if (won)
        {
            for (int i = 0; i < m_ShowPlayers.Count; i++) m_ShowPlayers[i].GetComponent<ChessPiecesBaseControl>().Victory();
            outcome.m_IsVictory = true;
        }
        GameDataListeningMgr.m_IsPlayGame = false;
        if (outcome.m_IsVictory) SoundManager.Instance.PlaySound("Sound/Victory");
        else SoundManager.Instance.PlaySound("Sound/Defeat");
        endOfBattle = World.Tweens.DelayedCall(EndDelay, outcome.EndStep, realTime: true);
    }

    /// <summary>
    /// The board as the scene came up, its pools kept: every unit, shot and impact parked, every
    /// cell of the player's half free, nobody on show, and a battle's pending end called off. A
    /// simulation sets each of its battles up on the same scene from here.
    /// </summary>
    public void ClearBoard()
    {
        endOfBattle.Kill();
        foreach (var pool in new[] { m_PlayerPeoples, m_EnemyPeoples, m_Bullets, m_HitFireballs })
            for (int i = 0; i < pool.Count; i++) pool[i].SetActive(false);
        foreach (var cell in PlayerGridControl.Of(GameSession.Of(World)).Cells) cell.Occupy(null);
        m_ShowPlayers.Clear();
        m_ShowEnemys.Clear();
    }
}
