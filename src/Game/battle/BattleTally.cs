using Engine;

namespace Game;

/// <summary>
/// What each unit did in the battle, for its summary: damage dealt and taken (the hit points it
/// cost, not what a blow would have cost a unit with more), kills, and when it fell. Kept by the
/// roster from the start of a battle to the start of the next, so the result screen reads it.
/// </summary>
public sealed class BattleTally
{
    public sealed class Line
    {
        public ChessType Side;
        public int RoleId;
        public int Cell;
        public double Dealt, Taken;
        public int Kills;
        /// <summary>Seconds of battle when it fell; negative while it stands.</summary>
        public double FellAt = -1;
    }

    readonly Dictionary<ChessPiecesBaseControl, Line> lines = new();
    readonly List<Line> order = new();
    double startedAt;

    /// <summary>Every unit of the battle, the player's first, each side in the order it was set up.</summary>
    public IReadOnlyList<Line> Lines => order;

    /// <summary>A new battle: its units, from nothing; their cells are where they stood.</summary>
    public void Begin(World world, List<SceneObject> players, List<SceneObject> enemies)
    {
        lines.Clear();
        order.Clear();
        startedAt = world.Clock.Time;
        foreach (var list in new[] { players, enemies })
            for (int i = 0; i < list.Count; i++)
            {
                var unit = list[i].GetComponent<ChessPiecesBaseControl>();
                var line = new Line { Side = unit.m_ChessType, RoleId = unit.m_ID, Cell = CellOf(unit) };
                lines.Add(unit, line);
                order.Add(line);
            }
    }

    static int CellOf(ChessPiecesBaseControl unit) => unit.m_ChessType == ChessType.Player
        ? PlayerGridControl.GetInstance.CellOf(unit.Owner)?.m_ID ?? -1
        : -1;

    /// <summary>A blow that cost the target this many hit points, from an attacker (null when none is known).</summary>
    public void Hit(ChessPiecesBaseControl attacker, ChessPiecesBaseControl target, float cost)
    {
        if (attacker != null && lines.TryGetValue(attacker, out var by)) by.Dealt += cost;
        if (lines.TryGetValue(target, out var on)) on.Taken += cost;
    }

    public void Fell(World world, ChessPiecesBaseControl attacker, ChessPiecesBaseControl unit)
    {
        if (attacker != null && lines.TryGetValue(attacker, out var by)) by.Kills++;
        if (lines.TryGetValue(unit, out var line)) line.FellAt = world.Clock.Time - startedAt;
    }

    /// <summary>One unit's part: "Ranger (2): dealt 480, took 200, 2 kills, fell at 12.5 s".</summary>
    public static string Describe(Line line, Role_Config roles)
    {
        var role = roles.GetRoleItem(line.RoleId);
        string kills = line.Kills == 1 ? "1 kill" : $"{line.Kills} kills";
        string end = line.FellAt < 0 ? "stood to the end" : $"fell at {line.FellAt:0.0} s";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{role?.name ?? "role " + line.RoleId} ({role?.star ?? 0}): dealt {line.Dealt:0}, took {line.Taken:0}, {kills}, {end}");
    }

    /// <summary>The player's unit that dealt most (the first of them on a tie), or null.</summary>
    public static Line Best(IReadOnlyList<Line> lines)
    {
        Line best = null;
        foreach (var line in lines)
            if (line.Side == ChessType.Player && (best == null || line.Dealt > best.Dealt)) best = line;
        return best;
    }
}
