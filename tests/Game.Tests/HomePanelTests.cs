/*
 * Checks the home screen as a player meets it: buying units for gold or through the free offer,
 * the level and gold displays, starting a battle and opening the side screens. Each interactive
 * test opens home through a HomePanelFixture, clicks widgets by name, and compares the labels, the
 * player record, the board text and the sounds played. Changes made straight to the record are
 * followed by adding zero gold, which makes the screen catch up.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

[Collection("Statics")]
public sealed class HomePanelTests
{
    /// <summary>
    /// A count of -1 stands for no purchase yet and costs 2. The rest fit 160 * 1.8^times cut to a
    /// whole number: 160 * 1.8 would be exactly 288, but 1.8 in single precision lies slightly
    /// below 1.8, which gives 287. Doing the sum in double precision would break that row.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 160)]
    [InlineData(1, 287)]
    [InlineData(2, 518)]
    [InlineData(3, 933)]
    [InlineData(4, 1679)]
    [InlineData(5, 3023)]
    [InlineData(6, 5441)]
    public void The_price_rises_from_the_single_precision_base(int times, long price) =>
        Assert.Equal(price, UIHomePanel.GetCreateRoleCost(times));

    [Fact]
    public void Buying_shooters_charges_the_rising_price_and_puts_each_in_the_first_free_cell()
    {
        using var f = new HomePanelFixture();
        Assert.Equal("2", f.Home.PriceText.Text);

        f.Click("ArcherBtn");
        // The fixture's player starts with 999 gold, one unit and a count of -1. The first
        // purchase costs 2, leaving 997 and a count of 0; the second costs 160, leaving 837 and a
        // count of 1.
        Assert.Equal((997L, 0), (f.Player.goldNum, f.Player.CreateShooterTimes));
        Assert.Equal("160", f.Home.PriceText.Text);
        Assert.Equal("997", f.Home.GoldNumText.Text);
        f.Click("ArcherBtn");

        Assert.Equal((837L, 1), (f.Player.goldNum, f.Player.CreateShooterTimes));
        Assert.Equal("287", f.Home.PriceText.Text);
        Assert.Equal("1 1 1 - - - - - - - - - - - -", f.Board.Board());
        Assert.Equal("1:1 2:1 3:1", f.Board.Saved());
        Assert.Equal(new[] { "BtnClick", "BtnClick" }, f.Sounds);
        // A spend is no gain: the gold-gain flash stays off.
        Assert.False(f.Home.GoldGet.ActiveSelf);
    }

    [Fact]
    public void Short_of_gold_a_ready_free_offer_gives_the_unit_without_charging_and_starts_its_cooldown()
    {
        using var f = new HomePanelFixture();
        var dates = new FixedDates();
        f.World.Dates = dates;
        f.Player.CreateShooterTimes = 0;
        f.Player.goldNum = 100;
        // The fields above were set behind the screen's back; adding nothing announces a gold
        // change, so the button picks its face again. At a count of 0 the price is 160, more than
        // the 100 held.
        DataManager.Instance.userData.AddGoldNum(0);
        var home = f.Home;
        // Background 1 is the face for the free offer and background 0 the one with the price.
        Assert.Same(home.m_BuyBtnBgList[1], home.ArcherBtn.GetComponent<UiImage>().Sprite);
        Assert.True(home.FreeInfo.ActiveSelf);
        Assert.False(home.GoldBuy.ActiveSelf);
        Assert.False(home.FreeWait.ActiveSelf);

        f.Click("ArcherBtn");

        // The purchase count stays at 0 too, so a free unit does not raise the next price.
        Assert.Equal((100L, 0), (f.Player.goldNum, f.Player.CreateShooterTimes));
        Assert.Equal("1 1 - - - - - - - - - - - - -", f.Board.Board());
        long now = Utils.GetTimeSeconds(dates.UtcNow);
        Assert.Equal(now + UIHomePanel.FreeOfferSeconds, f.Player.freeShooterAt);
        // The new time must also reach the store, or a restart would make the offer ready at once.
        Assert.Contains("\"freeShooterAt\":" + (now + UIHomePanel.FreeOfferSeconds), f.World.Store.Get(UserData.StoreKey));
        // Cooling down: the price again, and how long the offer takes.
        Assert.False(home.FreeInfo.ActiveSelf);
        Assert.True(home.GoldBuy.ActiveSelf);
        Assert.Equal("FREE IN 2:00", home.FreeWaitText.Text);
        // The warrior's first one still costs 2, so that button stays on its price face.
        Assert.Same(home.m_BuyBtnBgList[0], home.MonsterBtn.GetComponent<UiImage>().Sprite);
        Assert.True(home.MonsterGoldBuy.ActiveSelf);
        Assert.False(home.MonsterFreeInfo.ActiveSelf);
    }

    [Fact]
    public void While_the_offer_cools_down_a_press_short_of_gold_gives_nothing_but_a_shake_and_a_no()
    {
        using var f = new HomePanelFixture();
        var dates = new FixedDates();
        f.World.Dates = dates;
        f.Player.CreateShooterTimes = 0;
        f.Player.goldNum = 100;
        // Sets the offer to be ready 30 seconds from the fixed clock, so the countdown text is
        // known exactly.
        f.Player.freeShooterAt = Utils.GetTimeSeconds(dates.UtcNow) + 30;
        DataManager.Instance.userData.AddGoldNum(0);
        var button = f.Home.ArcherBtn.Owner;
        var rest = button.Position;
        f.Sounds.Clear();

        f.Click("ArcherBtn");
        f.Tick(2);
        // Measured while the button is still moving; once the shake is over the difference would
        // be zero.
        float moved = float.Abs(button.Position.X - rest.X);

        Assert.Equal("1 - - - - - - - - - - - - - -", f.Board.Board());
        Assert.Equal((100L, 0), (f.Player.goldNum, f.Player.CreateShooterTimes));
        Assert.Equal(new[] { "NoGold" }, f.Sounds);
        Assert.True(moved > 1, "the button did not shake");
        // A second press arrives during the first shake. The button must still come to rest at its
        // first position, not at the shifted one it had when pressed.
        f.Click("ArcherBtn");
        f.Wait(0.5f);
        Assert.Equal(rest, button.Position);

        // The badge counts down, and the free face comes back when the offer is ready.
        Assert.Equal("FREE IN 0:30", f.Home.FreeWaitText.Text);
        dates.UtcNow += TimeSpan.FromSeconds(29);
        f.Tick();
        Assert.Equal("FREE IN 0:01", f.Home.FreeWaitText.Text);
        // This brings the clock exactly to the ready time, and the offer counts as ready at that
        // very second.
        dates.UtcNow += TimeSpan.FromSeconds(1);
        f.Tick();
        Assert.True(f.Home.FreeInfo.ActiveSelf);
        Assert.False(f.Home.FreeWait.ActiveSelf);
        f.Click("ArcherBtn");
        Assert.Equal("1 1 - - - - - - - - - - - - -", f.Board.Board());
    }

    /// <summary>
    /// The first number is how far the ready time lies ahead of a current time of 1,000,000, and
    /// the second is the wait expected. A time already past gives 0, not a negative wait.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(45, 45)]
    [InlineData(120, 120)]
    [InlineData(-30, 0)]
    // A clock set back holds the offer no longer than one cooldown.
    [InlineData(100_000, 120)]
    public void An_offer_waits_what_is_left_of_its_cooldown_and_never_more(long readyIn, long wait) =>
        Assert.Equal(wait, UIHomePanel.FreeOfferWait(1_000_000 + readyIn, 1_000_000));

    [Fact]
    public void The_first_warrior_unlocks_the_warriors_and_later_ones_leave_that_mark()
    {
        using var f = new HomePanelFixture();
        f.Click("MonsterBtn");
        Assert.Equal((11, 997L, 0), (f.Player.m_ChessPiecesIconID2, f.Player.goldNum, f.Player.CreateWarriorTimes));
        // Sets the mark past the first warrior by hand, so that a second purchase writing 11 again
        // would be noticed.
        f.Player.m_ChessPiecesIconID2 = 12;
        f.Click("MonsterBtn");
        Assert.Equal(12, f.Player.m_ChessPiecesIconID2);
        Assert.Equal("1 11 11 - - - - - - - - - - - -", f.Board.Board());
    }

    // The bar fills on the way to the next boss and is full at the boss, which it announces.
    [Theory]
    [InlineData(1, 0.1f, false)]
    [InlineData(9, 0.9f, false)]
    [InlineData(10, 1f, true)]
    [InlineData(11, 0.1f, false)]
    [InlineData(19, 0.9f, false)]
    [InlineData(20, 1f, true)]
    public void Level_its_way_to_the_next_boss_and_the_boss_are_shown(int level, float fill, bool boss)
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1", level: level));
        Assert.Equal("LEVEL " + level, f.Home.lvText.Text);
        // Levels run in tens with the boss at the end: 9 and 19 both show 0.9, while 10 and 20
        // show a full bar instead of an empty one.
        Assert.Equal(fill, f.Home.lvPersent.FillAmount);
        Assert.Equal(boss, f.Home.BossMark.ActiveSelf);
    }

    [Fact]
    public void Gold_follows_every_change_and_a_gain_flashes()
    {
        using var f = new HomePanelFixture();
        DataManager.Instance.userData.AddGoldNum(1_500_000L);
        // The 999 gold at the start plus 1,500,000 gives 1,500,999, shown in the game's short
        // number form.
        Assert.Equal(Utils.GetNumString(1_500_999L), f.Home.GoldNumText.Text);
        Assert.True(f.Home.GoldGet.ActiveSelf);
    }

    [Fact]
    public void A_full_half_hides_both_buy_buttons_and_a_freed_cell_brings_them_back()
    {
        // Fills all fifteen cells with role 1, so there is no room to buy and any two units can
        // merge.
        var all = string.Join(" ", Enumerable.Range(1, 15).Select(p => p + ":1"));
        using var f = new HomePanelFixture(BoardFixture.Record(all));
        Assert.False(f.Home.ArcherBtn.Owner.ActiveSelf);
        Assert.False(f.Home.MonsterBtn.Owner.ActiveSelf);
        // A press that reaches the handler anyway takes no gold for a unit that has no room.
        f.Home.OnAcherBtn();
        Assert.Equal((999L, -1), (f.Player.goldNum, f.Player.CreateShooterTimes));

        // A merge frees a cell.
        f.Board.Drag(1, 0);

        Assert.True(f.Home.ArcherBtn.Owner.ActiveSelf);
        Assert.True(f.Home.MonsterBtn.Owner.ActiveSelf);
    }

    [Fact]
    public void Start_is_refused_silently_while_a_unit_is_held_and_opens_the_battle_otherwise()
    {
        using var f = new HomePanelFixture();
        var overlay = new List<bool>();
        // Keeps the first argument of every FightGrid event. The list is checked at the end, so an
        // event sent by the refused start would show up as an extra entry.
        f.World.Events.Register((int)MEventType.FightGrid, (_, p) => overlay.Add((bool)p[0]));
        f.Board.PickUp(f.Board.UnitOn(0));

        // Calls the handler directly, since a real click would need the pointer that is holding
        // the unit.
        f.Home.StartBattle();
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
        Assert.NotNull(f.Home);
        Assert.Empty(f.Sounds);
        // Letting go ends the drag, and with it the reason for the refusal.
        f.Board.Release();

        f.Click("StartFightBtn");

        Assert.True(GameDataListeningMgr.m_IsPlayGame);
        Assert.Null(f.Home);
        Assert.NotNull(f.Open<UIBattlePanel>());
        Assert.Equal(new[] { false }, overlay);
        Assert.Equal(new[] { "BtnClick" }, f.Sounds);
        // Both sides have chosen whom to attack.
        Assert.NotNull(f.Board.UnitOn(0).m_AttackTarget);
    }

    [Fact]
    public void The_side_buttons_open_the_settings_the_collection_and_the_first_role()
    {
        using var f = new HomePanelFixture();
        f.Click("SettingBtn");
        Assert.NotNull(f.Open<UISettingPanel>());
        // Closed before the next click, so that the open screen does not lie over the side
        // buttons.
        f.World.Panels.Close<UISettingPanel>();
        f.Click("AtlasBtn");
        Assert.NotNull(f.Open<UIMyCardsPanel>());
        f.World.Panels.Close<UIMyCardsPanel>();
        f.Click("NoADBtn");
        Assert.Equal(1, f.Open<UIRoleShowPanel>().mPrivateData.mRoleId);
        // Three button clicks, then the sound of the role screen opening. GoldGet is filtered out
        // because it is not part of what these buttons are checked for.
        Assert.Equal(new[] { "BtnClick", "BtnClick", "BtnClick", "UnlockRole" }, f.Sounds.Where(s => s != "GoldGet"));
    }

    [Fact]
    public void Each_RoleShowClose_pulses_the_collection_button_and_a_second_one_starts_its_own_pulse()
    {
        using var f = new HomePanelFixture();
        var button = f.Home.AtlasBtn.Owner;
        // Six frames are 0.1 s, where the pulse stands at 1.1; after twelve it is at 0.8 and not
        // yet finished, which is when the second event arrives.
        f.World.Events.Send((int)MEventType.RoleShowClose);
        f.Tick(6);
        Assert.Equal(1.1f, button.LocalScale.X, 3);
        f.Tick(6);
        Assert.Equal(0.8f, button.LocalScale.X, 3);
        // The second pulse starts over from where the first has got to, and has the last word.
        f.World.Events.Send((int)MEventType.RoleShowClose);
        f.Tick(6);
        Assert.Equal(1.1f, button.LocalScale.X, 3);
        f.Wait(0.6f);
        // By now the first pulse would have ended too; a scale of exactly one shows that it did
        // not go on fighting the second over the button.
        Assert.Equal(Vector3.One, button.LocalScale);
    }
}
