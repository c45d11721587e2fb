using System.Numerics;

namespace Engine;

/// <summary>
/// A collider's volume in world space, one of two kinds: an oriented box, or a rounded segment
/// (every point within <see cref="Radius"/> of the segment A–B; a ball when A equals B, a capsule
/// otherwise). Points on the surface count as inside.
/// </summary>
internal readonly struct Shape
{
    internal const float Touch = 1e-5f;

    public readonly bool IsBox;
    public readonly Vector3 A, B;        // box: A is the centre
    public readonly float Radius;
    public readonly Quaternion Rotation; // box only
    public readonly Vector3 Half;        // box only: half the size along its own axes

    Shape(bool isBox, Vector3 a, Vector3 b, float radius, Quaternion rotation, Vector3 half)
    {
        IsBox = isBox; A = a; B = b; Radius = radius; Rotation = rotation; Half = half;
    }

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half) => new(true, center, center, 0f, rotation, half);
    public static Shape Rounded(Vector3 a, Vector3 b, float radius) => new(false, a, b, radius, Quaternion.Identity, Vector3.Zero);

    Vector3 ToBoxLocal(Vector3 world) => Vector3.Transform(world - A, Quaternion.Conjugate(Rotation));
    Vector3 Axis(int i) => Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Axes.Up : Vector3.UnitZ, Rotation);

    // ---- overlap -----------------------------------------------------------------------------

    /// <summary>A ball that holds the whole shape: its centre in xyz, its radius in w.</summary>
    public Vector4 Bounds() => IsBox
        ? new Vector4(A, Half.Length())
        : new Vector4((A + B) * 0.5f, Vector3.Distance(A, B) * 0.5f + Radius);

    /// <summary>False when the bounding balls are apart, so the shapes cannot touch: a cheap test before <see cref="Overlap"/>.</summary>
    public static bool MayOverlap(Vector4 a, Vector4 b)
    {
        float reach = a.W + b.W + Touch;
        return Vector3.DistanceSquared(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) <= reach * reach;
    }

    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.IsBox && b.IsBox) return BoxesOverlap(a, b);
        if (a.IsBox) return a.DistanceToSegment(b.A, b.B) <= b.Radius + Touch;
        if (b.IsBox) return b.DistanceToSegment(a.A, a.B) <= a.Radius + Touch;
        return SegmentDistance(a.A, a.B, b.A, b.B) <= a.Radius + b.Radius + Touch;
    }

    /// <summary>Separating-axis test over the 15 candidate axes of two boxes.</summary>
    static bool BoxesOverlap(in Shape a, in Shape b)
    {
        var t = b.A - a.A;
        for (int i = 0; i < 3; i++)
            if (Separates(a, b, a.Axis(i), t) || Separates(a, b, b.Axis(i), t)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: covered by the face axes
                if (Separates(a, b, Vector3.Normalize(axis), t)) return false;
            }
        return true;
    }

    static bool Separates(in Shape a, in Shape b, Vector3 axis, Vector3 t) =>
        float.Abs(Vector3.Dot(t, axis)) > a.ProjectedHalf(axis) + b.ProjectedHalf(axis) + Touch;

    float ProjectedHalf(Vector3 axis) =>
        Half.X * float.Abs(Vector3.Dot(Axis(0), axis)) + Half.Y * float.Abs(Vector3.Dot(Axis(1), axis)) + Half.Z * float.Abs(Vector3.Dot(Axis(2), axis));

    /// <summary>Distance from a box to a segment; the distance is convex along the segment, so a golden-section search finds it.</summary>
    float DistanceToSegment(Vector3 p, Vector3 q)
    {
        var lp = ToBoxLocal(p);
        // A ball: the distance from its centre, with no search.
        if (p == q) return LocalDistance(lp);
        var lq = ToBoxLocal(q);
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float m1 = hi - g * (hi - lo), m2 = lo + g * (hi - lo);
        float f1 = LocalDistance(Vector3.Lerp(lp, lq, m1)), f2 = LocalDistance(Vector3.Lerp(lp, lq, m2));
        for (int i = 0; i < 32; i++)
        {
            if (f1 <= f2) { hi = m2; m2 = m1; f2 = f1; m1 = hi - g * (hi - lo); f1 = LocalDistance(Vector3.Lerp(lp, lq, m1)); }
            else { lo = m1; m1 = m2; f1 = f2; m2 = lo + g * (hi - lo); f2 = LocalDistance(Vector3.Lerp(lp, lq, m2)); }
        }
        return float.Min(float.Min(f1, f2), float.Min(LocalDistance(lp), LocalDistance(lq)));
    }

    float LocalDistance(Vector3 local) => Vector3.Max(Vector3.Abs(local) - Half, Vector3.Zero).Length();

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>Shortest distance between segments p1–q1 and p2–q2.</summary>
    static float SegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) return r.Length();
        if (a < 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).Length();
    }

    // ---- rays --------------------------------------------------------------------------------

    /// <summary>
    /// Distance along a unit direction to where the ray enters the shape. A ray that starts inside
    /// (or on the surface) finds nothing: it is leaving, not entering.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, out float distance)
    {
        distance = 0f;
        return IsBox ? RaycastBox(origin, dir, ref distance) : RaycastRounded(origin, dir, ref distance);
    }

    bool RaycastBox(Vector3 origin, Vector3 dir, ref float distance)
    {
        var o = ToBoxLocal(origin);
        var d = Vector3.Transform(dir, Quaternion.Conjugate(Rotation));
        if (LocalDistance(o) <= Touch) return false;
        float near = 0f, far = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
            if (float.Abs(di) < 1e-12f)
            {
                if (float.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = float.Max(near, t1);
            far = float.Min(far, t2);
            if (near > far) return false;
        }
        distance = near;
        return true;
    }

    bool RaycastRounded(Vector3 origin, Vector3 dir, ref float distance)
    {
        if ((origin - ClosestOnSegment(origin, A, B)).Length() <= Radius + Touch) return false;
        // The surface is the two end balls and the side of the cylinder between them; the ray
        // starts outside all three, so the first of their entry points is where it enters.
        float best = float.PositiveInfinity;
        if (BallEntry(origin, dir, A, out float t)) best = t;
        if (BallEntry(origin, dir, B, out t) && t < best) best = t;
        if (SideEntry(origin, dir, out t) && t < best) best = t;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    bool BallEntry(Vector3 origin, Vector3 dir, Vector3 center, out float t)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float h = b * b - (oc.LengthSquared() - Radius * Radius);
        t = h < 0f ? -1f : -b - float.Sqrt(h);
        return t >= 0f;
    }

    bool SideEntry(Vector3 origin, Vector3 dir, out float t)
    {
        t = -1f;
        var ba = B - A;
        var oa = origin - A;
        float baba = ba.LengthSquared();
        if (baba < 1e-12f) return false;
        float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
        float a = baba - bard * bard;
        if (a < 1e-9f * baba) return false; // along the axis: only the end balls can be met
        float b = baba * Vector3.Dot(dir, oa) - baoa * bard;
        float c = baba * oa.LengthSquared() - baoa * baoa - Radius * Radius * baba;
        float h = b * b - a * c;
        if (h < 0f) return false;
        t = (-b - float.Sqrt(h)) / a;
        float y = baoa + t * bard;
        return t >= 0f && y > 0f && y < baba;
    }
}
