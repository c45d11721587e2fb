/*
 * Runs the frame-end and quit-time saves against a real SQLite file that cannot be written for a
 * while. One test makes the file full by capping its pages, the other holds a write lock from a
 * second connection. Each then lifts the obstacle and checks that the waiting change reaches the
 * file. The player's side is read from the notice widget, the maintainer's from the game log.
 */
using Engine;

namespace Game.Tests;

/// <summary>The end-of-frame save when the disk refuses it: the last save stays, the player is told once, and the next change tries again.</summary>
[Collection("Statics")]
public sealed class SaveNoticeTests
{
    [Fact]
    public void A_full_disk_is_shown_once_and_the_save_goes_through_when_there_is_room_again()
    {
        using var temp = new TempFolder();
        using var game = new GameFixture();
        var store = new SqliteStore(temp.File("store.db"));
        game.World.Store = store;
        store.Set(UserData.StoreKey, "{\"level\":3}");
        // Level 3 must be on disk before the cap is set, both to size the cap and to have an
        // earlier save that can survive.
        SaveNotice.CommitFrame(game.World, store);
        // Leaves room for one more page, far too little for the 64 KB note that follows.
        store.LimitPages(PageCount(store.FilePath) + 1);

        store.Set(UserData.StoreKey, "{\"level\":4,\"note\":\"" + new string('x', 64 * 1024) + "\"}");
        SaveNotice.CommitFrame(game.World, store);
        game.Tick();
        // Nothing was set since the refused save, while the next commit follows a new change;
        // neither may add a second warning.
        SaveNotice.CommitFrame(game.World, store);
        store.Set("stamp", "1");
        SaveNotice.CommitFrame(game.World, store);

        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("disk is full"));
        Assert.Equal(SaveNotice.NotSaved, NoticeText(game.World));
        // A separate connection sees only what was committed, not the change still waiting in the
        // first store.
        using (var other = new SqliteStore(store.FilePath)) Assert.Equal("{\"level\":3}", other.Get(UserData.StoreKey));

        store.LimitPages(100_000);
        store.Set("stamp", "2");
        SaveNotice.CommitFrame(game.World, store);
        Assert.Equal(SaveNotice.SavedAgain, NoticeText(game.World));
        // Runs the notice's display time at 60 frames a second, plus five frames of margin.
        game.Tick((int)(SaveNotice.ShowSeconds * 60) + 5);
        Assert.Null(game.World.Ui.FindWidget(SaveNotice.WidgetName));
        store.Dispose();

        using var reopened = new SqliteStore(store.FilePath);
        // Level 4 was set only once, before the refusals, so finding it here shows the waiting
        // change was kept and not dropped.
        Assert.StartsWith("{\"level\":4", reopened.Get(UserData.StoreKey));
        Assert.Equal("2", reopened.Get("stamp"));
    }

    [Fact]
    public void At_quit_progress_a_lock_keeps_out_is_named_on_the_screen_and_in_the_log_and_tried_for_a_moment()
    {
        using var temp = new TempFolder();
        using var game = new GameFixture();
        using var store = new SqliteStore(temp.File("store.db"));
        game.World.Store = store;
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        holder.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once, without writing anything, so the
        // store's commit is refused until the rollback.
        Exec(holder, "BEGIN IMMEDIATE;");
        store.Set(UserData.StoreKey, "{\"level\":5}");

        int frames = 0;
        // The callback counts the frames drawn between tries, so the window stays alive during the
        // 300 ms of waiting.
        Assert.False(SaveNotice.SaveAtQuit(game.World, store, TimeSpan.FromMilliseconds(300), () => frames++));

        Assert.Equal(SaveNotice.NotSavedAtQuit, NoticeText(game.World));
        Assert.True(frames > 0, "the window drew no frame while the save was tried again");
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("another program holds the store locked"));
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("This session's progress could not be saved") && l.Message.Contains(store.FilePath));

        Exec(holder, "ROLLBACK;");
        // No new Set is needed, as level 5 is still pending from the failed try. The frame
        // callback may be null.
        Assert.True(SaveNotice.SaveAtQuit(game.World, store, TimeSpan.FromSeconds(30), null));
        Assert.False(store.HasPending);
    }

    static void Exec(Microsoft.Data.Sqlite.SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static string NoticeText(World world) =>
        world.Ui.FindWidget(SaveNotice.WidgetName).Find("Text").GetComponent<UiText>().Text;

    /// <summary>
    /// Reads the file's size in pages over its own read-only connection; pooling is off so the file
    /// is really released on dispose.
    /// </summary>
    static int PageCount(string path)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_count;";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }
}
