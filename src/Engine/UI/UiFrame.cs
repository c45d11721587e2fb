using System.Numerics;

namespace Engine;

/// <summary>
/// Where one widget lies, as the draw walk hands it to a renderer: its rectangle in its own frame
/// (origin at its pivot, canvas units) and the transform from that frame to screen pixels (screen
/// canvases, origin bottom-left) or to world space (world-space canvases).
/// </summary>
public readonly struct UiFrame
{
    public UiFrame(UiCanvas canvas, in Matrix4x4 transform, UiBox rect, bool pressed)
    {
        Canvas = canvas;
        Transform = transform;
        Rect = rect;
        Pressed = pressed;
    }

    public UiCanvas Canvas { get; }
    public Matrix4x4 Transform { get; }
    public UiBox Rect { get; }
    /// <summary>The object carries a button or toggle that is held down under the pointer.</summary>
    public bool Pressed { get; }

    /// <summary>Bounds of the rectangle after the transform (pixels for screen canvases).</summary>
    public UiBox Bounds() => Rect.Transformed(Transform);

    /// <summary>Target units (pixels or world units) per canvas unit along the widget's x axis.</summary>
    public float Scale => new Vector3(Transform.M11, Transform.M12, Transform.M13).Length();

    /// <summary>Rotation of the widget's x axis about the screen's z axis, in degrees, counter-clockwise.</summary>
    public float Angle => float.Atan2(Transform.M12, Transform.M11) * (180f / float.Pi);
}
