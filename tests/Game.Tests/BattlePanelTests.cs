using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

[Collection("Statics")]
public sealed class BattlePanelTests
{
    static UIBattlePanel StartBattle(HomePanelFixture f)
    {
        DataManager.Instance.m_EnemyHurtFoldReward = 77;
        f.Click("StartFightBtn");
        // Frozen where it stands: the hits below are sent by hand.
        GameDataListeningMgr.m_IsPlayGame = false;
        return f.Open<UIBattlePanel>();
    }

    // A reward sent by hand: where the display shows it, without a unit that was hit.
    static void Hit(HomePanelFixture f, int reward, Vector3 at) =>
        f.World.Events.Send((int)MEventType.EnemyHurtReward, reward, at);

    [Fact]
    public void Hits_in_one_frame_fan_out_to_the_right_and_a_finished_text_is_reused_from_offset_0()
    {
        using var f = new HomePanelFixture();
        var hud = StartBattle(f);
        Assert.Equal(0, DataManager.Instance.m_EnemyHurtFoldReward);
        // Level 1's one enemy, a Brawler on enemy cell 2, pays 7 a hit.
        var enemy = f.Board.Shown(f.Board.Roster.m_ShowEnemys).Single();
        for (int i = 0; i < 3; i++) enemy.SetHp(1f);

        var xs = hud.m_RewardTextList.Select(t => t.Owner.LocalPosition.X).ToList();
        Assert.Equal(new[] { 0f, 60f, 120f }, xs.Select(x => x - xs[0]));
        Assert.All(hud.m_RewardTextList, t => Assert.Equal("$7", t.Text));
        Assert.Equal((21L, 3), (DataManager.Instance.m_EnemyHurtFoldReward, hud.m_RewardTextShowingNum));
        Assert.Equal(Utils.GetNumString(21), hud.GoldNumText.Text);

        float startY = hud.m_RewardTextList[0].Owner.LocalPosition.Y;
        f.Wait(UIBattlePanel.RiseSeconds);
        Assert.All(hud.m_RewardTextList, t => Assert.False(t.Owner.ActiveSelf));
        Assert.Equal(0, hud.m_RewardTextShowingNum);

        enemy.SetHp(1f);
        Assert.Equal(3, hud.m_RewardTextList.Count);
        var first = hud.m_RewardTextList[0];
        Assert.True(first.Owner.ActiveSelf);
        Assert.Equal((xs[0], startY), (first.Owner.LocalPosition.X, first.Owner.LocalPosition.Y));
        Assert.Equal(Utils.GetNumString(28), hud.GoldNumText.Text);
        f.Wait(UIBattlePanel.RiseSeconds / 2);
        Assert.InRange(first.Owner.LocalPosition.Y, startY + 1, startY + UIBattlePanel.Rise - 1);
    }

    [Fact]
    public void A_fan_of_many_hits_at_the_edge_of_the_board_stays_on_the_screen()
    {
        using var f = new HomePanelFixture();
        var hud = StartBattle(f);
        // Cell 4 of a row stands at the screen's right, where the fan runs out.
        var at = f.Board.EnemyCell(4).Owner.Position;
        for (int i = 0; i < 12; i++) Hit(f, 12, at);

        foreach (var text in hud.m_RewardTextList)
        {
            var box = text.GetComponent<UiRect>().GetScreenRect();
            Assert.InRange(box.Min.X, 0f, f.World.ScreenWidth);
            Assert.InRange(box.Max.X, 0f, f.World.ScreenWidth);
        }
    }

    [Fact]
    public void A_text_starts_50_units_above_the_enemy_as_the_screen_sees_it()
    {
        using var f = new HomePanelFixture();
        var hud = StartBattle(f);
        var at = f.Board.EnemyCell(4).Owner.Position;
        Hit(f, 5, at);

        var text = hud.m_RewardTextList[0];
        var pixel = f.Board.Camera.WorldToScreen(at);
        var box = text.GetComponent<UiRect>().GetScreenRect();
        float perUnit = f.World.ScreenWidth / f.World.Panels.RootCanvasSize.X;
        Assert.Equal(pixel.X, box.Center.X, 1);
        Assert.Equal(pixel.Y + UIBattlePanel.Lift * perUnit, box.Center.Y, 1);
    }

    [Fact]
    public void The_gold_is_counted_by_the_hits_so_a_display_closed_or_open_changes_nothing_and_the_next_battle_starts_from_0()
    {
        using var f = new HomePanelFixture();
        StartBattle(f);
        var enemy = f.Board.Shown(f.Board.Roster.m_ShowEnemys).Single();
        enemy.SetHp(1f);
        f.World.Panels.Close<UIBattlePanel>();
        enemy.SetHp(1f);
        Hit(f, 5, Vector3.Zero);
        Assert.Equal(14, DataManager.Instance.m_EnemyHurtFoldReward);

        f.World.Panels.Open<UIBattlePanel>();
        Assert.Equal(14, DataManager.Instance.m_EnemyHurtFoldReward);
        f.Board.ReturnFromResult();
        f.Board.StartBattle();
        Assert.Equal(0, DataManager.Instance.m_EnemyHurtFoldReward);
    }
}
