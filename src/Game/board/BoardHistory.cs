namespace Game;

/// <summary>
/// The board's moves since the last battle, to take back (a drag, a swap, a merge): each is the
/// board as it stood before it, with the record's best units of each kind (a merge may raise them).
/// A purchase, a sale and a battle end the history: gold spent or paid is never given back, so no
/// move before one can be taken back. One per session.
/// </summary>
public sealed class BoardHistory
{
    /// <summary>Moves kept at most; a longer history forgets its oldest.</summary>
    public const int Depth = 20;

    readonly List<Before> moves = new();
    Before pending;

    sealed record Before(List<UserData.PlayerPosItem> Placements, int BestShooter, int BestWarrior);

    public static BoardHistory Of(GameSession session) => session.boardHistory ??= new BoardHistory();

    public int Count => moves.Count;

    /// <summary>The board as a move begins (a unit picked up); kept if the move changes it.</summary>
    public void Begin(UserData.PlayerData record) =>
        pending = new Before(Copy(record.playerPosItems), record.m_ChessPiecesIconID1, record.m_ChessPiecesIconID2);

    /// <summary>The move is over: it becomes a step to take back when it changed the board.</summary>
    public void End(UserData.PlayerData record)
    {
        if (pending != null && !Same(pending.Placements, record.playerPosItems))
        {
            moves.Add(pending);
            if (moves.Count > Depth) moves.RemoveAt(0);
        }
        pending = null;
    }

    public void Clear()
    {
        moves.Clear();
        pending = null;
    }

    /// <summary>The board before the last move, or null when there is none to take back; the step is gone from the history.</summary>
    public (List<UserData.PlayerPosItem> Placements, int BestShooter, int BestWarrior)? TakeLast()
    {
        if (moves.Count == 0) return null;
        var last = moves[^1];
        moves.RemoveAt(moves.Count - 1);
        return (Copy(last.Placements), last.BestShooter, last.BestWarrior);
    }

    static List<UserData.PlayerPosItem> Copy(List<UserData.PlayerPosItem> items) =>
        items.ConvertAll(p => new UserData.PlayerPosItem { pos = p.pos, id = p.id });

    // The same units on the same cells, in whatever order.
    static bool Same(List<UserData.PlayerPosItem> a, List<UserData.PlayerPosItem> b)
    {
        if (a.Count != b.Count) return false;
        var left = new List<(int, int)>(a.Count);
        foreach (var p in a) left.Add((p.pos, p.id));
        foreach (var p in b)
            if (!left.Remove((p.pos, p.id))) return false;
        return true;
    }
}
