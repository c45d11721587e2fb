using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a widget within its parent's rectangle, in canvas units. Its size is the
/// anchored span of the parent plus <see cref="Size"/>; its pivot sits at the anchor point
/// (the pivot's place within the anchor span) moved by <see cref="Position"/>, which is the
/// object's local position, so tweens and code that move the object move the widget. The object's
/// local scale and rotation apply about the pivot. An object under a canvas without a UiRect
/// behaves as a default one: it fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Added to the anchored span; with both anchors at one point it is the size itself.</summary>
    public Vector2 Size { get; set; } = Vector2.Zero;

    /// <summary>Offset of the pivot from the anchor point: the object's local x and y.</summary>
    public Vector2 Position
    {
        get => new(Owner.LocalPosition.X, Owner.LocalPosition.Y);
        set => Owner.LocalPosition = new Vector3(value.X, value.Y, Owner.LocalPosition.Z);
    }

    /// <summary>Anchors both at one point of the parent, with a fixed size: the usual widget.</summary>
    public UiRect Anchored(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Size = size;
        Position = position;
        return this;
    }

    /// <summary>Bounds in canvas units, origin at the canvas's lower-left corner.</summary>
    public UiBox GetCanvasRect()
    {
        if (!UiLayout.Resolve(Owner, out var toCanvas, out var rect, out _))
            throw new InvalidOperationException($"'{Owner.Name}' is not under a canvas.");
        return rect.Transformed(toCanvas);
    }

    /// <summary>Bounds in screen pixels (origin bottom-left); only for widgets of a screen canvas.</summary>
    public UiBox GetScreenRect() => UiLayout.ScreenRect(Owner);
}
