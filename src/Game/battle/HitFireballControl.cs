using Engine;

namespace Game;

/// <summary>An impact effect: it parks itself once its particles have played out.</summary>
public sealed class HitFireballControl : BulletControl
{
    /// <summary>The node whose particle emitter shows the impact.</summary>
    public SceneObject m_Effects;
    ParticleEmitter emitter;

    protected override void OnCreate()
    {
        emitter = Owner.GetComponentInChildren<ParticleEmitter>(includeInactive: true)
            ?? throw new InvalidOperationException($"The impact '{Owner.Name}' has no particle emitter.");
        m_Effects = emitter.Owner;
    }

    protected override void OnFrame()
    {
        if (!emitter.IsPlaying) Owner.SetActive(false);
    }
}
