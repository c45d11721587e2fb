using Engine;

namespace Game;

/// <summary>
/// A pooled projectile: it flies in a straight line toward its target point, turns to the
/// nearest living unit of the same side when its target dies, and on touching its target deals
/// its damage, parks itself and leaves an impact. When the battle ends it parks without damage.
/// </summary>
public abstract class BulletControl : Component
{
    /// <summary>World units a second.</summary>
    public const float Speed = 3f;

    /// <summary>Side of the unit the shot homes on; written when it re-aims.</summary>
    public ChessType m_ChessType;
    /// <summary>The "HitPoint" child of the target unit.</summary>
    public SceneObject m_Target;
    /// <summary>The pool label under which the roster made this object.</summary>
    public string m_Label;
    public float m_Hurt;
    /// <summary>Side of the unit that fired the shot, or whose shot made the impact: only the look follows it.</summary>
    public ChessType m_FiredBy;
    /// <summary>The unit that fired the shot, for the battle's tally.</summary>
    public ChessPiecesBaseControl m_Shooter;
    /// <summary>Carried by a tween (the third attack style's shot): it does not steer itself.</summary>
    public bool m_Tweened;
    SideLook look;

    /// <summary>Shows the firing side on the pooled object, which either side may have fired last.</summary>
    public void ShowSide(ChessType side)
    {
        m_FiredBy = side;
        (look ??= GetComponent<SideLook>())?.Show(side);
    }

    // Looked at every frame of the flight: the unit is found again only when the target point changes.
    SceneObject targetSeen;
    ChessPiecesBaseControl targetUnit;

    ChessPiecesBaseControl TargetUnit
    {
        get
        {
            if (m_Target != targetSeen) (targetSeen, targetUnit) = (m_Target, m_Target?.Parent?.GetComponent<ChessPiecesBaseControl>());
            return targetUnit;
        }
    }

    protected override void OnFrame()
    {
        if (!GameDataListeningMgr.m_IsPlayGame)
        {
            Owner.SetActive(false);
            return;
        }
        if (m_Target == null) return;
        var unit = TargetUnit;
        if (unit != null && unit.m_IsDie)
        {
            m_ChessType = unit.m_ChessType;
            var roster = PeopleCollection.GetInstance;
            if (m_ChessType == ChessType.Enemy) m_Target = FindAttackTarget(roster.m_ShowEnemys);
            else if (m_ChessType == ChessType.Player) m_Target = FindAttackTarget(roster.m_ShowPlayers);
            return;
        }
        if (!m_Tweened) Owner.Position = Euler.MoveTowards(Owner.Position, m_Target.Position, Speed * World.Clock.DeltaTime);
    }

    /// <summary>The "HitPoint" of the listed unit nearest the shot (ties to the one listed first), or null.</summary>
    public SceneObject FindAttackTarget(List<SceneObject> list)
    {
        if (!GameDataListeningMgr.m_IsPlayGame) return null;
        SceneObject best = null;
        float bestDistance = float.MaxValue;
        var here = Owner.Position;
        for (int i = 0; i < list.Count; i++)
        {
            float d = System.Numerics.Vector3.Distance(here, list[i].Position);
            if (best != null && d >= bestDistance) continue;
            best = list[i];
            bestDistance = d;
        }
        return best?.GetComponent<ChessPiecesBaseControl>().HitPoint;
    }

    /// <summary>Shots pass through every unit but their target.</summary>
    protected override void OnContact(Collider other)
    {
        if (m_Target == null || other.Owner != m_Target.Parent) return;
        var unit = TargetUnit;
        unit.SetHp(m_Hurt, m_Shooter);
        Owner.SetActive(false);
        var impact = PeopleCollection.GetInstance.CreateObject(CreateObjcetType.HitBullet, m_Label);
        impact.Position = m_Target.Position;
        impact.GetComponent<BulletControl>().ShowSide(m_FiredBy);
    }
}
