namespace Engine;

/// <summary>
/// One log file per run in a folder ("log-YYYYMMDD-HHMMSS-PID.txt"); when a new one opens, the
/// files of older runs beyond the last <see cref="RunsKept"/> are removed.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int RunsKept = 5;
    readonly StreamWriter writer;

    public FileLogSink(string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        var stem = System.IO.Path.Combine(folder, $"log-{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}");
        FileStream stream = null;
        // Two runs in one second of one process (tests, a restart) each get their own file.
        for (int n = 1; stream == null; n++)
        {
            Path = n == 1 ? stem + ".txt" : $"{stem}-{n}.txt";
            try { stream = new FileStream(Path, FileMode.CreateNew, FileAccess.Write, FileShare.Read); }
            catch (IOException) when (File.Exists(Path) && n < 100) { }
        }
        writer = new StreamWriter(stream) { AutoFlush = true };
        Prune(folder);
    }

    public string Path { get; }

    void Prune(string folder)
    {
        var files = Directory.GetFiles(folder, "log-*.txt");
        if (files.Length <= RunsKept) return;
        // The stamps have a fixed width, so the names sort by time.
        Array.Sort(files, StringComparer.Ordinal);
        int keep = RunsKept - 1;
        for (int i = files.Length - 1; i >= 0; i--)
        {
            if (files[i] == Path) continue;
            if (keep > 0) { keep--; continue; }
            try { File.Delete(files[i]); }
            catch (IOException) { } // another run still has it open; it goes next time
            catch (UnauthorizedAccessException) { }
        }
    }

    public void Write(LogLevel level, string message)
    {
        // The start-up's threads may write at once.
        try { lock (writer) writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Word(level)} {message}"); }
        catch (IOException) { } // a full disk must not stop the game; the console still has the line
        catch (ObjectDisposedException) { }
    }

    static string Word(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error  ",
        _ => "info   ",
    };

    public void Dispose()
    {
        // The last buffered line cannot go to a full disk either; the console has it.
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}
