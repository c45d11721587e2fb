using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>The first minute: the three hints a new player is shown, each gone for good once its step is done.</summary>
[Collection("Statics")]
public sealed class FirstStepTests
{
    static HomeHints Hints(HomePanelFixture f) => f.Home.Owner.Find("HomeHints").GetComponent<HomeHints>();

    [Fact]
    public void A_new_player_is_shown_to_buy_then_to_merge_then_to_fight_and_then_nothing()
    {
        using var f = new HomePanelFixture();
        f.Tick();
        Assert.Equal(UserData.FirstStep.Buy, Hints(f).Showing);
        Assert.Equal("Buy a unit", Hints(f).CaptionText.Text);

        f.Click("ArcherBtn");
        f.Tick();
        Assert.Equal(UserData.FirstStep.Merge, Hints(f).Showing);

        f.Board.Drag(1, 0);
        // The merge opens the new grade's card; under it, no hint.
        Assert.Equal(UserData.FirstStep.None, Hints(f).Showing);
        f.Click("CloseBtn");
        f.Wait(UIRoleShowPanel.FlySeconds);
        Assert.Equal(UserData.FirstStep.Fight, Hints(f).Showing);

        f.Click("StartFightBtn");
        Assert.Equal(UserData.FirstStep.All, (UserData.FirstStep)f.Player.firstStepsDone);
        Assert.Contains("\"firstStepsDone\":7", f.World.Store.Get(UserData.StoreKey));
    }

    [Fact]
    public void The_merge_hint_waits_for_two_equal_units_and_a_held_unit_hides_every_hint()
    {
        // A warrior bought: no two equal units stand on the board, so the fight comes next.
        using var f = new HomePanelFixture();
        f.Click("MonsterBtn");
        f.Tick();
        Assert.Equal(UserData.FirstStep.Fight, Hints(f).Showing);

        f.Board.PickUp(f.Board.UnitOn(0));
        Assert.Equal(UserData.FirstStep.None, Hints(f).Showing);
        Assert.False(Hints(f).Arrow.ActiveSelf);
        f.Board.Release();
        Assert.Equal(UserData.FirstStep.Fight, Hints(f).Showing);
    }

    // Won level 1 without buying, then quit: the record keeps that only the fight was done.
    [Fact]
    public void A_player_who_fought_before_buying_is_shown_to_buy_after_a_restart()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1", level: 2).Replace("\"playerPosItems\"", "\"firstStepsDone\":4,\"playerPosItems\""));
        f.Tick();
        Assert.Equal(UserData.FirstStep.Buy, Hints(f).Showing);
    }

    [Fact]
    public void A_player_who_has_played_before_is_shown_nothing()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1 2:1", level: 4));
        f.Tick();
        Assert.Equal(UserData.FirstStep.None, Hints(f).Showing);
        Assert.False(Hints(f).Caption.ActiveSelf);
    }
}
