using Engine;

namespace Game.Tests;

/// <summary>What the game does where its rules would lose a unit, a cell or a level: each mend, on the path that needs it.</summary>
[Collection("Statics")]
public sealed class MendTests
{
    [Fact]
    public void A_unit_found_on_no_cell_at_a_save_is_kept_at_a_free_cell_and_said_to_be_a_fault()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        var stranded = f.UnitOn(1);
        f.PlayerCell(1).Occupy(null);
        stranded.m_CurrentChessGridControl = stranded.m_OneselfChessGridControl = null;

        f.Roster.SavePlayerPos();

        Assert.Equal("1:1 2:11", f.Saved());
        Assert.Same(stranded, f.UnitOn(1));
        Assert.Contains(f.Lines.Errors, e => e.Contains("stood on no cell"));
    }

    [Fact]
    public void An_enemy_placed_off_its_half_is_left_out_and_the_rest_are_placed()
    {
        using var f = new BoardFixture();
        var table = DataManager.Instance.level_Config;
        table.levelItemDic[1].monsterList.Add(new MonsterPosItem { pos = 16, id = 11 });
        table.levelItemDic[1].monsterList.Add(new MonsterPosItem { pos = 5, id = 11 });
        f.Roster.Init();

        EnemyGridControl.GetInstance.CreateEnemy(1);

        Assert.Equal(2, f.Roster.m_ShowEnemys.Count);
        Assert.Contains(f.Lines.Errors, e => e.Contains("enemy cell 16") && e.Contains("left out"));
    }

    [Fact]
    public void A_level_the_table_lacks_places_no_enemy_and_says_so()
    {
        using var f = new BoardFixture();
        f.Roster.Init();
        EnemyGridControl.GetInstance.CreateEnemy(0);
        Assert.Empty(f.Roster.m_ShowEnemys);
        Assert.Contains(f.Lines.Errors, e => e.Contains("no level 0"));
    }

    [Fact]
    public void A_merge_into_a_role_the_table_lacks_sends_the_unit_back_and_merges_nothing()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:1"));
        DataManager.Instance.role_Config.roleItemDic.Remove(2);

        f.Drag(0, 1);

        Assert.Equal("1 1 - - - - - - - - - - - - -", f.Board());
        Assert.Equal("1:1 2:1", string.Join(" ", f.Record().playerPosItems.Select(p => $"{p.pos}:{p.id}").Order()));
        Assert.Contains(f.Lines.Errors, e => e.Contains("merges into role 2"));
    }

    [Fact]
    public void A_swap_of_a_unit_that_had_no_source_cell_sends_it_back()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        // The unit's cell is lost before it is picked up: a swap would leave the other unit nowhere.
        var unit = f.UnitOn(0);
        f.PlayerCell(0).Occupy(null);
        f.PickUp(unit);
        f.HoldOver(f.PlayerCell(1).Owner.Position);
        f.Release();

        Assert.Same(f.UnitOn(1).Owner, f.PlayerCell(1).m_CurrentChessPieces);
        Assert.Equal(11, f.UnitOn(1).m_ID);
    }

    [Fact]
    public void A_drop_over_a_cell_another_unit_holds_sends_the_unit_back()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 5:11"));
        var unit = f.UnitOn(0);
        f.PickUp(unit);
        f.HoldOver(f.PlayerCell(2).Owner.Position);
        // While it hovers over the empty cell, another unit takes that cell.
        f.PlayerCell(2).Occupy(f.UnitOn(4).Owner);
        unit.m_OneselfChessGridControl = f.PlayerCell(0);
        f.Release();

        Assert.Same(unit.Owner, f.PlayerCell(0).m_CurrentChessPieces);
    }

    [Fact]
    public void A_unit_switched_off_outside_a_battle_frees_only_a_cell_that_holds_it()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        var unit = f.UnitOn(0);
        // Its look down names the other unit's cell: switching it off must not empty that one.
        unit.m_OneselfChessGridControl = f.PlayerCell(1);

        unit.Owner.SetActive(false);

        Assert.NotNull(f.PlayerCell(1).m_CurrentChessPieces);
    }
}
