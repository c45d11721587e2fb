/*
 * Checks how saved units are put back on the board when the scene loads, how full and freed cells
 * are reported, and that the camera takes in both halves. A record passed to BoardFixture is
 * restored during its constructor, so the tests mostly look at the result straight away. Room on
 * the player's half is announced by the PlayerOverflow event, true for a free cell and false for
 * none, which the fixture collects in OverflowReports.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests;

[Collection("Statics")]
public sealed class BoardRestoreTests
{
    [Theory]
    // Positions 3 and 1 in that order: cell 2, then cell 0.
    [InlineData("3:1 1:11", "11 - 1 - - - - - - - - - - - -")]
    // Position 1 means the first free cell, which is cell 0 only while it is free.
    [InlineData("5:1 1:11 1:12", "11 12 - - 1 - - - - - - - - - -")]
    public void Saved_units_come_back_on_their_cells(string saved, string board)
    {
        // In the second case role 11 takes cell 0, so role 12, also saved at position 1, goes on
        // to cell 1.
        using var f = new BoardFixture(BoardFixture.Record(saved));
        Assert.Equal(board, f.Board());
    }

    [Fact]
    public void Regression_saved_units_on_a_taken_cell_or_off_the_half_go_to_the_first_free_cell()
    {
        // Role 1 takes cell 1. Role 11 finds it taken and gets cell 0, the first free one; 99 and
        // 0 are off the half, so roles 12 and 2 get cells 2 and 3.
        using var f = new BoardFixture(BoardFixture.Record("2:1 2:11 99:12 0:2"));
        Assert.Equal("11 1 12 2 - - - - - - - - - - -", f.Board());
        // The record is brought in line with the board, so the corrected positions are what the
        // next load would read.
        Assert.Equal("2:1 1:11 3:12 4:2", f.Saved());
        Assert.True(f.Lines.Contains("names cell 2, which is taken", LogLevel.Warning));
        Assert.True(f.Lines.Contains("names cell 99, which is not on the player's half", LogLevel.Warning));
    }

    [Fact]
    public void Regression_with_every_cell_taken_a_further_saved_unit_is_left_out_with_a_log_line()
    {
        // Fifteen warriors fill the half, which leaves the sixteenth unit, role 1, without a cell.
        var saved = string.Join(" ", Enumerable.Range(1, 15).Select(p => $"{p}:11")) + " 4:1";
        using var f = new BoardFixture(BoardFixture.Record(saved));
        Assert.Equal(15, f.Roster.m_ShowPlayers.Count);
        Assert.DoesNotContain("-", f.Board());
        Assert.True(f.Lines.Contains("finds no free cell", LogLevel.Warning));
        Assert.False(f.OverflowReports[^1]);
        // Every cell names a different unit.
        Assert.Equal(15, Enumerable.Range(0, 15).Select(i => f.PlayerCell(i).m_CurrentChessPieces).Distinct().Count());
    }

    [Fact]
    public void Overflow_reports_a_full_half_and_then_a_freed_cell()
    {
        var saved = string.Join(" ", Enumerable.Range(1, 15).Select(p => $"{p}:11"));
        using var f = new BoardFixture(BoardFixture.Record(saved));
        PlayerGridControl.GetInstance.Overflow();
        Assert.False(f.OverflowReports[^1]);
        // Outside a battle, switching a unit off is enough to free its cell.
        f.UnitOn(6).Owner.SetActive(false);
        Assert.False(f.PlayerCell(6).m_IsFull);
        PlayerGridControl.GetInstance.Overflow();
        Assert.True(f.OverflowReports[^1]);
    }

    [Fact]
    public void During_a_battle_a_unit_that_leaves_the_board_keeps_its_cell_marked()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        // Has to come before the unit is switched off: on the home board the same step would clear
        // the cell's mark.
        f.StartBattle();
        f.UnitOn(1).Owner.SetActive(false);
        Assert.True(f.PlayerCell(1).m_IsFull);
        // The roster drops the unit even though its cell stays marked.
        Assert.Single(f.Roster.m_ShowPlayers);
    }

    [Fact]
    public void The_board_overlay_follows_the_fight_grid_event()
    {
        using var f = new BoardFixture();
        var overlay = f.World.FindRoot("MouseControl").GetComponent<MouseControl>().m_FightGrid;
        Assert.True(overlay.ActiveSelf);
        f.World.Events.Send((int)MEventType.FightGrid, false);
        Assert.False(overlay.ActiveSelf);
        f.World.Events.Send((int)MEventType.FightGrid, true);
        Assert.True(overlay.ActiveSelf);
    }

    [Fact]
    public void Before_the_scene_has_a_half_the_free_cell_report_says_no_room()
    {
        // No fixture is used here, because it would load the scene; the statics are therefore
        // cleared by hand before and after.
        BoardFixture.ResetStatics();
        var world = new World();
        var reports = new List<bool>();
        world.Events.Register((int)MEventType.PlayerOverflow, (_, p) => reports.Add((bool)p[0]));
        PlayerGridControl.GetInstance.Overflow();
        PlayerGridControl.GetInstance.FightEndFindChessPos();
        // The two calls together send one report, and neither needs the grid to exist.
        Assert.Equal(new[] { false }, reports);
        BoardFixture.ResetStatics();
    }

    [Fact]
    public void The_camera_shows_every_cell_and_a_bar_above_every_unit_of_both_halves()
    {
        // Positions 1, 5, 11 and 15 are the corners of the half, cells 0, 4, 10 and 14.
        using var f = new BoardFixture(BoardFixture.Record("1:10 5:10 11:10 15:10"));
        f.World.ScreenWidth = 540;
        f.World.ScreenHeight = 960;
        var points = new List<Vector3>();
        for (int i = 0; i < 15; i++)
        {
            foreach (var cell in new[] { f.PlayerCell(i), f.EnemyCell(i) })
            {
                var at = cell.Owner.Position;
                // Two opposite corners of a cell one unit wide.
                points.Add(at + new Vector3(-0.5f, 0, -0.5f));
                points.Add(at + new Vector3(0.5f, 0, 0.5f));
                // The ends of the tallest unit's bar, from the top grade's scale.
                float bar = BattleTemplates.FigureScale / 1.81f * BattleTemplates.BarHeight + 0.1f;
                points.Add(at + new Vector3(-0.45f, bar, 0));
                points.Add(at + new Vector3(0.45f, bar, 0));
            }
        }
        foreach (var p in points)
        {
            var s = f.Camera.WorldToScreen(p);
            Assert.InRange(s.X, 0f, 540f);
            Assert.InRange(s.Y, 0f, 960f);
            // A point behind the camera can still project inside the screen's bounds, so its depth
            // must be positive too.
            Assert.True(s.Z > 0f);
        }
    }
}
