using System.Diagnostics;

namespace Game;

/// <summary>
/// The two answers the home screen asks simulations for: the hint (every single move of the busy
/// board, one cell left free and gold for both kinds, each move fought to its end) and the forecast
/// (the busy board against the busy level), each timed from the ask to the answer.
/// </summary>
public static class AdviceBench
{
    /// <summary>The busy board with its last cell free and gold for any purchase.</summary>
    public static UserData.PlayerData HintBoard()
    {
        var board = BusyBattle.Board();
        board.playerPosItems.RemoveAt(board.playerPosItems.Count - 1);
        board.goldNum = 1_000_000_000;
        return board;
    }

    /// <summary>Milliseconds of each of <paramref name="rounds"/> hints, and the moves one tries.</summary>
    public static (double[] Ms, int Moves) Hint(DataManager tables, int rounds)
    {
        var board = HintBoard();
        int moves = MoveAdvisor.Candidates(board, tables.role_Config, 0).Count;
        var ms = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            MoveAdvisor.Advise(board, tables, 0, version: i);
            ms[i] = clock.Elapsed.TotalMilliseconds;
        }
        return (ms, moves);
    }

    /// <summary>Milliseconds of each of <paramref name="rounds"/> forecasts.</summary>
    public static double[] Forecast(DataManager tables, int rounds)
    {
        var board = BusyBattle.Board();
        var ms = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            Forecaster.Of(BattleSimulator.Run(BusyBattle.Level, board, tables: tables));
            ms[i] = clock.Elapsed.TotalMilliseconds;
        }
        return ms;
    }
}
