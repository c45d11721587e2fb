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
    /// <summary>Set to <see cref="WindowPart"/> or <see cref="FullScreenPart"/> in the child that times the battle in the window.</summary>
    public const string PartVariable = "TARNWICK_BENCH_PART";
    public const string WindowPart = "window";
    public const string FullScreenPart = "window-full";
    const int StartupRounds = 5, CommandRounds = 5, OutcomeLevels = 100;
    const string BareProject = "tools/BareRaylib/BareRaylib.csproj";
    /// <summary>The display the full-screen runs get when the bench makes one: a common monitor.</summary>
    const string FullScreenDisplay = "1920x1080x24";

    public static int Run(TextWriter output)
    {
        var part = Environment.GetEnvironmentVariable(PartVariable);
        if (part == WindowPart || part == FullScreenPart) return WindowBench.Run(output, fullScreen: part == FullScreenPart);

        var world = new World { Store = new MemoryStore() };
        // The common tables in every run, not a group drawn at random.
        PseudoUniqueId.StoreGroup(world.Store, 1);
        world.Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameBoot.Configure(world);
        var data = DataManager.Instance;
        var headless = new HeadlessBench();
        headless.Run(data);
        if (headless.SmallestSide < BusyBattle.UnitsPerSide)
            return Fail($"the busy battle began with {headless.SmallestSide} units on a side, not {BusyBattle.UnitsPerSide}");
        var ticks = headless.Ticks;
        double oneCore = headless.SimulatedSecondsPerSecond;
        Print(output, $"sim_speed: {oneCore:F0} simulated s per s, budget at least 1000 ({HeadlessBench.Battles} battles of 15 against 15 on one core after {HeadlessBench.WarmUps} to warm up, {headless.SimulatedFrames} frames in {headless.WallSeconds:F2} s; the first battle of the process {headless.ColdSecondsPerSecond:F0})");
        Print(output, $"frame_update_us: median {ticks.PercentileMs(0.5) * 1000:F0} us, p99 {ticks.PercentileMs(0.99) * 1000:F0} us");
        Print(output, $"alloc_per_frame: {(double)headless.SteadyBytes / Math.Max(1, headless.SteadyFrames):F1} bytes, budget 0 (simulated; most in one frame {headless.MostBytesInAFrame}, over {headless.SteadyFrames} steady frames)");

        using (BusyBattle.InTable(data.level_Config))
        {
            var (together, threads) = ParallelBench.Run(data, battlesEach: 4);
            Print(output, $"sim_parallel: {together:F0} simulated s per s, budget at least {0.6 * threads * oneCore:F0} = 0.6 x {threads} cores x the one-core speed ({threads} threads, one world and session each; {together / oneCore:F1} x one core)");
            var (hint, moves) = AdviceBench.Hint(data, rounds: 3);
            Print(output, $"hint_ms: {Median(hint):F0} ms, budget at most 300 (every one of the {moves} moves of the busy board with a cell free and gold for both kinds, each fought to its end; median of {hint.Length}, on {Math.Max(1, Environment.ProcessorCount - 1)} threads)");
            var forecast = AdviceBench.Forecast(data, rounds: 5);
            Print(output, $"forecast_ms: {Median(forecast):F1} ms, budget at most 30 (the busy board against the busy level; median of {forecast.Length})");
        }
        var outcomes = OutcomeBench.Run(data, OutcomeLevels);
        var differing = outcomes.Where(o => o.SimulatedHash != o.GameHash || o.Simulated.Frames != o.GameFrames).Select(o => o.Number).ToList();
        ulong all = 14695981039346656037;
        foreach (var o in outcomes) all = (all ^ o.SimulatedHash) * 1099511628211;
        Print(output, $"outcomes: {outcomes.Count - differing.Count} of {outcomes.Count} levels fought undrawn frame for frame as the game fights them with its looks on ({outcomes.Count(o => o.Simulated.Victory)} victories; all the frames {all:x16}){(differing.Count == 0 ? "" : "; differing: " + string.Join(" ", differing))}");

        var bare = BareProgram(out string why);
        if (bare == null) return Fail(why);
        var dataDir = Directory.CreateTempSubdirectory("tarnwick-bench-");
        try
        {
            if (!WindowFigures(output, bare, dataDir.FullName, fullScreen: false, out why)) return Fail(why);
            if (!WindowFigures(output, bare, dataDir.FullName, fullScreen: true, out why)) return Fail(why);

            string gameError = null, bareError = null;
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
            Print(output, $"startup_ms: {start:F0} ms, budget at most {bareStart + 150:F0} = bare + 150 (process start to the first home-screen frame, median of {StartupRounds})");
            Print(output, $"startup_bare_ms: {bareStart:F0} ms (the bare program's window and first frame, median of {StartupRounds}, in turn with the game's)");
            PlayFigure(output);
            return differing.Count == 0 ? 0 : Fail("a battle fought undrawn differs from the game's own");
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    /// <summary>The battle timed in a window of the game's own size, or full screen on a 1920 x 1080 display, beside the bare program alike.</summary>
    static bool WindowFigures(TextWriter output, string[] bare, string dataDir, bool fullScreen, out string why)
    {
        why = null;
        string gameError = null, bareError = null;
        var display = fullScreen ? OwnDisplay() : null;
        var game = Child([.. display ?? [], .. Game()], "--bench", "--data-dir", dataDir);
        game.Environment[PartVariable] = fullScreen ? FullScreenPart : WindowPart;
        var line = FirstLine(game, WindowBench.LinePrefix, ref gameError);
        if (line == null)
        {
            why = $"the window run gave no figures: {gameError}";
            return false;
        }
        var f = line.Split(' ');
        double median = Number(f[1]), p99 = Number(f[2]);
        var drawn = $"meshes {f[3]} particles {f[4]} texts {f[5]} bars {f[6]}";
        var bareArgs = $"frames {f[8]} {drawn}{(fullScreen ? " fullscreen 1" : "")}".Split(' ');
        var bareLine = FirstLine(Child([.. display ?? [], .. bare], bareArgs), "frame_ms", ref bareError);
        if (bareLine == null)
        {
            why = $"the bare program gave no figures: {bareError}";
            return false;
        }
        var b = bareLine.Split(' ');
        double bareMedian = Number(b[1]), bareP99 = Number(b[2]);
        string size = $"{f[11]} x {f[12]}", at = fullScreen ? "_fullscreen" : "";
        Print(output, $"frame_total{at}_ms: median {median:F2} ms, p99 {p99:F2} ms, budget p99 at most the bare program's and under 16.7 on a quiet machine ({f[8]} battle frames in a window of {size} pixels; a frame draws {drawn.Replace("bars", "images")})");
        Print(output, $"frame_bare{at}_ms: median {bareMedian:F2} ms, p99 {bareP99:F2} ms (the same draws, bare raylib, {b[4]} x {b[5]} pixels)");
        Print(output, $"frame_overhead{at}: p99 {p99 / bareP99:F2} x bare, budget at most 1.00 (median {median / bareMedian:F2})");
        if (fullScreen) return true;
        long steadyBytes = long.Parse(f[9], CultureInfo.InvariantCulture);
        Print(output, $"alloc_per_frame_window: {(double)steadyBytes / Math.Max(1, Number(f[8])):F1} bytes, budget 0 (the game's thread in the window's battle, damage numbers, forecast, a hint and the battle's summary on; most in one frame {f[10]})");
        Print(output, $"rss_mb: {Number(f[7]) / 1024:F0} MB, budget at most {Number(b[3]) / 1024 + 10:F0} = bare + 10 (peak resident memory of the window run; the bare program's {Number(b[3]) / 1024:F0} MB)");
        return true;
    }

    // A display of the monitor size the full-screen figures are for, when xvfb-run can make one;
    // else the display there is, whatever its size (the figures say it).
    static string[] OwnDisplay()
    {
        var path = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        return path == null ? null : [path, "-a", "-s", $"-screen 0 {FullScreenDisplay}"];
    }

    // ./play over the program's own start, on an unchanged tree: what its check of the sources costs.
    static void PlayFigure(TextWriter output)
    {
        var play = AboveBuild("play");
        if (play == null) return;
        var viaPlay = new double[CommandRounds];
        var alone = new double[CommandRounds];
        string error = null;
        for (int i = 0; i < CommandRounds; i++)
        {
            viaPlay[i] = MillisecondsToEnd(Child([play], "--version"), ref error);
            alone[i] = MillisecondsToEnd(Child(Game(), "--version"), ref error);
        }
        Print(output, $"play_over_program_ms: {Median(viaPlay) - Median(alone):F0} ms, budget at most 500 (./play --version {Median(viaPlay):F0} ms against the program's own {Median(alone):F0} ms, medians of {CommandRounds}; it builds only when a source changed)");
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
        var project = AboveBuild(BareProject);
        if (project == null)
        {
            why = $"{BareProject} was not found above {AppContext.BaseDirectory}; run the bench from the source tree (./play --bench)";
            return null;
        }
        var folder = new DirectoryInfo(project[..^BareProject.Length]);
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

    /// <summary>The file of the source tree above the running build, or null when the build lies in none.</summary>
    static string AboveBuild(string relative)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, relative))) return Path.Combine(folder.FullName, relative);
        return null;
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

    /// <summary>Milliseconds from starting the child to its end.</summary>
    static double MillisecondsToEnd(ProcessStartInfo info, ref string error)
    {
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info);
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) error = $"exit {p.ExitCode}; {errors.Result.Trim()}";
        return clock.Elapsed.TotalMilliseconds;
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
