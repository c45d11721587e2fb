using tarnwick;

namespace Game;

/// <summary>
/// Finds the best single move for a board: every purchase the gold (or a ready free offer) allows,
/// every merge, swap and move of one unit to another cell, each fought to its end by a simulation
/// of its own (many at once, on all cores but one), and the one whose battle ends best. A victory beats any
/// defeat; among victories the one keeping most of the player's hit points, among defeats the one
/// leaving the enemy least. Ties go to the move found first, so the same board always gets the
/// same advice.
/// </summary>
public static class MoveAdvisor
{
    public readonly record struct Candidate(MoveKind Kind, int From, int To, UserData.PlayerData Board);

    /// <summary>The advice for the board, which it does not change.</summary>
    public static MoveAdvice Advise(UserData.PlayerData record, DataManager tables, long nowSeconds, int version, int cells = 15)
    {
        var candidates = Candidates(record, tables.role_Config, nowSeconds, cells);
        var outcomes = new BattleForecast[candidates.Count + 1];
        // A core is left to the window, whose frames go on meanwhile.
        var cores = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, outcomes.Length, cores, i =>
        {
            var board = i == 0 ? record : candidates[i - 1].Board;
            outcomes[i] = Forecaster.Of(BattleSimulator.Run(board.level, board, tables: tables));
        });
        int best = 0;
        for (int i = 1; i < outcomes.Length; i++)
            if (Score(outcomes[i]) > Score(outcomes[best])) best = i;
        if (best == 0) return new MoveAdvice(version, MoveKind.None, -1, -1, outcomes[0]);
        var move = candidates[best - 1];
        return new MoveAdvice(version, move.Kind, move.From, move.To, outcomes[best]);
    }

    static float Score(BattleForecast f) => f.Victory ? 1 + f.HpLeft : 1 - f.HpLeft;

    /// <summary>Every single move the board allows now, in a fixed order, each with the board it leaves.</summary>
    public static List<Candidate> Candidates(UserData.PlayerData record, Role_Config roles, long nowSeconds, int cells = 15)
    {
        var list = new List<Candidate>();
        var byCell = new int[cells];
        foreach (var item in record.playerPosItems)
            if (item.pos >= 1 && item.pos <= cells) byCell[item.pos - 1] = item.id;
        int firstFree = Array.IndexOf(byCell, 0);
        if (firstFree >= 0)
        {
            if (CanBuy(record.goldNum, record.CreateShooterTimes, record.freeShooterAt, nowSeconds))
                list.Add(new Candidate(MoveKind.BuyShooter, -1, firstFree, With(record, byCell, b => b[firstFree] = UIHomePanel.ShooterRole)));
            if (CanBuy(record.goldNum, record.CreateWarriorTimes, record.freeWarriorAt, nowSeconds))
                list.Add(new Candidate(MoveKind.BuyWarrior, -1, firstFree, With(record, byCell, b => b[firstFree] = UIHomePanel.WarriorRole)));
        }
        for (int from = 0; from < cells; from++)
        {
            int unit = byCell[from];
            if (unit == 0) continue;
            for (int to = 0; to < cells; to++)
            {
                if (to == from) continue;
                int other = byCell[to];
                int next = roles.GetRoleItem(unit)?.nextId ?? 0;
                if (other == 0)
                    list.Add(new Candidate(MoveKind.Move, from, to, With(record, byCell, b => (b[to], b[from]) = (unit, 0))));
                else if (other == unit && next != 0)
                    list.Add(new Candidate(MoveKind.Merge, from, to, With(record, byCell, b => (b[to], b[from]) = (next, 0))));
                else if (other != unit && to > from)
                    list.Add(new Candidate(MoveKind.Swap, from, to, With(record, byCell, b => (b[to], b[from]) = (unit, other))));
            }
        }
        return list;
    }

    static bool CanBuy(long gold, int times, long freeAt, long now) =>
        gold >= UIHomePanel.GetCreateRoleCost(times) || UIHomePanel.FreeOfferWait(freeAt, now) == 0;

    // The record with the board changed: level and the rest as they are, the units by cell.
    static UserData.PlayerData With(UserData.PlayerData record, int[] byCell, Action<int[]> change)
    {
        var cells = (int[])byCell.Clone();
        change(cells);
        var board = new UserData.PlayerData { level = record.level, goldNum = record.goldNum, m_ChessPiecesIconID1 = record.m_ChessPiecesIconID1, m_ChessPiecesIconID2 = record.m_ChessPiecesIconID2 };
        for (int i = 0; i < cells.Length; i++)
            if (cells[i] != 0) board.playerPosItems.Add(new UserData.PlayerPosItem { pos = i + 1, id = cells[i] });
        return board;
    }
}
