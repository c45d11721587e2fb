using Engine;

namespace Game;

/// <summary>What both halves do on creation: every direct child is a cell, in child order.</summary>
static class BoardHalf
{
    public static void Collect(SceneObject half, List<SceneObject> grids, List<ChessGridControl> cells)
    {
        for (int i = 0; i < half.ChildCount; i++)
        {
            var child = half.GetChild(i);
            var cell = child.GetComponent<ChessGridControl>()
                ?? throw new InvalidOperationException($"The board half '{half.Name}' has a child '{child.Name}' without a cell component.");
            grids.Add(child);
            cells.Add(cell);
        }
    }
}
