using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Game;

/// <summary>
/// The program's arguments. Every option lives here; a new mode of the program adds its option to
/// <see cref="Build"/>, its field to <see cref="HostOptions"/>, and its branch to <see cref="GameHost.Run"/>.
/// </summary>
internal static class CommandLine
{
    public const int BadArguments = 2;
    /// <summary>More battles than this is a typing slip, not a measurement.</summary>
    public const int MaxRuns = 100_000;

    public const string Usage =
        "usage: play [--data-dir DIR] [--frames N] [--screenshot FILE] [--headless] [--script FILE] [--scene NAME] [--simulate LEVEL [--runs N] [--summary]] [--bench] [--verbose] [--version] [--help]";

    sealed class Options
    {
        public readonly Option<string> DataDir = new("--data-dir") { Description = "Folder of the save and the logs (else TARNWICK_DATA_DIR, else the user's data folder)", HelpName = "DIR" };
        public readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N", CustomParser = PositiveFrames };
        public readonly Option<string> Screenshot = new("--screenshot") { Description = "Write a PNG of the last frame", HelpName = "FILE" };
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window: no drawing, no sound, 1/60 s a frame" };
        public readonly Option<string> Script = new("--script") { Description = "Drive the pointer from a script, one action a line", HelpName = "FILE" };
        public readonly Option<string> Scene = new("--scene") { Description = "Open this scene first", HelpName = "NAME" };
        public readonly Option<int?> Simulate = new("--simulate") { Description = "Fight this level headless against the stored board (or a new player's, on the common tables) and print the outcome; the store is not changed", HelpName = "LEVEL", CustomParser = r => Positive(r, "--simulate", "a level") };
        public readonly Option<bool> Bench = new("--bench") { Description = "Measure the game's speed, allocations, start-up and memory against a bare raylib program, and print the figures" };
        public readonly Option<int?> Runs = new("--runs") { Description = "With --simulate: how many battles to fight", HelpName = "N", CustomParser = r => Positive(r, "--runs", "a number of battles", MaxRuns) };
        public readonly Option<bool> Summary = new("--summary") { Description = "With --simulate: also print what each unit of both sides did (damage dealt and taken, kills, when it fell)" };
        public readonly Option<bool> Verbose = new("--verbose") { Description = "Show every log line in the terminal, not only warnings and errors (the log file in the data folder always has them all)" };
    }

    static RootCommand Build(Options o)
    {
        var root = new RootCommand("Tarnwick: merge your units on the board, then send them into battle.");
        root.Options.Add(o.DataDir);
        root.Options.Add(o.Frames);
        root.Options.Add(o.Screenshot);
        root.Options.Add(o.Headless);
        root.Options.Add(o.Script);
        root.Options.Add(o.Scene);
        root.Options.Add(o.Simulate);
        root.Options.Add(o.Runs);
        root.Options.Add(o.Summary);
        root.Options.Add(o.Bench);
        root.Options.Add(o.Verbose);
        return root;
    }

    /// <summary>
    /// Parses the arguments. Null with an exit code when the run is over already: help was shown
    /// (0), or an argument was wrong (2, after a one-line error naming it and the usage).
    /// </summary>
    public static HostOptions Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var o = new Options();
        var root = Build(o);
        var result = root.Parse(args);
        if (result.Errors.Count > 0) return Fail(error, FirstError(result), out exitCode);
        // Help and --version print and end the run.
        if (result.Action is HelpAction || result.GetResult(root.Options.OfType<VersionOption>().Single()) != null)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        var options = new HostOptions
        {
            DataDir = result.GetValue(o.DataDir),
            Frames = result.GetValue(o.Frames),
            Screenshot = result.GetValue(o.Screenshot),
            // A simulation never opens a window.
            Headless = result.GetValue(o.Headless) || result.GetValue(o.Simulate) != null,
            ScriptPath = result.GetValue(o.Script),
            Scene = result.GetValue(o.Scene),
            SimulateLevel = result.GetValue(o.Simulate),
            Runs = result.GetValue(o.Runs) ?? 1,
            Summary = result.GetValue(o.Summary),
            Bench = result.GetValue(o.Bench),
            Verbose = result.GetValue(o.Verbose),
        };
        if (result.GetValue(o.Runs) != null && options.SimulateLevel == null)
            return Fail(error, "--runs counts the battles of --simulate; give --simulate LEVEL too", out exitCode);
        if (options.Summary && options.SimulateLevel == null)
            return Fail(error, "--summary tells of the battles of --simulate; give --simulate LEVEL too", out exitCode);
        if (options.SimulateLevel != null && (options.ScriptPath != null || options.Screenshot != null || options.Scene != null))
            return Fail(error, "--simulate fights headless on its own; it takes no --script, --screenshot or --scene", out exitCode);
        if (options.Headless && options.Screenshot != null)
            return Fail(error, "--screenshot needs a window; it cannot be used with --headless", out exitCode);
        if (options.ScriptPath != null && !File.Exists(options.ScriptPath) && !Directory.Exists(options.ScriptPath))
            return Fail(error, $"--script: there is no file '{options.ScriptPath}'", out exitCode);
        string scriptText = null;
        if (options.ScriptPath != null && (scriptText = ScriptFile.Read(options.ScriptPath, out var unreadable)) == null)
            return Fail(error, "--script: " + unreadable, out exitCode);
        if (options.DataDir != null && options.DataDir.Trim().Length == 0)
            return Fail(error, "--data-dir needs a folder", out exitCode);
        if (options.DataDir != null && File.Exists(options.DataDir))
            return Fail(error, $"--data-dir: '{options.DataDir}' is a file, not a folder", out exitCode);
        if (options.Screenshot != null && ScreenshotFault(options.Screenshot) is { } fault)
            return Fail(error, $"--screenshot: {fault}", out exitCode);
        return scriptText == null ? options : options with { ScriptText = scriptText };
    }

    public static HostOptions Fail(TextWriter error, string message, out int exitCode)
    {
        error.WriteLine($"tarnwick: {message}");
        error.WriteLine(Usage);
        exitCode = BadArguments;
        return null;
    }

    // An option's own complaint says more than the stray word it left behind.
    static string FirstError(ParseResult result)
    {
        foreach (var e in result.Errors)
            if (e.SymbolResult is OptionResult or ArgumentResult) return e.Message;
        return result.Errors[0].Message;
    }

    // Found now, not after the whole run has played: a picture that can never be written.
    static string ScreenshotFault(string file)
    {
        if (file.Trim().Length == 0) return "it needs a file name";
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"'{file}' is not a .png file; the picture is written as PNG";
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full)) return $"'{file}' is a folder";
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"there is no folder for '{file}'";
        // Whether the folder takes a file is known only by writing one.
        var probe = Path.Combine(folder, $".tarnwick-{Environment.ProcessId}.probe");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder of '{file}' cannot be written: {e.Message}";
        }
    }

    static int? PositiveFrames(ArgumentResult result) => Positive(result, "--frames", "a whole number of frames");

    static int? Positive(ArgumentResult result, string option, string what, int max = int.MaxValue)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, out int n) && n > 0 && n <= max) return n;
        result.AddError(max == int.MaxValue ? $"{option} takes {what} above 0, not '{text}'" : $"{option} takes {what} from 1 to {max}, not '{text}'");
        return null;
    }
}
