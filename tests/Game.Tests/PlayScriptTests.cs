/*
 * Tests when the ./play script decides to build. Each test makes a Tree, a small temporary source
 * tree holding the real script and a fake dotnet that comes first on the PATH. Play runs the
 * script as a child process, the fake notes each call in a text file, and Builds counts those
 * notes. The tests alter the tree between starts and compare the count, along with the exit code
 * and the text the started program prints.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Game.Tests;

/// <summary>
/// ./play builds when a source changed since its last build, and only then: run on a small tree
/// of its own, with a stand-in for dotnet that counts the builds and leaves a program behind.
/// </summary>
[UnsupportedOSPlatform("windows")]
public class PlayScriptTests
{
    /// <summary>
    /// The fake build puts its program here, and it must be the folder from which ./play starts the
    /// game, or no run would print "ran".
    /// </summary>
    const string Output = "out/play/program";

    public sealed class Tree : IDisposable
    {
        readonly TempFolder folder = new();

        public Tree()
        {
            var repository = RepositoryRoot();
            // Copies the script from the repository at run time, so the tests exercise its current
            // text.
            File.Copy(Path.Combine(repository, "play"), At("play"));
            Write("tools/setup", "#!/bin/sh\nexit 0\n");
            // The build: counted, failing while fail-build exists, else leaving a program that says what it was given.
            Write("fake/dotnet", $$"""
                #!/bin/sh
                echo "$*" >> "{{At("builds.txt")}}"
                [ -e "{{At("fail-build")}}" ] && { echo "error CS1002: ; expected"; exit 1; }
                mkdir -p "{{At(Output)}}"
                touch "{{At(Output + "/tarnwick.dll")}}"
                printf '#!/bin/sh\necho ran "$@"\n' > "{{At(Output + "/tarnwick")}}"
                chmod +x "{{At(Output + "/tarnwick")}}"
                """);
            // The bits are 755: everyone may read and run, only the owner may write. Files written
            // as plain text carry no execute permission, so the scripts could not be started
            // without this.
            foreach (var script in new[] { "play", "tools/setup", "fake/dotnet" }) File.SetUnixFileMode(At(script), (UnixFileMode)0b111_101_101);
            // Nothing compiles these files, as the fake build never reads them. They only give the
            // script inputs to compare between starts.
            Write("Directory.Build.props", "<Project />");
            Write("Directory.Packages.props", "<Project />");
            Write("src/Game/Game.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\" />");
            Write("src/Game/Program.cs", "class Program { static void Main() { } }");
            Write("src/Game/Resources/Config/role_config.json", "{\"array\":[]}");
            Write("src/Engine/Engine.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\" />");
            Write("src/Engine/World.cs", "class World { }");
        }

        public string At(string relative) => Path.Combine(folder.Path, relative);

        public void Write(string relative, string text)
        {
            // WriteAllText does not create missing folders, so the parent is made first. An
            // existing file is overwritten, which is how the tests edit sources.
            Directory.CreateDirectory(Path.GetDirectoryName(At(relative))!);
            File.WriteAllText(At(relative), text);
        }

        /// <summary>
        /// Each dotnet call appends one line before it can fail, so failed builds count too. Before
        /// the first call the file does not exist and the count is 0.
        /// </summary>
        public int Builds => File.Exists(At("builds.txt")) ? File.ReadAllLines(At("builds.txt")).Length : 0;

        public (int exitCode, string output, string error) Play()
        {
            var info = new ProcessStartInfo(At("play")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The fake program echoes its arguments, so "ran --headless" proves both that it
            // started and that ./play passed the option on.
            info.ArgumentList.Add("--headless");
            // The fake folder comes first and so hides a real dotnet. The rest of the PATH stays,
            // because the scripts still need common tools such as mkdir and chmod.
            info.Environment["PATH"] = At("fake") + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
            using var process = Process.Start(info)!;
            // Reads both streams during the run, so a full pipe cannot stall the script before the
            // wait ends.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "./play did not end");
            return (process.ExitCode, output.Result, error.Result);
        }

        public void Dispose() => folder.Dispose();
    }

    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarnwick.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException($"No Tarnwick.sln above {AppContext.BaseDirectory}.");
    }

    /// <summary>
    /// Each row makes one change that a simpler check could miss. Swapping "{ }" for "{;}" keeps
    /// the file size, a rename keeps the content, a deletion leaves no newer file behind, and
    /// removing the program leaves the sources as they were.
    /// </summary>
    public static TheoryData<string, Action<Tree>> Changes => new()
    {
        { "a source edited, same size", t => t.Write("src/Game/Program.cs", "class Program { static void Main() {;} }") },
        { "a source added", t => t.Write("src/Game/Board.cs", "class Board { }") },
        { "a source deleted", t => File.Delete(t.At("src/Engine/World.cs")) },
        { "a source renamed", t => File.Move(t.At("src/Engine/World.cs"), t.At("src/Engine/Scene.cs")) },
        { "a resource edited", t => t.Write("src/Game/Resources/Config/role_config.json", "{\"array\":[{}]}") },
        { "a project file edited", t => t.Write("src/Engine/Engine.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\"></Project>") },
        { "the shared settings edited", t => t.Write("Directory.Packages.props", "<Project></Project>") },
        { "a settings file added beside them", t => t.Write("Directory.Build.targets", "<Project />") },
        { "the program removed", t => File.Delete(t.At(Output + "/tarnwick.dll")) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_build_reads_builds_again_once(string change, Action<Tree> make)
    {
        using var tree = new Tree();
        var first = tree.Play();
        Assert.True(first.exitCode == 0, first.error);
        Assert.Equal(1, tree.Builds);
        Assert.Equal("ran --headless", first.output.Trim());

        // The count goes from 1 to 2 on the start after the change and must stay at 2 on the third
        // start, which shows that the new state was remembered.
        make(tree);
        var after = tree.Play();
        Assert.True(after.exitCode == 0, after.error);
        Assert.True(tree.Builds == 2, $"{change}: {tree.Builds - 1} builds after it, not 1");
        Assert.Equal("ran --headless", after.output.Trim());
        tree.Play();
        Assert.True(tree.Builds == 2, $"{change}: built again with nothing changed since");
    }

    [Fact]
    public void Nothing_changed_or_only_the_builds_own_output_changed_starts_without_building()
    {
        using var tree = new Tree();
        tree.Play();
        tree.Play();
        // This is a .cs file beneath a source folder, yet the build makes it itself. If obj or bin
        // counted as input, each build would trigger the next one.
        tree.Write("src/Game/obj/Release/net10.0/Game.AssemblyInfo.cs", "// made by the build");
        tree.Write("src/Engine/bin/Release/net10.0/Engine.xml", "<doc />");
        var run = tree.Play();
        Assert.Equal(0, run.exitCode);
        Assert.Equal("ran --headless", run.output.Trim());
        Assert.Equal(1, tree.Builds);
    }

    [Fact]
    public void A_failed_build_shows_its_errors_stops_and_is_tried_again_on_the_next_start()
    {
        using var tree = new Tree();
        tree.Play();
        tree.Write("src/Game/Program.cs", "class Program { static void Main() { } ");
        // The fake build fails because this file exists, not because of the missing brace; the
        // edit above only gives the script a reason to build.
        tree.Write("fail-build", "");

        var failed = tree.Play();
        Assert.NotEqual(0, failed.exitCode);
        // The fake prints its error on standard output, so finding it here shows that ./play
        // passes build messages to standard error.
        Assert.Contains("error CS1002", failed.error);
        // The program from the first build is still in place, and a failed build must not fall
        // back to starting it.
        Assert.DoesNotContain("ran", failed.output);

        // The sources are those of the failed build, but no build of them went through.
        File.Delete(tree.At("fail-build"));
        var mended = tree.Play();
        Assert.Equal(0, mended.exitCode);
        // One good build, one failed and one repeated make 3. A script that noted the sources as
        // built before the build succeeded would stop at 2.
        Assert.Equal(3, tree.Builds);
    }
}
