namespace Engine;

/// <summary>
/// One log file per run in a folder ("log-YYYYMMDD-HHMMSS-PID.txt"); older files beyond the
/// last few runs are removed when a new one opens.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int RunsKept = 5;
    readonly StreamWriter writer;

    public FileLogSink(string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, $"log-{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt");
        writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        Prune(folder);
    }

    public string Path { get; }

    void Prune(string folder)
    {
        var old = Directory.GetFiles(folder, "log-*.txt").OrderByDescending(f => f, StringComparer.Ordinal).Skip(RunsKept);
        foreach (var f in old)
        {
            try { File.Delete(f); }
            catch (IOException) { } // another run still has it open; it goes next time
            catch (UnauthorizedAccessException) { }
        }
    }

    public void Write(LogLevel level, string message)
    {
        try { writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}"); }
        catch (IOException) { } // a full disk must not stop the game; the console still has the line
    }

    public void Dispose() => writer.Dispose();
}
