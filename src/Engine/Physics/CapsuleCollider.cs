using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule standing along the object's local y axis: total <see cref="Height"/> (caps included)
/// and <see cref="Radius"/>, around <see cref="Center"/>. The y scale stretches the height, the
/// larger of the x and z scales the radius. A height below twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float height = 2f;
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; SizeChanged(); } }
    public float Height { get => height; set { height = value; SizeChanged(); } }
    public Vector3 Center { get => center; set { center = value; SizeChanged(); } }

    internal override Shape WorldShape()
    {
        var o = Owner;
        var s = Vector3.Abs(o.LossyScale);
        float r = Radius * float.Max(s.X, s.Z);
        float halfSegment = float.Max(0f, Height * s.Y * 0.5f - r);
        var c = o.TransformPoint(Center);
        var axis = o.Up * halfSegment;
        return Shape.Rounded(c - axis, c + axis, r);
    }
}
