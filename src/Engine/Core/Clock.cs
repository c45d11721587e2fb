namespace Engine;

/// <summary>Frame time of the world: scaled and unscaled, advanced once per tick.</summary>
public sealed class Clock
{
    /// <summary>Longest step a frame may take, so that a stall does not fling objects across the board.</summary>
    public const float MaxFrameSeconds = 0.1f;

    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds of this frame, times <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the world began.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Frames begun so far; the first tick is frame 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float seconds)
    {
        seconds = Math.Clamp(seconds, 0f, MaxFrameSeconds);
        UnscaledDeltaTime = seconds;
        DeltaTime = seconds * TimeScale;
        UnscaledTime += seconds;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Where the world reads the calendar date and time; tests move it by hand.</summary>
public interface IDateTimeSource
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemDateTime : IDateTimeSource
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A calendar that stands still until told otherwise; local time follows the machine's zone.</summary>
public sealed class ManualDateTime : IDateTimeSource
{
    DateTime utc;

    public ManualDateTime(DateTime utc) { UtcNow = utc; }

    public DateTime UtcNow { get => utc; set => utc = DateTime.SpecifyKind(value, DateTimeKind.Utc); }
    public DateTime Now => utc.ToLocalTime();
    public void Advance(TimeSpan by) => UtcNow = utc + by;
}
