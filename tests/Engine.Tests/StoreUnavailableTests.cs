/*
 * Checks how StoreRecovery.Open refuses a store that is sound but out of reach. A typical test
 * seeds a real SQLite file, keeps a copy of its bytes, brings on one kind of trouble and expects a
 * StoreUnavailableException whose message names that trouble. It then compares the file with the
 * copy, ends the trouble and opens the store again, in that order, so a change made by the refused
 * open cannot be mistaken for one made by the later good one. UnwritableFile and the two fact
 * attributes at the end decide whether the permission tests can run under the current user, and
 * skip them with a reason otherwise.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;
using Tarnwick.Testing;

namespace Engine.Tests;

/// <summary>
/// Stores that cannot be opened now, on real files: a full disk, a read-only medium, another
/// program's lock, a file the user may not read or write. None is damaged, so none is moved aside:
/// each is named with what is wrong and what to do, left as it was, and opens as before once the
/// trouble is gone.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class StoreUnavailableTests : IDisposable
{
    /// <summary>
    /// A fixed time handed to StoreRecovery.Open, so that no result hangs on the real clock.
    /// </summary>
    static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0);
    const string Record = "{\"level\":7,\"goldNum\":1234}";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test its own
    /// folder and tests cannot meet in it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The small-disk tests work under disk.Path and leave this folder unmade, and
        // Directory.Delete throws on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static void Seed(string path)
    {
        // The store is closed on return, so the bytes a test reads next are those of a store at
        // rest.
        using var store = new SqliteStore(path);
        store.Set("PlayerData", Record);
    }

    static void AssertLeftAsItWas(string path, byte[] before)
    {
        Assert.Equal(before, File.ReadAllBytes(path));
        // The wildcard after the marker catches an aside copy whatever suffix it was given.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + StoreRecovery.AsideMarker + "*"));
    }

    static void AssertOpensAsBefore(string path)
    {
        // A null notice means the open had nothing to report; reading the record back shows that
        // it is the old store and not a new, empty one.
        using var store = StoreRecovery.Open(path, Now, out var notice);
        Assert.Null(notice);
        Assert.Equal(Record, store.Get("PlayerData"));
    }

    [SmallDiskFact]
    public void A_full_disk_at_start_leaves_the_store_in_place_and_it_opens_once_there_is_room()
    {
        using var disk = new SmallDisk(512);
        var path = Path.Combine(disk.Path, "store.db");
        Seed(path);
        var before = File.ReadAllBytes(path);
        disk.Fill();

        var e = Assert.Throws<StoreUnavailableException>(() => StoreRecovery.Open(path, Now, out _));

        Assert.Contains(path, e.Message);
        Assert.Contains("the disk is full", e.Message);
        Assert.Contains("Make room", e.Message);
        AssertLeftAsItWas(path, before);
        disk.Free();
        AssertOpensAsBefore(path);
    }

    [SmallDiskFact]
    public void A_file_that_is_not_a_store_stays_in_place_while_the_disk_has_no_room_for_a_new_one()
    {
        using var disk = new SmallDisk(512);
        var path = Path.Combine(disk.Path, "store.db");
        File.WriteAllText(path, "not a database, but someone's data");
        disk.Fill();

        var e = Assert.Throws<StoreUnavailableException>(() => StoreRecovery.Open(path, Now, out _));

        Assert.Contains("the disk is full", e.Message);
        Assert.Equal("not a database, but someone's data", File.ReadAllText(path));
        // Neither an aside copy nor a half-made new store may remain: any other name beginning
        // with store.db fails this.
        Assert.DoesNotContain(Directory.GetFiles(disk.Path, "store.db*"), f => f != path);
        // With room, it is moved aside as any unfit file is.
        disk.Free();
        using var store = StoreRecovery.Open(path, Now, out var notice);
        Assert.Contains("moved to", notice);
    }

    [SmallDiskFact]
    public void A_store_on_a_read_only_medium_is_named_as_such_and_can_still_be_read()
    {
        using var disk = new SmallDisk(512);
        var path = Path.Combine(disk.Path, "store.db");
        Seed(path);
        var before = File.ReadAllBytes(path);
        disk.MakeReadOnly();

        var e = Assert.Throws<StoreUnavailableException>(() => StoreRecovery.Open(path, Now, out _));

        Assert.Contains("read-only", e.Message);
        AssertLeftAsItWas(path, before);
        // The medium is still read-only here. StoreRecovery.Open refuses it, while OpenReadOnly
        // still gets the record out.
        using var reader = SqliteStore.OpenReadOnly(path);
        Assert.Equal(Record, reader.Get("PlayerData"));
    }

    [Fact]
    public void A_store_another_program_holds_locked_at_start_is_named_locked_after_a_short_wait()
    {
        var path = Path.Combine(folder, "store.db");
        Seed(path);
        var before = File.ReadAllBytes(path);
        // A program that keeps the whole file to itself.
        var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        holder.Open();
        Exec(holder, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT;");

        var e = Assert.Throws<StoreUnavailableException>(() => StoreRecovery.Open(path, Now, out _));

        Assert.Contains("another program holds it locked", e.Message);
        // Because pooling is off, this really closes the database and drops the lock. A pooled
        // connection would stay open behind the scenes and the reopening below would still find
        // the file locked.
        holder.Dispose();
        AssertLeftAsItWas(path, before);
        AssertOpensAsBefore(path);
    }

    [UnwritableFileFact]
    public void A_store_this_user_may_not_write_is_named_and_left_in_place()
    {
        var path = Path.Combine(folder, "store.db");
        Seed(path);
        var before = File.ReadAllBytes(path);

        // The block ends before the store is opened again, since its Dispose is what makes the
        // file writable. Inside it the file can still be read, so the bytes can be compared at
        // once.
        using (UnwritableFile.Make(path))
        {
            var e = Assert.Throws<StoreUnavailableException>(() => StoreRecovery.Open(path, Now, out _));
            Assert.Contains("permission denied", e.Message);
            AssertLeftAsItWas(path, before);
        }
        AssertOpensAsBefore(path);
    }

    [UserFact]
    public void A_store_this_user_may_not_read_is_named_and_left_in_place()
    {
        var path = Path.Combine(folder, "store.db");
        Seed(path);
        var before = File.ReadAllBytes(path);
        // With no mode bits even this test cannot read the file, so inside the try it looks only
        // at the folder's listing. The bytes are compared after the finally has given the mode
        // back.
        File.SetUnixFileMode(path, UnixFileMode.None);
        try
        {
            var e = Assert.Throws<StoreUnavailableException>(() => StoreRecovery.Open(path, Now, out _));
            Assert.Contains("permission denied", e.Message);
            Assert.Empty(Directory.GetFiles(folder, "store.db" + StoreRecovery.AsideMarker + "*"));
        }
        finally
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        AssertLeftAsItWas(path, before);
        AssertOpensAsBefore(path);
    }

    /// <summary>
    /// Runs all the statements in the text, in order, on the one connection, which matters because
    /// the locking mode belongs to the connection.
    /// </summary>
    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>
/// A file its user may not write: read-only by its mode for a user, immutable (chattr +i) for the
/// superuser, whom no mode stops.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal sealed class UnwritableFile : IDisposable
{
    readonly string path;

    /// <summary>
    /// Private, so an instance exists only once Make has changed the file; if chattr fails there is
    /// nothing to undo.
    /// </summary>
    UnwritableFile(string path) { this.path = path; }

    public static string SkipReason => skipReason.Value;

    /// <summary>
    /// Null means such a file can be made and the tests run. Lazy keeps the answer, so the probe is
    /// made at most once in a run, when an attribute first asks.
    /// </summary>
    static readonly Lazy<string> skipReason = new(() =>
    {
        if (Environment.UserName != "root") return null;
        var probe = Path.Combine(Path.GetTempPath(), "tarnwick-chattr-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "");
        try
        {
            // Setting the flag and clearing it again tries both halves. It must be cleared before
            // the finally, because an immutable file cannot be deleted.
            using (Make(probe)) { }
            return null;
        }
        catch (InvalidOperationException e)
        {
            return $"the superuser may write any file but an immutable one, and none can be made here ({e.Message})";
        }
        finally
        {
            File.Delete(probe);
        }
    });

    public static UnwritableFile Make(string path)
    {
        if (Environment.UserName == "root") Chattr("+i", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead);
        return new UnwritableFile(path);
    }

    /// <summary>
    /// Takes the same branch as Make. A user's file ends with read and write for its owner,
    /// whatever mode it had before.
    /// </summary>
    public void Dispose()
    {
        if (Environment.UserName == "root") Chattr("-i", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// A missing program and a non-zero exit both become InvalidOperationException, the type the
    /// probe above turns into a skip reason.
    /// </summary>
    static void Chattr(string flag, string path)
    {
        var info = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(flag);
        info.ArgumentList.Add(path);
        Process process;
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException($"chattr: {e.Message}"); }
        using (process)
        {
            // Read to the end before waiting: a child blocked on a full error pipe would never
            // exit.
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"chattr {flag}: {error.Trim()}");
        }
    }
}

/// <summary>A test on a file its user may not write; skipped, saying why, where none can be made.</summary>
public sealed class UnwritableFileFactAttribute : FactAttribute
{
    public UnwritableFileFactAttribute()
    {
        // Windows is ruled out first, so the Unix-only probe is not reached there. A Skip left
        // null lets the test run.
        if (OperatingSystem.IsWindows()) Skip = "file modes are a Unix matter";
        else if (UnwritableFile.SkipReason != null) Skip = UnwritableFile.SkipReason;
    }
}

/// <summary>A test of file modes, which bind a user but not the superuser; skipped, saying so, where the tests run as root.</summary>
public sealed class UserFactAttribute : FactAttribute
{
    public UserFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "file modes are a Unix matter";
        else if (Environment.UserName == "root") Skip = "the superuser reads any file: a file it may not read is made for a user in the game's tests, which run the game as another user";
    }
}
