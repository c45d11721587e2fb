/*
 * Plays drags on the board through simulated touches and checks what they do to the cells, the
 * saved placements and the look of the unit. Each test builds its own BoardFixture, often from a
 * "pos:id" record, then presses with PickUp, moves with HoldOver and lets go with Release, or does
 * all three with Drag; each step also ticks frames so that the game can react. Outcomes are read
 * through Board(), which lists cells 0 to 14, and Saved(), which lists positions counted from 1.
 * The game keeps its state in statics that the fixture resets at both ends, so the class belongs
 * to the "Statics" collection, whose tests xUnit runs one after another.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests;

[Collection("Statics")]
public sealed class BoardDragTests
{
    [Fact]
    public void A_new_player_has_one_shooter_of_role_1_on_the_first_cell()
    {
        using var f = new BoardFixture();
        Assert.Equal("1 - - - - - - - - - - - - - -", f.Board());
        // Position 1 in the record is cell 0 on the board: saved positions are one higher than
        // cell indexes.
        Assert.Equal("1:1", f.Saved());
        Assert.Single(f.Roster.m_ShowPlayers);
        Assert.Single(f.Roster.m_ShowEnemys);
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
    }

    [Fact]
    public void Dropping_on_an_empty_cell_moves_the_unit_there_and_saves()
    {
        using var f = new BoardFixture();
        var unit = f.UnitOn(0);
        f.PickUp(unit);
        // Holding a unit takes the start flag down and empties its cell at once, before any other
        // cell is chosen.
        Assert.False(GameDataListeningMgr.m_IsCanStartGame);
        Assert.False(f.PlayerCell(0).m_IsFull);
        f.HoldOver(f.PlayerCell(7).Owner.Position);
        Assert.True(f.PlayerCell(7).m_IsUp);
        f.Release();

        Assert.Equal("- - - - - - - 1 - - - - - - -", f.Board());
        Assert.Equal("8:1", f.Saved());
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
        Assert.False(f.PlayerCell(7).m_IsUp);
        // Only X and Z come from the cell plus the shared offset; the height of a placed unit is
        // BoardHeight, whatever the offset's own Y.
        var spot = f.PlayerCell(7).Owner.Position + GameDataListeningMgr.m_OffsetValue;
        Assert.Equal(new Vector3(spot.X, ChessPiecesBaseControl.BoardHeight, spot.Z), unit.Owner.Position);
        Assert.Equal(unit.m_OriginallyChessPiecesSize, unit.Owner.LocalScale);
    }

    [Fact]
    public void A_held_unit_is_larger_and_glows_until_it_is_let_go()
    {
        using var f = new BoardFixture();
        var unit = f.UnitOn(0);
        // Read before the press, because picking the unit up changes its scale.
        var size = unit.Owner.LocalScale;
        f.PickUp(unit);
        Assert.Equal(size * 1.3f, unit.Owner.LocalScale);
        Assert.True(unit.GetComponent<HighlightFlash>().IsOn);
        f.Release();
        Assert.Equal(size, unit.Owner.LocalScale);
        Assert.False(unit.GetComponent<HighlightFlash>().IsOn);
    }

    [Fact]
    public void Hovering_over_one_empty_cell_for_many_frames_lights_it_and_vibrates_once()
    {
        using var f = new BoardFixture();
        f.PickUp(f.UnitOn(0));
        f.HoldOver(f.PlayerCell(3).Owner.Position, frames: 30);
        Assert.True(f.PlayerCell(3).m_IsUp);
        // The recorder adds one entry per vibration request, so a single element after 30 frames
        // shows that only entering the cell vibrates, not each frame spent over it.
        Assert.Equal(new[] { 120 }, f.Taptics.Amplitudes); // one medium impact
        f.HoldOver(f.PlayerCell(4).Owner.Position);
        Assert.False(f.PlayerCell(3).m_IsUp);
        Assert.True(f.PlayerCell(4).m_IsUp);
    }

    [Fact]
    public void With_vibration_off_in_the_settings_hovering_a_cell_lights_it_and_vibrates_nothing()
    {
        using var f = new BoardFixture();
        // Has to follow the fixture's constructor, which loads the user data this setting belongs
        // to.
        DataManager.Instance.userData.SaveIsShake(false);
        f.PickUp(f.UnitOn(0));
        f.HoldOver(f.PlayerCell(3).Owner.Position);
        // The cell still lights, which shows that the hover was noticed and that the silence comes
        // from the setting.
        Assert.True(f.PlayerCell(3).m_IsUp);
        Assert.Empty(f.Taptics.Amplitudes);
    }

    [Fact]
    public void Dropping_a_unit_back_on_its_own_cell_keeps_it_there()
    {
        using var f = new BoardFixture(BoardFixture.Record("3:1"));
        f.Drag(2, 2);
        Assert.Equal("- - 1 - - - - - - - - - - - -", f.Board());
        Assert.Equal("3:1", f.Saved());
    }

    [Fact]
    public void Dropping_on_a_different_unit_swaps_the_two()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        f.Drag(0, 1);
        Assert.Equal("11 1 - - - - - - - - - - - - -", f.Board());
        // The saved entries keep their order and only trade positions: role 1 stays first but goes
        // from position 1 to 2, role 11 from 2 to 1.
        Assert.Equal("2:1 1:11", f.Saved());
        // UnitOn follows the link from cell to unit; this checks the link back, which a swap has
        // to update on both units as well.
        Assert.Equal(f.PlayerCell(0), f.UnitOn(0).m_CurrentChessGridControl);
        Assert.Equal(f.PlayerCell(1), f.UnitOn(1).m_CurrentChessGridControl);
    }

    [Fact]
    public void Regression_a_swap_released_over_something_that_is_not_a_cell_still_saves_both_units()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        // A plate beside the board: a collider that is not a cell.
        var ledge = new SceneObject("Ledge") { Position = new Vector3(3.5f, -0.2f, -1f) };
        ledge.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.1f, 1f) });
        f.World.Add(ledge);

        f.PickUp(f.UnitOn(0));
        // The hover over cell 1 sets up the swap; the single frame over the ledge then takes the
        // pointer off every cell just before the release.
        f.HoldOver(f.PlayerCell(1).Owner.Position);
        f.HoldOver(ledge.Position, frames: 1);
        // The held unit has no current cell by now, so the release has to complete the swap from
        // the earlier hover.
        Assert.Null(f.Roster.m_ShowPlayers[0].GetComponent<ChessPiecesBaseControl>().m_CurrentChessGridControl);
        f.Release();

        Assert.Equal("11 1 - - - - - - - - - - - - -", f.Board());
        Assert.Equal("2:1 1:11", f.Saved());
        Assert.Empty(f.Lines.Errors);
    }

    [Fact]
    public void Released_over_something_that_is_not_a_cell_with_nothing_under_it_before_the_unit_returns()
    {
        using var f = new BoardFixture(BoardFixture.Record("3:1"));
        var ledge = new SceneObject("Ledge") { Position = new Vector3(4f, -0.2f, -2f) };
        ledge.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.1f, 1f) });
        f.World.Add(ledge);
        var unit = f.UnitOn(2);
        // Taken before the press, since a held unit moves; the unit must return to exactly this
        // point.
        var before = unit.Owner.Position;

        f.PickUp(unit);
        // Unlike in the swap case, no other cell was hovered first, so there is nothing to swap
        // with and cell 2 stays the unit's home.
        f.HoldOver(ledge.Position, frames: 1);
        f.Release();

        Assert.Equal("- - 1 - - - - - - - - - - - -", f.Board());
        Assert.Equal(before, unit.Owner.Position);
        Assert.Equal("3:1", f.Saved());
    }

    [Fact]
    public void Merging_two_equal_shooters_leaves_one_of_the_next_grade_and_announces_it_once()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 3:1"));
        // Drops reports sent while the scene loaded, so that the last one read below comes from
        // the merge.
        f.OverflowReports.Clear();
        f.Drag(0, 2);

        Assert.Equal("- - 2 - - - - - - - - - - - -", f.Board());
        Assert.Equal("3:2", f.Saved());
        // The record starts with a reached role of 1, so making role 2 raises it and opens the
        // unlock screen once.
        Assert.Equal(2, f.Record().m_ChessPiecesIconID1);
        Assert.Equal(new[] { 2 }, f.UnlockedRoles);
        Assert.True(f.OverflowReports[^1]);
        Assert.False(f.PlayerCell(2).m_IsUp);
        Assert.Single(f.Roster.m_ShowPlayers);
        // The merged pair is parked, the new unit is of role 2.
        Assert.Equal(2, f.Roster.m_PlayerPeoples.Count(o => !o.ActiveSelf));
        // Looks at the stored text rather than the record in memory, to show that the new role was
        // written out.
        Assert.Contains("\"m_ChessPiecesIconID1\":2", f.World.Store.Get(UserData.StoreKey));
    }

    [Fact]
    public void Merging_into_a_role_already_reached_opens_no_unlock_screen()
    {
        // Role 11 merges into 12, but the record already names 12 as reached, so the merge happens
        // without an announcement.
        using var f = new BoardFixture(BoardFixture.Record("1:11 2:11", iconId2: 12));
        f.Drag(0, 1);
        Assert.Equal("- 12 - - - - - - - - - - - - -", f.Board());
        Assert.Empty(f.UnlockedRoles);
        Assert.Equal(12, f.Record().m_ChessPiecesIconID2);
    }

    [Fact]
    public void A_top_grade_unit_dropped_on_its_equal_goes_back_and_nothing_lights_on_the_way()
    {
        // Role 3 has nextId 0 and so nothing to merge into; two equal units do not swap either,
        // which leaves going back.
        using var f = new BoardFixture(BoardFixture.Record("1:3 2:3"));
        f.PickUp(f.UnitOn(0));
        f.HoldOver(f.PlayerCell(1).Owner.Position);
        Assert.False(f.PlayerCell(1).m_IsUp);
        f.Release();
        Assert.Equal("3 3 - - - - - - - - - - - - -", f.Board());
        Assert.Equal("1:3 2:3", f.Saved());
        Assert.Empty(f.UnlockedRoles);
    }

    [Fact]
    public void With_two_fingers_down_nothing_is_picked_up()
    {
        using var f = new BoardFixture();
        // One extra touch plus the press made by Drag gives two fingers.
        f.Input.SetExtraTouches(1);
        f.Drag(0, 5);
        Assert.Equal("1 - - - - - - - - - - - - - -", f.Board());
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
    }

    [Fact]
    public void During_a_battle_touches_do_nothing()
    {
        using var f = new BoardFixture();
        var unit = f.UnitOn(0);
        f.StartBattle();
        f.PickUp(unit);
        // A pick-up would have set this flag to false, so it doubles as the sign that nothing is
        // held.
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
        // The expected scale is the template's figure scale divided by 3.781, without the factor
        // of 1.3 a held unit gets.
        Assert.Equal(Vector3.One * (BattleTemplates.FigureScale / (4f - 0.219f)), unit.Owner.LocalScale);
    }

    [Fact]
    public void A_touch_on_an_enemy_picks_nothing_up()
    {
        using var f = new BoardFixture();
        var enemy = f.Roster.m_ShowEnemys[0].GetComponent<ChessPiecesBaseControl>();
        var before = enemy.Owner.Position;
        f.PickUp(enemy);
        // Had the press taken hold of the enemy, this move would carry it along and the position
        // check would fail.
        f.HoldOver(f.PlayerCell(4).Owner.Position);
        f.Release();
        Assert.Equal(before, enemy.Owner.Position);
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
    }
}
