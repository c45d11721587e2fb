using Microsoft.Data.Sqlite;

namespace Engine.Tests;

public sealed class StoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-store-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(folder, "store.db");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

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
            store.Delete("never set");
            Assert.False(store.Has("PlayerData"));
            Assert.Equal("", store.Get("PlayerData"));
            Assert.True(store.Has(hostile));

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

        // The files as a killed process leaves them: the store never disposed, its log beside it.
        Assert.True(File.Exists(DbPath + "-wal"), "the writes wait in the write-ahead log");
        var copy = Path.Combine(folder, "after-kill");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(folder, "store.db*")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        store.Dispose();

        using var reopened = new SqliteStore(Path.Combine(copy, "store.db"));
        Assert.Equal("{\"goldNum\":120}", reopened.Get("PlayerData"));
        Assert.Equal("2", reopened.Get("pseudo_user_group"));
    }

    [Fact]
    public void Every_write_is_committed_before_it_returns()
    {
        using var store = new SqliteStore(DbPath);
        store.Set("goldNum", "999");

        // Another connection, as another process would open it, sees the write while the store is still open.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        other.Open();
        string Read()
        {
            using var cmd = other.CreateCommand();
            cmd.CommandText = "SELECT value FROM kv WHERE key = 'goldNum'";
            return cmd.ExecuteScalar() as string;
        }
        Assert.Equal("999", Read());
        store.Set("goldNum", "499");
        Assert.Equal("499", Read());
        store.Delete("goldNum");
        Assert.Null(Read());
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
    };

    void WriteUnfit(string kind)
    {
        Directory.CreateDirectory(folder);
        switch (kind)
        {
            case "random bytes":
                var noise = new byte[8192];
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(DbPath, noise);
                break;
            case "text":
                File.WriteAllText(DbPath, "this is a saved game from somewhere else, not a database at all........");
                break;
            case "damaged table pages":
            case "cut off after the header":
                using (var good = new SqliteStore(DbPath))
                    for (int i = 0; i < 200; i++) good.Set("key" + i, new string('x', 100));
                var bytes = File.ReadAllBytes(DbPath);
                if (kind == "cut off after the header") bytes = bytes[..1000];
                else new Random(3).NextBytes(bytes.AsSpan(4096, bytes.Length - 4096));
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "kv table of another shape":
                using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    other.Open();
                    using var cmd = other.CreateCommand();
                    cmd.CommandText = "CREATE TABLE kv (key TEXT, amount INTEGER);";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(UnfitFiles))]
    public void An_unfit_file_is_refused_with_its_name_and_left_alone(string kind, string reason)
    {
        WriteUnfit(kind);
        var before = File.ReadAllBytes(DbPath);

        var e = Assert.Throws<StoreOpenException>(() => new SqliteStore(DbPath));
        Assert.Contains(DbPath, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Equal(DbPath, e.FilePath);

        // Not changed and not held open, so that the host can move it aside and start afresh.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        File.Move(DbPath, DbPath + ".bad");
        using var fresh = new SqliteStore(DbPath);
        fresh.Set("k", "v");
        Assert.Equal("v", fresh.Get("k"));
    }

    [Fact]
    public void A_zero_length_file_opens_as_an_empty_store()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        using var store = new SqliteStore(DbPath);
        Assert.False(store.Has("PlayerData"));
        store.Set("PlayerData", "{}");
        Assert.Equal("{}", store.Get("PlayerData"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_refused()
    {
        Directory.CreateDirectory(DbPath);
        var e = Assert.Throws<StoreOpenException>(() => new SqliteStore(DbPath));
        Assert.Contains(DbPath, e.Message);
    }

    [Fact]
    public void A_file_in_place_of_the_folder_is_refused()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "data");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "store.db");
        var e = Assert.Throws<StoreOpenException>(() => new SqliteStore(path));
        Assert.Contains(path, e.Message);
    }
}
