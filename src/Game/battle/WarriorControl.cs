namespace Game;

/// <summary>A melee unit: it walks up to its target and each attack event strikes it directly.</summary>
public sealed class WarriorControl : ChessPiecesBaseControl
{
    public const float Range = 0.5f;
    public const float WalkSpeed = 1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Hurt = 10f;
        m_AttackDis = Range;
        m_Agent.Speed = WalkSpeed;
    }

    public override void AttackFunction()
    {
        base.AttackFunction();
        PlayAniFire();
    }

    /// <summary>Called by the attack animation's event; no range test here, the animation was started in range.</summary>
    public void OnAniAttack()
    {
        if (m_AttackTarget == null) return;
        SoundManager.Instance.PlaySound("Sound/dummyAttack", SoundManager.AttackPitch(Grade, m_ChessType == ChessType.Enemy));
        m_AttackTarget.SetHp(m_Hurt, this);
    }

    public void PlayAniFire() => m_AnimatorControl.PlayAni(nameof(AniTriggerType.Fire));

    /// <summary>Nothing calls it.</summary>
    public void PlayAniIdle() => m_AnimatorControl.PlayAni(nameof(AniTriggerType.Idle));

    /// <summary>The tweened style's attack event, which a warrior's clips never send; it does nothing.</summary>
    public void Fire() { }
}
