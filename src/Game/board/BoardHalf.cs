using Engine;

namespace Game;

/// <summary>
/// A half of the board: every direct child is a cell, in child order, so a cell's index is its
/// position among the children. The scene's half registers itself when it is created; asked
/// before that, <see cref="GetInstance"/> answers with a bare half that has no cells.
/// </summary>
public abstract class BoardHalf<T> : Component where T : BoardHalf<T>, new()
{
    static T instance;

    public readonly List<SceneObject> m_ChessGrids = new();
    readonly List<ChessGridControl> cells = new();

    public static T GetInstance => instance ??= new T();

    /// <summary>The cells' components, in the order of <see cref="m_ChessGrids"/>.</summary>
    public IReadOnlyList<ChessGridControl> Cells => cells;

    protected override void OnCreate()
    {
        instance = (T)this;
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            var cell = child.GetComponent<ChessGridControl>()
                ?? throw new InvalidOperationException($"The board half '{Owner.Name}' has a child '{child.Name}' without a cell component.");
            m_ChessGrids.Add(child);
            cells.Add(cell);
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The registered half as it stands (null when none), for a run that borrows it.</summary>
    internal static T Registered { get => instance; set => instance = value; }

    /// <summary>Forgets the half, for a fresh engine in tests.</summary>
    internal static void Reset() => instance = null;
}
