using System.Numerics;

namespace Engine;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis sizes it.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; SizeChanged(); } }
    public Vector3 Center { get => center; set { center = value; SizeChanged(); } }

    internal override Shape WorldShape()
    {
        var o = Owner;
        var s = Vector3.Abs(o.LossyScale);
        float r = Radius * float.Max(s.X, float.Max(s.Y, s.Z));
        var c = o.TransformPoint(Center);
        return Shape.Rounded(c, c, r);
    }
}
