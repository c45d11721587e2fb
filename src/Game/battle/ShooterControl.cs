namespace Game;

/// <summary>A ranged unit: each attack event launches a pooled shot that homes on the target.</summary>
public sealed class ShooterControl : ChessPiecesBaseControl
{
    public const float Range = 15f;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Hurt = 10f;
        m_AttackDis = Range;
    }

    public override void AttackFunction()
    {
        base.AttackFunction();
        PlayAniFire();
    }

    /// <summary>Called by the attack animation's event.</summary>
    public void OnAniAttack()
    {
        if (m_AttackTarget == null) return;
        SoundManager.Instance.PlaySound("Sound/Attack", SoundManager.AttackPitch(Grade, m_ChessType == ChessType.Enemy));
        LaunchShot(tweened: false);
    }

    public void PlayAniFire() => m_AnimatorControl.PlayAni(nameof(AniTriggerType.Fire));

    /// <summary>Nothing calls it.</summary>
    public void PlayAniIdle() => m_AnimatorControl.PlayAni(nameof(AniTriggerType.Idle));
}
