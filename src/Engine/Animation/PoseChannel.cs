namespace Engine;

/// <summary>Which part of a child's local pose a track drives.</summary>
public enum PoseChannel
{
    Position,
    /// <summary>Rotation as Euler degrees, interpolated per angle, so a key of 360 after 0 is a full turn.</summary>
    EulerAngles,
    /// <summary>Rotation as quaternions, interpolated along the shortest arc.</summary>
    Rotation,
    Scale,
}
