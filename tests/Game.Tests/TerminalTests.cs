/*
 * Runs the program headless on the showcase scene with a script that clicks its button, once with
 * --verbose and once without, and compares three places: standard output, the error stream and the
 * log file. The click yields an information line and the broken store file a warning, so a single
 * run shows both kinds.
 */
namespace Game.Tests;

/// <summary>What a player who starts the program from a terminal sees there, and what its log file keeps.</summary>
public sealed class TerminalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_information_only_with_verbose_and_problems_always_while_the_log_file_has_everything(bool verbose)
    {
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(data);
        // A warning: the store is moved aside.
        File.WriteAllText(Path.Combine(data, GameHost.StoreFileName), "not a database");
        var script = temp.File("click.txt");
        File.WriteAllText(script, $"waitfor {ShowcaseScene.ButtonName}\nclick {ShowcaseScene.ButtonName}\nwait 2\n");
        var args = new List<string> { "--headless", "--scene", ShowcaseScene.Name, "--script", script, "--data-dir", data };
        if (verbose) args.Add("--verbose");

        var run = WindowRun.Start(args, window: false);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var log = WindowRun.LogOf(data);
        Assert.Contains("info    " + ShowcaseScene.ClickedLine, log);
        Assert.Contains("warning", log);
        // Compared with the flag itself, so the line must be present with --verbose and absent
        // without it.
        Assert.Equal(verbose, run.Output.Contains(ShowcaseScene.ClickedLine));
        Assert.Contains(run.Error.Split('\n'), l => l.StartsWith("warning: ") && l.Contains(GameHost.StoreFileName));
    }
}
