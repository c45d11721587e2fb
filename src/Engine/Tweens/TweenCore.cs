using System.Numerics;

namespace Engine;

internal enum TweenKind { Move, LocalMoveY, Scale, Delay, Sequence }

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="TweenSequence"/> handle. When it
/// ends, <see cref="Run"/> moves on, so every handle to the finished run goes stale before the
/// object is reused.
/// </summary>
internal sealed class TweenCore
{
    internal readonly List<Tween> Members = new();   // sequences only
    internal TweenRunner Runner;
    internal TweenKind Kind;
    internal int Run;
    internal bool Alive;
    internal bool Started;
    internal SceneObject Target;
    internal Vector3 From;
    internal Vector3 To;
    internal float Duration;
    internal float Elapsed;
    internal Ease Ease;
    internal bool RealTime;
    internal bool Snap;
    internal long MadeInFrame;
    internal Action Callback;      // a delayed call's own callback
    internal Action Completed;     // OnComplete
    internal TweenCore Sequence;   // the sequence that drives this tween, if any
    internal int CurrentMember;

    internal void Reset()
    {
        Members.Clear();
        Alive = Started = RealTime = Snap = false;
        Target = null;
        From = To = default;
        Duration = Elapsed = 0f;
        Ease = Ease.OutQuad;
        Callback = Completed = null;
        Sequence = null;
        CurrentMember = 0;
    }
}
