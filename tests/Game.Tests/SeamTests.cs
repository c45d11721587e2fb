/*
 * Plays through situations where several systems hand over to each other, each test setting up one
 * such moment and checking both the live state and the stored record. Board tests use BoardFixture
 * with simulated dragging, screen tests use HomePanelFixture, and the start-up tests boot a bare
 * GameFixture, once across two games to imitate a restart. The last group pins the gold
 * arithmetic, first through Gold itself and then through the places that add rewards.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>Faults found where the game's parts meet: the pause after a battle, the enemy's half, the start-up, the result screen.</summary>
[Collection("Statics")]
public sealed class SeamTests
{
    // Both sides fight until the enemy's last unit falls, one of ours fallen too: the game is in the pause after the battle.
    static void WinLosingOne(BoardFixture f)
    {
        f.StartBattle();
        f.Tick();
        // Our unit has to fall before the enemies do, because the last enemy's fall ends the
        // battle.
        var fallen = f.Shown(f.Roster.m_ShowPlayers)[0];
        // SetHp is given damage here, and twice the maximum health is sure to be fatal.
        fallen.SetHp(fallen.m_MaxHp * 2);
        foreach (var enemy in f.Shown(f.Roster.m_ShowEnemys)) enemy.SetHp(enemy.m_MaxHp * 2);
        Assert.Equal(GamePhase.AfterBattle, f.Phase);
    }

    [Fact]
    public void A_touch_in_the_pause_after_a_battle_leaves_the_board_and_its_save_alone()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:11 2:1 3:1"));
        WinLosingOne(f);
        var saved = f.Saved();
        // The fallen unit is no longer on show, so the first one listed is a survivor that could
        // be dragged.
        var mover = f.Shown(f.Roster.m_ShowPlayers)[0];
        var before = mover.Owner.Position;

        f.PickUp(mover);
        // Cell 9 counts from 0 and is empty, so outside this pause it would be a valid place to
        // drop the unit.
        f.HoldOver(f.PlayerCell(9).Owner.Position);
        f.Release();

        Assert.Equal(saved, f.Saved());
        Assert.Equal(before, mover.Owner.Position);
        Assert.Equal(GamePhase.AfterBattle, f.Phase);
        f.ReturnFromResult();
        // One entry for each of the 15 cells, the role id or a dash. The unit that fell is back on
        // its first cell.
        Assert.Equal("11 1 1 - - - - - - - - - - - -", f.Board());
        Assert.Equal("1:11 2:1 3:1", f.Saved());
    }

    [Fact]
    public void A_unit_cannot_be_dropped_on_the_enemys_half()
    {
        using var f = new BoardFixture(BoardFixture.Record("3:1"));
        var unit = f.UnitOn(2);
        // Level 1's enemy stands on enemy cell 2; cell 4 is empty. Neither is a place for a player's unit.
        foreach (int enemyCell in new[] { 2, 4 })
        {
            f.PickUp(unit);
            f.HoldOver(f.EnemyCell(enemyCell).Owner.Position);
            Assert.False(f.EnemyCell(enemyCell).m_IsUp);
            f.Release();

            Assert.Equal("- - 1 - - - - - - - - - - - -", f.Board());
            Assert.Equal("3:1", f.Saved());
            // This holds for the occupied cell 2 as well: the enemy standing there is not entered
            // in its cell's m_CurrentChessPieces.
            Assert.Null(f.EnemyCell(enemyCell).m_CurrentChessPieces);
        }
        // A full battle and return follow, to show that the refused drops left nothing behind that
        // changes the board later.
        f.StartBattle();
        f.FightToOutcome();
        f.ReturnFromResult();
        Assert.Equal("- - 1 - - - - - - - - - - - -", f.Board());
    }

    [Fact]
    public void A_unit_picked_up_on_the_first_frame_of_the_board_leaves_its_cell()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        var hand = new ManualInput();
        game.World.Input.Source = hand;
        // The board has just come up: its units were made this frame and have not yet looked down at their cells.
        game.Boot();
        var half = PlayerGridControl.GetInstance;
        var unit = half.Cells[0].m_CurrentChessPieces.GetComponent<ChessPiecesBaseControl>();
        var camera = ViewCamera.FindMain(game.World);
        var from = camera.WorldToScreen(unit.HitPoint.Position);
        var to = MouseControl.PointerOver(camera, half.Cells[7].Owner.Position);

        // The press comes straight after Boot with no frame between; a Tick here would let the
        // units find their cells and the case would be lost.
        hand.Press(from.X, from.Y);
        game.Tick();
        hand.Move(to.X, to.Y);
        game.Tick(10);
        hand.Release();
        game.Tick();

        // Exactly one occupied cell also proves that cell 0 was released, not just that cell 7 was
        // taken.
        Assert.Equal(new[] { 7 }, Enumerable.Range(0, half.Cells.Count).Where(i => half.Cells[i].m_CurrentChessPieces != null));
        // Cell index 7 is saved as 8, since the record counts cells from 1.
        Assert.Equal("8:1", string.Join(" ", DataManager.Instance.userData.MyPlayerData.playerPosItems.Select(p => $"{p.pos}:{p.id}")));
    }

    [Fact]
    public void With_no_unit_restored_at_start_up_the_buy_buttons_still_show()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        // The record's repair drops its one unit: role 99 is in no table.
        game.Store.Set(UserData.StoreKey, BoardFixture.Record("1:99"));

        game.Boot();

        var home = game.World.Panels.GetOpen<UIHomePanel>();
        // Confirms that the repair really emptied the record, without which the button checks
        // would prove nothing.
        Assert.Equal("", string.Join(" ", DataManager.Instance.userData.MyPlayerData.playerPosItems.Select(p => p.id)));
        Assert.True(home.ArcherBtn.Owner.ActiveSelf);
        Assert.True(home.MonsterBtn.Owner.ActiveSelf);
    }

    [Fact]
    public void The_first_warriors_card_is_in_the_store_as_soon_as_the_warrior_is_bought()
    {
        using var f = new HomePanelFixture();
        f.Click("MonsterBtn");

        // What a start after a quit here would read.
        var stored = new UserData.PlayerData();
        // Reads the record back from the store, not from the live player data, so a card number
        // that was only set in memory would fail.
        JsonRecords.Overwrite(f.World.Store.Get(UserData.StoreKey), stored);
        Assert.Equal(UIHomePanel.WarriorRole, stored.m_ChessPiecesIconID2);
        Assert.Contains(stored.playerPosItems, p => p.id == UIHomePanel.WarriorRole);
    }

    [Fact]
    public void The_wheels_bonus_on_a_huge_reward_never_wraps()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1", level: 10));
        f.World.Panels.Close<UIHomePanel>();
        f.Board.SkipToResult();
        f.Board.Session.ShowBattleEnd(true, 300_000_000);
        f.Tick();
        var end = f.Open<UIBattleEndPanel>();
        // The boss table's x10 sector.
        end.RotaryNeedle.GetComponent<AnimationMachine>().Enabled = false;
        // The needle's animation is switched off first, so it cannot turn the needle away from
        // this angle before the click.
        end.RotaryNeedle.Owner.LocalEulerAngles = new Vector3(0, 0, 340);

        f.Click("AdRewardBtn");

        // 300,000,000 * 10 is above the 32-bit limit of 2,147,483,647 and would wrap to
        // -1,294,967,296. The 999 is the gold the player had before.
        Assert.Equal(999 + 3_000_000_000L, f.Player.goldNum);
    }

    [Fact]
    public void Quitting_on_the_result_screen_keeps_the_battles_gold_and_pays_it_at_the_next_start()
    {
        // Lives outside both games and carries the stored keys from the first to the second, as a
        // disk would.
        var store = new MemoryStore();
        using (var game = new GameFixture())
        {
            PseudoUniqueId.StoreGroup(game.Store, 1);
            game.Boot();
            var session = GameSession.Of(game.World);
            game.World.Panels.Close<UIHomePanel>();
            // Walks the phases in the order a real battle passes them, so the result is shown from
            // the Result phase.
            session.Phases.Go(GamePhase.Battle);
            session.Phases.Go(GamePhase.AfterBattle);
            session.Phases.Go(GamePhase.Result);
            session.ShowBattleEnd(true, 640);
            game.Tick();
            // The level has already gone up although no button was pressed; only the gold is still
            // waiting.
            Assert.Equal(2, DataManager.Instance.userData.MyPlayerData.level);
            // The game closes here, before either button.
            foreach (var key in new[] { UserData.StoreKey, PseudoUniqueId.infoPrstDataPath }) store.Set(key, game.Store.Get(key));
        }

        using var again = new GameFixture();
        foreach (var key in new[] { UserData.StoreKey, PseudoUniqueId.infoPrstDataPath }) again.Store.Set(key, store.Get(key));
        again.Boot();
        var record = DataManager.Instance.userData.MyPlayerData;
        // The reward is in the gold and unpaidReward is back to 0, so a further start has nothing
        // left to pay.
        Assert.Equal((2, 999 + 640L, 0L), (record.level, record.goldNum, record.unpaidReward));
        Assert.True(again.Log.Contains("was not taken before the game closed"));
    }

    // Sums and products of gold → what the record holds: never below nothing, never past the most it can hold.
    public static TheoryData<long, long, long> Sums => new()
    {
        { 999, 640, 1639 },
        { long.MaxValue - 5, 100, long.MaxValue },
        { long.MaxValue, long.MaxValue, long.MaxValue },
        { 100, -160, 0 },
        { 0, long.MinValue, 0 },
    };

    /// <summary>
    /// Plain 64-bit addition would turn the third row, the maximum added to itself, into -2. The
    /// rows with a negative sum stop at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sums))]
    public void Gold_sums_saturate(long gold, long added, long expected) => Assert.Equal(expected, Gold.Add(gold, added));

    /// <summary>
    /// A third of the maximum times 4 is past the top and is held there, while a factor of 0 gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(300_000_000, 10, 3_000_000_000)]
    [InlineData(long.MaxValue / 3, 4, long.MaxValue)]
    [InlineData(40, 0, 0)]
    public void Gold_products_saturate(long amount, int factor, long expected) => Assert.Equal(expected, Gold.Times(amount, factor));

    [Fact]
    public void A_battles_gold_goes_past_what_32_bits_hold()
    {
        using var f = new BoardFixture();
        f.StartBattle();
        // Puts the running reward at the 32-bit limit, so whatever the next hit adds must go past
        // it.
        DataManager.Instance.m_EnemyHurtFoldReward = int.MaxValue;
        f.Shown(f.Roster.m_ShowEnemys).Single().SetHp(1f);
        // The hit of 1 is worth 7 gold here. The L suffix makes the expected sum 64-bit:
        // 2,147,483,654.
        Assert.Equal(int.MaxValue + 7L, DataManager.Instance.m_EnemyHurtFoldReward);
    }

    [Fact]
    public void A_rich_players_next_reward_keeps_the_gold_at_the_most_a_record_holds()
    {
        using var f = new BoardFixture();
        // Only 10 below the limit, so the 640 added next cannot fit and the total must stop at the
        // maximum.
        f.Record().goldNum = long.MaxValue - 10;
        DataManager.Instance.userData.AddGoldNum(640);
        Assert.Equal(long.MaxValue, f.Record().goldNum);
    }
}
