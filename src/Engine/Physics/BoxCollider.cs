using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; SizeChanged(); } }
    public Vector3 Center { get => center; set { center = value; SizeChanged(); } }

    internal override Shape WorldShape()
    {
        var o = Owner;
        var half = Vector3.Abs(Size * o.LossyScale) * 0.5f;
        return Shape.Box(o.TransformPoint(Center), o.Rotation, half);
    }
}
