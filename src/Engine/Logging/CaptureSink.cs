/*
 * Guards one list with its own lock for writing, copying, searching and clearing, so threads can
 * log while a test reads.
 */
namespace Engine;

/// <summary>Keeps every line in memory, so that a test can read what was logged.</summary>
public sealed class CaptureSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> lines = new();

    /// <summary>
    /// Each read copies the list, so later writes or a clear don't disturb a caller's enumeration.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }

    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }

    /// <summary>
    /// A null level matches every level; the text match is case-sensitive.
    /// </summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (lines)
            foreach (var l in lines)
                if ((level == null || l.Level == level) && l.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The copy is taken when the property is read, not when the result is enumerated.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Clear() { lock (lines) lines.Clear(); }
}
