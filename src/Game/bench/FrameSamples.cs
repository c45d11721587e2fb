using System.Diagnostics;

namespace Game;

/// <summary>Durations of frames, kept in a buffer made up front so that recording allocates nothing.</summary>
public sealed class FrameSamples
{
    readonly long[] ticks;

    public FrameSamples(int capacity) { ticks = new long[capacity]; }

    public int Count { get; private set; }

    /// <summary>Records the time since <paramref name="start"/> (a <see cref="Stopwatch.GetTimestamp"/>); past the capacity it is dropped.</summary>
    public void Add(long start)
    {
        long elapsed = Stopwatch.GetTimestamp() - start;
        if (Count < ticks.Length) ticks[Count++] = elapsed;
    }

    /// <summary>The duration below which the given share of the frames lie, in milliseconds.</summary>
    public double PercentileMs(double share)
    {
        if (Count == 0) return 0;
        var sorted = ticks.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int at = Math.Clamp((int)Math.Ceiling(share * Count) - 1, 0, Count - 1);
        return sorted[at] * 1000.0 / Stopwatch.Frequency;
    }
}
