using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// Starts the built program as a child process, so that a native crash in the window cannot take
/// the test host down. Without a display it goes under xvfb-run when that is installed.
/// </summary>
internal static class WindowRun
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Error);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasXvfbRun => FindOnPath("xvfb-run") != null;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string SkipReason =>
        HasDisplay || HasXvfbRun ? null : "no display and no xvfb-run: install xvfb (tools/setup does) to run the window tests";

    /// <summary>The program's own build output, of the same configuration as these tests.</summary>
    public static string ProgramDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            string framework = here.Name, configuration = here.Parent!.Name;
            var root = here;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Tarnwick.sln"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException($"No Tarnwick.sln above {AppContext.BaseDirectory}.");
            var dll = Path.Combine(root.FullName, "src", "Game", "bin", configuration, framework, "tarnwick.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"The program is not built: {dll} is missing.");
            return dll;
        }
    }

    /// <summary>
    /// The log file a run wrote in its data folder. The terminal shows warnings and errors only,
    /// so lines of information are read here.
    /// </summary>
    public static string LogOf(string dataDir) => File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "logs"), "log-*.txt")));

    /// <summary>Runs the program with the arguments; window runs get a virtual display when there is none.</summary>
    public static Result Start(IEnumerable<string> args, bool window = true, bool withoutDisplay = false)
    {
        using var running = Launch(args, window, withoutDisplay, display: null);
        return running.Finish();
    }

    /// <summary>Starts the program and returns while it runs; on the given display when there is one.</summary>
    public static Running Launch(IEnumerable<string> args, bool window = true, bool withoutDisplay = false, string display = null)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (withoutDisplay) info.Environment.Remove("DISPLAY");
        if (display != null) info.Environment["DISPLAY"] = display;
        if (window && !withoutDisplay && display == null && !HasDisplay)
        {
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) info.ArgumentList.Add(a);
        }
        else
        {
            info.FileName = "dotnet";
        }
        info.ArgumentList.Add(ProgramDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new Running(Process.Start(info)!, string.Join(' ', args));
    }

    public sealed class Running : IDisposable
    {
        readonly Process process;
        readonly string what;
        readonly Task<string> output, error;

        public Running(Process process, string what)
        {
            this.process = process;
            this.what = what;
            output = process.StandardOutput.ReadToEndAsync();
            error = process.StandardError.ReadToEndAsync();
        }

        public bool HasExited => process.HasExited;

        /// <summary>The process id, for a signal.</summary>
        public int Id => process.Id;

        /// <summary>Waits for the end of the run.</summary>
        public Result Finish()
        {
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"tarnwick {what} ran longer than {Limit.TotalSeconds} s.");
            }
            process.WaitForExit();
            return new Result(process.ExitCode, output.Result, error.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    public static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that opens the real window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.SkipReason != null) Skip = WindowRun.SkipReason;
    }
}

/// <summary>A temporary folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
