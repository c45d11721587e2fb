/*
 * Plays key presses and a right click against the home screen and checks that each does what the
 * matching button or release would do, or nothing at all. Every test builds its own
 * HomePanelFixture, sends input through the board's manual input and runs frames before looking at
 * the open panels and the static game flags. Key covers the press and its frame, and OpenOver puts
 * a chosen screen above home for the Escape tests.
 */
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>The desktop's keyboard and right button: Space to fight, Escape to close, and letting go of a drag.</summary>
[Collection("Statics")]
public sealed class HabitsTests
{
    /// <summary>
    /// Runs one frame after the press, so that the game has handled the key before the caller looks
    /// at the result.
    /// </summary>
    static void Key(HomePanelFixture f, string name)
    {
        f.Board.Input.Key(name);
        f.Tick();
    }

    [Fact]
    public void Space_on_the_home_screen_starts_the_battle_as_its_button_does()
    {
        using var f = new HomePanelFixture();
        Key(f, "Space");
        Assert.True(GameDataListeningMgr.m_IsPlayGame);
        Assert.Null(f.Home);
        Assert.NotNull(f.Open<UIBattlePanel>());
        Assert.Contains("BtnClick", f.Sounds);
    }

    [Fact]
    public void Space_while_a_unit_is_held_starts_nothing()
    {
        using var f = new HomePanelFixture();
        // The unit is picked up and not released, so the key arrives in the middle of a drag.
        f.Board.PickUp(f.Board.UnitOn(0));
        Key(f, "Space");
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
        Assert.NotNull(f.Home);
    }

    [Fact]
    public void Space_under_an_open_screen_starts_nothing()
    {
        using var f = new HomePanelFixture();
        f.Click("SettingBtn");
        Key(f, "Space");
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
        Assert.NotNull(f.Open<UISettingPanel>());
    }

    /// <summary>
    /// Screens are listed by name, which OpenOver turns into a typed call; a name added here needs
    /// its own arm there, or the role screen opens in its place.
    /// </summary>
    public static TheoryData<string> Closable => new() { nameof(UISettingPanel), nameof(UIMyCardsPanel), nameof(UIOfflineRewardPanel), nameof(UIRoleShowPanel) };

    static Panel OpenOver(HomePanelFixture f, string screen)
    {
        var panels = f.World.Panels;
        Panel panel = screen switch
        {
            nameof(UISettingPanel) => panels.Open<UISettingPanel>(),
            nameof(UIMyCardsPanel) => panels.Open<UIMyCardsPanel>(),
            nameof(UIOfflineRewardPanel) => panels.Open<UIOfflineRewardPanel>(0, new UIOfflineRewardPanelData { rewardGoldNum = 900 }),
            _ => panels.Open<UIRoleShowPanel>(0, new UIRoleShowPanelData { mRoleId = 1 }),
        };
        f.Tick();
        return panel;
    }

    [Theory]
    [MemberData(nameof(Closable))]
    public void Escape_closes_a_closable_screen_as_its_close_button_does_and_leaves_home(string screen)
    {
        using var f = new HomePanelFixture();
        // Taken before the offline reward screen offers 900 gold, so a close that also paid out
        // would show as a difference.
        long gold = f.Player.goldNum;
        var panel = OpenOver(f, screen);
        Key(f, "Escape");
        // The card flies into the collection button before it closes.
        f.Wait(UIRoleShowPanel.FlySeconds + 0.1f);
        Assert.False(panel.IsOpen);
        Assert.NotNull(f.Home);
        // Closing the offer is not taking it.
        Assert.Equal(gold, f.Player.goldNum);
    }

    [Fact]
    public void Escape_closes_only_the_topmost_screen()
    {
        using var f = new HomePanelFixture();
        var cards = OpenOver(f, nameof(UIMyCardsPanel));
        var settings = OpenOver(f, nameof(UISettingPanel));
        Key(f, "Escape");
        Assert.False(settings.IsOpen);
        Assert.True(cards.IsOpen);
        Key(f, "Escape");
        Assert.False(cards.IsOpen);
        // With home alone left, a further Escape must find nothing to close.
        Key(f, "Escape");
        Assert.NotNull(f.Home);
    }

    [Fact]
    public void Escape_leaves_the_battle_and_the_result_open()
    {
        using var f = new HomePanelFixture();
        Key(f, "Space");
        Key(f, "Escape");
        Assert.NotNull(f.Open<UIBattlePanel>());
        // Ends the battle directly as a victory, which spares the test from fighting it through.
        f.Board.Session.ShowBattleEnd(true, 10);
        f.Tick();
        Key(f, "Escape");
        Assert.NotNull(f.Open<UIBattleEndPanel>());
    }

    public static TheoryData<string> Cancels => new() { "right-click", "Escape" };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void Cancelling_a_drag_sends_the_unit_back_to_its_cell_as_a_release_over_nothing_does(string how)
    {
        // The record counts cells from 1 and the board from 0, so "3:1" puts role 1 in cell index
        // 2, the third place in the board text below.
        using var f = new HomePanelFixture(BoardFixture.Record("3:1"));
        var board = f.Board;
        var unit = board.UnitOn(2);
        var before = (unit.Owner.Position, unit.Owner.LocalScale);
        board.PickUp(unit);
        board.HoldOver(board.PlayerCell(7).Owner.Position);
        // Shows that the target cell did react to the held unit; without this the later check that
        // it is down again would prove nothing.
        Assert.True(board.PlayerCell(7).m_IsUp);

        if (how == "Escape") board.Input.Key("Escape");
        else board.Input.SecondaryPress();
        f.Tick();

        Assert.Equal("- - 1 - - - - - - - - - - - -", board.Board());
        Assert.Equal(before, (unit.Owner.Position, unit.Owner.LocalScale));
        Assert.False(board.PlayerCell(7).m_IsUp);
        Assert.False(unit.GetComponent<HighlightFlash>().IsOn);
        // Picking up a unit blocks the start of a battle, so a cancelled drag has to lift that
        // block as well.
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
        Assert.NotNull(f.Home);

        // The button still down no longer drags, and its release drops nothing.
        board.HoldOver(board.PlayerCell(9).Owner.Position);
        board.Release();
        Assert.Equal("- - 1 - - - - - - - - - - - -", board.Board());
        // The saved layout is compared too, since a late drop could change the record as well as
        // the board.
        Assert.Equal("3:1", board.Saved());
    }
}
