/*
 * Checks the per-unit battle summary at three levels: the tally's arithmetic, the result screen
 * that lists it, and the text that --simulate prints with --summary. The first test runs
 * BattleSimulator on a prepared board and compares the two sides' totals, the second clicks
 * through a real battle to the result screen, and the third starts the program without a window
 * and reads its output.
 */
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>The battle's summary: what each unit of both sides dealt, took and felled, and when it fell; on the result screen and from --simulate.</summary>
[Collection("Statics")]
public sealed class SummaryTests
{
    [Theory]
    [InlineData("1:1 2:11", 2)]
    [InlineData("1:2 2:1 3:11 4:12 11:1", 3)]
    public void The_tally_adds_up_each_blow_once_on_both_sides(string units, int level)
    {
        using var f = new BoardFixture(BoardFixture.Record(units, level));
        var result = BattleSimulator.Run(level, f.Record());
        var lines = result.Summary;
        var mine = lines.Where(l => l.Side == ChessType.Player).ToList();
        var foes = lines.Where(l => l.Side == ChessType.Enemy).ToList();

        Assert.Equal(f.Record().playerPosItems.Count, mine.Count);
        // What one side dealt must be what the other took, to three decimals; a blow counted twice
        // or on one side only breaks the balance.
        Assert.Equal(mine.Sum(l => l.Dealt), foes.Sum(l => l.Taken), 3);
        Assert.Equal(foes.Sum(l => l.Dealt), mine.Sum(l => l.Taken), 3);
        Assert.Equal(foes.Count(l => l.FellAt >= 0), mine.Sum(l => l.Kills));
        Assert.Equal(mine.Count(l => l.FellAt >= 0), foes.Sum(l => l.Kills));
        // A battle ends when one side is wiped out, so the number of fallen on the losing side
        // equals its whole size.
        Assert.Equal(result.Victory ? foes.Count : mine.Count, (result.Victory ? foes : mine).Count(l => l.FellAt >= 0));
        // A FellAt of -1 marks a unit still standing; otherwise it is in seconds, at most the
        // battle's frames at 60 a second, with a little slack for rounding.
        Assert.All(lines, l => Assert.InRange(l.FellAt, -1, result.Frames / 60.0 + 1e-6));
        // The sort is stable, so on equal damage the best is the unit listed first.
        Assert.Same(mine.OrderByDescending(l => l.Dealt).First(), BattleTally.Best(lines));
    }

    [Fact]
    public void The_result_screen_lists_every_unit_of_both_sides_under_its_heading_and_marks_the_best()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1 2:1 3:11", level: 2));
        f.Click("StartFightBtn");
        f.Board.FightToOutcome();
        // The result screen opens only after this delay has passed since the outcome.
        f.Wait(PeopleCollection.EndDelay);
        var end = f.Open<UIBattleEndPanel>();
        Assert.False(end.SummaryPanel.ActiveSelf);

        f.Click("SummaryBtn");

        Assert.True(end.SummaryPanel.ActiveSelf);
        // Unused line widgets stay in the list but inactive, so they are filtered out before
        // counting.
        var shown = end.SummaryLines.Where(l => l.Owner.ActiveSelf).Select(l => l.Text).ToList();
        // Three of the player's, then level 2's four Knights.
        Assert.Equal(3 + 4, shown.Count);
        Assert.Single(shown, l => l.StartsWith("\u2605 "));
        Assert.All(shown, l => Assert.Matches(@"\(\d+\): dealt \d+, took \d+, \d+ kills?, (stood to the end|fell at \d+\.\d s)$", l));
        Assert.True(end.YoursHeading.Owner.LocalPosition.Y > end.FoesHeading.Owner.LocalPosition.Y);
        f.Click("SummaryCloseBtn");
        Assert.False(end.SummaryPanel.ActiveSelf);
    }

    [Fact]
    public void Simulate_with_summary_prints_each_units_part_under_the_result()
    {
        using var temp = new TempFolder();
        var run = WindowRun.Start(new[] { "--simulate", "2", "--summary", "--data-dir", temp.Path }, window: false);
        Assert.True(run.ExitCode == 0, run.Error);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^level 2: (victory|defeat), \d+ frames, reward \d+$", lines[0]);
        // The first unit line is one of the player's and carries the asterisk that marks the best
        // in the printed form, as the star does on the screen.
        Assert.Matches(@"^  yours \* .+: dealt \d+", lines[1]);
        Assert.Contains(lines, l => l.StartsWith("  foe "));
    }
}
