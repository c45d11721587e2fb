using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The path finder's demonstration: the cells are this object's children, named "column_row".
/// When created it makes each child a walkable cell and turns about a third of them, at random,
/// into obstacles; every frame it finds the path from <see cref="m_Start"/> to
/// <see cref="m_End"/> anew, paints it, and walks the marker along it.
/// </summary>
public sealed class TestAStar : Component
{
    // The marker walks this high above the cells' centres.
    const float MarkerHeight = 0.7f;

    enum Progress { None, Walking, Arrived, NoPath }

    public SceneObject m_Target;
    public Material black;
    public Material green;
    /// <summary>The look of a walkable cell off the path.</summary>
    public Material original;
    public AStarGridControl m_Start;
    public AStarGridControl m_End;
    public List<AStarGridControl> m_Path = new();
    int x;
    int y;
    public Dictionary<string, AStarGridControl> m_AllGrid = new();
    public int m_PathIndex;
    /// <summary>World units a second.</summary>
    public float m_Speed = 2f;
    /// <summary>Made empty; nothing uses it.</summary>
    public List<AStarGridControl> m_Temp = new();
    /// <summary>Seed of the obstacle draw; null takes the system's tick count.</summary>
    public int? m_Seed;
    /// <summary>Says what the marker is doing; may be null.</summary>
    public UiText m_Status;

    readonly List<AStarGridControl> painted = new();
    Progress shown;
    AStarGridControl shownCell;
    TestPlayer player;

    protected override void OnCreate()
    {
        var random = new Random(m_Seed ?? Environment.TickCount);
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            ParseName(child.Name);
            var cell = child.AddComponent<AStarGridControl>();
            cell.Init(x, y, GridType.Move, null);
            m_AllGrid.Add(AStarControl.CellKey(x, y), cell);
            // 0, 3, 6, ..., 18: seven chances in twenty.
            if (random.Next(0, 20) % 3 == 0)
            {
                Paint(cell, black);
                cell.m_GridType = GridType.Obstacles;
            }
        }
        AStarControl.GetInstance.m_AllAStarGridDic = m_AllGrid;
        foreach (var key in m_AllGrid.Keys) Log.Info(key);
        player = m_Target?.GetComponent<TestPlayer>();
    }

    void ParseName(string name)
    {
        int bar = name.IndexOf('_');
        if (bar < 0 || !int.TryParse(name.AsSpan(0, bar), out x) || !int.TryParse(name.AsSpan(bar + 1), out y))
            throw new InvalidOperationException($"The path grid's child '{name}' is not named by its column and row, as in '3_2'.");
    }

    protected override void OnFrame()
    {
        if (m_Start == null || m_End == null || m_Target == null) return;
        AStarControl.GetInstance.FindPath(m_Start, m_End, m_Path);
        PaintPath();
        if (m_Path.Count == 0) { Show(Progress.NoPath); return; }
        if (m_PathIndex >= m_Path.Count) { Show(Progress.Arrived); return; }

        var goal = m_Path[m_PathIndex].Owner.Position + new Vector3(0, MarkerHeight, 0);
        m_Target.Position = MoveTowards(m_Target.Position, goal, m_Speed * World.Clock.DeltaTime);
        if (Vector3.Distance(m_Target.Position, goal) == 0) m_PathIndex++;
        Show(m_PathIndex >= m_Path.Count ? Progress.Arrived : Progress.Walking);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var gap = to - from;
        float length = gap.Length();
        return length <= step ? to : from + gap / length * step;
    }

    // Cells that left the path go back to their own look; obstacles keep theirs.
    void PaintPath()
    {
        for (int i = 0; i < painted.Count; i++)
            if (!m_Path.Contains(painted[i])) Paint(painted[i], painted[i].m_GridType == GridType.Obstacles ? black : original);
        painted.Clear();
        for (int i = 0; i < m_Path.Count; i++)
        {
            Paint(m_Path[i], green);
            painted.Add(m_Path[i]);
        }
    }

    static void Paint(AStarGridControl cell, Material material)
    {
        var view = cell.GetComponent<MeshView>();
        if (view != null) view.Material = material;
    }

    // Text changes only with what it says, so a steady frame builds no strings.
    void Show(Progress progress)
    {
        var cell = player?.m_Cell;
        if (m_Status == null || (progress == shown && cell == shownCell)) return;
        shown = progress;
        shownCell = cell;
        var end = m_End.Owner.Name;
        m_Status.Text = progress switch
        {
            Progress.NoPath => $"No path from {m_Start.Owner.Name} to {end}: obstacles wall it off.",
            Progress.Arrived => $"The marker has arrived at {end}.",
            _ => cell == null ? $"Walking to {end}." : $"Walking to {end}, now over {cell.Owner.Name}.",
        };
    }
}
