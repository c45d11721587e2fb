using System.Numerics;

namespace Engine;

/// <summary>
/// The canvases of the world and the pointer's way to the widgets. Each frame, right after the input
/// snapshot, <see cref="RoutePointer"/> decides whether a new press belongs to the UI: it does when it
/// lands on an interactable button or toggle (through the topmost raycast target image under the
/// pointer). Such a press is captured until release, so the scene sees no touch; releasing it over the
/// same widget clicks it. A widget that is deactivated, switched off, made not interactable or
/// removed while held, or whose canvas is switched off, gets no click, and the rest of that touch
/// stays hidden from the scene. Routing allocates nothing.
/// </summary>
public sealed class UiSystem
{
    readonly World world;
    readonly List<UiCanvas> screenCanvases = new();
    readonly List<UiCanvas> worldCanvases = new();
    UiClickable pressed;
    UiCanvas pressedCanvas;

    public UiSystem(World world) { this.world = world; }

    /// <summary>Live screen canvases in draw order (ascending sort order, then the order they were enabled).</summary>
    public IReadOnlyList<UiCanvas> ScreenCanvases => screenCanvases;

    /// <summary>Live world-space canvases, drawn with the scene.</summary>
    public IReadOnlyList<UiCanvas> WorldCanvases => worldCanvases;

    /// <summary>The widget the current press began on, while it is held and can still be clicked.</summary>
    public UiClickable Pressed => pressed;

    /// <summary>Visits the drawables of every screen canvas in draw order.</summary>
    public void Walk(IUiVisitor visitor)
    {
        for (int i = 0; i < screenCanvases.Count; i++) screenCanvases[i].Walk(visitor);
    }

    internal void Adopt(UiCanvas canvas)
    {
        if (canvas.IsWorldSpace) { worldCanvases.Add(canvas); return; }
        int at = screenCanvases.Count;
        while (at > 0 && screenCanvases[at - 1].SortOrder > canvas.SortOrder) at--;
        screenCanvases.Insert(at, canvas);
    }

    internal void Forget(UiCanvas canvas)
    {
        if (!screenCanvases.Remove(canvas)) worldCanvases.Remove(canvas);
    }

    // ---- the pointer ---------------------------------------------------------------------------

    internal void RoutePointer()
    {
        var input = world.Input;
        if (input.RawDown)
        {
            LetGo();
            var target = ClickableAt(input.PointerPosition, out var canvas);
            if (target == null || !target.CanTakeClicks) return;
            pressed = target;
            pressedCanvas = canvas;
            pressed.IsPressed = true;
            input.CapturedByUi = true;
            return;
        }
        if (pressed == null) return;
        // Hidden or switched off while held, even for a moment: the press is over for it.
        if (!pressed.CanTakeClicks || !pressedCanvas.IsActiveAndEnabled || !(input.RawHeld || input.RawUp))
        {
            LetGo();
            return;
        }
        bool over = ClickableAt(input.PointerPosition) == pressed;
        if (!input.RawUp)
        {
            pressed.IsPressed = over;
            return;
        }
        var clicked = pressed;
        LetGo();
        if (over) clicked.Click();
    }

    void LetGo()
    {
        if (pressed != null) pressed.IsPressed = false;
        pressed = null;
        pressedCanvas = null;
    }

    /// <summary>The button or toggle that a press at this pixel would reach, or null.</summary>
    public UiClickable ClickableAt(Vector2 pixel) => ClickableAt(pixel, out _);

    UiClickable ClickableAt(Vector2 pixel, out UiCanvas found)
    {
        found = null;
        for (int i = screenCanvases.Count - 1; i >= 0; i--)
        {
            var canvas = screenCanvases[i];
            if (!canvas.Owner.ActiveInHierarchy) continue;
            var hit = TopTargetIn(canvas.Owner, Matrix4x4.Identity, new UiBox(Vector2.Zero, canvas.Size), canvas.CanvasToTarget(), pixel);
            if (hit != null)
            {
                found = canvas;
                return ClickableOf(hit, canvas.Owner);
            }
        }
        return null;
    }

    // Reverse draw order: children from the last, then the object itself.
    static SceneObject TopTargetIn(SceneObject obj, in Matrix4x4 toCanvas, UiBox rect, in Matrix4x4 target, Vector2 pixel)
    {
        var grid = UiLayout.GridOf(obj);
        int active = 0;
        if (grid != null)
            for (int i = 0; i < obj.ChildCount; i++) if (obj.GetChild(i).ActiveSelf) active++;
        for (int i = obj.ChildCount - 1; i >= 0; i--)
        {
            var child = obj.GetChild(i);
            if (!child.ActiveSelf) continue;
            active--;
            if (child.GetComponent<UiCanvas>() != null) continue;
            UiLayout.Child(child, toCanvas, rect, grid, active, out var childToCanvas, out var childRect);
            var hit = TopTargetIn(child, childToCanvas, childRect, target, pixel);
            if (hit != null) return hit;
        }
        return IsTarget(obj) && Covers(toCanvas * target, rect, pixel) ? obj : null;
    }

    static bool IsTarget(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiImage image && image.RaycastTarget && image.IsActiveAndEnabled) return true;
        return false;
    }

    static bool Covers(in Matrix4x4 toPixels, UiBox rect, Vector2 pixel)
    {
        if (!Matrix4x4.Invert(toPixels, out var toLocal)) return false;
        var local = Vector3.Transform(new Vector3(pixel, 0), toLocal);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    static UiClickable ClickableOf(SceneObject hit, SceneObject canvasRoot)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiClickable k && k.Enabled && !k.IsDestroyed) return k;
            if (o == canvasRoot) break;
        }
        return null;
    }

    // ---- widgets by name -----------------------------------------------------------------------

    /// <summary>The topmost (last drawn) active object named so on a screen canvas, or null.</summary>
    public SceneObject FindWidget(string name)
    {
        SceneObject found = null;
        for (int i = 0; i < screenCanvases.Count; i++)
        {
            var root = screenCanvases[i].Owner;
            if (!root.ActiveInHierarchy) continue;
            for (int c = 0; c < root.ChildCount; c++) found = LastNamed(root.GetChild(c), name) ?? found;
        }
        return found;
    }

    static SceneObject LastNamed(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.GetComponent<UiCanvas>() != null) return null;
        SceneObject found = obj.Name == name ? obj : null;
        for (int i = 0; i < obj.ChildCount; i++) found = LastNamed(obj.GetChild(i), name) ?? found;
        return found;
    }

    /// <summary>Centre of a widget of a screen canvas, in screen pixels (origin bottom-left).</summary>
    public Vector2 GetScreenCenter(SceneObject widget) => UiLayout.ScreenRect(widget).Center;
}
