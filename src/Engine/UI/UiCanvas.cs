using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a tree of widgets. On a root object it is a screen canvas that covers the whole
/// screen with no bars: its <see cref="ReferenceSize"/> (1080 × 1920 by default) is scaled by the
/// smaller of the two screen-to-reference ratios, so all of it fits, and the canvas then grows along
/// the other axis to the screen's shape (<see cref="Size"/>). Widgets anchored to the edges follow
/// the edges; widgets anchored at the centre keep the reference layout. On a child object it is a
/// world-space canvas that follows its object: exactly <see cref="ReferenceSize"/> canvas units, one
/// unit per local unit of the canvas object (whose scale makes it small), centred on the object at
/// <see cref="Pivot"/>.
///
/// Draw order is hierarchy order: a parent before its children, siblings in order, so later
/// siblings are drawn on top. Screen canvases are drawn after the scene, by ascending
/// <see cref="SortOrder"/> (then in the order they were enabled); <see cref="Walk"/> visits one
/// canvas, <see cref="UiSystem.Walk"/> every screen canvas.
/// </summary>
public sealed class UiCanvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1080, 1920);

    int sortOrder;
    bool registered;

    /// <summary>Canvas units that must fit on the screen; a world-space canvas's exact size.</summary>
    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    /// <summary>Extent in canvas units: the reference grown to the screen's shape (screen canvases).</summary>
    public Vector2 Size
    {
        get
        {
            if (IsWorldSpace || World == null) return ReferenceSize;
            float s = FitScale;
            return s > 0 ? new Vector2(World.ScreenWidth / s, World.ScreenHeight / s) : ReferenceSize;
        }
    }
    /// <summary>Point of a world-space canvas that sits on its object, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (registered) { World.Ui.Forget(this); World.Ui.Adopt(this); }
        }
    }

    /// <summary>World-space canvases hang under another object; screen canvases are roots.</summary>
    public bool IsWorldSpace => Owner.Parent != null;

    /// <summary>Screen pixels per canvas unit of a screen canvas.</summary>
    public float FitScale
    {
        get
        {
            var w = World;
            if (w == null) return 1f;
            return float.Max(0f, float.Min(w.ScreenWidth / ReferenceSize.X, w.ScreenHeight / ReferenceSize.Y));
        }
    }

    /// <summary>Canvas units → screen pixels (screen canvas) or → world space (world-space canvas).</summary>
    public Matrix4x4 CanvasToTarget()
    {
        if (IsWorldSpace)
            return Matrix4x4.CreateTranslation(-Pivot.X * Size.X, -Pivot.Y * Size.Y, 0) * Owner.WorldMatrix;
        float s = FitScale;
        return Matrix4x4.CreateScale(s, s, 1);
    }

    /// <summary>Visits the enabled images and texts of the active objects of this canvas in draw order.</summary>
    public void Walk(IUiVisitor visitor)
    {
        if (!Owner.ActiveInHierarchy) return;
        var target = CanvasToTarget();
        var rect = new UiBox(Vector2.Zero, Size);
        VisitTree(Owner, Matrix4x4.Identity, rect, target, visitor);
    }

    void VisitTree(SceneObject obj, in Matrix4x4 toCanvas, UiBox rect, in Matrix4x4 target, IUiVisitor visitor)
    {
        var full = toCanvas * target;
        var comps = obj.Components;
        bool pressed = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiClickable k && k.IsPressed) pressed = true;
        var frame = new UiFrame(this, full, rect, pressed);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is UiImage image) visitor.VisitImage(image, frame);
            else if (c is UiText text) visitor.VisitText(text, frame);
        }
        var grid = UiLayout.GridOf(obj);
        int active = 0;
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!child.ActiveSelf) continue;
            int index = active++;
            if (child.GetComponent<UiCanvas>() != null) continue;
            UiLayout.Child(child, toCanvas, rect, grid, index, out var childToCanvas, out var childRect);
            VisitTree(child, childToCanvas, childRect, target, visitor);
        }
    }

    protected internal override void OnEnable()
    {
        World.Ui.Adopt(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        World.Ui.Forget(this);
        registered = false;
    }
}
