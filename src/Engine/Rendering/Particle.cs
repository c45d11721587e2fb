using System.Numerics;

namespace Engine;

/// <summary>One live particle, in world space; the renderer draws it as a disc of <see cref="Size"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    public float Size;
    public Color Color;
}
