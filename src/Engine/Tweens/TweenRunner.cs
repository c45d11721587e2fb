using System.Numerics;

namespace Engine;

/// <summary>
/// Moves and scales scene objects over time, calls back after delays, and chains tweens into
/// sequences. Tweens advance once per frame after the resumable tasks, starting in the frame
/// after they were made (so a 1 s tween takes 60 frames of 1/60 s), by scaled time unless set to
/// real time. A tween whose target is destroyed or has left the world ends quietly: no error, no
/// callback. Tween storage is pooled (see <see cref="Tween"/> for what that means for handles).
/// </summary>
public sealed class TweenRunner
{
    const float Going = -1f;
    const float Gone = -2f;
    // A tween ends within this much of its duration, so that 60 steps of 1/60 s make 1 s.
    const float Tolerance = 1e-5f;

    readonly World world;
    readonly List<TweenCore> tweens = new();
    readonly Stack<TweenCore> spare = new();

    public TweenRunner(World world) { this.world = world; }

    /// <summary>Moves the object's world position to the point; snap rounds it to whole units on the way.</summary>
    public Tween Move(SceneObject obj, Vector3 to, float seconds, bool snap = false)
    {
        var t = Make(TweenKind.Move, obj, seconds);
        t.To = to;
        t.Snap = snap;
        return new Tween(t);
    }

    /// <summary>Moves only the y of the object's local position.</summary>
    public Tween LocalMoveY(SceneObject obj, float toY, float seconds, bool snap = false)
    {
        var t = Make(TweenKind.LocalMoveY, obj, seconds);
        t.To = new Vector3(0f, toY, 0f);
        t.Snap = snap;
        return new Tween(t);
    }

    /// <summary>Changes the object's local scale to the value.</summary>
    public Tween Scale(SceneObject obj, Vector3 to, float seconds)
    {
        var t = Make(TweenKind.Scale, obj, seconds);
        t.To = to;
        return new Tween(t);
    }

    /// <summary>Calls back after the seconds, real ones by default (it fires under time scale 0 too).</summary>
    public Tween DelayedCall(float seconds, Action callback, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Make(TweenKind.Delay, null, seconds);
        t.Callback = callback;
        t.RealTime = realTime;
        return new Tween(t);
    }

    public TweenSequence Sequence() => new(Make(TweenKind.Sequence, null, 0f));

    TweenCore Make(TweenKind kind, SceneObject target, float seconds)
    {
        if (kind is not (TweenKind.Delay or TweenKind.Sequence)) ArgumentNullException.ThrowIfNull(target);
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween needs a finite duration of 0 seconds or more.");
        var t = spare.Count > 0 ? spare.Pop() : new TweenCore();
        t.Reset();
        t.Runner = this;
        t.Kind = kind;
        t.Target = target;
        t.Duration = seconds;
        t.Alive = true;
        t.MadeInFrame = world.Clock.FrameCount;
        tweens.Add(t);
        return t;
    }

    internal void Step()
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Alive && t.Sequence == null) Advance(t, 1f);
        }
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Alive) tweens[kept++] = t;
            else { t.Reset(); spare.Push(t); }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    /// <summary>
    /// Advances by the given part of this frame. Returns the part of the frame left over when the
    /// tween ended, <see cref="Going"/> while it goes on, <see cref="Gone"/> when its target is gone.
    /// </summary>
    float Advance(TweenCore t, float fraction)
    {
        if (t.MadeInFrame == world.Clock.FrameCount) return Going;
        if (t.Kind == TweenKind.Sequence) return AdvanceSequence(t, fraction);
        if (IsGone(t)) { End(t); return Gone; }
        if (!t.Started) { t.From = Read(t); t.Started = true; }

        var clock = world.Clock;
        float dt = (t.RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * fraction;
        t.Elapsed += dt;
        if (t.Elapsed < t.Duration - Tolerance)
        {
            Apply(t, Easing.Apply(t.Ease, t.Elapsed / t.Duration), atEnd: false);
            return Going;
        }
        float left = dt > 0f ? Math.Clamp((t.Elapsed - t.Duration) / dt * fraction, 0f, fraction) : fraction;
        Complete(t);
        return left;
    }

    float AdvanceSequence(TweenCore seq, float fraction)
    {
        while (seq.CurrentMember < seq.Members.Count)
        {
            var member = seq.Members[seq.CurrentMember];
            if (member.IsActive)
            {
                float left = Advance(member.Core, fraction);
                if (left == Gone) { End(seq); return Gone; }
                if (left == Going || !seq.Alive) return Going;
                fraction = left;
            }
            seq.CurrentMember++;
        }
        Complete(seq);
        return fraction;
    }

    bool IsGone(TweenCore t) => t.Target != null && (t.Target.IsDestroyed || t.Target.World != world);

    Vector3 Read(TweenCore t) => t.Kind switch
    {
        TweenKind.Move => t.Target.Position,
        TweenKind.LocalMoveY => t.Target.LocalPosition,
        TweenKind.Scale => t.Target.LocalScale,
        _ => default,
    };

    // The end lands exactly on the goal; on the way, an easing may overshoot it (OutBack does).
    void Apply(TweenCore t, float eased, bool atEnd)
    {
        switch (t.Kind)
        {
            case TweenKind.Move:
                var p = atEnd ? t.To : t.From + (t.To - t.From) * eased;
                t.Target.Position = t.Snap ? Round(p) : p;
                break;
            case TweenKind.LocalMoveY:
                float y = atEnd ? t.To.Y : t.From.Y + (t.To.Y - t.From.Y) * eased;
                var local = t.Target.LocalPosition;
                t.Target.LocalPosition = new Vector3(local.X, t.Snap ? float.Round(y) : y, local.Z);
                break;
            case TweenKind.Scale:
                t.Target.LocalScale = atEnd ? t.To : t.From + (t.To - t.From) * eased;
                break;
        }
    }

    static Vector3 Round(Vector3 v) => new(float.Round(v.X), float.Round(v.Y), float.Round(v.Z));

    internal void Kill(TweenCore t, bool complete)
    {
        if (!t.Alive) return;
        if (!complete)
        {
            End(t);
            return;
        }
        if (t.Kind == TweenKind.Sequence)
        {
            for (int i = t.CurrentMember; i < t.Members.Count && t.Alive; i++)
                t.Members[i].Kill(complete: true);
            if (t.Alive) Complete(t);
            return;
        }
        if (IsGone(t)) { End(t); return; }
        Complete(t);
    }

    /// <summary>Puts the target at the end value, ends the tween, then calls its callbacks once.</summary>
    void Complete(TweenCore t)
    {
        if (t.Target != null) Apply(t, 1f, atEnd: true);
        var callback = t.Callback;
        var completed = t.Completed;
        End(t);
        Call(callback);
        Call(completed);
    }

    /// <summary>Ends without callbacks; a sequence takes its members still to come with it.</summary>
    void End(TweenCore t)
    {
        if (!t.Alive) return;
        t.Alive = false;
        t.Run++;
        if (t.Kind != TweenKind.Sequence) return;
        for (int i = t.CurrentMember; i < t.Members.Count; i++)
        {
            var member = t.Members[i];
            if (member.IsActive) End(member.Core);
        }
    }

    static void Call(Action callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"A tween callback failed: {e}"); }
    }
}
