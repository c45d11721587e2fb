using System.Diagnostics;
using System.Runtime.Versioning;

namespace Engine.Tests;

/// <summary>The hold on a data folder: one holder at a time, across processes too, and nothing stale after a kill.</summary>
public sealed class FolderLockTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-lock-" + Guid.NewGuid().ToString("N"));

    public FolderLockTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_hold_in_the_same_process_is_refused_until_the_first_ends()
    {
        using (var first = FolderLock.TryTake(folder))
        {
            Assert.NotNull(first);
            Assert.Null(FolderLock.TryTake(folder));
        }
        using var again = FolderLock.TryTake(folder);
        Assert.NotNull(again);
        Assert.Equal(Path.Combine(folder, FolderLock.FileName), again.FilePath);
    }

    [FlockFact]
    public void A_hold_by_another_process_is_refused_and_its_kill_leaves_nothing_stale()
    {
        var lockFile = Path.Combine(folder, FolderLock.FileName);
        // flock(1) holds the same kind of lock in a process of its own (-o: not in the sleep it runs); a SIGKILL ends it.
        var info = new ProcessStartInfo("flock") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-o", lockFile, "sh", "-c", "echo held; exec sleep 60" }) info.ArgumentList.Add(a);
        using var holder = Process.Start(info)!;
        try
        {
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Null(FolderLock.TryTake(folder));
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        using var taken = FolderLock.TryTake(folder);
        Assert.NotNull(taken);
    }

    [UnwritableFileFact]
    [UnsupportedOSPlatform("windows")]
    public void A_folder_that_cannot_be_written_is_an_error_not_a_hold_by_another()
    {
        using (UnwritableFile.Make(folder))
        {
            var e = Record.Exception(() => FolderLock.TryTake(folder)?.Dispose());
            Assert.True(e is IOException or UnauthorizedAccessException, $"got {e?.GetType().Name ?? "a hold"}");
        }
    }
}

/// <summary>A test that holds a lock from another process with flock(1); skipped, saying why, where it is missing.</summary>
public sealed class FlockFactAttribute : FactAttribute
{
    public FlockFactAttribute()
    {
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "flock")));
        if (!found) Skip = "flock(1) (util-linux) is not installed";
    }
}
