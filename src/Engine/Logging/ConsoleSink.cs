namespace Engine;

/// <summary>Information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleSink : ILogSink
{
    public static readonly ConsoleSink Shared = new();

    /// <summary>
    /// Lowest level written. The game's terminal shows warnings and errors only, unless asked for
    /// every line (--verbose); its log file has them all.
    /// </summary>
    public LogLevel MinLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        if (level == LogLevel.Info) Console.Out.WriteLine(message);
        else Console.Error.WriteLine($"{(level == LogLevel.Warning ? "warning" : "error")}: {message}");
    }
}
