namespace Engine;

/// <summary>
/// The master limiter: keeps the summed mix under <see cref="CeilingDb"/> without clipping it. It
/// looks <see cref="LookAheadSeconds"/> ahead, so the gain is already down, smoothly, when a peak
/// arrives; it comes back up over about <see cref="ReleaseSeconds"/>. The output is the input that
/// many seconds late. The gain is the least of what the samples in the look-ahead need, held and
/// released, then averaged over the look-ahead: every average taken while a sample passes
/// includes only values at or below what that sample needs, so no output sample passes the ceiling.
/// </summary>
public sealed class Limiter
{
    public const float CeilingDb = -1f;
    public const double LookAheadSeconds = 0.0015;
    public const double ReleaseSeconds = 0.1;

    readonly float ceiling = float.Pow(10f, CeilingDb / 20f);
    readonly int window;
    readonly float release;
    // The input, delayed by the look-ahead.
    readonly float[] delayed;
    // The gains needed by the samples in the look-ahead, least first (a queue of falling minima).
    readonly float[] needValue;
    readonly long[] needAt;
    int needFirst, needCount;
    // The held gains whose average is applied.
    readonly float[] held;
    double heldSum;
    float gain = 1f;
    long n;

    public Limiter(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        window = Math.Max(1, (int)Math.Round(LookAheadSeconds * sampleRate));
        release = (float)Math.Exp(-1.0 / (ReleaseSeconds * sampleRate));
        delayed = new float[window];
        needValue = new float[window];
        needAt = new long[window];
        held = new float[window];
        Array.Fill(held, 1f);
        heldSum = window;
    }

    /// <summary>The most, as a sample value, that any output sample may reach.</summary>
    public float Ceiling => ceiling;

    /// <summary>Samples between a sample going in and the same sample coming out.</summary>
    public int Latency => window - 1;

    /// <summary>The loudest sample that came in, before limiting.</summary>
    public float PeakIn { get; private set; }

    /// <summary>The deepest gain applied so far (1 while the limiter has had nothing to do).</summary>
    public float LeastGain { get; private set; } = 1f;

    /// <summary>Limits the samples in place.</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Next(samples[i]);
    }

    float Next(float x)
    {
        float size = float.Abs(x);
        if (size > PeakIn) PeakIn = size;
        float need = size > ceiling ? ceiling / size : 1f;

        // The least need over the last `window` samples, this one included.
        if (needCount > 0 && needAt[needFirst] <= n - window)
        {
            needFirst = (needFirst + 1) % window;
            needCount--;
        }
        while (needCount > 0 && needValue[(needFirst + needCount - 1) % window] >= need) needCount--;
        int slot = (needFirst + needCount) % window;
        needValue[slot] = need;
        needAt[slot] = n;
        needCount++;
        float least = needValue[needFirst];

        gain = Math.Min(least, 1f - (1f - gain) * release);
        int at = (int)(n % window);
        heldSum += gain - held[at];
        held[at] = gain;
        float applied = (float)(heldSum / window);
        if (applied < LeastGain) LeastGain = applied;

        delayed[at] = x;
        n++;
        // The sample that came in window - 1 samples ago: the one the average covers from its start.
        return delayed[(int)(n % window)] * applied;
    }
}
