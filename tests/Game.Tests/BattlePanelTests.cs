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

    static IEnumerable<UiText> Flying(UIBattlePanel hud) => hud.m_RewardTextList.Where(t => t.Owner.ActiveSelf);

    static long Shown(UiText plate) => long.Parse(plate.Text.TrimStart('$'), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Hits_on_one_enemy_in_one_frame_join_one_plate_and_a_finished_plate_is_reused_where_it_started()
    {
        using var f = new HomePanelFixture();
        var hud = StartBattle(f);
        Assert.Equal(0, DataManager.Instance.m_EnemyHurtFoldReward);
        // Level 1's one enemy, a Brawler on enemy cell 2, pays 7 a hit.
        var enemy = f.Board.Shown(f.Board.Roster.m_ShowEnemys).Single();
        for (int i = 0; i < 3; i++) enemy.SetHp(1f);

        var plate = Assert.Single(hud.m_RewardTextList);
        Assert.Equal("$21", plate.Text);
        Assert.Equal((21L, 1), (DataManager.Instance.m_EnemyHurtFoldReward, hud.m_RewardTextShowingNum));
        Assert.Equal(Utils.GetNumString(21), hud.GoldNumText.Text);
        var start = plate.Owner.LocalPosition;

        // Risen clear of where it started, it takes no more: the next hit has a plate of its own.
        f.Wait(0.6f);
        enemy.SetHp(1f);
        Assert.Equal(new[] { "$21", "$7" }, hud.m_RewardTextList.Select(t => t.Text));
        Assert.Equal(start, hud.m_RewardTextList[1].Owner.LocalPosition);

        f.Wait(UIBattlePanel.RiseSeconds);
        Assert.Empty(Flying(hud));
        Assert.Equal(0, hud.m_RewardTextShowingNum);
        enemy.SetHp(1f);
        Assert.Equal(2, hud.m_RewardTextList.Count);
        Assert.True(plate.Owner.ActiveSelf);
        Assert.Equal(("$7", start), (plate.Text, plate.Owner.LocalPosition));
        Assert.Equal(Utils.GetNumString(35), hud.GoldNumText.Text);
        // Rising at an even pace: half way in half the time.
        f.Tick(30);
        Assert.Equal(start.Y + UIBattlePanel.Rise / 2, plate.Owner.LocalPosition.Y, 1);
    }

    [Fact]
    public void Plates_of_hits_all_over_the_board_never_cover_one_another_and_carry_all_the_gold()
    {
        using var f = new HomePanelFixture();
        var hud = StartBattle(f);
        long sent = 0;
        // Hits far busier than a battle's: every frame three enemies somewhere on the half, each paying its own 1 to 5 digits.
        for (int frame = 0; frame < 90; frame++)
        {
            for (int k = 0; k < 3; k++)
            {
                int cell = (frame * 7 + k * 5) % 15;
                int reward = new[] { 4, 32, 256, 2048, 16384 }[cell % 5];
                Hit(f, reward, f.Board.EnemyCell(cell).Owner.Position);
                if (frame < 20) sent += reward;
            }
            var boxes = Flying(hud).Select(t => t.GetComponent<UiRect>().GetScreenRect()).ToList();
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    Assert.False(boxes[i].Min.X < boxes[j].Max.X && boxes[j].Min.X < boxes[i].Max.X && boxes[i].Min.Y < boxes[j].Max.Y && boxes[j].Min.Y < boxes[i].Max.Y,
                        $"frame {frame}: plates at {boxes[i].Center} and {boxes[j].Center} overlap");
            foreach (var text in Flying(hud))
                Assert.True(text.GetComponent<UiRect>().Size.X >= UIBattlePanel.PlateWidth(Shown(text)), $"'{text.Text}' is wider than its plate");
            // Twenty frames of hits are a third of a second: all of them still fly, and no gold was lost by joining.
            if (frame == 19) Assert.Equal(sent, Flying(hud).Sum(Shown));
            // None rises into the gold's total and caption at the top.
            float top = f.World.ScreenHeight - UIBattlePanel.TopRoom * f.World.ScreenHeight / f.World.Panels.RootCanvasSize.Y;
            Assert.All(boxes, b => Assert.True(b.Center.Y <= top + 1, $"frame {frame}: a plate at {b.Center} is over the total"));
            f.Tick();
        }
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
