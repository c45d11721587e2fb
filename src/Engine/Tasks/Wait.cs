using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// What a resumable task yields to pause: <c>yield return Wait.Seconds(0.5f)</c>. A plain
/// <c>yield return null</c> waits one frame; yielding another IEnumerator runs it to its end first.
/// Waits are immutable and interned by value, so a task that yields the same wait every time
/// allocates nothing once it has run once.
/// </summary>
public sealed class Wait
{
    internal enum Kind { Frames, Seconds, RealSeconds }

    // Enough for every constant a game uses; computed values beyond it get fresh objects.
    const int InternLimit = 512;
    static readonly ConcurrentDictionary<(Kind, float), Wait> interned = new();

    internal readonly Kind WaitKind;
    internal readonly float Amount;

    Wait(Kind kind, float amount) { WaitKind = kind; Amount = amount; }

    /// <summary>Seconds of scaled time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => Get(Kind.Seconds, CheckSeconds(seconds, nameof(seconds)));

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => Get(Kind.RealSeconds, CheckSeconds(seconds, nameof(seconds)));

    /// <summary>A number of frames, at least one; Frames(1) is the same as yielding null.</summary>
    public static Wait Frames(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A task waits at least one frame.");
        return Get(Kind.Frames, frames);
    }

    static float CheckSeconds(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "A wait needs a finite number of seconds, 0 or more.");
        return seconds;
    }

    static Wait Get(Kind kind, float amount)
    {
        if (interned.TryGetValue((kind, amount), out var wait)) return wait;
        wait = new Wait(kind, amount);
        if (interned.Count < InternLimit) wait = interned.GetOrAdd((kind, amount), wait);
        return wait;
    }

    public override string ToString() => WaitKind == Kind.Frames ? $"Wait {Amount} frames" : $"Wait {Amount} {WaitKind}";
}
