namespace Engine;

/// <summary>
/// Handle to a sequence: its members run one after another, each from where the previous one
/// left its target. A tween appended here no longer runs on its own. A sequence begins in the
/// frame after it was made and ends after its last member (an empty one at once), so append its
/// members in the frame it is made. Stale handles behave as for <see cref="Tween"/>.
/// </summary>
public readonly struct TweenSequence
{
    internal readonly TweenCore Core;
    internal readonly int Run;

    internal TweenSequence(TweenCore core) { Core = core; Run = core.Run; }

    public bool IsActive => Core != null && Core.Run == Run && Core.Alive;

    /// <summary>Adds a tween that has not begun and belongs to no other sequence.</summary>
    public TweenSequence Append(Tween tween)
    {
        var seq = Live();
        if (!tween.IsActive) throw new ArgumentException("Only a running tween can join a sequence.", nameof(tween));
        var member = tween.Core;
        if (member.Sequence != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (member.Started) throw new ArgumentException("The tween has already begun on its own.", nameof(tween));
        member.Sequence = seq;
        seq.Members.Add(tween);
        return this;
    }

    /// <summary>Called once when the last member has ended.</summary>
    public TweenSequence OnComplete(Action callback) { Live().Completed = callback; return this; }

    /// <summary>Ends the sequence and the members still to come; with complete, each jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) Core.Runner.Kill(Core, complete);
    }

    TweenCore Live() => IsActive ? Core : throw new InvalidOperationException("This sequence has already ended; its handle no longer names a running sequence.");
}
