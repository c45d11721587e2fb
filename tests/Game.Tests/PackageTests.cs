/*
 * Builds the Linux archive with the real packaging script, unpacks it into a second temporary
 * folder and checks what a player would receive. The single test runs in stages that depend on
 * each other: package, unpack, inspect the files, run without a window, simulate a battle, then
 * open a window if a display can be had. Run starts the child processes, and Player supplies the
 * bare environment that stands for a machine without .NET.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The Linux download as a player gets it: built by tools/package, unpacked elsewhere and started
/// from its own folder with no .NET on the PATH.
/// </summary>
[SupportedOSPlatform("linux")]
public class PackageTests
{
    const string Rid = "linux-x64";
    /// <summary>
    /// Packaging includes a full build and gets the long limit; the other processes started through
    /// Run get the short one. Passing either raises TimeoutException.
    /// </summary>
    static readonly TimeSpan PackageLimit = TimeSpan.FromMinutes(8), RunLimit = TimeSpan.FromSeconds(90);

    readonly ITestOutputHelper output;

    public PackageTests(ITestOutputHelper output) { this.output = output; }

    [PackageFact]
    public void The_linux_archive_runs_from_its_own_folder_without_the_sdk()
    {
        using var built = new TempFolder();
        using var unpacked = new TempFolder();
        var log = built.File("package.log");
        // After -c, bash takes the following arguments as $0, $1 and $2: here the script, the
        // output folder and the log. Quoting them keeps paths with spaces whole, and exec makes
        // the exit code the script's own. Both streams go to the log, which is why failures below
        // quote its text and not the captured error.
        var packaging = Run("bash", new[] { "-c", "exec \"$0\" --out \"$1\" " + Rid + " >\"$2\" 2>&1", Path.Combine(Repository, "tools", "package"), built.Path, log }, PackageLimit);
        var said = File.ReadAllText(log);
        Assert.True(packaging.ExitCode == 0, $"tools/package failed ({packaging.ExitCode}):\n{said}");
        var archive = built.File($"tarnwick-{Rid}.tar.gz");
        Assert.True(File.Exists(archive), $"no {archive}:\n{said}");
        // Megabytes are decimal with one digit after the point, and must be formatted as the
        // script does it: 34,560,000 bytes read as 34.6 MB.
        double megabytes = new FileInfo(archive).Length / 1e6;
        Assert.Matches($@"tarnwick-{Rid}\.tar\.gz \({megabytes:F1} MB\)", said);
        output.WriteLine($"{Path.GetFileName(archive)}: {megabytes:F1} MB");

        var tar = Run("tar", new[] { "-xzf", archive, "-C", unpacked.Path }, RunLimit);
        Assert.True(tar.ExitCode == 0, tar.Error);
        var folder = Path.Combine(unpacked.Path, "tarnwick");
        // The archive must hold one top folder and nothing beside it, so unpacking does not
        // scatter files.
        Assert.Equal(new[] { "tarnwick" }, Directory.GetFileSystemEntries(unpacked.Path).Select(Path.GetFileName));
        foreach (var file in new[] { "README.txt", "tarnwick.desktop", "tarnwick.png", "Resources/Config/role_config.json", "libraylib.so", "libe_sqlite3.so" })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"the package lacks {file}");
        Assert.True(File.GetUnixFileMode(Path.Combine(folder, "tarnwick")).HasFlag(UnixFileMode.OtherExecute), "the program is not executable for everyone");

        // Self-contained: the runtime is inside, not asked of the machine.
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "tarnwick.runtimeconfig.json"))))
        {
            var options = config.RootElement.GetProperty("runtimeOptions");
            // A program that relies on an installed runtime names it under either the singular or
            // the plural key, so both must be absent.
            Assert.False(options.TryGetProperty("framework", out _) || options.TryGetProperty("frameworks", out _), "the program asks for an installed .NET");
            Assert.True(options.TryGetProperty("includedFrameworks", out _), "the program carries no runtime");
        }
        Assert.True(File.Exists(Path.Combine(folder, "libcoreclr.so")), "the runtime is not in the package");

        var entry = DesktopEntry(File.ReadAllLines(Path.Combine(folder, "tarnwick.desktop")));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Tarnwick", entry["Name"]);
        Assert.Equal("tarnwick", entry["Icon"]);
        Assert.Equal("Tarnwick", entry["StartupWMClass"]);
        var icon = Texture.Decode(File.ReadAllBytes(Path.Combine(folder, "tarnwick.png")), "tarnwick.png");
        // Compares decoded pixels and not file bytes, so a different PNG compression of the same
        // picture still passes.
        Assert.Equal(AppIcon.Paint(AppIcon.PackageSize).Pixels, icon.Pixels);

        var program = Path.Combine(folder, "tarnwick");
        // The data folder lies within the temporary folder, so the save checked next can only come
        // from this run.
        var frames = Run(program, new[] { "--headless", "--frames", "60", "--data-dir", unpacked.File("data") }, RunLimit, Player(unpacked.Path));
        Assert.True(frames.ExitCode == 0, $"--headless --frames 60: exit {frames.ExitCode}\n{frames.Error}");
        Assert.True(File.Exists(Path.Combine(unpacked.File("data"), GameHost.StoreFileName)), "the packaged game saved nothing");

        // The packaged build, compiled ahead of time, fights the battle the built program fights.
        var simulated = Run(program, new[] { "--simulate", "1", "--data-dir", unpacked.File("fresh") }, RunLimit, Player(unpacked.Path));
        Assert.True(simulated.ExitCode == 0, $"--simulate 1: exit {simulated.ExitCode}\n{simulated.Error}");
        // Checking the form first means that two runs printing the same wrong text cannot pass as
        // equal.
        Assert.Matches(@"^level 1: (victory|defeat), \d+ frames, reward \d+$", simulated.Output.Trim());
        using var reference = new TempFolder();
        var built2 = WindowRun.Start(new[] { "--simulate", "1", "--data-dir", reference.Path }, window: false);
        Assert.Equal(built2.Output.Trim(), simulated.Output.Trim());

        // Without a usable X display the test ends here and counts as passed on the stages above.
        if (WindowX11.SkipReason != null) return;
        using var x11 = WindowX11.Open();
        var env = Player(unpacked.Path);
        // Run hands over only the given environment, so the display has to be added explicitly or
        // the window could not open.
        env["DISPLAY"] = x11.Name;
        var shot = unpacked.File("shot.png");
        // Uses the data folder of the headless run again, so this start meets a save that already
        // exists.
        var window = Run(program, new[] { "--frames", "30", "--screenshot", shot, "--data-dir", unpacked.File("data") }, RunLimit, env);
        Assert.True(window.ExitCode == 0, $"the window run: exit {window.ExitCode}\n{window.Error}");
        var picture = Texture.Decode(File.ReadAllBytes(shot), "shot.png");
        Assert.Equal((540, 960), (picture.Width, picture.Height));
    }

    /// <summary>What a player's session has: no .NET on the PATH, no DOTNET_ROOT, a home of its own.</summary>
    static Dictionary<string, string> Player(string home)
    {
        // Drops each PATH folder that holds a dotnet file, together with whatever else is in it.
        // Empty entries go too, since on Unix they mean the current folder.
        var path = string.Join(Path.PathSeparator, (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator)
            .Where(dir => dir.Length > 0 && !File.Exists(Path.Combine(dir, "dotnet"))));
        // HOME points into the temporary folder, so files the game writes there are removed with
        // it.
        return new Dictionary<string, string> { ["PATH"] = path, ["HOME"] = home, ["LANG"] = "C.UTF-8" };
    }

    static Dictionary<string, string> DesktopEntry(string[] lines)
    {
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splits at the first equals sign, so a value may contain more of them: "Exec=a b=c" gives
        // the key Exec and the value "a b=c". Lines without one are skipped, and a repeated key
        // makes ToDictionary throw.
        return lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    }

    static string Repository
    {
        get
        {
            // Climbs from the test binaries until the solution file appears. Above the root Parent
            // is null, which ends the loop and leads to the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarnwick.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException($"No Tarnwick.sln above {AppContext.BaseDirectory}.");
        }
    }

    /// <summary>Runs a program to its end; with an environment given, that and nothing else.</summary>
    static WindowRun.Result Run(string file, IEnumerable<string> args, TimeSpan limit, Dictionary<string, string> environment = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
        {
            // The start info begins with a copy of this process's variables, so without clearing,
            // DOTNET_ROOT and the like would leak into the child.
            info.Environment.Clear();
            foreach (var (k, v) in environment) info.Environment[k] = v;
        }
        using var process = Process.Start(info)!;
        // Both streams are read while the child runs. Reading them only after the wait could hang,
        // as a child blocks once a pipe's buffer is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            // Killing only the direct child could leave the processes it started running on, such
            // as a build begun by the script.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} ran longer than {limit.TotalSeconds} s.");
        }
        return new WindowRun.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>The package test: on Linux x64 only, where the Linux package's program can run.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip while the attribute is built makes xUnit report the test as skipped with this
    /// reason, and its body never runs.
    /// </summary>
    public PackageFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            Skip = "the Linux x64 package runs only on Linux x64";
    }
}
