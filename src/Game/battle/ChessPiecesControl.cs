namespace Game;

/// <summary>
/// The third attack style, which no role of the tables selects: its attack event ("Fire") sends a
/// pooled shot that a tween carries to the target's "InjuredPoint" in one second, where the shot's
/// contact deals the damage. Unlike a shooter's, it plays no sound and its shot does not home: the
/// tween alone moves it.
/// </summary>
public sealed class ChessPiecesControl : ChessPiecesBaseControl
{
    /// <summary>Seconds the tween takes to carry the shot to the target.</summary>
    public const float FlightSeconds = 1f;

    protected override void OnStart() { }

    public override void AttackFunction()
    {
        if (!m_IsDie) m_AniTriggerType = AniTriggerType.Fire;
        PlayAniFire();
    }

    /// <summary>Called by the attack animation's event.</summary>
    public void Fire()
    {
        if (m_AttackTarget == null) return;
        var shot = LaunchShot(tweened: true);
        World.Tweens.Move(shot, m_AttackTarget.InjuredPoint.Position, FlightSeconds);
    }

    public void PlayAniFire() => m_AnimatorControl.PlayAni(nameof(AniTriggerType.Fire));

    /// <summary>Nothing calls it.</summary>
    public void PlayAniIdle() => m_AnimatorControl.PlayAni(nameof(AniTriggerType.Idle));
}
