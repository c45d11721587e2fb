/*
 * Tests the static Log with its capture, file and console sinks. Sinks are shared by the whole
 * process, so the tests that add a capture take it out again in a finally block, and a capture
 * keeps to the lines of its own thread. The file sink tests work in a temporary folder that
 * Dispose deletes. The console tests sit in a class of their own because they swap the
 * process-wide console writers and the shared sink's level.
 */
namespace Engine.Tests;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and the
    /// file counts below are not disturbed by other tests.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no file never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Lines_reach_every_sink_with_their_level()
    {
        var a = new CaptureSink();
        var b = new CaptureSink();
        Log.AddSink(a);
        Log.AddSink(b);
        try
        {
            Log.Info("松开时的位置======(1, 0, 2)");
            Log.Warning("careful");
            Log.Error("broken");
            // A null message must arrive as an empty string, as the last expected entry shows.
            Log.Info(null);
        }
        finally
        {
            Log.RemoveSink(a);
            Log.RemoveSink(b);
        }
        var expected = new[] { (LogLevel.Info, "松开时的位置======(1, 0, 2)"), (LogLevel.Warning, "careful"), (LogLevel.Error, "broken"), (LogLevel.Info, "") };
        Assert.Equal(expected, a.Lines);
        Assert.Equal(expected, b.Lines);
        Assert.Equal(new[] { "broken" }, a.Errors);
    }

    [Fact]
    public void A_capture_hears_only_its_own_thread()
    {
        var capture = new CaptureSink();
        Log.AddSink(capture);
        try
        {
            var other = new Thread(() => Log.Error("from a test running beside this one")) { IsBackground = true };
            other.Start();
            // Waiting here means the other thread's line has been sent before the check, so its
            // absence comes from filtering and not from timing.
            other.Join();
            Log.Info("mine");
        }
        finally { Log.RemoveSink(capture); }
        Assert.Equal(new[] { (LogLevel.Info, "mine") }, capture.Lines);
    }

    [Fact]
    public void A_file_per_run_keeps_the_last_runs()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "store.db"), "not a log");
        var start = new DateTime(2026, 1, 2, 3, 4, 5);
        var paths = new List<string>();
        for (int run = 0; run < 8; run++)
        {
            // The using declaration closes each run's file at the end of its turn, before the next
            // sink is built.
            using var sink = new FileLogSink(folder, start.AddMinutes(run));
            sink.Write(LogLevel.Warning, "run " + run);
            paths.Add(sink.Path);
        }

        // GetFiles promises no order. Sorting by name and then comparing with the order of
        // creation also checks that names sort by start time.
        var left = Directory.GetFiles(folder, "log-*.txt").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(paths.Skip(8 - FileLogSink.RunsKept), left);
        Assert.Contains("warning run 7", File.ReadAllText(paths[^1]));
        Assert.True(File.Exists(Path.Combine(folder, "store.db")), "other files in the folder stay");
    }

    [Fact]
    public void Runs_in_the_same_second_each_keep_their_own_file()
    {
        var now = new DateTime(2026, 1, 2, 3, 4, 5);
        // ToList builds the sinks once and keeps them; a lazy query would build new ones at each
        // enumeration. There are two more than are kept, so two files have to go.
        var sinks = Enumerable.Range(0, FileLogSink.RunsKept + 2).Select(_ => new FileLogSink(folder, now)).ToList();
        try
        {
            foreach (var s in sinks) s.Write(LogLevel.Info, s.Path);
            var last = sinks[^1];
            Assert.NotEqual(sinks[0].Path, sinks[1].Path);
            // The newest run's file is never among those pruned, however the names sort, and holds its own lines only.
            Assert.EndsWith(" " + last.Path + Environment.NewLine, File.ReadAllText(last.Path));
            Assert.Single(File.ReadAllLines(last.Path));
            Assert.Equal(FileLogSink.RunsKept, Directory.GetFiles(folder, "log-*.txt").Length);
        }
        finally
        {
            foreach (var s in sinks) s.Dispose();
        }
    }

    [Fact]
    public void Reset_closes_file_sinks_and_drops_every_sink()
    {
        var file = new FileLogSink(folder, DateTime.Now);
        var capture = new CaptureSink();
        Log.AddSink(file);
        Log.AddSink(capture);
        Log.Info("before");
        Log.Reset();
        // The same capture is added again after the reset, which is why it ends up with both lines
        // while the file holds just the first.
        Log.AddSink(capture);
        try
        {
            Log.Info("after");
            file.Write(LogLevel.Info, "late line to a closed file is dropped");
        }
        finally { Log.RemoveSink(capture); }
        Assert.Equal(new[] { (LogLevel.Info, "before"), (LogLevel.Info, "after") }, capture.Lines);
        // The level is padded to one width: info plus four spaces takes eight characters, as does
        // warning plus one.
        Assert.Contains("info    before", File.ReadAllText(file.Path));
        Assert.DoesNotContain("after", File.ReadAllText(file.Path));
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters while the
/// console's writers are replaced.
/// </summary>
[Collection("Statics")]
public sealed class ConsoleLogTests
{
    [Fact]
    public void Information_goes_to_standard_output_and_problems_to_standard_error()
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            // With no sink added, lines go to the console.
            Log.Info("hello");
            Log.Warning("odd");
            Log.Error("bad");
            // The game's terminal: problems only.
            ConsoleSink.Shared.MinLevel = LogLevel.Warning;
            Log.Info("quiet");
            Log.Warning("still shown");
            // A line passes when its level is at or above MinLevel, so the step from Warning to
            // Error now drops a warning.
            ConsoleSink.Shared.MinLevel = LogLevel.Error;
            Log.Warning("hidden");
        }
        finally
        {
            // The sink is shared, so a raised level left behind would silence lines in later
            // tests.
            ConsoleSink.Shared.MinLevel = LogLevel.Info;
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        // Tests on other threads may write to the console meanwhile, so look for the lines rather than compare all.
        var (output, errors) = (stdout.ToString().Split(Environment.NewLine), stderr.ToString().Split(Environment.NewLine));
        // The outputs are split into lines and Contains compares whole lines, so information must
        // appear bare while warnings and errors carry their prefix.
        Assert.Contains("hello", output);
        Assert.DoesNotContain("hello", errors);
        Assert.Contains("warning: odd", errors);
        Assert.Contains("error: bad", errors);
        Assert.DoesNotContain("quiet", output);
        Assert.Contains("warning: still shown", errors);
        Assert.DoesNotContain("warning: hidden", errors);
    }
}
