/*
 * Runs the key-value stores through real files on disk: plain reads and writes, damaged or foreign
 * files, refused commits and read-only opening. The tests rest on one model of SqliteStore: Set,
 * Delete and Copy wait in memory where the store itself can read them, Commit lands them in the
 * file in one step, and Dispose lands what still waits. StoreRecovery.Open is tested as the layer
 * above, which moves an unfit file aside, carries over the keys it can read and reports this in a
 * notice. A killed process is imitated by copying the store's files while the store is still open
 * and opening the copy. Raw connections play the other program that reads, locks or shapes the
 * same file.
 */
using Microsoft.Data.Sqlite;

namespace Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so every case of a theory has its own folder and
/// Dispose runs after each one.
/// </summary>
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Only a name at first: nothing here makes the folder. SqliteStore makes it when it opens a
    /// new file, but a test that writes a file itself must call CreateDirectory beforehand.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-store-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(folder, "store.db");

    /// <summary>
    /// The folder may not exist, as in the memory case, and Directory.Delete would throw then. On
    /// Windows an open file also stops the delete, so a test has to dispose its stores and
    /// connections before it ends.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Any kind but "sqlite" gives a MemoryStore. The interface type is returned, so the caller has
    /// to cast to IDisposable to close the store.
    /// </summary>
    IKeyValueStore Make(string kind) => kind == "sqlite" ? new SqliteStore(DbPath) : new MemoryStore();

    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void Set_get_has_delete_behave_alike(string kind)
    {
        var store = Make(kind);
        try
        {
            Assert.False(store.Has("PlayerData"));
            Assert.Equal("", store.Get("PlayerData"));

            store.Set("PlayerData", "{\"level\":1}");
            // A second Set on the same key replaces the first value; the read below must give
            // level 2.
            store.Set("PlayerData", "{\"level\":2}");
            store.Set("empty", "");
            Assert.Equal("{\"level\":2}", store.Get("PlayerData"));
            Assert.True(store.Has("empty"));
            Assert.Equal("", store.Get("empty"));

            // Keys and values that would break SQL built from strings are stored as they are.
            const string hostile = "x'); DROP TABLE kv; --";
            store.Set(hostile, "汉字 'quoted' \"double\"");
            Assert.Equal("汉字 'quoted' \"double\"", store.Get(hostile));

            store.Delete("PlayerData");
            // Deleting a key that was never set is allowed and must not throw.
            store.Delete("never set");
            Assert.False(store.Has("PlayerData"));
            Assert.Equal("", store.Get("PlayerData"));
            // The table and the other rows are still there after the key with DROP TABLE in it was
            // written and read.
            Assert.True(store.Has(hostile));

            // A copy holds what the key held; a copy of an absent key leaves nothing.
            store.Copy(hostile, "kept");
            // The target holds "x" before the copy, so the check below shows that copying an
            // absent key removes the target instead of leaving it as it was.
            store.Set("empty", "x");
            store.Copy("never set", "empty");
            Assert.Equal("汉字 'quoted' \"double\"", store.Get("kept"));
            Assert.False(store.Has("empty"));

            // Null is refused both as a value and as a key, at the call itself, so a bad write
            // cannot wait unnoticed until a commit.
            Assert.Throws<ArgumentNullException>(() => store.Set("k", null));
            Assert.Throws<ArgumentNullException>(() => store.Get(null));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void A_reopened_store_holds_what_was_set()
    {
        // No Commit is called here: leaving the using block disposes the store, and that must land
        // the waiting writes. "gone" is set and deleted before anything is written, so the delete
        // has to win over the set that came before it.
        using (var first = new SqliteStore(DbPath))
        {
            first.Set("pseudo_unique_id", "0123456789abcdef0123456789abcdef");
            first.Set("gone", "soon");
            first.Delete("gone");
        }

        using var second = new SqliteStore(DbPath);
        Assert.Equal("0123456789abcdef0123456789abcdef", second.Get("pseudo_unique_id"));
        Assert.False(second.Has("gone"));
    }

    [Fact]
    public void Writes_survive_a_process_that_ends_without_closing_the_store()
    {
        var store = new SqliteStore(DbPath);
        store.Set("PlayerData", "{\"goldNum\":120}");
        store.Set("pseudo_user_group", "2");
        // The commit must put the writes in the log on disk. Without it they would wait in memory
        // only and the copied files would not hold them.
        store.Commit();

        // The files as a killed process leaves them: the store never disposed, its log beside it.
        Assert.True(File.Exists(DbPath + "-wal"), "the writes wait in the write-ahead log");
        var copy = Path.Combine(folder, "after-kill");
        Directory.CreateDirectory(copy);
        // The pattern takes the database and the files SQLite keeps beside it, such as the log.
        // GetFiles does not go into subfolders, so the copy folder is not copied into itself.
        foreach (var file in Directory.GetFiles(folder, "store.db*")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        // Disposed only after the copy, because closing the last connection makes SQLite fold the
        // log into the database and remove it, which is the clean ending this test must avoid.
        store.Dispose();

        // Opening the copy makes SQLite replay the log, since the values may not be in the main
        // file yet.
        using var reopened = new SqliteStore(Path.Combine(copy, "store.db"));
        Assert.Equal("{\"goldNum\":120}", reopened.Get("PlayerData"));
        Assert.Equal("2", reopened.Get("pseudo_user_group"));
    }

    [Fact]
    public void Writes_wait_unseen_by_the_file_until_one_commit_lands_them_together()
    {
        using var store = new SqliteStore(DbPath);
        store.Set("goldNum", "999");
        store.Set("level", "2");
        Assert.True(store.HasPending);
        // The store reads its own waiting writes.
        Assert.Equal("999", store.Get("goldNum"));

        // Another connection, as another process would open it, sees nothing until the commit, then both.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        // Opening works before any commit of values because the store made the file and its kv
        // table when it was constructed. The reads below would throw if the table were missing.
        other.Open();
        // Gives null when the key has no row, as ExecuteScalar returns null then. Each call runs
        // outside a transaction, so it sees the newest committed state and not a snapshot from an
        // earlier call.
        string Read(string key)
        {
            using var cmd = other.CreateCommand();
            cmd.CommandText = "SELECT value FROM kv WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            return cmd.ExecuteScalar() as string;
        }
        Assert.Null(Read("goldNum"));
        Assert.True(store.Commit());
        // Both keys are read after a single Commit, so one call must have landed the two writes.
        Assert.Equal(("999", "2"), (Read("goldNum"), Read("level")));
        Assert.False(store.HasPending);

        store.Delete("goldNum");
        // A waiting delete already hides the key from the store's own reads, while the other
        // connection still finds "999" until the commit.
        Assert.False(store.Has("goldNum"));
        Assert.Equal("999", Read("goldNum"));
        store.Commit();
        Assert.Null(Read("goldNum"));
    }

    /// <summary>Ways a store file can be unfit, each written at the store's path before it is opened.</summary>
    public static TheoryData<string, string> UnfitFiles => new()
    {
        // case, a piece of the reason the message gives
        { "random bytes", "not a SQLite database" },
        { "text", "not a SQLite database" },
        { "damaged table pages", "damaged" },
        { "cut off after the header", "" },
        { "kv table of another shape", "not a table of keys and values" },
        { "kv table without a key constraint", "keys are not unique" },
        { "kv table with an extra NOT NULL column", "column 'stamp' must be given a value" },
        { "kv view", "kv is a view" },
        { "kv table with an integer key", "key column is of type 'INTEGER'" },
    };

    /// <summary>What each kv table of another shape is made of, and the key its one row is carried over as.</summary>
    static readonly Dictionary<string, (string Sql, string Key)> OtherShapes = new()
    {
        ["kv table of another shape"] = ("CREATE TABLE kv (key TEXT, amount INTEGER);", null),
        ["kv table without a key constraint"] = ("CREATE TABLE kv (key TEXT, value TEXT); INSERT INTO kv VALUES ('PlayerData', '{\"level\":2}');", "PlayerData"),
        ["kv table with an extra NOT NULL column"] = ("CREATE TABLE kv (key TEXT PRIMARY KEY, value TEXT NOT NULL, stamp INTEGER NOT NULL); INSERT INTO kv VALUES ('PlayerData', '{\"level\":2}', 1);", "PlayerData"),
        ["kv view"] = ("CREATE TABLE pairs (k TEXT, v TEXT); INSERT INTO pairs VALUES ('PlayerData', '{\"level\":2}'); CREATE VIEW kv AS SELECT k AS key, v AS value FROM pairs;", "PlayerData"),
        ["kv table with an integer key"] = ("CREATE TABLE kv (key INTEGER PRIMARY KEY, value TEXT); INSERT INTO kv VALUES (5, '{\"level\":2}');", "5"),
    };

    /// <summary>
    /// Leaves one closed, unfit file at DbPath. Kinds with a case of their own are made from bytes;
    /// the others are looked up in OtherShapes, so a new kind in UnfitFiles needs either a case
    /// here or an entry there, or the lookup throws.
    /// </summary>
    void WriteUnfit(string kind)
    {
        Directory.CreateDirectory(folder);
        switch (kind)
        {
            case "random bytes":
                var noise = new byte[8192];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                // The same holds for the other seeds in these tests.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(DbPath, noise);
                break;
            case "text":
                File.WriteAllText(DbPath, "this is a saved game from somewhere else, not a database at all........");
                break;
            case "damaged table pages":
            case "cut off after the header":
                // The store is closed before its bytes are read, so that the rows have moved from
                // the log into the main file. The 200 values of 100 characters come to 20,000
                // characters, which spreads them over several pages of 4096 bytes.
                using (var good = new SqliteStore(DbPath))
                    for (int i = 0; i < 200; i++) good.Set("key" + i, new string('x', 100));
                var bytes = File.ReadAllBytes(DbPath);
                // SQLite's header takes the first 100 bytes, so a cut at 1000 keeps it whole but
                // breaks off inside the first page. The other kind keeps the first 4096 bytes, the
                // page with the header and the schema, and fills all later pages with noise, so
                // the file still looks like a database until its tables are read.
                if (kind == "cut off after the header") bytes = bytes[..1000];
                else new Random(3).NextBytes(bytes.AsSpan(4096, bytes.Length - 4096));
                File.WriteAllBytes(DbPath, bytes);
                break;
            default:
                // The raw connection creates the file, and closing it here leaves the bytes
                // complete for the caller to read and compare.
                using (var other = Connect(DbPath)) Exec(other, OtherShapes[kind].Sql);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(UnfitFiles))]
    public void An_unfit_file_is_refused_with_its_name_and_left_alone(string kind, string reason)
    {
        WriteUnfit(kind);
        var before = File.ReadAllBytes(DbPath);

        // The constructor itself must throw, so a caller never gets a store over a file that fails
        // its checks.
        var e = Assert.Throws<StoreDamagedException>(() => new SqliteStore(DbPath));
        Assert.Contains(DbPath, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Equal(DbPath, e.FilePath);

        // Not changed and not held open, so that the host can move it aside and start afresh.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // On Windows this move fails if the refused constructor left a connection open, so it
        // checks that the file was let go.
        File.Move(DbPath, DbPath + ".bad");
        using var fresh = new SqliteStore(DbPath);
        fresh.Set("k", "v");
        Assert.Equal("v", fresh.Get("k"));
    }

    [Fact]
    public void A_new_store_file_and_its_log_are_for_their_user_alone()
    {
        // File.GetUnixFileMode is not supported on Windows, so there the test ends without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var store = new SqliteStore(DbPath);
        store.Set("PlayerData", "{}");
        // The commit makes sure the log file exists when its mode is read. Both modes are compared
        // for equality, so a single group or other bit fails the test.
        store.Commit();
        var userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(userOnly, File.GetUnixFileMode(DbPath));
        Assert.Equal(userOnly, File.GetUnixFileMode(DbPath + "-wal"));
    }

    [Fact]
    public void A_zero_length_file_opens_as_an_empty_store()
    {
        Directory.CreateDirectory(folder);
        // SQLite takes a file of no bytes for a new database, and the constructor accepts it.
        // StoreRecovery.Open is stricter and moves such a file aside when no log lies beside it,
        // as a later test shows.
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        using var store = new SqliteStore(DbPath);
        Assert.False(store.Has("PlayerData"));
        store.Set("PlayerData", "{}");
        Assert.Equal("{}", store.Get("PlayerData"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_refused()
    {
        // Makes a directory under the very name of the database file, along with the folder above
        // it.
        Directory.CreateDirectory(DbPath);
        var e = Assert.Throws<StoreDamagedException>(() => new SqliteStore(DbPath));
        Assert.Contains(DbPath, e.Message);
    }

    [Fact]
    public void A_file_in_place_of_the_folder_is_refused_and_left_alone()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "data");
        File.WriteAllText(blocker, "someone's");
        // The parent of this path is a file, so no store can be made below it. That gives
        // StoreUnavailableException and not StoreDamagedException: the recovery has no store file
        // of its own to move, and the file in the way must keep its content.
        var path = Path.Combine(blocker, "store.db");
        // Not the store's file at all: nothing to move aside.
        var e = Assert.Throws<StoreUnavailableException>(() => StoreRecovery.Open(path, Now, out _));
        Assert.Contains(path, e.Message);
        Assert.Equal("someone's", File.ReadAllText(blocker));
    }

    // ---- opening whatever is found, and refused writes ----------------------------------------

    static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0);
    /// <summary>
    /// The suffix is the time in Now, written as year, month and day, a dash, then hours, minutes
    /// and seconds. Now and this text have to be changed together.
    /// </summary>
    string AsidePath => DbPath + StoreRecovery.AsideMarker + "20260301-120000";

    [Theory]
    [MemberData(nameof(UnfitFiles))]
    public void An_unfit_file_is_moved_aside_unchanged_and_a_new_store_starts(string kind, string reason)
    {
        WriteUnfit(kind);
        var before = File.ReadAllBytes(DbPath);

        // Where the constructor throws, this call returns a working store and tells what happened
        // through the notice, which must name the old path, the reason and the new path on a
        // single line.
        using var store = StoreRecovery.Open(DbPath, Now, out var notice);

        Assert.Contains(DbPath, notice);
        Assert.Contains(reason, notice);
        Assert.Contains(AsidePath, notice);
        Assert.Single(notice.Split('\n'));
        // The moved file is compared byte for byte, so reading the keys out of it must not have
        // changed it.
        Assert.Equal(before, File.ReadAllBytes(AsidePath));
        store.Set("k", "v");
        Assert.True(store.Commit());
    }

    /// <summary>
    /// The entries of OtherShapes that insert a row. "kv table of another shape" is left out
    /// because it has no row and its key is null. A new shape with a row has to be listed here too,
    /// with exactly one key, since the test expects "1 key(s)".
    /// </summary>
    public static TheoryData<string> ShapesWithARow => new() { "kv table without a key constraint", "kv table with an extra NOT NULL column", "kv view", "kv table with an integer key" };

    [Theory]
    [MemberData(nameof(ShapesWithARow))]
    public void A_kv_table_of_another_shape_is_moved_aside_with_its_keys_and_the_first_save_goes_through(string kind)
    {
        WriteUnfit(kind);

        using (var store = StoreRecovery.Open(DbPath, Now, out var notice))
        {
            Assert.Contains("1 key(s)", notice);
            // The key comes from OtherShapes because it is not the same for each shape: the
            // integer key 5 must be found as the text "5".
            Assert.Equal("{\"level\":2}", store.Get(OtherShapes[kind].Key));
            store.Set("PlayerData", "{\"level\":3}");
            // In the old file this save could fail, for example on the stamp column, which needs a
            // value the store does not give. It goes through because the row now lives in a new
            // table.
            Assert.True(store.Commit());
        }
        using var reopened = new SqliteStore(DbPath);
        Assert.Equal("{\"level\":3}", reopened.Get("PlayerData"));
    }

    [Fact]
    public void Another_programs_kv_table_that_fits_is_used_as_it_is()
    {
        Directory.CreateDirectory(folder);
        using (var other = Connect(DbPath))
            Exec(other, "CREATE TABLE kv (key VARCHAR(64) NOT NULL UNIQUE, value BLOB, note TEXT, made INTEGER NOT NULL DEFAULT 0); INSERT INTO kv (key, value) VALUES ('PlayerData', '{}');");

        using var store = StoreRecovery.Open(DbPath, Now, out var notice);

        // A null notice means that the file was used where it is. The table fits although it has
        // more columns: key is unique, note may be null and made has a default, so a row can be
        // inserted with key and value alone.
        Assert.Null(notice);
        Assert.Equal("{}", store.Get("PlayerData"));
        store.Set("PlayerData", "{\"level\":2}");
        // The line before changes a row that exists and this one adds a new row, so both kinds of
        // write are tried against the foreign table.
        store.Set("new", "x");
        Assert.True(store.Commit());
    }

    [Fact]
    public void Keys_that_can_still_be_read_are_carried_into_the_new_store()
    {
        Directory.CreateDirectory(folder);
        using (var good = new SqliteStore(DbPath))
        {
            // Written first so that it lies on an early page, far from the last 4096 bytes that
            // are damaged below. The 300 values of 200 characters come to 60,000 characters,
            // enough to fill many pages between them.
            good.Set("PlayerData", "{\"level\":4}");
            for (int i = 0; i < 300; i++) good.Set("filler" + i, new string('x', 200));
        }
        // A damaged page deep in the file fails the check, while the first rows still read.
        var bytes = File.ReadAllBytes(DbPath);
        new Random(5).NextBytes(bytes.AsSpan(bytes.Length - 4096, 4096));
        File.WriteAllBytes(DbPath, bytes);

        using var store = StoreRecovery.Open(DbPath, Now, out var notice);

        Assert.NotNull(notice);
        Assert.True(File.Exists(AsidePath));
        Assert.Equal("{\"level\":4}", store.Get("PlayerData"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_with_what_it_holds()
    {
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "someone's");

        using var store = StoreRecovery.Open(DbPath, Now, out var notice);

        Assert.Contains("folder", notice);
        // The whole directory is renamed with its content, and a regular file must then stand at
        // the old path.
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(AsidePath, "inside.txt")));
        Assert.True(File.Exists(DbPath));
    }

    [Fact]
    public void An_empty_file_is_named_and_moved_aside_but_an_empty_file_with_its_log_is_a_store()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        // The new store is closed at the end of this block, before the next part opens DbPath
        // again.
        using (StoreRecovery.Open(DbPath, Now, out var notice))
        {
            Assert.Contains("empty", notice);
            Assert.True(File.Exists(AsidePath));
        }

        // A store killed before its first checkpoint: the file may be empty while the log holds the writes.
        var killed = new SqliteStore(DbPath);
        killed.Set("PlayerData", "{\"level\":3}");
        killed.Commit();
        var copy = Path.Combine(folder, "killed");
        Directory.CreateDirectory(copy);
        // An empty main file beside a real log. The log alone makes the difference from the first
        // half: the notice must be null, so nothing was moved aside.
        File.WriteAllBytes(Path.Combine(copy, "store.db"), Array.Empty<byte>());
        File.Copy(DbPath + "-wal", Path.Combine(copy, "store.db-wal"));
        killed.Dispose();
        using var reopened = StoreRecovery.Open(Path.Combine(copy, "store.db"), Now, out var none);
        Assert.Null(none);
    }

    [Fact]
    public void The_log_and_shared_memory_files_move_aside_with_the_file_and_names_never_collide()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(DbPath, "not a database, first");
        File.WriteAllText(DbPath + "-wal", "its log");
        File.WriteAllText(DbPath + "-shm", "its index");
        // Disposed at once, so that the new store is closed and its file can be overwritten with
        // the second bad text.
        StoreRecovery.Open(DbPath, Now, out _).Dispose();
        File.WriteAllText(DbPath, "not a database, second");
        // Clears away any log files at the store's path before the second round; File.Delete does
        // nothing when the file is absent.
        File.Delete(DbPath + "-wal");
        File.Delete(DbPath + "-shm");
        // Now is the same as in the first call, so the aside name is already taken. The second
        // file must get "-2" at its end and the first one must stay as it was.
        StoreRecovery.Open(DbPath, Now, out var second).Dispose();

        Assert.Equal("its log", File.ReadAllText(AsidePath + "-wal"));
        Assert.Equal("its index", File.ReadAllText(AsidePath + "-shm"));
        Assert.Equal("not a database, first", File.ReadAllText(AsidePath));
        Assert.Equal("not a database, second", File.ReadAllText(AsidePath + "-2"));
        Assert.Contains(AsidePath + "-2", second);
    }

    [Fact]
    public void A_full_disk_keeps_the_last_good_state_and_the_next_change_tries_again()
    {
        var store = new SqliteStore(DbPath);
        store.Set("PlayerData", "small");
        Assert.True(store.Commit());
        // Leaves room for one more page. The value of 64 * 1024 characters needs at least 16 pages
        // of 4096 bytes, so the commit must run out of space, just as on a full disk.
        store.LimitPages(PageCount(store) + 1);

        // Both writes of the frame are refused together.
        store.Set("PlayerData", new string('x', 64 * 1024));
        store.Set("level", "9");
        Assert.False(store.Commit());
        Assert.Equal("the disk is full", store.WriteFailure);
        Assert.True(store.HasPending);
        // No new change, no new try.
        Assert.False(store.Commit());

        store.LimitPages(100_000);
        // More room alone does not start a new try; this change does. It also replaces the waiting
        // "9", so the commit lands "10" together with the large value that was refused earlier.
        store.Set("level", "10");
        Assert.True(store.Commit());
        Assert.Null(store.WriteFailure);
        store.Dispose();

        using var reopened = new SqliteStore(DbPath);
        Assert.Equal((64 * 1024, "10"), (reopened.Get("PlayerData").Length, reopened.Get("level")));
    }

    [Fact]
    public void A_refused_write_leaves_the_file_with_the_state_before_it()
    {
        var store = new SqliteStore(DbPath);
        store.Set("PlayerData", "before");
        store.Commit();
        store.LimitPages(PageCount(store) + 1);
        store.Set("PlayerData", new string('y', 64 * 1024));
        store.Set("other", "new");
        Assert.False(store.Commit());

        // What a kill at this moment leaves on disk.
        var copy = Path.Combine(folder, "after-kill");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(folder, "store.db*")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        using var reopened = new SqliteStore(Path.Combine(copy, "store.db"));
        Assert.Equal("before", reopened.Get("PlayerData"));
        Assert.False(reopened.Has("other"));
        // The refused writes still wait in the store, and the limit is lifted so that they fit
        // when Dispose lands them.
        store.LimitPages(100_000);
        store.Dispose();
    }

    [Fact]
    public void A_rollback_forgets_what_waits_and_keeps_what_was_committed()
    {
        using (var store = new SqliteStore(DbPath))
        {
            store.Set("PlayerData", "whole");
            store.Commit();
            store.Set("PlayerData", "half");
            store.Set("other", "x");
            // Drops both waiting writes, the changed key and the new one. The file is opened again
            // after the block to show that Dispose did not write them either.
            store.Rollback();
            Assert.Equal("whole", store.Get("PlayerData"));
            Assert.False(store.Has("other"));
        }
        using var reopened = new SqliteStore(DbPath);
        Assert.Equal("whole", reopened.Get("PlayerData"));
    }

    [Fact]
    public void Many_writes_leave_the_files_small()
    {
        using var store = new SqliteStore(DbPath);
        var record = new string('r', 2000);
        for (int i = 0; i < 5000; i++)
        {
            store.Set("PlayerData", record + i);
            store.Set("stamp", i.ToString());
            store.Commit();
        }
        // Measured while the store is open, because the log is gone after a clean close. The 5000
        // records of about 2 kB come to some 10 MB, so staying under 2 MB is possible only if the
        // space in the log and the database is used again.
        long size = new FileInfo(DbPath).Length + new FileInfo(DbPath + "-wal").Length;
        Assert.True(size < 2_000_000, $"the store's files take {size} bytes for one record of 2 kB");
    }

    // ---- what other programs leave in the file -----------------------------------------------

    [Fact]
    public void A_value_stored_as_bytes_reads_as_text_when_it_is_utf8_and_is_kept_as_it_is_when_not()
    {
        Directory.CreateDirectory(folder);
        // Opened and closed just to create the kv table, so that the raw insert below has a table
        // to write to.
        new SqliteStore(DbPath).Dispose();
        using (var tool = Connect(DbPath))
            Exec(tool, "INSERT INTO kv VALUES ('PlayerData', CAST('{\"level\":5,\"name\":\"汉字\"}' AS BLOB)), ('binary', X'FF00FE');");

        using (var store = new SqliteStore(DbPath))
        {
            Assert.Equal("{\"level\":5,\"name\":\"汉字\"}", store.Get("PlayerData"));
            Assert.True(store.Has("binary"));
            // The bytes FF 00 FE are not valid UTF-8, as FF cannot occur in it. Get throws and
            // names the key, while Has still answers because it needs no text.
            var e = Assert.Throws<StoreValueException>(() => store.Get("binary"));
            Assert.Equal("binary", e.Key);
            Assert.Contains("'binary'", e.Message);

            // The bytes are kept under another key before the key is written over.
            store.Copy("binary", "binary.kept");
            store.Set("binary", "text now");
            Assert.True(store.Commit());
        }

        using var check = Connect(DbPath);
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT value FROM kv WHERE key = 'binary.kept';";
        // Read through a raw connection, since the store's own Get refuses a value that is not
        // text.
        Assert.Equal(new byte[] { 0xFF, 0x00, 0xFE }, (byte[])cmd.ExecuteScalar());
        using var reopened = new SqliteStore(DbPath);
        Assert.Equal("text now", reopened.Get("binary"));
    }

    [Fact]
    public void A_store_cut_short_by_one_page_gives_back_the_record_on_its_whole_pages()
    {
        // The game's own store: the record, the id and the group on one table page, the key index on the last.
        var record = "{\"level\":12,\"goldNum\":4321,\"note\":\"" + new string('n', 1500) + "\"}";
        using (var good = new SqliteStore(DbPath))
        {
            good.Set("PlayerData", record);
            good.Set("pseudo_unique_id", "0123456789abcdef0123456789abcdef");
            good.Set("pseudo_user_group", "{\"group\":2,\"forceGroup\":-1}");
        }
        var bytes = File.ReadAllBytes(DbPath);
        // Cuts off the last 4096 bytes, the page with the key index. The rows are whole on the
        // pages before it, so all three keys can still be carried over.
        File.WriteAllBytes(DbPath, bytes[..^4096]);

        using var store = StoreRecovery.Open(DbPath, Now, out var notice);

        Assert.Contains("3 key(s)", notice);
        Assert.Equal(record, store.Get("PlayerData"));
        Assert.Equal("0123456789abcdef0123456789abcdef", store.Get("pseudo_unique_id"));
        // The file moved aside is the file as it was found, not the copy that was read.
        Assert.Equal(bytes[..^4096], File.ReadAllBytes(AsidePath));
    }

    [Fact]
    public void A_damaged_page_in_the_middle_costs_only_the_rows_on_it()
    {
        using (var good = new SqliteStore(DbPath))
        {
            good.Set("PlayerData", "{\"level\":4}");
            // The number is padded to three digits, so that "filler150" names one row and is not
            // the start of another key.
            for (int i = 0; i < 300; i++) good.Set($"filler{i:000}", new string('x', 200));
        }
        var bytes = File.ReadAllBytes(DbPath);
        // The table page that holds filler150 (its key, then its value) is filled with noise.
        int at = bytes.AsSpan().IndexOf("filler150xxxxxxxx"u8);
        // Integer division rounds the offset down to the start of its page: an offset of 10000
        // gives 10000 / 4096 = 2, and 2 * 4096 = 8192. The search text includes the start of the
        // value, so it matches the table row and not the key index, which holds the key without
        // the value.
        int page = at / 4096 * 4096;
        new Random(9).NextBytes(bytes.AsSpan(page, 4096));
        File.WriteAllBytes(DbPath, bytes);

        using var store = StoreRecovery.Open(DbPath, Now, out _);

        Assert.Equal("{\"level\":4}", store.Get("PlayerData"));
        Assert.True(store.Has("filler000"));
        Assert.False(store.Has("filler150"));
        // The rows past the damaged page are read too.
        Assert.True(store.Has("filler299"), "the reading stopped at the damaged page");
        int kept = Enumerable.Range(0, 300).Count(i => store.Has($"filler{i:000}"));
        // A row takes at least 209 bytes, so a page of 4096 holds at most 19 of them. Losing one
        // page leaves about 281 rows; the lower bound allows for 30 lost rows, and the upper one
        // is 299 because filler150 must be gone.
        Assert.InRange(kept, 270, 299);
    }

    // ---- another program's lock, and the last try at quit --------------------------------------

    [Fact]
    public void A_write_refused_by_another_programs_lock_waits_in_memory_and_goes_through_at_the_next_commit_after_it()
    {
        var store = new SqliteStore(DbPath);
        store.Set("PlayerData", "before");
        Assert.True(store.Commit());
        using var other = Connect(DbPath);
        // BEGIN IMMEDIATE takes SQLite's write lock at once, and the connection keeps it until the
        // ROLLBACK further down. Reads by the store are not blocked by it.
        Exec(other, "BEGIN IMMEDIATE; INSERT INTO kv VALUES ('theirs', 'x');");

        store.Set("PlayerData", "after");
        Assert.False(store.Commit());
        Assert.Equal("another program holds the store locked", store.WriteFailure);
        Assert.True(store.HasPending);
        Assert.Equal("after", store.Get("PlayerData"));
        // A lock, unlike a full disk, is tried again at every commit, change or not.
        Assert.False(store.Commit());

        Exec(other, "ROLLBACK;");
        // No Set comes before this commit: the value refused earlier is still waiting and goes
        // through as soon as the lock is gone.
        Assert.True(store.Commit());
        Assert.Null(store.WriteFailure);
        Assert.False(store.HasPending);
        store.Dispose();
        using var reopened = new SqliteStore(DbPath);
        Assert.Equal("after", reopened.Get("PlayerData"));
    }

    [Fact]
    public async Task The_last_try_at_quit_goes_on_for_its_time_and_saves_once_the_lock_is_gone()
    {
        using var store = new SqliteStore(DbPath);
        store.Set("PlayerData", "session");
        using var other = Connect(DbPath);
        Exec(other, "BEGIN IMMEDIATE;");

        int waits = 0;
        // The lock is held for the whole 300 ms, so this must give up with false and keep the
        // write. The callback runs between tries, which lets a caller keep its window alive while
        // it waits.
        Assert.False(store.CommitWithin(TimeSpan.FromMilliseconds(300), () => waits++));
        Assert.True(waits > 0, "the window was not given a frame between tries");
        Assert.True(store.HasPending);

        // The lock goes while the game waits.
        var release = Task.Run(() =>
        {
            // Holds the lock for a while after CommitWithin is called, so that its first tries are
            // likely to be refused before one succeeds.
            Thread.Sleep(300);
            Exec(other, "ROLLBACK;");
        });
        Assert.True(store.CommitWithin(TimeSpan.FromSeconds(60)));
        // Brings up any exception from the task and makes sure that it has finished with the other
        // connection before that is disposed.
        await release;
        Assert.False(store.HasPending);
    }

    // ---- reading without writing ---------------------------------------------------------------

    [Fact]
    public void A_store_opened_read_only_reads_everything_and_leaves_the_folder_as_it_was()
    {
        // Closed before the read-only part starts, so that the folder holds the database file
        // alone, which the check on the folder's files relies on.
        using (var good = new SqliteStore(DbPath)) good.Set("PlayerData", "{\"level\":6}");
        var before = File.ReadAllBytes(DbPath);

        using (var store = SqliteStore.OpenReadOnly(DbPath))
        {
            Assert.True(store.IsReadOnly);
            Assert.Equal("{\"level\":6}", store.Get("PlayerData"));
            // Changes stay in memory, and no commit can take them to the file.
            store.Set("PlayerData", "{\"level\":7}");
            Assert.Equal("{\"level\":7}", store.Get("PlayerData"));
            // A commit on a read-only store is a mistake by the caller, so it throws instead of
            // giving false as a full disk or a lock does.
            Assert.Throws<InvalidOperationException>(() => store.Commit());
        }

        // Checked after the store is closed: no log, shared memory or other file may be left
        // behind in the folder.
        Assert.Equal(new[] { DbPath }, Directory.GetFiles(folder));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // No file is made where there is none.
        using var none = SqliteStore.OpenReadOnly(Path.Combine(folder, "none.db"));
        // A missing file reads as an empty store and is no error.
        Assert.False(none.Has("PlayerData"));
        Assert.False(File.Exists(Path.Combine(folder, "none.db")));
    }

    [Fact]
    public void A_store_opened_read_only_reads_the_log_of_a_killed_run_and_refuses_a_damaged_file_untouched()
    {
        var killed = new SqliteStore(DbPath);
        killed.Set("PlayerData", "{\"level\":8}");
        killed.Commit();
        var copy = Path.Combine(folder, "killed");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(folder, "store.db*")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        killed.Dispose();
        using (var store = SqliteStore.OpenReadOnly(Path.Combine(copy, "store.db")))
            Assert.Equal("{\"level\":8}", store.Get("PlayerData"));

        // DbPath already holds a good store here, so WriteUnfit adds its 200 keys to that one
        // before it damages the pages.
        WriteUnfit("damaged table pages");
        var before = File.ReadAllBytes(DbPath);
        Assert.Throws<StoreDamagedException>(() => SqliteStore.OpenReadOnly(DbPath));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // Opening read-only refuses a damaged file but must not move it aside; that is done by
        // StoreRecovery.Open alone among the ways of opening tested here.
        Assert.Empty(Directory.GetFiles(folder, "store.db" + StoreRecovery.AsideMarker + "*"));
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file. A pooled one would
    /// keep it open and get in the way of later moves, deletes and locks. The default mode creates
    /// a missing file but not a missing folder.
    /// </summary>
    static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// The text may hold several statements, which run in order. A transaction begun here stays
    /// open on the connection after the call, which the lock tests use to hold and release the
    /// write lock.
    /// </summary>
    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Counts through a second, read-only connection, so writes still waiting in the store are not
    /// included. Callers add one to the result to set a limit just above the present size.
    /// </summary>
    static int PageCount(SqliteStore store)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store.FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_count;";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }
}
