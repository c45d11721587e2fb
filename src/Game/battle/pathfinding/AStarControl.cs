using System.Numerics;

namespace Game;

/// <summary>
/// Best-first path finder over a small grid of <see cref="AStarGridControl"/> cells kept under the
/// keys "x_y". Straight steps cost 1 and diagonal steps 1.5 (in cells), the estimate to the end is
/// the world distance, so both agree when neighbouring cells stand 1 world unit apart. A cell keeps
/// the parent and cost of the first step that reached it.
/// </summary>
public sealed class AStarControl
{
    /// <summary>The finder of the current world's session, with that world's cells.</summary>
    public static AStarControl GetInstance => GameSession.Current.pathFinder ??= new AStarControl();

    public int m_W = 6;
    public int m_H = 5;
    /// <summary>Every cell of the m_W × m_H grid under x + "_" + y; the user hands in its own map.</summary>
    public Dictionary<string, AStarGridControl> m_AllAStarGridDic = new();
    public List<AStarGridControl> m_OpenList = new();
    public List<AStarGridControl> m_CloseList = new();

    // Keys by column and row, built once per grid size, so that a search builds no strings.
    string[,] keys = new string[0, 0];

    internal AStarControl() { }

    /// <summary>The cells from start to end inclusive, or null when no path exists.</summary>
    public List<AStarGridControl> FindPath(AStarGridControl start, AStarGridControl end)
    {
        var path = new List<AStarGridControl>();
        return FindPath(start, end, path) ? path : null;
    }

    /// <summary>
    /// Fills <paramref name="path"/> (emptied first) with the cells from start to end and answers
    /// true, or leaves it empty and answers false when no path exists. Builds nothing per call.
    /// </summary>
    public bool FindPath(AStarGridControl start, AStarGridControl end, List<AStarGridControl> path)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(end);
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        start.m_ParentObject = null;
        m_OpenList.Clear();
        m_CloseList.Clear();
        m_CloseList.Add(start);
        var current = start;
        while (true)
        {
            int x = current.m_X, y = current.m_Y;
            float d = current.m_DisStart;
            FindAroundRecentlyPoint(x + 1, y, d + 1f, current, end);
            FindAroundRecentlyPoint(x + 1, y - 1, d + 1.5f, current, end);
            FindAroundRecentlyPoint(x, y - 1, d + 1f, current, end);
            FindAroundRecentlyPoint(x - 1, y - 1, d + 1.5f, current, end);
            FindAroundRecentlyPoint(x - 1, y, d + 1f, current, end);
            FindAroundRecentlyPoint(x - 1, y + 1, d + 1.5f, current, end);
            FindAroundRecentlyPoint(x, y + 1, d + 1f, current, end);
            FindAroundRecentlyPoint(x + 1, y + 1, d + 1.5f, current, end);
            if (m_OpenList.Count == 0) break;
            SortOpenList();
            current = m_OpenList[0];
            m_OpenList.RemoveAt(0);
            m_CloseList.Add(current);
            if (current != end) continue;
            for (var c = end; c != null; c = c.m_ParentObject) path.Add(c);
            path.Reverse();
            break;
        }
        m_OpenList.Clear();
        m_CloseList.Clear();
        return path.Count > 0;
    }

    /// <summary>1 when a costs more than b, otherwise -1: it never answers "equal".</summary>
    public int Sort(AStarGridControl a, AStarGridControl b) => a.m_PathExpend > b.m_PathExpend ? 1 : -1;

    /// <summary>
    /// Opens the cell at (x, y) with the given parent when it lies inside the grid, is walkable and
    /// has not been reached yet. <paramref name="DisStart"/> is the parent's cost plus the step's.
    /// </summary>
    public void FindAroundRecentlyPoint(int x, int y, float DisStart, AStarGridControl Parent, AStarGridControl end)
    {
        if (x < 1 || y < 1 || x > m_W || y > m_H) return;
        var key = Key(x, y);
        if (!m_AllAStarGridDic.TryGetValue(key, out var cell))
            throw new InvalidOperationException($"The path grid has no cell under the key '{key}'; every cell of the {m_W} × {m_H} grid must be in the map.");
        if (cell == null || cell.m_GridType != GridType.Move) return;
        if (m_OpenList.Contains(cell) || m_CloseList.Contains(cell)) return;
        cell.m_ParentObject = Parent;
        cell.m_DisStart = DisStart;
        cell.m_DisEnd = Vector3.Distance(cell.Owner.Position, end.Owner.Position);
        cell.m_PathExpend = cell.m_DisEnd + cell.m_DisStart;
        m_OpenList.Add(cell);
    }

    // Insertion sort by Sort: a cell moves left only past a strictly dearer one, so equal costs
    // keep the order in which they were opened.
    void SortOpenList()
    {
        for (int i = 1; i < m_OpenList.Count; i++)
        {
            var cell = m_OpenList[i];
            int j = i;
            while (j > 0 && Sort(m_OpenList[j - 1], cell) > 0)
            {
                m_OpenList[j] = m_OpenList[j - 1];
                j--;
            }
            m_OpenList[j] = cell;
        }
    }

    string Key(int x, int y)
    {
        if (keys.GetLength(0) != m_W + 1 || keys.GetLength(1) != m_H + 1)
        {
            keys = new string[m_W + 1, m_H + 1];
            for (int i = 1; i <= m_W; i++)
                for (int j = 1; j <= m_H; j++)
                    keys[i, j] = CellKey(i, j);
        }
        return keys[x, y];
    }

    /// <summary>The map key of a cell: column and row in decimal, joined by "_".</summary>
    public static string CellKey(int x, int y) => x + "_" + y;
}
