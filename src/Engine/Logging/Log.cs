namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log. Lines go to every sink added; with none, to the console. Sinks belong to the
/// thread that added them (the game's one thread), so tests running side by side capture their own.
/// </summary>
public static class Log
{
    [ThreadStatic] static List<ILogSink> sinks;
    static List<ILogSink> Sinks => sinks ??= new List<ILogSink>();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        var list = Sinks;
        if (list.Count == 0) ConsoleSink.Shared.Write(level, message);
        else
            for (int i = 0; i < list.Count; i++) list[i].Write(level, message);
    }

    public static void AddSink(ILogSink sink) => Sinks.Add(sink);
    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    /// <summary>
    /// Until the scope ends, this thread's lines go to the one sink alone (a simulation's, whose
    /// lines are its own business); then the sinks before it take over again.
    /// </summary>
    public static OnlyScope Only(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var scope = new OnlyScope(sinks);
        sinks = new List<ILogSink> { sink };
        return scope;
    }

    public readonly struct OnlyScope : IDisposable
    {
        readonly List<ILogSink> before;
        internal OnlyScope(List<ILogSink> before) { this.before = before; }
        public void Dispose() => sinks = before;
    }

    /// <summary>Closes file sinks and drops every sink.</summary>
    public static void Reset()
    {
        foreach (var s in Sinks) (s as IDisposable)?.Dispose();
        Sinks.Clear();
    }
}
