/*
 * Starts the game as a separate process on a temporary data folder and judges it from outside: by
 * its exit code, its error text and the files it leaves. Tests that need a game in mid-run launch
 * one with a huge frame count, wait until its first record can be read through SQLite, and then
 * signal it or start a second copy; the others let a short run end by itself. Where a store must
 * stay untouched, its bytes are taken before the run and compared after it. StoreOfAnotherUser
 * starts its own process, since it has to change the user or the file mode first, and its
 * attribute asks it beforehand whether that can be done here.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Engine;
using Microsoft.Data.Sqlite;
using Tarnwick.Testing;

namespace Game.Tests;

/// <summary>
/// The program on a data folder as a desktop treats it: a second copy started on it, a quit signal
/// from a logout or a service stop, a lock held by another program until the end, a full disk, a
/// store its user may not read, and the runs that must only read it (--simulate, --bench).
/// </summary>
public sealed class DataFolderRunTests
{
    /// <summary>
    /// Constants, because InlineData takes nothing else; they are passed to libc's kill as they
    /// are.
    /// </summary>
    const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;
    /// <summary>
    /// Level 7 and 4321 gold cannot be mistaken for a new player's level 1, so finding them after a
    /// run shows that the seeded record survived.
    /// </summary>
    const string Record = "{\"level\":7,\"goldNum\":4321}";
    /// <summary>
    /// Even at 1000 frames a second this would last over 27 hours, so such a run ends by a signal
    /// or a kill, not by its frame count.
    /// </summary>
    static readonly string[] Forever = { "--headless", "--frames", "100000000" };

    /// <summary>
    /// Gives 0 once the signal is sent and -1 on failure; the tests assert 0 so that a failed send
    /// is not read as a game that ignored the signal.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static string[] On(string[] args, string dataDir) => args.Concat(new[] { "--data-dir", dataDir }).ToArray();

    // Playing means the game has committed its first frames (and hears the quit signals).
    static void WaitUntilPlaying(WindowRun.Running run, string dataDir)
    {
        var path = Path.Combine(dataDir, GameHost.StoreFileName);
        var clock = Stopwatch.StartNew();
        // The log file is looked for first because Committed opens the store read-only, which
        // throws while there is no store file. A null record means the table or the row is not
        // there yet, so the wait goes on.
        while (!File.Exists(path + "-wal") || Committed(path) == null)
        {
            // Checked on each round, so a game that died fails the test at once with the right
            // reason and not after the full minute.
            Assert.False(run.HasExited, "the game ended before it opened its store");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game did not open its store within a minute");
            Thread.Sleep(20);
        }
    }

    // What another process reads: the record the game has committed so far.
    static string Committed(string path)
    {
        // ReadOnly keeps the poll from creating a database itself. Without Pooling = false,
        // disposing would only return the connection to the pool and the file would stay open in
        // the test process.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM kv WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", UserData.StoreKey);
        // A missing row gives null, and so does a value that is not text. Any SQLite error while
        // reading also counts as "not yet", and the caller asks again.
        try { return cmd.ExecuteScalar() as string; }
        catch (SqliteException) { return null; } // the table is not made yet
    }

    /// <summary>
    /// Writes the record and closes the store again before returning, so the game started next
    /// finds no other holder.
    /// </summary>
    static void Seed(string dataDir, string record = Record)
    {
        using var store = new SqliteStore(Path.Combine(dataDir, GameHost.StoreFileName));
        store.Set(UserData.StoreKey, record);
    }

    static string StoredRecord(string dataDir)
    {
        using var store = SqliteStore.OpenReadOnly(Path.Combine(dataDir, GameHost.StoreFileName));
        return store.Get(UserData.StoreKey);
    }

    /// <summary>
    /// SQLite folds the log back and deletes both files when the last connection closes properly,
    /// so their absence shows that the store was closed and not just dropped.
    /// </summary>
    static void AssertNoLogFilesLeft(string dataDir)
    {
        var store = Path.Combine(dataDir, GameHost.StoreFileName);
        Assert.False(File.Exists(store + "-wal"), "the write-ahead log was left behind");
        Assert.False(File.Exists(store + "-shm"), "the shared-memory file was left behind");
    }

    /// <summary>
    /// An empty result means no file carries the name a store gets when it is moved aside as
    /// damaged.
    /// </summary>
    static string[] Aside(string dataDir) => Directory.GetFiles(dataDir, GameHost.StoreFileName + StoreRecovery.AsideMarker + "*");

    [Fact]
    public void A_record_a_tool_stored_as_bytes_that_are_no_text_is_kept_as_they_are_and_a_new_player_starts()
    {
        using var temp = new TempFolder();
        Seed(temp.Path);
        using (var tool = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(temp.Path, GameHost.StoreFileName), Pooling = false }.ToString()))
        {
            tool.Open();
            using var cmd = tool.CreateCommand();
            // The byte 0xFF occurs nowhere in valid UTF-8, so this value cannot be decoded as
            // text. The X'' literal stores it as a blob.
            cmd.CommandText = "UPDATE kv SET value = X'FF00FE7B' WHERE key = 'PlayerData';";
            cmd.ExecuteNonQuery();
        }

        var run = WindowRun.Start(On(new[] { "--headless", "--frames", "5" }, temp.Path), window: false);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("not UTF-8 text", run.Error);
        Assert.Contains("\"level\":1", StoredRecord(temp.Path));
        using var check = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(temp.Path, GameHost.StoreFileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        check.Open();
        using var kept = check.CreateCommand();
        // The key is searched by its prefix, as the test does not know the rest of it. Comparing
        // raw bytes shows the value was not passed through a string, which would have replaced the
        // invalid ones.
        kept.CommandText = $"SELECT value FROM kv WHERE key LIKE '{UserData.CorruptKeyPrefix}%';";
        Assert.Equal(new byte[] { 0xFF, 0x00, 0xFE, 0x7B }, (byte[])kept.ExecuteScalar());
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_is_said_once_and_the_game_plays_on_and_saves()
    {
        using var temp = new TempFolder();
        // A file where the folder of logs would be: no user may write logs into it.
        File.WriteAllText(Path.Combine(temp.Path, "logs"), "");

        var run = WindowRun.Start(On(new[] { "--headless", "--frames", "5" }, temp.Path), window: false);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // Single fails on no match as well as on two, so this checks both that the warning appears
        // and that it is not repeated.
        Assert.Single(run.Error.Split('\n'), l => l.Contains("cannot be written") && l.Contains("logs"));
        Assert.Contains("\"level\":1", StoredRecord(temp.Path));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_a_killed_copy_leaves_no_stale_hold()
    {
        using var temp = new TempFolder();
        // The block keeps the first copy alive while the second is tried; leaving it ends the
        // first, which the third start below depends on.
        using (var first = WindowRun.Launch(On(Forever, temp.Path), window: false))
        {
            WaitUntilPlaying(first, temp.Path);

            var second = WindowRun.Start(On(new[] { "--headless", "--frames", "5" }, temp.Path), window: false);

            Assert.Equal(1, second.ExitCode);
            // The refusal must be the whole error output: a stack trace or a second message would
            // fail here. Removing empty entries drops the piece after the last newline.
            var line = Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"the game is already running on the data folder '{temp.Path}'", line);
            // Disposing a running program kills it with SIGKILL.
        }

        // SIGKILL lets no clean-up code run, so exit code 0 here shows that the hold ended with
        // the process.
        var third = WindowRun.Start(On(new[] { "--headless", "--frames", "5" }, temp.Path), window: false);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.Error}");
    }

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGHUP)]
    [InlineData(SIGINT)]
    public void A_quit_signal_quits_as_closing_the_window_does(int signal)
    {
        using var temp = new TempFolder();
        using var run = WindowRun.Launch(On(Forever, temp.Path), window: false);
        // A signal that came before the game listens for it would end the process by default, with
        // a code such as 143 (128 + 15) for SIGTERM, and not by the game's own way out.
        WaitUntilPlaying(run, temp.Path);

        Assert.Equal(0, kill(run.Id, signal));
        var result = run.Finish();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode} after signal {signal}: {result.Error}");
        AssertNoLogFilesLeft(temp.Path);
        // The new player's record the boot wrote was committed on the way out.
        Assert.Contains("\"level\":1", StoredRecord(temp.Path));
    }

    [MouseFact]
    public void A_SIGTERM_to_the_window_keeps_its_size_and_folds_the_log_back()
    {
        using var temp = new TempFolder();
        using var x11 = WindowX11.Open();
        using var run = WindowRun.Launch(new[] { "--frames", "100000000", "--data-dir", temp.Path }, display: x11.Name);
        // Without --headless the sign of readiness is the window itself; 0 means none appeared in
        // time.
        Assert.True(x11.WaitForWindow("Tarnwick", TimeSpan.FromSeconds(30)) != 0, "the window did not appear");

        Assert.Equal(0, kill(run.Id, SIGTERM));
        var result = run.Finish();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.True(File.Exists(temp.File(WindowSize.FileName)), "window.json was not written");
        AssertNoLogFilesLeft(temp.Path);
    }

    [Fact]
    public void Progress_that_a_lock_keeps_out_until_quit_is_named_and_the_run_ends_not_saved()
    {
        using var temp = new TempFolder();
        var path = temp.File(GameHost.StoreFileName);
        // Creates a sound store and closes it, so that the lock is the only thing in the game's
        // way.
        new SqliteStore(path).Dispose();
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            // IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the first
            // write. The transaction is never committed, so the lock outlasts the whole run.
            cmd.CommandText = "BEGIN IMMEDIATE;";
            cmd.ExecuteNonQuery();
        }

        var run = WindowRun.Start(On(new[] { "--headless", "--frames", "30" }, temp.Path), window: false);

        Assert.Equal(GameHost.NotSaved, run.ExitCode);
        Assert.Contains("could not be saved (another program holds the store locked); it is tried again", run.Error);
        Assert.Contains("This session's progress could not be saved", run.Error);
        // Closing the connection rolls its open transaction back, so the holder itself adds
        // nothing to what is read next.
        holder.Dispose();
        Assert.Equal("", StoredRecord(temp.Path));
    }

    [SmallDiskFact]
    public void A_full_disk_at_start_stops_with_the_reason_and_the_next_start_plays_on_the_same_record()
    {
        using var disk = new SmallDisk(1024);
        Seed(disk.Path);
        var path = Path.Combine(disk.Path, GameHost.StoreFileName);
        var before = File.ReadAllBytes(path);
        // Filled only after seeding, which needs room itself, and after the snapshot of the bytes.
        disk.Fill();

        var full = WindowRun.Start(On(new[] { "--headless", "--frames", "5" }, disk.Path), window: false);

        Assert.Equal(1, full.ExitCode);
        Assert.Contains($"The store file '{path}' cannot be opened now: the disk is full", full.Error);
        Assert.Equal(before, File.ReadAllBytes(path));
        // A full disk must not pass for a damaged store: nothing is moved aside, and the same file
        // serves the next start.
        Assert.Empty(Aside(disk.Path));

        disk.Free();
        var again = WindowRun.Start(On(new[] { "--headless", "--frames", "5" }, disk.Path), window: false);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Error}");
        Assert.Contains("\"level\":7", StoredRecord(disk.Path));
        Assert.Contains("\"goldNum\":4321", StoredRecord(disk.Path));
    }

    [StoreOfAnotherUserFact]
    [UnsupportedOSPlatform("windows")]
    public void A_store_its_user_may_not_read_is_named_and_left_in_place()
    {
        using var temp = new TempFolder();
        Seed(temp.Path);
        var path = temp.File(GameHost.StoreFileName);
        // Read before the start, which takes the read permission away for anyone but the
        // superuser; Start gives it back before returning, so the second read works.
        var before = File.ReadAllBytes(path);

        var run = StoreOfAnotherUser.Start(temp.Path, new[] { "--headless", "--frames", "5" });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"The store file '{path}' cannot be opened now: permission denied", run.Error);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Aside(temp.Path));
    }

    [Fact]
    public void A_simulation_reads_the_store_without_writing_it_and_leaves_a_damaged_one_where_it_is()
    {
        using var temp = new TempFolder();
        Seed(temp.Path, BoardFixture.Record("1:1"));
        var path = temp.File(GameHost.StoreFileName);
        var before = File.ReadAllBytes(path);

        var run = WindowRun.Start(On(new[] { "--simulate", "1" }, temp.Path), window: false);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.StartsWith("level 1: ", run.Output.Trim());
        Assert.Equal(before, File.ReadAllBytes(path));
        AssertNoLogFilesLeft(temp.Path);

        // Plain text has no SQLite header, so the file is refused as a database. The path stays
        // the same, to show that a simulation neither replaces nor moves it.
        File.WriteAllText(path, "not a database, but someone's data");
        var damaged = WindowRun.Start(On(new[] { "--simulate", "1" }, temp.Path), window: false);

        Assert.Equal(1, damaged.ExitCode);
        Assert.Contains($"The store file '{path}' could not be opened: it is not a SQLite database. It is left as it is", damaged.Error);
        Assert.Equal("not a database, but someone's data", File.ReadAllText(path));
        Assert.Empty(Aside(temp.Path));
    }
}

/// <summary>
/// Runs the game on a data folder whose store its user may not read: as the user "nobody" for the
/// superuser (whom no file mode stops), with the store's mode 0000 for anyone else.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal static class StoreOfAnotherUser
{
    /// <summary>
    /// The usual Linux id of "nobody", used as both user and group.
    /// </summary>
    const int Nobody = 65534;

    public static string SkipReason => skipReason.Value;

    /// <summary>
    /// Null means the test can run. Worked out once, on first use. For the superuser each folder
    /// from the program and from dotnet up to the root must let others pass: with dotnet under a
    /// /root of mode 0700, the reason names /root.
    /// </summary>
    static readonly Lazy<string> skipReason = new(() =>
    {
        if (Environment.UserName != "root") return null;
        if (WindowRun.FindOnPath("setpriv") == null) return "the superuser reads any file, and setpriv (util-linux), to run the game as another user, is missing";
        // The other user must reach the program and the runtime.
        foreach (var file in new[] { WindowRun.ProgramDll, WindowRun.FindOnPath("dotnet") })
            for (var dir = new DirectoryInfo(Path.GetDirectoryName(file)!); dir != null; dir = dir.Parent)
                if ((File.GetUnixFileMode(dir.FullName) & UnixFileMode.OtherExecute) == 0)
                    return $"the superuser reads any file, and the user 'nobody' cannot reach '{file}' to run the game ('{dir.FullName}' is closed to others)";
        return null;
    });

    public static WindowRun.Result Start(string dataDir, string[] args)
    {
        var store = Path.Combine(dataDir, GameHost.StoreFileName);
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Environment.UserName == "root")
        {
            // The folder is the other user's, the store stays the superuser's (0600).
            File.SetUnixFileMode(dataDir, (UnixFileMode)0b111_101_101);
            // Owning the folder, the other user can create files beside the store, so the store is
            // the only thing refused.
            Chown(dataDir);
            info.FileName = "setpriv";
            // setpriv reads its options up to the command and runs the rest, so "dotnet" must come
            // last here and the program's path after it. Clearing the groups drops those of the
            // superuser, which might still open the file.
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "dotnet" }) info.ArgumentList.Add(a);
        }
        else
        {
            // Mode 0000 shuts out even the file's owner, unless that is the superuser.
            File.SetUnixFileMode(store, UnixFileMode.None);
            info.FileName = "dotnet";
        }
        info.ArgumentList.Add(WindowRun.ProgramDll);
        foreach (var a in args.Concat(new[] { "--data-dir", dataDir })) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            // Both pipes are drained while the game runs; if one filled up unread, the game would
            // block on writing and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game ran longer than 90 s");
            }
            process.WaitForExit();
            return new WindowRun.Result(process.ExitCode, output.Result, error.Result);
        }
        finally
        {
            // Restored even after a timeout, so the caller can read the store again. The
            // superuser's branch never changed the store's mode.
            if (Environment.UserName != "root") File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int chown(string path, int owner, int group);

    static void Chown(string path)
    {
        // SetLastError on the import keeps errno for this message.
        if (chown(path, Nobody, Nobody) != 0) throw new IOException($"chown {path}: error {Marshal.GetLastPInvokeError()}");
    }
}

/// <summary>A test of a store its user may not read; skipped, saying why, where it cannot be made.</summary>
public sealed class StoreOfAnotherUserFactAttribute : FactAttribute
{
    public StoreOfAnotherUserFactAttribute()
    {
        // The system is checked first, so the Unix file modes behind SkipReason are not touched
        // elsewhere. A Skip left null lets the test run.
        if (!OperatingSystem.IsLinux()) Skip = "file modes and setpriv are a Linux matter here";
        else if (StoreOfAnotherUser.SkipReason != null) Skip = StoreOfAnotherUser.SkipReason;
    }
}
