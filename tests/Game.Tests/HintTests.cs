using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>The hint button: every single move tried on simulations of its own, and the best one shown; applied, it gives the battle it announced.</summary>
[Collection("Statics")]
public sealed class HintTests
{
    static T Awaited<T>(GameFixture game, Func<T> value) where T : class
    {
        for (int i = 0; i < 3000 && value() == null; i++)
        {
            game.Tick();
            Thread.Sleep(2);
        }
        Assert.True(value() != null, string.Join("\n", game.Log.Errors));
        return value();
    }

    static GameFixture Booted(string record)
    {
        var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        game.Store.Set(UserData.StoreKey, record);
        game.World.Input.Source = new ManualInput();
        game.Boot();
        return game;
    }

    // Carries out the advice as a player would: a drag from its cell to its cell, or the buy button.
    static void Apply(GameFixture game, MoveAdvice advice)
    {
        var home = game.World.Panels.GetOpen<UIHomePanel>();
        if (advice.Kind is MoveKind.BuyShooter or MoveKind.BuyWarrior)
        {
            if (advice.Kind == MoveKind.BuyShooter) home.OnAcherBtn();
            else home.OnMonsterBtn();
            game.Tick();
            return;
        }
        game.DragByHand(advice.From, advice.To);
    }

    [Theory]
    // A weak mage in front of a warrior at level 4; gold for nothing: the moves and swaps alone.
    [InlineData("{\"level\":4,\"goldNum\":0,\"CreateShooterTimes\":5,\"CreateWarriorTimes\":5,\"freeShooterAt\":9999999999,\"freeWarriorAt\":9999999999,\"playerPosItems\":[{\"pos\":3,\"id\":1},{\"pos\":13,\"id\":11},{\"pos\":8,\"id\":1}]}")]
    // Gold for both kinds and a pair to merge.
    [InlineData("{\"level\":6,\"goldNum\":5000,\"CreateShooterTimes\":1,\"CreateWarriorTimes\":1,\"playerPosItems\":[{\"pos\":1,\"id\":1},{\"pos\":2,\"id\":1},{\"pos\":12,\"id\":2}]}")]
    public void The_hints_move_applied_gives_the_battle_it_announced(string record)
    {
        using var game = Booted(record);
        var session = GameSession.Of(game.World);
        game.World.Panels.GetOpen<UIHomePanel>().OnHintBtn();
        var advice = Awaited(game, () => session.Advice);
        Assert.Equal(DataManager.Instance.userData.Version, advice.Version);
        var hints = game.World.Panels.GetOpen<UIHomePanel>().Owner.Find("HomeHints").GetComponent<HomeHints>();
        game.Tick();
        Assert.Same(advice, hints.ShowingAdvice);

        Apply(game, advice);
        Assert.Null(hints.ShowingAdvice);
        DataManager.Instance.userData.SaveShowForecast(true);
        var forecast = Awaited(game, () => session.Forecast);

        Assert.Equal(advice.Forecast, forecast);
    }

    [Theory]
    // A victory at hand: the moves that keep fewer hit points are given up half-way.
    [InlineData("{\"level\":2,\"goldNum\":400,\"CreateShooterTimes\":1,\"CreateWarriorTimes\":1,\"playerPosItems\":[{\"pos\":1,\"id\":3},{\"pos\":2,\"id\":2},{\"pos\":7,\"id\":12},{\"pos\":13,\"id\":2}]}", true)]
    // Nothing wins: every move is fought to its end.
    [InlineData("{\"level\":9,\"goldNum\":0,\"CreateShooterTimes\":5,\"CreateWarriorTimes\":5,\"freeShooterAt\":9999999999,\"freeWarriorAt\":9999999999,\"playerPosItems\":[{\"pos\":3,\"id\":1},{\"pos\":8,\"id\":11}]}", false)]
    public void The_advice_is_the_move_whose_battle_fought_to_its_end_ends_best_the_first_of_equals(string record, bool winnable)
    {
        using var game = Booted(record);
        var data = DataManager.Instance;
        var board = data.userData.MyPlayerData;
        var advice = MoveAdvisor.Advise(board, data, 0, 1);

        var candidates = MoveAdvisor.Candidates(board, data.role_Config, 0);
        var boards = new[] { board }.Concat(candidates.Select(c => c.Board)).ToList();
        var outcomes = boards.Select(b => Forecaster.Of(BattleSimulator.Run(b.level, b, tables: data))).ToList();
        Assert.Equal(winnable, outcomes.Any(o => o.Victory));
        static float Score(BattleForecast f) => f.Victory ? 1 + f.HpLeft : 1 - f.HpLeft;
        int best = 0;
        for (int i = 1; i < outcomes.Count; i++)
            if (Score(outcomes[i]) > Score(outcomes[best])) best = i;
        var expected = best == 0
            ? new MoveAdvice(1, MoveKind.None, -1, -1, outcomes[0])
            : new MoveAdvice(1, candidates[best - 1].Kind, candidates[best - 1].From, candidates[best - 1].To, outcomes[best]);
        Assert.Equal(expected, advice);
    }

    [Fact]
    public void The_same_board_gets_the_same_advice()
    {
        using var game = Booted("{\"level\":5,\"goldNum\":400,\"CreateShooterTimes\":1,\"CreateWarriorTimes\":0,\"playerPosItems\":[{\"pos\":1,\"id\":2},{\"pos\":3,\"id\":11},{\"pos\":11,\"id\":1}]}");
        var data = DataManager.Instance;
        var board = data.userData.MyPlayerData;
        var first = MoveAdvisor.Advise(board, data, 0, 1);
        for (int i = 0; i < 3; i++) Assert.Equal(first, MoveAdvisor.Advise(board, data, 0, 1));
    }

    [Fact]
    public void Every_single_move_is_tried_once()
    {
        using var game = Booted("{\"level\":1,\"goldNum\":160,\"CreateShooterTimes\":0,\"CreateWarriorTimes\":5,\"freeWarriorAt\":9999999999,\"playerPosItems\":[{\"pos\":1,\"id\":1},{\"pos\":2,\"id\":1},{\"pos\":3,\"id\":11}]}");
        var candidates = MoveAdvisor.Candidates(DataManager.Instance.userData.MyPlayerData, DataManager.Instance.role_Config, 0);
        int Count(MoveKind kind) => candidates.Count(c => c.Kind == kind);
        // 160 gold buys a mage; the warriors' price is out of reach and their offer cools down.
        Assert.Equal((1, 0), (Count(MoveKind.BuyShooter), Count(MoveKind.BuyWarrior)));
        // Three units, each to the twelve empty cells; the two mages merge either way; each pair of another kind swaps once.
        Assert.Equal((36, 2, 2), (Count(MoveKind.Move), Count(MoveKind.Merge), Count(MoveKind.Swap)));
    }
}
