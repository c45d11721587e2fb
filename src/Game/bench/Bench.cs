using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// play --bench: the game's own work measured in one run, each figure beside what it is weighed
/// against, so that the ratios hold on a busy machine. The headless figures come from this process;
/// the window figures from child processes of the game and of the bare raylib program
/// (tools/BareRaylib), run one after another so that they do not share the machine.
/// </summary>
public static class Bench
{
    /// <summary>Set to <see cref="WindowPart"/> in the child that times the battle in the window.</summary>
    public const string PartVariable = "TARNWICK_BENCH_PART";
    public const string WindowPart = "window";
    const int StartupRounds = 5;
    const string BareProject = "tools/BareRaylib/BareRaylib.csproj";

    public static int Run(TextWriter output)
    {
        if (Environment.GetEnvironmentVariable(PartVariable) == WindowPart) return WindowBench.Run(output);

        var world = new World { Store = new MemoryStore() };
        // The common tables in every run, not a group drawn at random.
        PseudoUniqueId.StoreGroup(world.Store, 1);
        world.Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameBoot.Configure(world);
        var headless = new HeadlessBench();
        headless.Run(DataManager.Instance);
        if (headless.SmallestSide < BusyBattle.UnitsPerSide)
            return Fail($"the busy battle began with {headless.SmallestSide} units on a side, not {BusyBattle.UnitsPerSide}");
        var ticks = headless.Ticks;
        Print(output, $"sim_speed: {headless.SimulatedSecondsPerSecond:F0} simulated s per s ({HeadlessBench.Battles} battles of 15 against 15, {headless.SimulatedFrames} frames in {headless.WallSeconds:F2} s)");
        Print(output, $"frame_update_us: median {ticks.PercentileMs(0.5) * 1000:F0} us, p99 {ticks.PercentileMs(0.99) * 1000:F0} us");
        Print(output, $"alloc_per_frame: {(double)headless.SteadyBytes / Math.Max(1, headless.SteadyFrames):F1} bytes (most in one frame {headless.MostBytesInAFrame}, over {headless.SteadyFrames} steady frames)");

        var bare = BareProgram(out string why);
        if (bare == null) return Fail(why);
        var dataDir = Directory.CreateTempSubdirectory("tarnwick-bench-");
        try
        {
            var game = Child(Game(), "--bench", "--data-dir", dataDir.FullName);
            string gameError = null, bareError = null;
            game.Environment[PartVariable] = WindowPart;
            var line = FirstLine(game, WindowBench.LinePrefix, ref gameError);
            if (line == null) return Fail($"the window run gave no figures: {gameError}");
            var f = line.Split(' ');
            double median = Number(f[1]), p99 = Number(f[2]);
            var drawn = $"meshes {f[3]} particles {f[4]} texts {f[5]} bars {f[6]}";
            var bareRun = Child(bare, $"frames {f[8]} {drawn}".Split(' '));
            var bareLine = FirstLine(bareRun, "frame_ms", ref bareError);
            if (bareLine == null) return Fail($"the bare program gave no figures: {bareError}");
            var b = bareLine.Split(' ');
            double bareMedian = Number(b[1]), bareP99 = Number(b[2]);
            Print(output, $"frame_total_ms: median {median:F2} ms, p99 {p99:F2} ms ({f[8]} battle frames in the window; a frame draws {drawn.Replace("bars", "images")})");
            Print(output, $"frame_bare_ms: median {bareMedian:F2} ms, p99 {bareP99:F2} ms (the same draws, bare raylib)");
            Print(output, $"frame_overhead: {median / bareMedian:F2} (median {median:F2} ms / {bareMedian:F2} ms; p99 {p99 / bareP99:F2})");

            var gameStarts = new double[StartupRounds];
            var bareStarts = new double[StartupRounds];
            for (int i = 0; i < StartupRounds; i++)
            {
                var starting = Child(Game(), "--data-dir", dataDir.FullName);
                starting.Environment[StartupProbe.Variable] = "1";
                gameStarts[i] = MillisecondsTo(starting, StartupProbe.Line, ref gameError);
                bareStarts[i] = MillisecondsTo(Child(bare, "startup"), StartupProbe.Line, ref bareError);
                if (gameStarts[i] < 0) return Fail($"the game's start-up was not timed: {gameError}");
                if (bareStarts[i] < 0) return Fail($"the bare program's start-up was not timed: {bareError}");
            }
            double start = Median(gameStarts), bareStart = Median(bareStarts);
            Print(output, $"startup_ms: {start:F0} ms (process start to the first home-screen frame, median of {StartupRounds}; budget {1.5 * bareStart + 300:F0} ms)");
            Print(output, $"startup_bare_ms: {bareStart:F0} ms (the bare program's window and first frame)");
            Print(output, $"rss_mb: {Number(f[7]) / 1024:F0} MB (peak resident memory of the window run; the bare program's {Number(b[3]) / 1024:F0} MB)");
            return 0;
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    // The game itself, run again: its own program, or dotnet with its assembly.
    static string[] Game()
    {
        var path = Environment.ProcessPath;
        return Path.GetFileNameWithoutExtension(path) == "dotnet" ? [path, typeof(Bench).Assembly.Location] : [path];
    }

    /// <summary>Builds the bare program from the source tree beside the game's build; null with the reason when it cannot.</summary>
    static string[] BareProgram(out string why)
    {
        why = null;
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, BareProject))) folder = folder.Parent;
        if (folder == null)
        {
            why = $"{BareProject} was not found above {AppContext.BaseDirectory}; run the bench from the source tree (./play --bench)";
            return null;
        }
        var project = Path.Combine(folder.FullName, BareProject);
        var build = Child(["dotnet", "build", project, "-c", "Release", "-v", "quiet", "-nologo", "-clp:ErrorsOnly"]);
        build.RedirectStandardOutput = true;
        build.RedirectStandardError = true;
        using var p = Process.Start(build);
        string log = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            why = $"the bare program did not build: {log.Trim()}";
            return null;
        }
        return [Path.Combine(folder.FullName, "tools/BareRaylib/bin/Release/net10.0/BareRaylib")];
    }

    static ProcessStartInfo Child(string[] command, params string[] args)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        for (int i = 1; i < command.Length; i++) info.ArgumentList.Add(command[i]);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs the child to its end and returns its first line that starts with the prefix; null, with its error output, when none came.</summary>
    static string FirstLine(ProcessStartInfo info, string prefix, ref string error)
    {
        using var p = Process.Start(info);
        var errors = p.StandardError.ReadToEndAsync();
        string found = null;
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
            if (found == null && line.StartsWith(prefix + " ", StringComparison.Ordinal)) found = line;
        p.WaitForExit();
        if (found == null) error = $"exit {p.ExitCode}; {errors.Result.Trim()}";
        return found;
    }

    /// <summary>Milliseconds from starting the child to the line it prints; -1, with its error output, when it never does.</summary>
    static double MillisecondsTo(ProcessStartInfo info, string expected, ref string error)
    {
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info);
        var errors = p.StandardError.ReadToEndAsync();
        double ms = -1;
        for (var line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
            if (ms < 0 && line == expected) ms = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        if (ms < 0) error = $"exit {p.ExitCode}; {errors.Result.Trim()}";
        return ms;
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    static int Fail(string why)
    {
        Console.Error.WriteLine($"tarnwick: --bench: {why}");
        return 1;
    }

    static void Print(TextWriter output, FormattableString line)
    {
        output.WriteLine(line.ToString(CultureInfo.InvariantCulture));
        output.Flush();
    }
}
