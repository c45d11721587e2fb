/*
 * Exercises the roster that creates, pools and saves the units on the board, together with the
 * enemy half that fills itself from the level table. Most tests build a BoardFixture from a record
 * string of cell:role pairs, then create units or shots and look at the roster's lists. The level
 * tests feed small JSON tables to Level_Config and ask which row and strength a level gets, or
 * have the row placed on the board.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests;

/// <summary>
/// The tests change tables and singletons reached through statics, such as DataManager.Instance,
/// and xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection("Statics")]
public sealed class RosterTests
{
    /// <summary>
    /// Creates a player's unit from its table row and then settles it on its cell. The result is
    /// null when the roster has no free cell, so the second step is skipped in that case.
    /// </summary>
    static SceneObject Buy(BoardFixture f, int roleId)
    {
        var r = DataManager.Instance.role_Config.GetRoleItem(roleId);
        var obj = f.Roster.CreateChessPieces(CreateChessPiecesType.Player, r.model, r.type, r.id, r.atk, r.def, r.hp, r.rewardGold, r.nextId, 0);
        obj?.GetComponent<ChessPiecesBaseControl>().CreateEndSetOneselfChessGrid();
        return obj;
    }

    [Theory]
    [InlineData(1, 4f - 0.219f)]
    [InlineData(10, 1.81f)]
    [InlineData(11, 3.2f)]
    public void A_new_player_unit_is_scaled_down_by_its_grade(int roleId, float factor)
    {
        using var f = new BoardFixture(BoardFixture.Record(""));
        var obj = Buy(f, roleId);
        // The factor is a divisor, so a smaller one gives a bigger figure: role 10 at 1.81 stands
        // about twice as tall as role 1 at 3.781.
        Assert.Equal(BattleTemplates.FigureScale / factor, obj.LocalScale.X, 5);
        Assert.Equal(f.Roster.Owner, obj.Parent);
        Assert.Equal(DataManager.Instance.role_Config.GetRoleItem(roleId).model, obj.Name);
    }

    [Fact]
    public void Enemies_are_scaled_by_3_2_and_face_the_player()
    {
        using var f = new BoardFixture(BoardFixture.Record("", level: 3));
        var enemies = f.Shown(f.Roster.m_ShowEnemys);
        Assert.Equal(2, enemies.Count);
        foreach (var e in enemies)
        {
            Assert.Equal(BattleTemplates.FigureScale / 3.2f, e.Owner.LocalScale.X, 5);
            Assert.Equal(180f, e.Owner.EulerAngles.Y, 3);
            Assert.Equal(ChessType.Enemy, e.m_ChessType);
        }
        var offset = GameDataListeningMgr.m_OffsetValue;
        var cell0 = f.EnemyCell(0).Owner.Position;
        // An enemy takes its cell's X, a fixed board height, and the cell's Z less the shared
        // offset.
        Assert.Equal(new Vector3(cell0.X, ChessPiecesBaseControl.BoardHeight, cell0.Z - offset.Z), enemies[0].Owner.Position);
    }

    [Fact]
    public void A_parked_unit_is_reused_only_for_its_own_role()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:2 2:11"));
        // Saved cells count from 1 and UnitOn from 0, so this is the role 2 unit saved as "1:2".
        var parked = f.UnitOn(0).Owner;
        // Being inactive is what makes a unit available for reuse.
        parked.SetActive(false);
        var warrior = Buy(f, 12);
        Assert.NotSame(parked, warrior);
        var again = Buy(f, 2);
        Assert.Same(parked, again);
        Assert.True(again.ActiveSelf);
        // Two restored units and one new warrior; taking the parked unit back adds no entry.
        Assert.Equal(3, f.Roster.m_PlayerPeoples.Count);
    }

    [Fact]
    public void With_every_player_cell_taken_nothing_is_created()
    {
        // Puts role 11 on each of the 15 player cells.
        var saved = string.Join(" ", Enumerable.Range(1, 15).Select(p => $"{p}:11"));
        using var f = new BoardFixture(BoardFixture.Record(saved));
        Assert.Null(Buy(f, 1));
        Assert.Equal(15, f.Roster.m_PlayerPeoples.Count);
    }

    [Fact]
    public void Shots_are_pooled_by_label_and_new_impacts_are_half_size()
    {
        using var f = new BoardFixture();
        var first = f.Roster.CreateObject(CreateObjcetType.Bullet, "1_3");
        var second = f.Roster.CreateObject(CreateObjcetType.Bullet, "1_3");
        // The first shot is still active, so asking for the same label must make another.
        Assert.NotSame(first, second);
        first.SetActive(false);
        Assert.Same(first, f.Roster.CreateObject(CreateObjcetType.Bullet, "1_3"));
        Assert.NotSame(first, f.Roster.CreateObject(CreateObjcetType.Bullet, "1_4"));
        Assert.Equal("1_3", first.GetComponent<FireballControl>().m_Label);

        var impact = f.Roster.CreateObject(CreateObjcetType.HitBullet, "1_3");
        Assert.Equal(0.5f, impact.LocalScale.X);
        impact.SetActive(false);
        Assert.Same(impact, f.Roster.CreateObject(CreateObjcetType.HitBullet, "1_3"));
        // The reused impact stays at 0.5; halving it again on reuse would give 0.25.
        Assert.Equal(0.5f, impact.LocalScale.X);
        // A label without a template throws rather than returning null.
        Assert.Throws<KeyNotFoundException>(() => f.Roster.CreateObject(CreateObjcetType.Bullet, "2_11"));
    }

    [Fact]
    public void Saving_stores_cell_numbers_in_the_order_of_the_units_on_show()
    {
        using var f = new BoardFixture(BoardFixture.Record("5:11 1:1"));
        f.Roster.SavePlayerPos();
        // The saved text follows the order of the units, not of the cells: 5 stays ahead of 1.
        Assert.Equal("5:11 1:1", f.Saved());
    }

    [Fact]
    public void A_level_row_with_two_enemies_on_one_cell_places_both()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1"));
        DataManager.Instance.level_Config.FromJson("""{"array":[{"id":1,"monsterList":[{"pos":2,"id":11},{"pos":2,"id":12}]}]}""");
        // Init clears out the enemies the fixture placed at its own start, which would otherwise
        // be counted with the two from this row.
        f.Roster.Init();
        EnemyGridControl.GetInstance.CreateEnemy(1);
        var enemies = f.Shown(f.Roster.m_ShowEnemys);
        Assert.Equal(2, enemies.Count);
        Assert.Equal(enemies[0].Owner.Position, enemies[1].Owner.Position);
    }

    // A table of levels 1 to 12; past it the last ten (3 to 12) come round, a fifth stronger each time.
    [Theory]
    [InlineData(12, 12, 1f)]
    [InlineData(13, 3, 1.2f)]
    [InlineData(22, 12, 1.2f)]
    [InlineData(23, 3, 1.4f)]
    [InlineData(40, 10, 1.6f)]
    public void Past_the_last_level_the_last_ten_repeat_with_stronger_enemies(int level, int row, float strength)
    {
        var table = new Level_Config();
        table.FromJson("{\"array\":[" + string.Join(",", Enumerable.Range(1, 12).Select(i => $"{{\"id\":{i},\"monsterList\":[]}}")) + "]}");
        // Level 40 is 27 past level 13, where the repeat begins. 27 % 10 = 7 leads to row 3 + 7 =
        // 10, and 27 / 10 = 2 full rounds plus the current one give 1 + 3 * 0.2 = 1.6.
        Assert.True(EnemyGridControl.TryFindLevel(table, level, out var found, out float s));
        Assert.Equal(row, found.id);
        Assert.Equal(strength, s, 5);
    }

    [Fact]
    public void A_short_table_repeats_whole_and_a_level_below_1_has_no_row()
    {
        var table = new Level_Config();
        table.FromJson("""{"array":[{"id":1,"monsterList":[]},{"id":2,"monsterList":[]}]}""");
        // With two rows the whole table is the round: levels 3 and 4 are the first repeat, and 5
        // starts the second at row 1 with 1 + 2 * 0.2 = 1.4.
        Assert.True(EnemyGridControl.TryFindLevel(table, 5, out var row, out float s));
        Assert.Equal(1, row.id);
        Assert.Equal(1.4f, s, 5);
        Assert.False(EnemyGridControl.TryFindLevel(table, 0, out _, out _));
    }

    [Fact]
    public void Regression_a_level_past_the_table_still_places_enemies_with_raised_stats()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1", level: 4));
        var enemies = f.Shown(f.Roster.m_ShowEnemys);
        Assert.Single(enemies);
        Assert.Equal(11, enemies[0].m_ID);
        // The first repeat raises stats by a fifth, so 120 health and 12 attack come from 100 and
        // 10.
        Assert.Equal(120f, enemies[0].m_MaxHp, 3);
        Assert.Equal(12f, enemies[0].m_Hurt, 3);
    }

    [Fact]
    public void A_level_row_naming_a_missing_role_stops_there_with_an_error()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1"));
        DataManager.Instance.level_Config.FromJson("""{"array":[{"id":1,"monsterList":[{"pos":1,"id":11},{"pos":2,"id":99},{"pos":3,"id":11}]}]}""");
        f.Roster.Init();
        EnemyGridControl.GetInstance.CreateEnemy(1);
        // The enemy before the bad entry stays, and the valid one after it is not placed.
        Assert.Single(f.Roster.m_ShowEnemys);
        Assert.True(f.Lines.Contains("role 99", LogLevel.Error));
    }
}
