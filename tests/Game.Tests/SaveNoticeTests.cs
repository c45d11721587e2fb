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
        SaveNotice.CommitFrame(game.World, store);
        store.LimitPages(PageCount(store.FilePath) + 1);

        store.Set(UserData.StoreKey, "{\"level\":4,\"note\":\"" + new string('x', 64 * 1024) + "\"}");
        SaveNotice.CommitFrame(game.World, store);
        game.Tick();
        SaveNotice.CommitFrame(game.World, store);
        store.Set("stamp", "1");
        SaveNotice.CommitFrame(game.World, store);

        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("disk is full"));
        Assert.Equal(SaveNotice.NotSaved, NoticeText(game.World));
        using (var other = new SqliteStore(store.FilePath)) Assert.Equal("{\"level\":3}", other.Get(UserData.StoreKey));

        store.LimitPages(100_000);
        store.Set("stamp", "2");
        SaveNotice.CommitFrame(game.World, store);
        Assert.Equal(SaveNotice.SavedAgain, NoticeText(game.World));
        game.Tick((int)(SaveNotice.ShowSeconds * 60) + 5);
        Assert.Null(game.World.Ui.FindWidget(SaveNotice.WidgetName));
        store.Dispose();

        using var reopened = new SqliteStore(store.FilePath);
        Assert.StartsWith("{\"level\":4", reopened.Get(UserData.StoreKey));
        Assert.Equal("2", reopened.Get("stamp"));
    }

    static string NoticeText(World world) =>
        world.Ui.FindWidget(SaveNotice.WidgetName).Find("Text").GetComponent<UiText>().Text;

    static int PageCount(string path)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_count;";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }
}
