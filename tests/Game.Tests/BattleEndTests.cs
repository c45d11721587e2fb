/*
 * Drives the screen that follows a battle and checks what it pays, shows and does next. A test
 * reaches it by the shortcut in Result or by a real fight, clicks one of its two buttons, then
 * reads the player's gold, the labels and the recorded sounds. Time passes only as the fixture
 * ticks, so delays are checked by stepping frames. The needle's angle gives a sector, the sector a
 * factor, and the factor times the earned gold is the bonus.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>
/// The fixtures work on static state; xUnit runs the classes of one collection one after another,
/// so none of them changes it midway through a test here.
/// </summary>
[Collection("Statics")]
public sealed class BattleEndTests
{
    static UIBattleEndPanel Result(HomePanelFixture f, bool victory, long reward)
    {
        f.World.Panels.Close<UIHomePanel>();
        f.Board.SkipToResult();
        f.Board.Session.ShowBattleEnd(victory, reward);
        // One frame lets the opened panel run, and the sounds are cleared after it so that a test
        // sees only those its own clicks cause.
        f.Tick();
        f.Sounds.Clear();
        return f.Open<UIBattleEndPanel>();
    }

    // Stops the needle at an angle, as if it had spun there.
    static void StopNeedle(UIBattleEndPanel end, float z)
    {
        // With the animation still running, the next tick would turn the needle away from the
        // angle set below.
        end.RotaryNeedle.GetComponent<AnimationMachine>().Enabled = false;
        end.RotaryNeedle.Owner.LocalEulerAngles = new Vector3(0, 0, z);
    }

    static string Labels(UIBattleEndPanel end) => string.Join(" ", end.m_RewardTextList.Select(t => t.Text));

    /// <summary>
    /// The doubled labels need both a victory and a fought level that is a multiple of ten: winning
    /// 10 leaves the record at 11 yet shows ×10 first, while losing at 10 or 11 keeps the ordinary
    /// row.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 4, "×5 ×4 ×2 ×3 ×2 ×4 ×2 ×3")]
    [InlineData(true, 10, 11, "×10 ×8 ×4 ×6 ×4 ×8 ×4 ×6")]
    [InlineData(false, 10, 10, "×5 ×4 ×2 ×3 ×2 ×4 ×2 ×3")]
    [InlineData(false, 11, 11, "×5 ×4 ×2 ×3 ×2 ×4 ×2 ×3")]
    public void A_victory_raises_the_level_once_and_the_boss_table_follows_every_tenth(bool victory, int level, int after, string labels)
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1", level: level));
        var end = Result(f, victory, 40);
        Assert.Equal(after, f.Player.level);
        Assert.Equal(labels, Labels(end));
        Assert.Equal((victory, !victory), (end.Victory.ActiveSelf, end.Defeat.ActiveSelf));
        Assert.Equal("+40", end.EarnedGoldNum.Text);
        // The roster was cleared for the board's reset.
        Assert.Empty(f.Board.Roster.m_ShowPlayers);
        Assert.Empty(f.Board.Roster.m_ShowEnemys);
    }

    /// <summary>
    /// Eight sectors of 45 degrees are numbered downwards as the angle grows, each including its
    /// lower bound: 100 holds 2 whole sectors, and 7 - 2 = 5. A negative angle is wrapped, so -45
    /// reads as 315.
    /// </summary>
    [Theory]
    [InlineData(0f, 7)]
    [InlineData(44.9f, 7)]
    [InlineData(45f, 6)]
    [InlineData(100f, 5)]
    [InlineData(314.9f, 1)]
    [InlineData(315f, 0)]
    [InlineData(359.9f, 0)]
    [InlineData(360f, 7)] // a full turn reads as none, not as the missing sector -1
    [InlineData(-45f, 0)]
    public void The_needle_reads_the_sector_it_points_at(float z, int sector) =>
        Assert.Equal(sector, UIBattleEndPanel.GetSectorIndex(z));

    // Before the screen's first frame hook: the needle rests pointing up, over the last sector's ×3.
    [Fact]
    public void The_bonus_shows_the_amount_under_the_resting_needle_from_the_first_frame()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1", level: 3));
        f.World.Panels.Close<UIHomePanel>();
        f.Board.SkipToResult();
        f.Board.Session.ShowBattleEnd(true, 40);

        // No tick comes before this read: angle 0 is sector 7, ×3, and 3 × 40 = 120.
        Assert.Equal("120", f.Open<UIBattleEndPanel>().AdRewardGoldNum.Text);
    }

    [Fact]
    public void The_bonus_stops_the_needle_pays_its_sector_once_and_goes_home_after_1_8_s()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1", level: 3));
        var end = Result(f, true, 40);
        StopNeedle(end, 100);
        // The panel reads the stopped needle in this frame: 100 degrees is sector 5, ×4, so 40
        // becomes 160.
        f.Tick();
        Assert.Equal("160", end.AdRewardGoldNum.Text);
        long gold = f.Player.goldNum;

        f.Click("AdRewardBtn");
        f.Click("AdRewardBtn");

        Assert.Equal(gold + 160, f.Player.goldNum);
        Assert.Equal("+160", end.EarnedGoldNum.Text);
        Assert.False(end.ThanksBtn.Owner.ActiveSelf);
        Assert.True(end.GoldGet.ActiveSelf);
        Assert.Equal(new[] { "GoldGet" }, f.Sounds);
        Assert.False(end.RotaryNeedle.GetComponent<AnimationMachine>().Enabled);

        // Four frames short of the delay the panel must still be open; those four frames then
        // close it, which pins the delay from both sides.
        f.Wait(UIBattleEndPanel.BackDelay - 4 / 60f);
        Assert.NotNull(f.Open<UIBattleEndPanel>());
        f.Wait(4 / 60f);
        Assert.Null(f.Open<UIBattleEndPanel>());
        Assert.NotNull(f.Home);
        // The board is laid out again: the player's unit on its cell, the enemies of level 4 (the last level of the table comes round).
        Assert.Equal("1 - - - - - - - - - - - - - -", f.Board.Board());
        Assert.Single(f.Board.Roster.m_ShowPlayers);
        Assert.NotEmpty(f.Board.Roster.m_ShowEnemys);
    }

    // As a player plays: a won battle, the result screen, and back to a board set for the next level.
    [Fact]
    public void After_a_won_battle_the_board_meets_the_next_levels_enemies()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:10 2:10 3:10 4:10 5:10", level: 2));
        string LineUp() => string.Join(" ", f.Board.Shown(f.Board.Roster.m_ShowEnemys).Select(u => u.m_ID));
        Assert.Equal("12 12 12 12", LineUp());

        f.Board.StartBattle();
        f.Board.FightToOutcome();
        Assert.Empty(f.Board.Roster.m_ShowEnemys);
        f.Wait(PeopleCollection.EndDelay);
        f.Click("ThanksBtn");
        f.Wait(UIBattleEndPanel.BackDelay);

        Assert.Null(f.Open<UIBattleEndPanel>());
        Assert.Equal(3, f.Player.level);
        Assert.Equal("1 1", LineUp());
    }

    [Fact]
    public void Thanks_pays_the_plain_gold_once_while_the_needle_spins_on()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1", level: 1));
        var end = Result(f, true, 40);
        long gold = f.Player.goldNum;
        var goldEvents = new List<bool>();
        f.World.Events.Register((int)MEventType.UpGoldNum, (_, p) => goldEvents.Add((bool)p[0]));

        f.Click("ThanksBtn");
        f.Click("AdRewardBtn");

        Assert.Equal(gold + 40, f.Player.goldNum);
        Assert.Equal(new[] { true }, goldEvents);
        Assert.Equal(new[] { "GoldGet" }, f.Sounds);
        var readings = new HashSet<string>();
        var angles = new HashSet<float>();
        // At 60 frames a second 150 frames are 2.5 s, longer than the way home takes, so the loop
        // ends by the panel closing.
        for (int i = 0; i < 150; i++)
        {
            f.Tick();
            if (f.Open<UIBattleEndPanel>() == null) break;
            readings.Add(end.AdRewardGoldNum.Text);
            angles.Add(end.NeedleAngle);
        }
        Assert.True(angles.Count > 30);
        // The factors 2, 3, 4 and 5 times 40, sorted as numbers, since as text 80 would come last.
        Assert.Equal(new[] { "80", "120", "160", "200" }, readings.OrderBy(int.Parse));
        Assert.NotNull(f.Home);
        Assert.Equal(2, f.Player.level);
    }

    [Fact]
    public void Nothing_earned_still_sounds_and_flashes()
    {
        using var f = new HomePanelFixture();
        var end = Result(f, false, 0);
        long gold = f.Player.goldNum;
        // 320 degrees is sector 0, ×5, yet 5 × 0 is still 0: the click must show its effects
        // without changing the gold.
        StopNeedle(end, 320);
        f.Click("AdRewardBtn");
        Assert.Equal(gold, f.Player.goldNum);
        Assert.Equal("+0", end.EarnedGoldNum.Text);
        Assert.True(end.GoldGet.ActiveSelf);
        Assert.Equal(new[] { "GoldGet" }, f.Sounds);
    }
}
