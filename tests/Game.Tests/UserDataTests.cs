/*
 * Follows the player's record between the store and memory: Init reads the JSON under StoreKey,
 * and creates, mends or replaces it where needed, and the setters write it back. Each test opens a
 * GameFixture, may put a record in its store, and then calls Load. UserData is given no store as
 * an argument, so the fixture has to exist before Load runs. The results are checked both on
 * MyPlayerData and in the stored text.
 */
using Engine;

namespace Game.Tests;

[Collection("Statics")]
public class UserDataTests
{
    /// <summary>
    /// Compared as whole text, so field order and each default count. A field added to the stored
    /// record, or a changed default, has to be entered here too.
    /// </summary>
    const string NewPlayer =
        "{\"level\":1,\"goldNum\":999,\"lastLoginTime\":0,\"CreateShooterTimes\":-1,\"CreateWarriorTimes\":-1," +
        "\"m_ChessPiecesIconID1\":1,\"m_ChessPiecesIconID2\":0,\"isSound\":true,\"isShake\":true,\"playerPosItems\":[{\"pos\":1,\"id\":1}],\"unpaidReward\":0,\"freeShooterAt\":0,\"freeWarriorAt\":0,\"firstStepsDone\":0,\"showForecast\":false,\"battleSpeed\":1,\"language\":\"en-US\"}";

    static UserData Load()
    {
        var user = new UserData();
        user.Init();
        return user;
    }

    [Fact]
    public void A_first_run_stores_exactly_the_new_player_record()
    {
        using var game = new GameFixture();
        var user = Load();
        // Nothing but Init has run, so Init itself must have written the record.
        Assert.Equal(NewPlayer, game.Store.Get(UserData.StoreKey));
        Assert.Equal(999, user.MyPlayerData.goldNum);
    }

    [Fact]
    public void An_existing_record_is_read_as_stored_and_not_rewritten()
    {
        using var game = new GameFixture();
        // The gold is beyond 32 bits, "extra" is a field the game does not know, and later fields
        // such as language are absent. None of this may count as damage.
        const string stored = "{\"level\":7,\"goldNum\":5000000000,\"lastLoginTime\":1700000000,\"CreateShooterTimes\":3,\"CreateWarriorTimes\":0," +
            "\"m_ChessPiecesIconID1\":4,\"m_ChessPiecesIconID2\":12,\"isSound\":false,\"isShake\":true,\"playerPosItems\":[{\"pos\":2,\"id\":4},{\"pos\":6,\"id\":12}],\"extra\":1}";
        game.Store.Set(UserData.StoreKey, stored);

        var p = Load().MyPlayerData;

        Assert.Equal((7, 5_000_000_000L, 1_700_000_000L, 3, 0), (p.level, p.goldNum, p.lastLoginTime, p.CreateShooterTimes, p.CreateWarriorTimes));
        Assert.Equal((4, 12, false, true), (p.m_ChessPiecesIconID1, p.m_ChessPiecesIconID2, p.isSound, p.isShake));
        Assert.Equal(new[] { (2, 4), (6, 12) }, p.playerPosItems.Select(i => (i.pos, i.id)));
        // Equal text shows that nothing was saved: writing the record out again would add the
        // absent fields.
        Assert.Equal(stored, game.Store.Get(UserData.StoreKey));
    }

    /// <summary>
    /// JSON cut short, text that is no JSON, and valid JSON that is an array instead of an object
    /// all take the same path.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":3,\"goldNum\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_record_is_kept_aside_and_the_game_goes_on_with_defaults(string corrupt)
    {
        using var game = new GameFixture();
        game.Store.Set(UserData.StoreKey, corrupt);

        var user = Load();

        // The corrupt text is kept under a key ending in the Unix seconds of the fixture's clock.
        // The test works out the same key afterwards, which needs that clock to stay within the
        // same second.
        long seconds = Utils.GetTimeSeconds(game.Dates.UtcNow);
        Assert.Equal(corrupt, game.Store.Get(UserData.CorruptKeyPrefix + seconds));
        Assert.Equal(NewPlayer, game.Store.Get(UserData.StoreKey));
        Assert.Equal(1, user.MyPlayerData.level);
        Assert.NotEmpty(game.Log.Errors);
    }

    [Fact]
    public void A_record_with_level_0_is_mended_to_level_1_keeping_the_rest_and_its_text()
    {
        using var game = new GameFixture();
        // Only the level is out of range. Both pieces share id 2, which is allowed, so both must
        // survive the mending.
        const string stored = "{\"level\":0,\"goldNum\":5,\"m_ChessPiecesIconID2\":13,\"playerPosItems\":[{\"pos\":3,\"id\":2},{\"pos\":4,\"id\":2}]}";
        game.Store.Set(UserData.StoreKey, stored);

        var p = Load().MyPlayerData;

        Assert.Equal(new[] { (3, 2), (4, 2) }, p.playerPosItems.Select(i => (i.pos, i.id)));
        Assert.Equal((1, 5L, 13), (p.level, p.goldNum, p.m_ChessPiecesIconID2));
        // What the record left out is a new player's.
        Assert.Equal((-1, -1, true, true), (p.CreateShooterTimes, p.CreateWarriorTimes, p.isSound, p.isShake));
        // The mended record takes the usual key, while the text as found goes under the corrupt
        // key, so nothing the player had is lost.
        Assert.Contains("\"level\":1", game.Store.Get(UserData.StoreKey));
        Assert.Equal(stored, game.Store.Get(UserData.CorruptKeyPrefix + Utils.GetTimeSeconds(game.Dates.UtcNow)));
        Assert.True(game.Log.Contains("CreateShooterTimes: absent"));
    }

    /// <summary>
    /// A new player has 999 gold, so adding 500 gives 1499 and adding -500 gives 499. The flag is
    /// true only for a real increase; adding 0 still sends the event, with false.
    /// </summary>
    [Theory]
    [InlineData(500, 1499, true)]
    [InlineData(0, 999, false)]
    [InlineData(-500, 499, false)]
    public void Adding_gold_announces_whether_it_grew_and_saves(int amount, long total, bool grew)
    {
        using var game = new GameFixture();
        var user = Load();
        var seen = new List<object[]>();
        // Registered after Load, so the list holds only what AddGoldNum sends.
        game.World.Events.Register((int)MEventType.UpGoldNum, (_, payload) => seen.Add(payload));

        user.AddGoldNum(amount);

        Assert.Equal(total, user.MyPlayerData.goldNum);
        var payload = Assert.Single(seen);
        Assert.Equal(new object[] { grew }, payload);
        // The comma after the total ends the number, so 499 cannot match the start of a longer one
        // such as 4990.
        Assert.Contains($"\"goldNum\":{total},", game.Store.Get(UserData.StoreKey));
    }

    [Fact]
    public void Gold_beyond_32_bits_is_stored_and_read_back_whole()
    {
        using var game = new GameFixture();
        Load().AddGoldNum(3_000_000_000L);

        // A second UserData has only the store to read from, so the total must have been saved
        // whole: 999 + 3,000,000,000 is above the 2,147,483,647 an int can hold.
        var again = new UserData();
        again.Init();

        Assert.Equal(3_000_000_999L, again.MyPlayerData.goldNum);
        // The exact amount is enough, and one more is not.
        Assert.True(again.IsGoldEnough(3_000_000_999L));
        Assert.False(again.IsGoldEnough(3_000_001_000L));
    }

    [Fact]
    public void Every_setter_writes_the_record_at_once()
    {
        using var game = new GameFixture();
        var user = Load();
        // Each expected text differs from the new player's value, so a setter that did not save
        // would fail. The two counters start at -1, which is why their first increase gives 0.
        var steps = new (Action Change, string Expect)[]
        {
            (() => user.SaveLevel(4), "\"level\":4"),
            (() => user.SaveLastLoginTime(1234), "\"lastLoginTime\":1234"),
            (() => user.AddCreateShooterTimes(), "\"CreateShooterTimes\":0"),
            (() => user.AddCreateWarriorTimes(), "\"CreateWarriorTimes\":0"),
            (() => user.SaveIsSound(false), "\"isSound\":false"),
            (() => user.SaveIsShake(false), "\"isShake\":false"),
            (() => user.SavePlayerPosInfo(new List<UserData.PlayerPosItem> { new() { pos = 5, id = 3 } }), "\"playerPosItems\":[{\"pos\":5,\"id\":3}]"),
            (() => user.SaveLanguage(GameTexts.German), "\"language\":\"de-DE\""),
        };
        // The store is read after each change, before the next setter could save on behalf of the
        // last.
        foreach (var (change, expect) in steps)
        {
            change();
            Assert.Contains(expect, game.Store.Get(UserData.StoreKey));
        }
    }
}
