using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic view onto an image: world points map to pixels (origin top-left, as texture
/// rows run) and to a depth along the view direction, larger being farther.
/// </summary>
public readonly struct IconFrame
{
    public IconFrame(Vector3 viewDirection, Vector2 centre, float pixelsPerUnit, int width, int height)
    {
        if (viewDirection.LengthSquared() < 1e-12f) throw new ArgumentException("A view needs a direction, not a zero vector.", nameof(viewDirection));
        Forward = Vector3.Normalize(viewDirection);
        // Looking straight up or down, the usual up would lie along the view: take the depth axis instead.
        var up = float.Abs(Forward.Y) > 0.999f ? -Vector3.UnitZ : Axes.Up;
        Right = Vector3.Normalize(Vector3.Cross(Forward, up));
        Up = Vector3.Cross(Right, Forward);
        Centre = centre;
        PixelsPerUnit = pixelsPerUnit;
        Width = width;
        Height = height;
    }

    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    /// <summary>The point of the view plane (along <see cref="Right"/> and <see cref="Up"/>) at the image's centre.</summary>
    public Vector2 Centre { get; }
    public float PixelsPerUnit { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The view-plane coordinates of a world point and, in z, its depth.</summary>
    public Vector3 ToView(Vector3 world) => new(Vector3.Dot(world, Right), Vector3.Dot(world, Up), Vector3.Dot(world, Forward));

    /// <summary>The pixel position of a world point (x right, y down from the top-left corner) and, in z, its depth.</summary>
    public Vector3 ToPixel(Vector3 world)
    {
        var v = ToView(world);
        return new Vector3(Width * 0.5f + (v.X - Centre.X) * PixelsPerUnit, Height * 0.5f - (v.Y - Centre.Y) * PixelsPerUnit, v.Z);
    }

    /// <summary>The same view at a whole multiple of the resolution.</summary>
    public IconFrame Scaled(int factor) => new(Forward, Centre, PixelsPerUnit * factor, Width * factor, Height * factor);
}
