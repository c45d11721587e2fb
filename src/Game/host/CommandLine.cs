/*
 * Turns the argument array into a HostOptions record, or into null with an exit code when the run
 * should end at once. Parse first matches every word against the option table and keeps the raw
 * text, then converts the numbers, answers help or version, and lastly checks which options go
 * together and whether their paths can be used. Errors leave through Fail, so the first one found
 * is the one reported. Path checks follow the combination checks, so a wrong combination is
 * reported before the disk is touched.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Game;

/// <summary>
/// The program's arguments. Every option lives here; a new mode of the program adds its option to
/// <see cref="All"/>, its field to <see cref="HostOptions"/>, and its branch to <see cref="GameHost.Run"/>.
/// An option's value follows it (<c>--frames 60</c>) or its name and an equals sign (<c>--frames=60</c>).
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// GameHost returns this too for an unknown --scene, which can be checked only once the scenes
    /// are registered.
    /// </summary>
    public const int BadArguments = 2;
    /// <summary>More battles than this is a typing slip, not a measurement.</summary>
    public const int MaxRuns = 100_000;

    /// <summary>
    /// Written by hand, unlike the help rows, which are built from the option table: a new option
    /// must be added here as well.
    /// </summary>
    public const string Usage =
        "usage: play [--data-dir DIR] [--frames N] [--screenshot FILE] [--headless] [--script FILE] [--scene NAME] [--simulate LEVEL [--runs N] [--summary]] [--bench] [--verbose] [--version] [--help]";

    const string About = "Tarnwick: merge your units on the board, then send them into battle.";
    /// <summary>
    /// Matched against the whole argument, so "--help=x" is not help and ends as an unrecognized
    /// argument.
    /// </summary>
    static readonly string[] HelpNames = { "-?", "-h", "--help" };
    const string VersionName = "--version";

    /// <param name="Value">What the option's value is called in the help; null for a switch, which takes none.</param>
    sealed record Option(string Name, string Value, string Description);

    static readonly Option DataDir = new("--data-dir", "DIR", "Folder of the save and the logs (else TARNWICK_DATA_DIR, else the user's data folder)");
    static readonly Option Frames = new("--frames", "N", "Stop after N frames");
    static readonly Option Screenshot = new("--screenshot", "FILE", "Write a PNG of the last frame");
    static readonly Option Headless = new("--headless", null, "Run without a window: no drawing, no sound, 1/60 s a frame");
    static readonly Option Script = new("--script", "FILE", "Drive the pointer from a script, one action a line");
    static readonly Option Scene = new("--scene", "NAME", "Open this scene first");
    static readonly Option Simulate = new("--simulate", "LEVEL", "Fight this level headless against the stored board (or a new player's, on the common tables) and print the outcome; the store is not changed");
    static readonly Option Runs = new("--runs", "N", "With --simulate: how many battles to fight");
    static readonly Option Summary = new("--summary", null, "With --simulate: also print what each unit of both sides did (damage dealt and taken, kills, when it fell)");
    static readonly Option Bench = new("--bench", null, "Measure the game's speed, allocations, start-up and memory against a bare raylib program, and print the figures");
    static readonly Option Verbose = new("--verbose", null, "Show every log line in the terminal, not only warnings and errors (the log file in the data folder always has them all)");
    /// <summary>
    /// Must stay below the options it lists: static fields are initialized in textual order, so
    /// higher up it would be filled with nulls. Its order is also the order of the help rows.
    /// </summary>
    static readonly Option[] All = { DataDir, Frames, Screenshot, Headless, Script, Scene, Simulate, Runs, Summary, Bench, Verbose };

    /// <summary>
    /// Parses the arguments. Null with an exit code when the run is over already: help or the
    /// version was shown (0), or an argument was wrong (2, after a one-line error naming it and the usage).
    /// </summary>
    public static HostOptions Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // Help and version return null with this 0; only Fail changes it.
        exitCode = 0;
        // A key's presence means the option was given, which is how switches are read later.
        var given = new Dictionary<Option, string>();
        bool help = false, version = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Only the first equals sign splits, so "--script=a=b.txt" gives the value "a=b.txt".
            int equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            string name = equals < 0 ? arg : arg[..equals];
            // Only noted here, so that a bad argument further on still wins: "--help --nope" ends
            // with code 2.
            if (Array.IndexOf(HelpNames, arg) >= 0) { help = true; continue; }
            if (arg == VersionName) { version = true; continue; }
            var option = Array.Find(All, o => o.Name == name);
            if (option == null) return Fail(error, $"Unrecognized command or argument '{arg}'.", out exitCode);
            if (given.ContainsKey(option)) return Fail(error, $"{option.Name} is given more than once.", out exitCode);
            string value;
            if (option.Value == null)
            {
                if (equals >= 0) return Fail(error, $"{option.Name} takes no value, not '{arg[(equals + 1)..]}'.", out exitCode);
                value = "";
            }
            else if (equals >= 0) value = arg[(equals + 1)..];
            // The next word is the value, unless it is another option (a negative number is a value).
            else if (i + 1 < args.Length && !IsOptionName(args[i + 1])) value = args[++i];
            else return Fail(error, $"Required argument missing for option: '{option.Name}'.", out exitCode);
            given[option] = value;
        }

        // An option not given stays null because its test stops at TryGetValue; a null from
        // Positive therefore means bad text.
        int? frames = null, simulate = null, runs = null;
        if (given.TryGetValue(Frames, out var text) && (frames = Positive(text)) == null)
            return Fail(error, $"--frames takes a whole number of frames above 0, not '{text}'", out exitCode);
        if (given.TryGetValue(Simulate, out text) && (simulate = Positive(text)) == null)
            return Fail(error, $"--simulate takes a level above 0, not '{text}'", out exitCode);
        if (given.TryGetValue(Runs, out text) && (runs = Positive(text, MaxRuns)) == null)
            return Fail(error, $"--runs takes a number of battles from 1 to {MaxRuns}, not '{text}'", out exitCode);
        // Comes after the number checks but before the combination checks: "--help --frames 0" is
        // an error, while "--help --runs 5" shows the help.
        if (help)
        {
            output.Write(HelpText());
            return null;
        }
        if (version)
        {
            output.WriteLine(Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0");
            return null;
        }

        var options = new HostOptions
        {
            DataDir = given.GetValueOrDefault(DataDir),
            Frames = frames,
            Screenshot = given.GetValueOrDefault(Screenshot),
            // A simulation never opens a window.
            Headless = given.ContainsKey(Headless) || simulate != null,
            ScriptPath = given.GetValueOrDefault(Script),
            Scene = given.GetValueOrDefault(Scene),
            SimulateLevel = simulate,
            Runs = runs ?? 1,
            Summary = given.ContainsKey(Summary),
            Bench = given.ContainsKey(Bench),
            Verbose = given.ContainsKey(Verbose),
        };
        // Tests the local value, since options.Runs is 1 even when --runs was not given.
        if (runs != null && options.SimulateLevel == null)
            return Fail(error, "--runs counts the battles of --simulate; give --simulate LEVEL too", out exitCode);
        if (options.Summary && options.SimulateLevel == null)
            return Fail(error, "--summary tells of the battles of --simulate; give --simulate LEVEL too", out exitCode);
        // Must come before the --headless check: --simulate sets Headless too, and the user would
        // be told of an option never typed.
        if (options.SimulateLevel != null && (options.ScriptPath != null || options.Screenshot != null || options.Scene != null))
            return Fail(error, "--simulate fights headless on its own; it takes no --script, --screenshot or --scene", out exitCode);
        if (options.Headless && options.Screenshot != null)
            return Fail(error, "--screenshot needs a window; it cannot be used with --headless", out exitCode);
        // A folder passes this test and is left to ScriptFile.Read, so "there is no file" is said
        // only when nothing has that name.
        if (options.ScriptPath != null && !File.Exists(options.ScriptPath) && !Directory.Exists(options.ScriptPath))
            return Fail(error, $"--script: there is no file '{options.ScriptPath}'", out exitCode);
        string scriptText = null;
        if (options.ScriptPath != null && (scriptText = ScriptFile.Read(options.ScriptPath, out var unreadable)) == null)
            return Fail(error, "--script: " + unreadable, out exitCode);
        // DataFolder.Resolve takes a blank flag as not given and would quietly use another folder.
        if (options.DataDir != null && options.DataDir.Trim().Length == 0)
            return Fail(error, "--data-dir needs a folder", out exitCode);
        // A folder that does not exist yet is accepted, because DataFolder.Create makes it.
        if (options.DataDir != null && File.Exists(options.DataDir))
            return Fail(error, $"--data-dir: '{options.DataDir}' is a file, not a folder", out exitCode);
        // Kept last because it writes to the disk: no probe is made for arguments refused on other
        // grounds.
        if (options.Screenshot != null && ScreenshotFault(options.Screenshot) is { } fault)
            return Fail(error, $"--screenshot: {fault}", out exitCode);
        return scriptText == null ? options : options with { ScriptText = scriptText };
    }

    /// <summary>
    /// Returns null so that a caller can report and leave in a single return statement.
    /// </summary>
    public static HostOptions Fail(TextWriter error, string message, out int exitCode)
    {
        error.WriteLine($"tarnwick: {message}");
        error.WriteLine(Usage);
        exitCode = BadArguments;
        return null;
    }

    /// <summary>
    /// Splits a word as Parse does, and must keep doing so: in "--frames --script=x" the value is
    /// missing, not "--script=x". "-5" is no option name, so it reaches Positive and gets that
    /// option's own message. A value spelled like an option can still be given after an equals
    /// sign.
    /// </summary>
    static bool IsOptionName(string word)
    {
        int equals = word.StartsWith("--", StringComparison.Ordinal) ? word.IndexOf('=') : -1;
        string name = equals < 0 ? word : word[..equals];
        return Array.Exists(All, o => o.Name == name) || Array.IndexOf(HelpNames, word) >= 0 || word == VersionName;
    }

    /// <summary>
    /// "+5" and " 5 " pass; "0", "-3", "1.5" and "3000000000", which overflows an int, give null.
    /// </summary>
    static int? Positive(string text, int max = int.MaxValue) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= max ? n : null;

    static string HelpText()
    {
        // Help and version are appended by hand because Parse handles them outside the table.
        var rows = All.Select(o => (Names: o.Value == null ? o.Name : $"{o.Name} <{o.Value}>", o.Description))
            .Append((Names: string.Join(", ", HelpNames), Description: "Show help and usage information"))
            .Append((Names: VersionName, Description: "Show version information")).ToList();
        // The longest name, "--screenshot <FILE>", has 19 characters, so descriptions start 21
        // after the indent.
        int width = rows.Max(r => r.Names.Length) + 2;
        var text = new StringBuilder();
        text.Append("Description:\n  ").Append(About).Append("\n\nUsage:\n  tarnwick [options]\n\nOptions:\n");
        foreach (var (names, description) in rows) text.Append("  ").Append(names.PadRight(width)).Append(description).Append('\n');
        return text.ToString();
    }

    // Found now, not after the whole run has played: a picture that can never be written.
    static string ScreenshotFault(string file)
    {
        if (file.Trim().Length == 0) return "it needs a file name";
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"'{file}' is not a .png file; the picture is written as PNG";
        // Makes a bare name such as "shot.png" absolute, so that it has a parent folder to check.
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full)) return $"'{file}' is a folder";
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"there is no folder for '{file}'";
        // Whether the folder takes a file is known only by writing one.
        var probe = Path.Combine(folder, $".tarnwick-{Environment.ProcessId}.probe");
        try
        {
            // The process id in the name keeps runs started side by side off each other's probe. A
            // failed delete also counts as a fault.
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder of '{file}' cannot be written: {e.Message}";
        }
    }
}
