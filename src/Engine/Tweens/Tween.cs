namespace Engine;

/// <summary>
/// Handle to one running tween of <see cref="TweenRunner"/>. Tween storage is pooled: once the
/// tween completes or is killed, its handle goes stale. A stale handle reports
/// <see cref="IsActive"/> false and ignores <see cref="Kill"/>; configuring it (OnComplete,
/// SetEase, SetRealTime) is an error, since the tween it named is over.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore Core;
    internal readonly int Run;

    internal Tween(TweenCore core) { Core = core; Run = core.Run; }

    public bool IsActive => Core != null && Core.Run == Run && Core.Alive;

    /// <summary>Called once when the tween reaches its end (not when killed, nor when its target is gone).</summary>
    public Tween OnComplete(Action callback) { Live().Completed = callback; return this; }

    public Tween SetEase(Ease ease) { Live().Ease = ease; return this; }

    /// <summary>True: runs on real time, also while the time scale is 0. Default: scaled time.</summary>
    public Tween SetRealTime(bool realTime) { Live().RealTime = realTime; return this; }

    /// <summary>Ends the tween now; with complete, it first jumps to its end and calls its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) Core.Runner.Kill(Core, complete);
    }

    TweenCore Live() => IsActive ? Core : throw new InvalidOperationException("This tween has already ended; its handle no longer names a running tween.");
}
