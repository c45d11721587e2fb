using System.Numerics;

namespace Engine;

/// <summary>
/// The geometry shared by the draw walk, the pointer and the rectangle queries. A widget's frame
/// has its origin at the widget's pivot; its transform maps that frame into canvas units.
/// </summary>
internal static class UiLayout
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Frame of a child, given its parent's frame; gridIndex is its place among the active children.</summary>
    public static void Child(SceneObject child, in Matrix4x4 parentToCanvas, UiBox parentRect, UiGridLayout grid, int gridIndex,
        out Matrix4x4 toCanvas, out UiBox rect)
    {
        var r = child.GetComponent<UiRect>();
        Vector2 pivot = r?.Pivot ?? Half;
        Vector2 size;
        Vector2 at;
        if (grid != null)
        {
            var cell = grid.Cell(gridIndex, parentRect);
            size = cell.Size;
            at = cell.Min + pivot * size;
        }
        else
        {
            Vector2 aMin = r?.AnchorMin ?? Vector2.Zero;
            Vector2 aMax = r?.AnchorMax ?? Vector2.One;
            Vector2 span = (aMax - aMin) * parentRect.Size;
            size = span + (r?.Size ?? Vector2.Zero);
            at = parentRect.Min + aMin * parentRect.Size + pivot * span + new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
        }
        rect = new UiBox(-pivot * size, size);
        toCanvas = Matrix4x4.CreateScale(child.LocalScale)
            * Matrix4x4.CreateFromQuaternion(child.LocalRotation)
            * Matrix4x4.CreateTranslation(at.X, at.Y, child.LocalPosition.Z)
            * parentToCanvas;
    }

    /// <summary>The grid that places the children of this object, if it has an enabled one.</summary>
    public static UiGridLayout GridOf(SceneObject obj)
    {
        var g = obj.GetComponent<UiGridLayout>();
        return g != null && g.Enabled ? g : null;
    }

    /// <summary>Frame of any object under a canvas, found by walking up to the nearest canvas.</summary>
    public static bool Resolve(SceneObject obj, out Matrix4x4 toCanvas, out UiBox rect, out UiCanvas canvas)
    {
        var own = obj.GetComponent<UiCanvas>();
        if (own != null)
        {
            canvas = own;
            toCanvas = Matrix4x4.Identity;
            rect = new UiBox(Vector2.Zero, own.Size);
            return true;
        }
        var parent = obj.Parent;
        if (parent == null || !Resolve(parent, out var parentToCanvas, out var parentRect, out canvas))
        {
            toCanvas = Matrix4x4.Identity;
            rect = default;
            canvas = null;
            return false;
        }
        var grid = GridOf(parent);
        Child(obj, parentToCanvas, parentRect, grid, grid == null ? 0 : ActiveIndex(obj), out toCanvas, out rect);
        return true;
    }

    static int ActiveIndex(SceneObject obj)
    {
        var parent = obj.Parent;
        int index = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c == obj) return index;
            if (c.ActiveSelf) index++;
        }
        return index;
    }

    public static UiBox ScreenRect(SceneObject obj)
    {
        if (!Resolve(obj, out var toCanvas, out var rect, out var canvas))
            throw new InvalidOperationException($"'{obj.Name}' is not under a canvas.");
        if (canvas.IsWorldSpace)
            throw new InvalidOperationException($"'{obj.Name}' is on the world-space canvas '{canvas.Owner.Name}', which has no fixed place on the screen.");
        return rect.Transformed(toCanvas * canvas.CanvasToTarget());
    }
}
