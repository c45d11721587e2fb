using Engine;

namespace Game;

/// <summary>
/// A half of the board: every direct child is a cell, in child order, so a cell's index is its
/// position among the children. The scene's half registers itself with its world's session when it
/// is created; asked before that, each half's <c>GetInstance</c> answers with a bare half that has no cells.
/// </summary>
public abstract class BoardHalf : Component
{
    public readonly List<SceneObject> m_ChessGrids = new();
    readonly List<ChessGridControl> cells = new();

    /// <summary>The cells' components, in the order of <see cref="m_ChessGrids"/>.</summary>
    public IReadOnlyList<ChessGridControl> Cells => cells;

    /// <summary>Puts this half in its place in the session (true), or takes it out when it is still there (false).</summary>
    protected abstract void Register(GameSession session, bool on);

    protected override void OnCreate()
    {
        Register(GameSession.Of(World), true);
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            var cell = child.GetComponent<ChessGridControl>()
                ?? throw new InvalidOperationException($"The board half '{Owner.Name}' has a child '{child.Name}' without a cell component.");
            m_ChessGrids.Add(child);
            cells.Add(cell);
        }
    }

    protected override void OnDestroyed() => Register(GameSession.Of(World), false);
}
