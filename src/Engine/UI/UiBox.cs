/*
 * Holds a rectangle as an immutable corner and size, deriving its other points on demand;
 * transforming it yields a new upright box, not a rotated one.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size.</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two boxes lies in both.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    /// <summary>The bounds of this rectangle's four corners after the transform.</summary>
    public UiBox Transformed(in Matrix4x4 m)
    {
        var a = Vector3.Transform(new Vector3(Min.X, Min.Y, 0), m);
        var b = Vector3.Transform(new Vector3(Min.X + Size.X, Min.Y, 0), m);
        var c = Vector3.Transform(new Vector3(Min.X, Min.Y + Size.Y, 0), m);
        var d = Vector3.Transform(new Vector3(Min.X + Size.X, Min.Y + Size.Y, 0), m);
        // A rotation or mirroring can make any corner the extreme one, so all four are compared:
        // Min (0, 0), Size (2, 1) turned 90° counter-clockwise gives Min (-1, 0), Size (1, 2).
        float minX = float.Min(float.Min(a.X, b.X), float.Min(c.X, d.X));
        float minY = float.Min(float.Min(a.Y, b.Y), float.Min(c.Y, d.Y));
        float maxX = float.Max(float.Max(a.X, b.X), float.Max(c.X, d.X));
        float maxY = float.Max(float.Max(a.Y, b.Y), float.Max(c.Y, d.Y));
        return new UiBox(new Vector2(minX, minY), new Vector2(maxX - minX, maxY - minY));
    }
}
