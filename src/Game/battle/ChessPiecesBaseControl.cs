using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game;

/// <summary>
/// One unit on the board, either side: its hit-point bar, the choice of a target, the approach
/// through its walk agent, the switch between walking and attacking, damage, the reward for hits
/// on enemies, death and the victory pose; outside battles, the cell it stands on. The attack
/// styles derive from it and supply the hit itself, which the attack animation's event calls.
/// </summary>
public abstract class ChessPiecesBaseControl : Component
{
    /// <summary>Height at which every unit stands, whatever the cell's position says.</summary>
    public const float BoardHeight = -0.07f;
    public const string BarPath = "Canvas/HpMax";
    public const string BarFillPath = "Canvas/HpMax/Hp";
    const string SpriteFolder = "Resources/UISprite/";

    public ChessType m_ChessType;
    /// <summary>The last of Idle, Walk and Fire asked for; Walk and Fire are sent only on a change to them.</summary>
    public AniTriggerType m_AniTriggerType;
    /// <summary>Kind of the role, a <see cref="PeopleType"/> value.</summary>
    public int m_TypeID;
    /// <summary>Role id.</summary>
    public int m_ID;
    /// <summary>The role two such units merge into; 0 at the top grade.</summary>
    public int m_UpGradeId;
    /// <summary>Lowered by every hit; death is decided by the bar's fill.</summary>
    public float m_Hp;
    public float m_AttackDis;
    /// <summary>Damage dealt per hit.</summary>
    public float m_Hurt;
    public float m_Defense;
    public float m_MaxHp;
    public float m_RewardGold;
    public bool m_IsAttack;
    public bool m_IsDie;
    public Vector3 m_OriginallyChessPiecesPos;
    public Vector3 m_OriginallyChessPiecesSize;
    // Fields the unit's record has always had and nothing reads: its cell's number, its speeds, two marks.
    public int m_GridID;
    /// <summary>0.3 from the unit's creation; nothing reads it.</summary>
    public float m_AttackSpeed;
    /// <summary>Walking speed is the walk agent's; nothing reads this.</summary>
    public float m_MoveSpeed;
    public bool m_IsSelect;
    public bool m_IsMove;
    // 10 at creation, on enabling and at every target choice; nothing reads it.
    public float m_AttackSpeedTime;
    public UiImage m_UIHp;
    /// <summary>The cell the unit was last registered on or, during a drag, the cell under it.</summary>
    public ChessGridControl m_CurrentChessGridControl;
    /// <summary>During a drag, the cell found under the unit at the previous step.</summary>
    public ChessGridControl m_OriginalChessGridControl;
    /// <summary>Outside battles, the cell found under the unit in the latest frame.</summary>
    public ChessGridControl m_OneselfChessGridControl;
    public ChessPiecesBaseControl m_AttackTarget;
    public AnimatorControl m_AnimatorControl;
    public LoaderHandle m_ResLoader;
    public WalkAgent m_Agent;
    /// <summary>Distance to the target measured in the latest frame.</summary>
    public float m_TempDis;

    SceneObject bar;
    UnitMarks marks;
    ViewCamera mainCamera;
    // The reward event reuses one payload and one box of each kind: a hit allocates nothing.
    readonly object[] rewardPayload = new object[2];
    readonly object boxedPosition = Vector3.Zero;
    readonly object boxedReward = 0;

    /// <summary>The point shots aim at and impacts appear on.</summary>
    public SceneObject HitPoint { get; private set; }
    public SceneObject FirePoint { get; private set; }
    public SceneObject InjuredPoint { get; private set; }
    /// <summary>The grade (star) of the unit's role, 1 when the table does not say.</summary>
    public int Grade => DataManager.Instance.role_Config.GetRoleItem(m_ID)?.star ?? 1;

    /// <summary>The bar's grade badge, the damage numbers and the boss's looks.</summary>
    public UnitMarks Marks => marks;

    /// <summary>Label of this unit's projectiles: type id and role id joined by "_".</summary>
    public string ProjectileLabel { get; private set; }

    protected override void OnCreate()
    {
        m_ResLoader = World.Resources.NewHandle();
        m_Agent = GetComponent<WalkAgent>();
        m_AnimatorControl = GetComponent<AnimatorControl>();
        bar = Child(BarPath);
        m_UIHp = Child(BarFillPath).GetComponent<UiImage>();
        marks = GetComponent<UnitMarks>() ?? throw new InvalidOperationException($"The unit '{Owner.Name}' has no marks over it.");
        HitPoint = Child("HitPoint");
        FirePoint = Child("FirePoint");
        InjuredPoint = Child("InjuredPoint");
        m_IsAttack = false;
        m_IsDie = false;
        m_AttackSpeed = 0.3f;
        m_AttackSpeedTime = 10f;
        if (m_ChessType == ChessType.Player)
        {
            CreateEndSetOneselfChessGrid();
            Init();
        }
    }

    SceneObject Child(string path) =>
        Owner.Find(path) ?? throw new InvalidOperationException($"The unit '{Owner.Name}' has no child '{path}'.");

    protected override void OnEnable()
    {
        m_AnimatorControl = GetComponent<AnimatorControl>();
        m_AttackSpeedTime = 10f;
    }

    /// <summary>Nothing calls it, and it does nothing.</summary>
    public void SynthesisChessPieces() { }

    protected override void OnDisable()
    {
        ShownList()?.Remove(Owner);
        // While the player arranges the board, a unit that leaves it (merged away) gives its cell back.
        var cell = m_OneselfChessGridControl;
        if (GameSession.Of(World).Phases.Arranging && cell != null && (cell.m_CurrentChessPieces == Owner || cell.m_CurrentChessPieces == null))
            cell.Occupy(null);
    }

    List<SceneObject> ShownList()
    {
        var roster = PeopleCollection.GetInstance;
        if (roster == null) return null;
        return m_ChessType switch
        {
            ChessType.Player => roster.m_ShowPlayers,
            ChessType.Enemy => roster.m_ShowEnemys,
            _ => null,
        };
    }

    /// <summary>A pooled shot of this unit's label at its fire point, aimed at the target's hit point with this unit's blow.</summary>
    protected SceneObject LaunchShot(bool tweened)
    {
        var shot = PeopleCollection.GetInstance.CreateObject(CreateObjcetType.Bullet, ProjectileLabel);
        var bullet = shot.GetComponent<FireballControl>();
        // A pooled shot carries whatever the unit that fired it last gave it.
        bullet.m_Target = m_AttackTarget.HitPoint;
        bullet.m_Hurt = m_Hurt;
        bullet.m_Shooter = this;
        bullet.m_Tweened = tweened;
        bullet.ShowSide(m_ChessType);
        shot.Position = FirePoint.Position;
        shot.Forward = Owner.Forward;
        return shot;
    }

    List<SceneObject> OpponentList()
    {
        var roster = PeopleCollection.GetInstance;
        return m_ChessType == ChessType.Enemy ? roster.m_ShowPlayers : roster.m_ShowEnemys;
    }

    /// <summary>Ready for a battle: idle, bar shown in the side's colour, no target, alive.</summary>
    public void Init()
    {
        ProjectileLabel = m_TypeID + "_" + m_ID;
        m_AniTriggerType = AniTriggerType.Idle;
        m_AnimatorControl.PlayAni(nameof(AniTriggerType.Idle));
        var sprite = m_ChessType switch
        {
            ChessType.Player => "bloodBlue",
            ChessType.Enemy => "bloodRed",
            _ => null,
        };
        m_UIHp.Sprite = sprite == null ? null : m_ResLoader.LoadSync<Sprite>(SpriteFolder + sprite);
        bar.SetActive(true);
        marks.Ready(m_Hurt);
        m_AttackTarget = null;
        m_IsDie = false;
    }

    public void HpRecovery(float value)
    {
        m_Hp = value;
        m_UIHp.FillAmount = 1f;
    }

    /// <summary>
    /// Takes a hit of exactly that damage. A hit on an enemy earns its role's reward, also a
    /// late hit on one already dead; death comes when the bar is empty, and only once.
    /// </summary>
    public void SetHp(float value) => SetHp(value, null);

    /// <summary>As <see cref="SetHp(float)"/>, from the unit that struck: the battle's tally counts what each dealt and felled.</summary>
    public void SetHp(float value, ChessPiecesBaseControl by)
    {
        if (m_ChessType == ChessType.Enemy) SendReward();
        marks.ShowDamage(value);
        var tally = PeopleCollection.GetInstance?.Tally;
        if (!m_IsDie) tally?.Hit(by, this, float.Clamp(value, 0f, float.Max(m_Hp, 0f)));
        m_Hp -= value;
        m_UIHp.FillAmount = m_UIHp.FillAmount - value / m_MaxHp;
        if (m_IsDie) return;
        if (m_UIHp.FillAmount <= 0f)
        {
            tally?.Fell(World, by, this);
            DieFunction();
        }
    }

    void SendReward()
    {
        var data = DataManager.Instance;
        int reward = data.role_Config.GetRoleItem(m_ID).rewardGold;
        // The battle's gold is counted here, once, whoever shows it (the battle display) or reads it (a simulation).
        data.m_EnemyHurtFoldReward = Gold.Add(data.m_EnemyHurtFoldReward, reward);
        // The bus delivers at once; receivers read the gold and the position before the next hit rewrites the boxes.
        Unsafe.Unbox<int>(boxedReward) = reward;
        rewardPayload[0] = boxedReward;
        Unsafe.Unbox<Vector3>(boxedPosition) = Owner.Position;
        rewardPayload[1] = boxedPosition;
        World.Events.Send((int)MEventType.EnemyHurtReward, rewardPayload);
    }

    public virtual void DieFunction()
    {
        m_IsAttack = false;
        var machine = m_AnimatorControl.m_Animator;
        machine.Enabled = false;
        machine.Enabled = true;
        m_IsDie = true;
        bar.SetActive(false);
        m_AnimatorControl.PlayAni(nameof(AniTriggerType.Die));
        ShownList()?.Remove(Owner);
        PeopleCollection.GetInstance.GameOver();
    }

    public void Victory()
    {
        m_IsAttack = false;
        m_AttackTarget = null;
        m_AnimatorControl.PlayAni(nameof(AniTriggerType.Victory));
        bar.SetActive(false);
    }

    public virtual void AttackFunction()
    {
        if (!m_IsDie) m_AniTriggerType = AniTriggerType.Fire;
    }

    /// <summary>
    /// The unit's place in the battle's order: its clips from their start, its steps after the units
    /// placed before it. The roster places every unit at the start of a battle, in a fixed order.
    /// </summary>
    public void TakeBattleTurn()
    {
        m_AnimatorControl.m_Animator.Rewind();
        m_Agent.StepLast();
    }

    /// <summary>Takes the nearest of the listed units as target; ties go to the one listed first.</summary>
    public void FindAttackTarget(List<SceneObject> list)
    {
        ChessPiecesBaseControl best = null;
        float bestDistance = float.MaxValue;
        var here = Owner.Position;
        for (int i = 0; i < list.Count; i++)
        {
            float d = Vector3.Distance(here, list[i].Position);
            if (best != null && d >= bestDistance) continue;
            best = list[i].GetComponent<ChessPiecesBaseControl>();
            bestDistance = d;
        }
        m_AttackTarget = best;
        m_AttackSpeedTime = 10f;
    }

    protected override void OnFrame()
    {
        FaceBarToCamera();
        var phases = GameSession.Of(World).Phases;
        if (phases.Phase != GamePhase.Battle)
        {
            m_Agent.IsOn = false;
            // Only while the board is being arranged: after a battle a unit stands where it fought, maybe over the enemy's half.
            if (m_ChessType == ChessType.Player && phases.Arranging)
            {
                var cell = CellBelow(out _);
                if (cell != null) m_OneselfChessGridControl = cell;
            }
            return;
        }
        if (m_IsDie)
        {
            m_Agent.IsOn = false;
            return;
        }
        if (m_AttackTarget != null)
        {
            var target = m_AttackTarget.Owner.Position;
            m_TempDis = Vector3.Distance(Owner.Position, target);
            if (m_TempDis > m_AttackDis)
            {
                m_Agent.IsOn = true;
                m_IsAttack = false;
                m_Agent.SetDestination(target);
            }
            else
            {
                m_IsAttack = true;
                m_Agent.IsOn = false;
                Face(new Vector3(target.X, Owner.Position.Y, target.Z));
            }
            if (m_AttackTarget.m_IsDie)
            {
                m_IsAttack = false;
                m_AttackTarget = null;
                FindAttackTarget(OpponentList());
            }
        }
        if (!m_IsAttack)
        {
            // Shooters never switch to the walking animation.
            if (m_TypeID != (int)PeopleType.Shooter && m_AniTriggerType != AniTriggerType.Walk)
            {
                m_AniTriggerType = AniTriggerType.Walk;
                m_AnimatorControl.PlayAni(nameof(AniTriggerType.Walk));
            }
        }
        else if (m_AniTriggerType != AniTriggerType.Fire)
        {
            AttackFunction();
        }
    }

    // A unit strikes from where it stands, most frames at a target standing still: the turn toward
    // it is worked out again only when either has moved, or something else has turned the unit.
    Vector3 facedFrom, facedTo;
    Quaternion facedWith;
    bool faced;

    void Face(Vector3 target)
    {
        var here = Owner.Position;
        if (faced && Same(here, facedFrom) && Same(target, facedTo) && Same(Owner.LocalRotation, facedWith)) return;
        Owner.LookAt(target);
        (facedFrom, facedTo, facedWith, faced) = (here, target, Owner.LocalRotation, true);
    }

    static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);
    static bool Same(Quaternion a, Quaternion b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);
    static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    // The bar faces the camera with its canvas, which it lies flat on: the window draws a world
    // canvas facing the camera and keeps the turns of the widgets on it, so a bar turned on its own
    // would lie foreshortened, or mirrored on a unit that faces the other way.
    void FaceBarToCamera()
    {
        if (!World.Watched) return;
        if (mainCamera == null || !mainCamera.IsActiveAndEnabled) mainCamera = ViewCamera.FindMain(World);
        if (mainCamera != null) bar.Parent.Forward = mainCamera.Owner.Forward;
    }

    /// <summary>
    /// The cell of the unit's own side under it, or null; <paramref name="hit"/> says whether the ray
    /// found anything at all. A cell of the other half is no cell to this unit: nothing lands there.
    /// </summary>
    ChessGridControl CellBelow(out bool hit)
    {
        hit = World.Physics.Raycast(Owner.Position, -Owner.Up, float.PositiveInfinity, out var found);
        var cell = hit ? found.Collider.Owner.GetComponent<ChessGridControl>() : null;
        return cell != null && cell.m_ChessGridType == SideOfCells ? cell : null;
    }

    ChessGridType SideOfCells => m_ChessType == ChessType.Enemy ? ChessGridType.Enemy : ChessGridType.OurSide;

    /// <summary>Stands the unit at the x and z of the position, at board height.</summary>
    public void SetUpTransformPos(Vector3 pos) => Owner.Position = new Vector3(pos.X, BoardHeight, pos.Z);

    /// <summary>Registers a player unit on the cell under it, which is then also the cell it stands on.</summary>
    public void CreateEndSetOneselfChessGrid()
    {
        if (m_ChessType != ChessType.Player) return;
        var cell = CellBelow(out _);
        if (cell == null) return;
        m_CurrentChessGridControl = cell;
        m_OneselfChessGridControl = cell;
        cell.Occupy(Owner);
    }

    /// <summary>
    /// The hover test of a drag step: lights the cell under the unit while it is empty or holds
    /// a merge partner, puts out the one it has left, and records the cell under it.
    /// </summary>
    public void DownwardRay()
    {
        if (m_ChessType != ChessType.Player) return;
        var now = CellBelow(out bool hit);
        if (!hit) return;
        var before = m_OriginalChessGridControl;
        if (before != null)
        {
            if (!before.m_IsFull) before.SetUpMaterial(before == now);
            else if (IsMergePartner(before.m_CurrentChessPieces)) before.SetUpMaterial(before == now);
        }
        m_CurrentChessGridControl = now;
        m_OriginalChessGridControl = now;
    }

    bool IsMergePartner(SceneObject other)
    {
        var unit = other?.GetComponent<ChessPiecesBaseControl>();
        return unit != null && unit.m_UpGradeId != 0 && unit.m_ID == m_ID && unit.m_TypeID == m_TypeID;
    }
}
