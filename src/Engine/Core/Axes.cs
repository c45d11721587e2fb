using System.Numerics;

namespace Engine;

/// <summary>The world's up direction: y; ground is the x-z plane.</summary>
public static class Axes
{
    public static readonly Vector3 Up = new(0f, 1f, 0f);
}
