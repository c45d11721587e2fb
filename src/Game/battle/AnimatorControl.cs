using System.Collections;
using Engine;

namespace Game;

/// <summary>The one way unit code drives the unit's animation state machine.</summary>
public sealed class AnimatorControl : Component
{
    /// <summary>Units of this model write every trigger they get to the log.</summary>
    const string TracedModel = "Shooter1";
    const float NearEnd = 0.89f;

    public AnimationMachine m_Animator;

    protected override void OnCreate() => m_Animator = GetComponent<AnimationMachine>();

    public void PlayAni(string trigger)
    {
        if (Owner.Name == TracedModel) Log.Info("播放动画====" + trigger);
        m_Animator.SetTrigger(trigger);
    }

    public void PlayAni(string start, int value) => m_Animator.SetInt(start, value);
    public void PlayAni(string start, float value) => m_Animator.SetFloat(start, value);
    public void PlayAni(string start, bool value) => m_Animator.SetBool(start, value);

    /// <summary>Whether the layer now plays the state of that name.</summary>
    public bool AniInfo(int layer, string name) => m_Animator.IsInState(layer, name);

    /// <summary>Runs the action once the named state has nearly played through; ends without it when another state gets there first.</summary>
    public TaskHandle CoAniInfo(int layer, string name, Action action) => StartTask(WaitForStateEnd(layer, name, action));

    IEnumerator WaitForStateEnd(int layer, string name, Action action)
    {
        yield return null;
        while (true)
        {
            var state = m_Animator.GetState(layer);
            Log.Info("播放时间======" + state.NormalizedTime);
            if (state.NormalizedTime > NearEnd)
            {
                if (state.Name == name) action();
                yield break;
            }
            yield return null;
        }
    }
}
