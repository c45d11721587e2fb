/*
 * Checks the conveniences of the board between battles: undo, selling and the card with a unit's
 * details. A HomePanelFixture supplies the home screen and, through its Board, the pointer and key
 * input, so each test acts as a player would and then compares the cells shown with the saved
 * record. Moves feed a BoardHistory for the session; a purchase, a sale or the start of a battle
 * empties it.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>Taking back moves on the board and selling units: what they do to the board and to the record.</summary>
[Collection("Statics")]
public sealed class BoardComfortTests
{
    /// <summary>
    /// Reads the record back from the store, so it shows what was really saved. The entries are
    /// sorted because their order in the record does not matter, and the best unit's id is added
    /// because a merge can change it and undo must restore it.
    /// </summary>
    static string Stored(HomePanelFixture f)
    {
        var record = JsonRecords.FromJson<UserData.PlayerData>(f.World.Store.Get(UserData.StoreKey));
        return string.Join(" ", record.playerPosItems.Select(p => $"{p.pos}:{p.id}").Order()) + $" best {record.m_ChessPiecesIconID1}";
    }

    /// <summary>
    /// The key is handled in a frame, so the tick has to follow before the board is read.
    /// </summary>
    static void Undo(HomePanelFixture f)
    {
        f.Board.Input.Key("Ctrl+Z");
        f.Tick();
    }

    [Fact]
    public void Undo_takes_back_drags_swaps_and_merges_one_by_one_and_the_record_follows_exactly()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1 2:1 3:2 4:11"));
        // Holds the record as it was before each move. The state after the last move, the merge,
        // is left out, so the first undo must give back the last entry.
        var states = new List<string> { Stored(f) };
        f.Board.Drag(0, 7);
        states.Add(Stored(f));
        f.Board.Drag(2, 3);
        states.Add(Stored(f));
        // Cell 7 holds the role 1 moved there by the first drag, so this is a merge into role 2.
        f.Board.Drag(1, 7);
        f.Tick(3);
        Assert.Equal("- - 11 2 - - - 2 - - - - - - -", f.Board.Board());
        // The merge has opened a panel over the board, which must be closed and have flown off
        // before undo is tried.
        f.Click("CloseBtn");
        f.Wait(UIRoleShowPanel.FlySeconds);

        for (int i = states.Count - 1; i >= 0; i--)
        {
            Undo(f);
            Assert.Equal(states[i], Stored(f));
        }
        Assert.Equal("1 1 2 11 - - - - - - - - - - -", f.Board.Board());
        // Nothing more to take back, and the button says so.
        Undo(f);
        Assert.Equal(states[0], Stored(f));
        Assert.False(f.Home.UndoBtn.Interactable);
    }

    [Fact]
    public void A_release_that_changes_nothing_is_no_step_and_a_purchase_or_a_battle_ends_the_history()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1 4:11"));
        f.Board.Drag(0, 0);
        Assert.Equal(0, BoardHistory.Of(f.Board.Session).Count);
        f.Board.Drag(0, 6);
        Assert.True(f.Home.UndoBtn.Interactable);

        f.Click("ArcherBtn");
        Assert.Equal(0, BoardHistory.Of(f.Board.Session).Count);
        // Puts a fresh step into the history that the purchase emptied; without it the count of
        // zero after StartBattle would prove nothing.
        f.Board.Drag(6, 8);
        f.Board.StartBattle();
        Assert.Equal(0, BoardHistory.Of(f.Board.Session).Count);
    }

    [Fact]
    public void The_undo_button_takes_back_the_last_move_and_keeps_its_colour_dimmed_or_lit()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1 4:11"));
        var image = f.Home.UndoBtn.Owner.GetComponent<UiImage>();
        // Only the alpha differs between dimmed and lit; the colour itself stays Slate.
        Assert.Equal(HomeLayout.Slate with { A = UIHomePanel.DimmedAlpha }, image.Color);
        f.Board.Drag(0, 6);
        f.Tick();
        // A white button would hide its white arrow and caption.
        Assert.Equal(HomeLayout.Slate, image.Color);
        f.Click("UndoBtn");
        Assert.Equal("1 - - 11 - - - - - - - - - - -", f.Board.Board());
    }

    // Holds the unit over the sell slot and lets go there.
    static void DropOnSellSlot(HomePanelFixture f, int cell)
    {
        f.Board.PickUp(f.Board.UnitOn(cell));
        // Read after the pick-up, because the slot is only on show while a unit is held.
        var slot = f.Home.SellSlot.GetComponent<UiRect>().GetScreenRect();
        f.Board.Input.Move(slot.Center.X, slot.Center.Y);
        f.Tick(5);
        f.Board.Release();
    }

    [Fact]
    public void A_unit_dropped_on_the_sell_slot_is_sold_for_the_grade_1_units_it_is_made_of_and_frees_its_cell()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:1 2:3 4:11"));
        long gold = f.Player.goldNum;
        f.Board.PickUp(f.Board.UnitOn(1));
        Assert.True(f.Home.SellSlot.ActiveSelf);
        f.Board.Release();

        DropOnSellSlot(f, 1);

        // Role 3 is grade 3: four grade-1 units.
        Assert.Equal(gold + 4 * MouseControl.SellValuePerUnit, f.Player.goldNum);
        Assert.Equal("1 - - 11 - - - - - - - - - - -", f.Board.Board());
        Assert.Equal("1:1 4:11", f.Board.Saved());
        Assert.False(f.Home.SellSlot.ActiveSelf);
        Assert.Equal(0, BoardHistory.Of(f.Board.Session).Count);
        Assert.Contains("GoldGet", f.Sounds);
    }

    [Fact]
    public void The_last_unit_on_the_board_cannot_be_sold()
    {
        using var f = new HomePanelFixture();
        long gold = f.Player.goldNum;
        f.Board.PickUp(f.Board.UnitOn(0));
        // The slot tells the player while the unit is still held; the drop below then shows that
        // it is refused and the unit goes back to its cell.
        Assert.Equal("KEEP ONE", f.Home.SellText.Text);

        f.Board.Release();
        DropOnSellSlot(f, 0);

        Assert.Equal(gold, f.Player.goldNum);
        Assert.Equal("1 - - - - - - - - - - - - - -", f.Board.Board());
        Assert.Equal("1:1", f.Board.Saved());
    }

    /// <summary>
    /// The price doubles with each grade: grade 5 is 16 units at 80, or 1280, and grade 10 is 512
    /// units, or 40960.
    /// </summary>
    [Theory]
    [InlineData(1, 80)]
    [InlineData(2, 160)]
    [InlineData(5, 1280)]
    [InlineData(10, 40960)]
    public void A_unit_sells_for_80_a_grade_1_unit(int grade, long gold) => Assert.Equal(gold, MouseControl.SellValue(grade));

    static UnitDetails Details(HomePanelFixture f) => f.Home.Owner.Find("UnitDetails").GetComponent<UnitDetails>();

    [Fact]
    public void Hovering_a_unit_of_either_side_shows_its_card_and_moving_off_it_hides_the_card()
    {
        using var f = new HomePanelFixture(BoardFixture.Record("1:2"));
        var mine = f.Board.UnitOn(0);
        var p = f.Board.PixelOf(mine);
        f.Board.Input.Move(p.X, p.Y);
        f.Tick();
        Assert.Same(mine, Details(f).Shown);
        // The reach is taken from the unit itself and written with at most one decimal, so this
        // line does not fix its value.
        Assert.Equal(("Acolyte", "Grade 2 Mage", "ATK 40   DEF 0", "HP 200   REACH " + mine.m_AttackDis.ToString("0.#")),
            (Details(f).NameText.Text, Details(f).KindText.Text, Details(f).FightText.Text, Details(f).LifeText.Text));

        var enemy = f.Board.Shown(f.Board.Roster.m_ShowEnemys).Single();
        p = f.Board.PixelOf(enemy);
        f.Board.Input.Move(p.X, p.Y);
        f.Tick();
        Assert.Same(enemy, Details(f).Shown);
        Assert.Equal("Grade 1 Warrior · enemy", Details(f).KindText.Text);

        f.Board.Input.Move(5, 5);
        f.Tick();
        Assert.Null(Details(f).Shown);
        Assert.False(Details(f).Card.ActiveSelf);
    }

    [Fact]
    public void A_unit_held_still_for_half_a_second_shows_its_card_as_a_long_press()
    {
        using var f = new HomePanelFixture();
        var unit = f.Board.UnitOn(0);
        f.Board.PickUp(unit);
        // Picking up alone shows nothing; the card needs the unit to be held for the full
        // LongPressSeconds.
        Assert.Null(Details(f).Shown);
        f.Wait(UnitDetails.LongPressSeconds);
        Assert.Same(unit, Details(f).Shown);
        // Carrying the unit to another cell turns the press into a drag, which hides the card
        // again.
        f.Board.HoldOver(f.Board.PlayerCell(4).Owner.Position, frames: 2);
        Assert.Null(Details(f).Shown);
        f.Board.Release();
    }
}
