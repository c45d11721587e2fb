using System.Numerics;

namespace Engine;

/// <summary>
/// Places the active children of its object in cells, left to right and top to bottom from the
/// top-left corner of its rectangle. A placed child takes the cell's size and position; its own
/// anchors, size and local x and y are not used (its scale and rotation still are).
/// </summary>
public sealed class UiGridLayout : Component
{
    int columns = 1;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; } = Vector2.Zero;
    /// <summary>Space between the rectangle's left and top edges and the first cell.</summary>
    public Vector2 Padding { get; set; } = Vector2.Zero;

    public int Columns
    {
        get => columns;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A grid needs at least one column.");
            columns = value;
        }
    }

    /// <summary>The cell of the child at this place among the active children, in the grid rectangle's frame.</summary>
    public UiBox Cell(int index, UiBox gridRect)
    {
        int col = index % columns, row = index / columns;
        float x = gridRect.Min.X + Padding.X + col * (CellSize.X + Spacing.X);
        float top = gridRect.Max.Y - Padding.Y - row * (CellSize.Y + Spacing.Y);
        return new UiBox(new Vector2(x, top - CellSize.Y), CellSize);
    }
}
