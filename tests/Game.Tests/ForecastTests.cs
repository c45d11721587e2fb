/*
 * Checks the forecast against the real thing: a random board is set up, the forecast awaited, the
 * battle fought tick by tick, and the outcome put into a BattleForecast of its own for comparison.
 * The rounds share one game, so each has to close its panels and return to the home panel before
 * the next begins. The other tests cover the forecast switched off and the wording of the badge.
 */
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>The forecast beside the start button is the battle the button then begins, to the hit point.</summary>
[Collection("Statics")]
public sealed class ForecastTests
{
    // Ticks until the forecast, worked out on another thread, is in.
    static BattleForecast Awaited(GameFixture game)
    {
        var session = GameSession.Of(game.World);
        // The sleep gives the other thread time and the tick lets the game go on; 2000 rounds wait
        // at least 4 seconds before giving up with the logged errors.
        for (int i = 0; i < 2000 && session.Forecast == null; i++)
        {
            game.Tick();
            Thread.Sleep(2);
        }
        Assert.True(session.Forecast != null, string.Join("\n", game.Log.Errors));
        return session.Forecast;
    }

    [Fact]
    public void The_forecast_equals_the_battle_then_fought_over_many_boards_and_levels()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        game.World.Input.Source = new ManualInput();
        game.Boot();
        var session = GameSession.Of(game.World);
        // A forecast has to be switched on; without this Awaited would run out of rounds.
        DataManager.Instance.userData.SaveShowForecast(true);
        // The fixed seed repeats the same purchases and drags on each run, so a failure can be
        // replayed.
        var random = new Random(7);
        for (int battle = 0; battle < 12; battle++)
        {
            var home = game.World.Panels.GetOpen<UIHomePanel>();
            // Zero to two rounds of buying. A button that is not shown is not pressed, as a player
            // could not press it either.
            for (int k = random.Next(3); k > 0; k--)
            {
                if (home.ArcherBtn.Owner.ActiveInHierarchy) home.OnAcherBtn();
                if (home.MonsterBtn.Owner.ActiveInHierarchy && random.Next(2) == 0) home.OnMonsterBtn();
            }
            game.Tick(2);
            Shuffle(game, random);
            var forecast = Awaited(game);
            Assert.Equal(forecast, session.Forecast);

            home = game.World.Panels.GetOpen<UIHomePanel>();
            home.StartBattle();
            while (session.Phases.Phase == GamePhase.Battle) game.Tick();
            var roster = session.roster;
            bool won = roster.m_ShowEnemys.Count == 0;
            // The share is that of the winning side: a win with 0.62 left gives (true, 0.62), a
            // defeat holds what the enemies keep.
            var fought = new BattleForecast(won, won ? BattleSimulator.HpLeft(roster.m_PlayerPeoples) : BattleSimulator.HpLeft(roster.m_EnemyPeoples));
            Assert.Equal(forecast, fought);
            // Time for the end panel to open; the ticks after closing it bring back the home
            // panel, which the next round asks for.
            game.Tick(130);
            game.World.Panels.GetOpen<UIBattleEndPanel>().CloseWithNormalReward();
            game.Tick(120);
        }
        Assert.Empty(game.Log.Errors);
    }

    // A few drags between random cells, as a player arranging the board.
    static void Shuffle(GameFixture game, Random random)
    {
        var session = GameSession.Of(game.World);
        for (int d = 0; d < 3; d++)
        {
            var cells = session.playerHalf.Cells;
            // Listed anew for each drag, since a move or merge changes which cells are taken. At
            // least one unit must stand on the board, or the pick below fails.
            var taken = Enumerable.Range(0, cells.Count).Where(i => cells[i].m_CurrentChessPieces != null).ToList();
            game.DragByHand(taken[random.Next(taken.Count)], random.Next(cells.Count));
            while (game.World.Panels.GetOpen<UIRoleShowPanel>() is { } card)
            {
                // A merge may open a new grade's card over the board; it is closed before the next
                // drag.
                card.OnCloseBtnClick();
                game.Tick(40);
            }
        }
    }

    [Fact]
    public void With_the_forecast_off_nothing_is_worked_out_and_the_badge_is_hidden()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        game.Boot(4);
        Assert.Null(GameSession.Of(game.World).Forecast);
        Assert.False(game.World.Panels.GetOpen<UIHomePanel>().ForecastBadge.ActiveSelf);
    }

    /// <summary>
    /// The percentage belongs to the winner, so in a defeat it is the foe's: 0.35 reads as 35%.
    /// </summary>
    [Theory]
    [InlineData(true, 0.62f, "WIN · 62% KEPT")]
    [InlineData(false, 0.35f, "LOSE · FOE KEEPS 35%")]
    public void The_badge_says_who_wins_and_what_the_winner_keeps(bool victory, float left, string words)
    {
        using var game = new GameFixture();
        Assert.Equal(words, UIHomePanel.ForecastWords(game.Data().texts, new BattleForecast(victory, left)));
    }
}
