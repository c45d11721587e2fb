using System.Numerics;

namespace Engine;

/// <summary>What a ray cast found: the collider, the point on its surface and the distance to it.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, float Distance);
