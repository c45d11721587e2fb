using System.Diagnostics;
using System.Globalization;

namespace Ostrel.Common.Tests;

/// <summary>
/// Textures loaded and let go through the library in the real window, by tools/TextureMemory run
/// as a child process (one window per process, and a native crash cannot take the test host down).
/// </summary>
public sealed class TextureMemoryWindowTests
{
    const int Frames = 400, SettledAt = 100;
    // Each frame decodes at least one 512 × 512 image: a megabyte of pixels and another on the
    // GPU, so keeping them would add hundreds of megabytes over the run.
    const long MostGrowthKb = 32 * 1024;

    [WindowFact]
    public void Loading_and_unloading_hundreds_of_textures_keeps_memory_flat()
    {
        var output = Run(Frames);
        var rss = new Dictionary<int, long>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = line.Split(' ');
            if (f is ["frames", var frame, "rss_kb", var kb]) rss[int.Parse(frame, CultureInfo.InvariantCulture)] = long.Parse(kb, CultureInfo.InvariantCulture);
        }
        Assert.True(rss.ContainsKey(SettledAt) && rss.ContainsKey(Frames) && output.Contains("done"), output);
        long growth = rss[Frames] - rss[SettledAt];
        Assert.True(growth < MostGrowthKb, $"resident memory grew by {growth / 1024} MB from frame {SettledAt} to {Frames}:\n{output}");
    }

    static string Run(int frames)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (WindowFactAttribute.HasDisplay) info.FileName = "dotnet";
        else
        {
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(ToolDll());
        info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("TextureMemory ran longer than 90 s.");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"TextureMemory exited with {process.ExitCode}: {error.Result}");
        return output.Result;
    }

    // The tool's build beside these tests, of the same configuration.
    static string ToolDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tarnwick.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException($"No Tarnwick.sln above {AppContext.BaseDirectory}.");
        var dll = Path.Combine(root.FullName, "tools", "TextureMemory", "bin", configuration, framework, "TextureMemory.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"The tool is not built: {dll} is missing.");
        return dll;
    }
}

/// <summary>A test that opens the real window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static bool HasXvfbRun => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run")));

    public WindowFactAttribute()
    {
        if (!HasDisplay && !HasXvfbRun) Skip = "no display and no xvfb-run: install xvfb (tools/setup does) to run the window tests";
    }
}
