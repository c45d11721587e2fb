/*
 * Checks the gold offered for time spent away from the game. Each test boots a fixture, either
 * bare or over a stored record whose last collection lies a chosen number of seconds back, then
 * calls ShowIfDue and reads the panel, the live player data and the store. The clock is the
 * fixture's own settable date, so waits are exact to the second. Player data is reached through a
 * static instance, so a game must be booted before it is read.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

[Collection("Statics")]
public class OfflineRewardTests
{
    /// <summary>A booted game whose stored record says the reward was last collected this many seconds ago.</summary>
    static GameFixture Game(long secondsAgo)
    {
        // The record has to be in the store before Boot, because the test needs the game to start
        // from it. The 1000 gold is the base that the claim tests add to.
        var game = new GameFixture();
        long now = Utils.GetTimeSeconds(game.Dates.UtcNow);
        game.Store.Set(UserData.StoreKey, $"{{\"level\":1,\"goldNum\":1000,\"lastLoginTime\":{now - secondsAgo},\"isSound\":true}}");
        return game.Boot();
    }

    static UserData.PlayerData Player => DataManager.Instance.userData.MyPlayerData;

    /// <summary>
    /// Parses the saved text afresh, so a change made only in memory and never saved shows as a
    /// difference from Player.
    /// </summary>
    static UserData.PlayerData Stored(GameFixture game) => JsonRecords.FromJson<UserData.PlayerData>(game.Store.Get(UserData.StoreKey));

    /// <summary>
    /// An offer of 0 means no panel opens. Past the threshold the whole wait is paid, not just the
    /// excess: 601 seconds give 601 gold, while 600 give nothing. Three hours are 10800 seconds and
    /// are cut to 6000.
    /// </summary>
    public static TheoryData<string, long, long> Waits => new()
    {
        { "exactly the threshold", 600, 0 },
        { "one second more", 601, 601 },
        { "just under the cap", 5999, 5999 },
        { "the cap itself", 6000, 6000 },
        { "three hours", 3 * 3600, 6000 },
        { "the clock set back before the last collection", -3600, 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_offer_pays_a_gold_a_second_over_600_seconds_up_to_6000(string wait, long secondsAgo, long offer)
    {
        using var game = Game(secondsAgo);
        long before = Player.lastLoginTime;

        bool shown = UIOfflineRewardPanel.ShowIfDue();

        var panel = game.World.Panels.GetOpen<UIOfflineRewardPanel>();
        Assert.True(shown == (offer > 0), wait);
        Assert.Equal(offer > 0, panel != null);
        if (panel != null)
        {
            Assert.Equal(offer, panel.mPrivateData.rewardGoldNum);
            Assert.Equal(offer.ToString(), panel.GoldNumText.Text);
        }
        // Only collecting moves the clock: an offer, no offer and a clock set back all leave it.
        Assert.Equal(before, Player.lastLoginTime);
    }

    [Fact]
    public void A_first_run_starts_the_clock_and_offers_nothing()
    {
        // The home screen asks as it opens at boot, which starts the clock of a new player.
        using var game = new GameFixture().Boot();

        // The clock has not moved since boot, so the wait is zero and this second request finds
        // nothing due.
        Assert.False(UIOfflineRewardPanel.ShowIfDue());

        long now = Utils.GetTimeSeconds(game.Dates.UtcNow);
        Assert.Equal(now, Player.lastLoginTime);
        Assert.Equal(now, Stored(game).lastLoginTime);
        Assert.False(game.World.Panels.IsOpen<UIOfflineRewardPanel>());
    }

    /// <summary>
    /// Doubling applies after the cap: the wait is cut to 6000 first, then paid twice as 12000.
    /// </summary>
    public static TheoryData<string, long> Claims => new()
    {
        { "GetRewardBtn", 6000 },
        { "DoubleRewardBtn", 12000 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void Claiming_credits_the_gold_restarts_the_clock_saves_plays_the_coin_sound_and_closes(string button, long credited)
    {
        using var game = Game(3 * 3600);
        UIOfflineRewardPanel.ShowIfDue();
        var home = game.World.Panels.GetOpen<UIHomePanel>();
        // Moving the clock between offer and claim shows that the new start time is taken at the
        // tap. The wait was already over the cap, so the extra 30 seconds do not alter the gold.
        game.Dates.UtcNow += TimeSpan.FromSeconds(30);

        Tap.On(game, button);

        long now = Utils.GetTimeSeconds(game.Dates.UtcNow);
        var stored = Stored(game);
        Assert.Equal((1000 + credited, now), (stored.goldNum, stored.lastLoginTime));
        Assert.Equal(Utils.GetNumString(1000 + credited), home.GoldNumText.Text);
        Assert.NotNull(game.World.FindRoot("Sound GoldGet"));
        Assert.False(game.World.Panels.IsOpen<UIOfflineRewardPanel>());
        Assert.False(UIOfflineRewardPanel.ShowIfDue());
    }

    [Fact]
    public void Closing_credits_nothing_and_the_offer_comes_back_grown_by_the_time_since()
    {
        using var game = Game(1000);
        UIOfflineRewardPanel.ShowIfDue();
        // The whole saved text is kept, so a change to any stored field on closing would fail the
        // comparison below.
        string record = game.Store.Get(UserData.StoreKey);

        Tap.On(game, "CloseBtn");

        Assert.False(game.World.Panels.IsOpen<UIOfflineRewardPanel>());
        Assert.Equal(record, game.Store.Get(UserData.StoreKey));
        Assert.Null(game.World.FindRoot("Sound GoldGet"));

        // The start time did not move on closing, so the new offer is 1000 + 10 = 1010.
        game.Dates.UtcNow += TimeSpan.FromSeconds(10);
        game.Tick();
        Assert.True(UIOfflineRewardPanel.ShowIfDue());
        Assert.Equal(1010, game.World.Panels.GetOpen<UIOfflineRewardPanel>().mPrivateData.rewardGoldNum);
    }

    [Fact]
    public void A_touch_on_the_offer_away_from_its_buttons_stays_with_the_offer()
    {
        using var game = Game(1000);
        UIOfflineRewardPanel.ShowIfDue();

        // On the window, then on the dimmed screen around it.
        var input = Tap.Press(game, "Note");
        Assert.True(game.World.Input.CapturedByUi);
        // The first touch must end before the second begins, so that each press is judged
        // separately.
        input.Release();
        game.Tick();
        Tap.PressAt(game, new Vector2(8, 8));
        Assert.True(game.World.Input.CapturedByUi);
        input.Release();
        game.Tick();

        Assert.True(game.World.Panels.IsOpen<UIOfflineRewardPanel>());
        Assert.Equal(1000, Player.goldNum);
    }
}
