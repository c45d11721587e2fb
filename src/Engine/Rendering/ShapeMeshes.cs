using System.Numerics;

namespace Engine;

/// <summary>
/// The triangles of the built-in <see cref="MeshShape"/>s, at the sizes the shape documents. Each
/// mesh is built on first use and shared afterwards, so callers must not change its arrays.
/// Round shapes come in two cuts: the fine one, and a coarse one for a shape drawn so small that
/// its outline strays from the fine one's by less than a pixel.
/// </summary>
public static class ShapeMeshes
{
    /// <summary>How finely a round shape is cut: around the y axis, pole to pole of a sphere, pole to equator of each capsule end.</summary>
    readonly record struct Cut(int Segments, int SphereRings, int CapRings);

    // Round enough at the size a unit stands on screen; every vertex is lit and placed each frame,
    // and on a software renderer vertices are what a frame costs.
    static readonly Cut Fine = new(16, 8, 4);
    static readonly Cut Coarse = new(8, 4, 2);

    /// <summary>
    /// Pixels across below which <see cref="ForSize"/> gives the coarse cut: eight sides stray from
    /// a circle by under 8 % of its radius, so by under a pixel here.
    /// </summary>
    public const float CoarseBelowPixels = 24f;

    static readonly Mesh[] fine = new Mesh[(int)MeshShape.Custom];
    static readonly Mesh[] coarse = new Mesh[(int)MeshShape.Custom];
    static readonly Vector3 up = new(0f, 1f, 0f);

    /// <summary>The mesh of a built-in shape, finely cut.</summary>
    /// <exception cref="ArgumentException">The shape is Custom, which has no built-in mesh.</exception>
    public static Mesh For(MeshShape shape) => Cached(fine, shape, Fine);

    /// <summary>The mesh of a built-in shape as it is drawn: coarsely cut when its round side spans fewer than <see cref="CoarseBelowPixels"/> pixels.</summary>
    /// <exception cref="ArgumentException">The shape is Custom, which has no built-in mesh.</exception>
    public static Mesh ForSize(MeshShape shape, float pixelsAcross) =>
        pixelsAcross < CoarseBelowPixels ? Cached(coarse, shape, Coarse) : Cached(fine, shape, Fine);

    static Mesh Cached(Mesh[] cache, MeshShape shape, Cut cut)
    {
        if (shape < 0 || shape >= MeshShape.Custom)
            throw new ArgumentException($"{shape} is not a built-in shape; a Custom view draws its own mesh.", nameof(shape));
        var mesh = Volatile.Read(ref cache[(int)shape]);
        if (mesh != null) return mesh;
        // Two threads may both build it; the first one stored wins and the other is dropped.
        Interlocked.CompareExchange(ref cache[(int)shape], Build(shape, cut), null);
        return cache[(int)shape];
    }

    static Mesh Build(MeshShape shape, Cut cut)
    {
        var b = new Builder(cut.Segments);
        switch (shape)
        {
            case MeshShape.Box: BuildBox(b); break;
            case MeshShape.Plane: b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), up); break;
            case MeshShape.Sphere: b.Lathe(Arc(Vector2.Zero, 0.5f, -90f, 90f, cut.SphereRings)); break;
            case MeshShape.Capsule:
                var rings = Arc(new Vector2(0, -0.25f), 0.25f, -90f, 0f, cut.CapRings);
                rings.AddRange(Arc(new Vector2(0, 0.25f), 0.25f, 0f, 90f, cut.CapRings));
                b.Lathe(rings);
                break;
            case MeshShape.Cylinder:
                b.Lathe(Flat(-0.5f, 0f, 0.5f));
                b.Lathe(new List<Ring> { new(0.5f, -0.5f, Vector2.UnitX), new(0.5f, 0.5f, Vector2.UnitX) });
                b.Lathe(Flat(0.5f, 0.5f, 0f));
                break;
            case MeshShape.Cone:
                b.Lathe(Flat(-0.5f, 0f, 0.5f));
                // The side rises 1 while the radius shrinks by 0.5, so its normal leans up by that slope.
                var side = Vector2.Normalize(new Vector2(1f, 0.5f));
                b.Lathe(new List<Ring> { new(0.5f, -0.5f, side), new(0f, 0.5f, side) });
                break;
        }
        return b.ToMesh(shape.ToString());
    }

    static void BuildBox(Builder b)
    {
        const float h = 0.5f;
        b.Quad(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h), Vector3.UnitX);
        b.Quad(new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h), -Vector3.UnitX);
        b.Quad(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h), up);
        b.Quad(new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), -up);
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
        b.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), -Vector3.UnitZ);
    }

    /// <summary>A circle of the lathe profile: its radius, height and the normal in the (radial, y) plane.</summary>
    readonly record struct Ring(float Radius, float Y, Vector2 Normal);

    /// <summary>A disc at height y from radius r0 to r1, facing down when it runs outwards, up when inwards.</summary>
    static List<Ring> Flat(float y, float r0, float r1)
    {
        var n = new Vector2(0, r1 > r0 ? -1 : 1);
        return new List<Ring> { new(r0, y, n), new(r1, y, n) };
    }

    /// <summary>A circular arc of the profile around a centre (radial, y), from one angle to another in degrees.</summary>
    static List<Ring> Arc(Vector2 centre, float radius, float fromDeg, float toDeg, int steps)
    {
        var rings = new List<Ring>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Euler.Deg2Rad;
            var n = new Vector2(float.Cos(a), float.Sin(a));
            // Exact zeros at the poles, so that their rings collapse to one point.
            float r = (i == 0 && fromDeg == -90f) || (i == steps && toDeg == 90f) ? 0f : centre.X + radius * n.X;
            rings.Add(new Ring(r, centre.Y + radius * n.Y, n));
        }
        return rings;
    }

    sealed class Builder(int segments)
    {
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> indices = new();

        int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>A triangle wound counter-clockwise as seen from the side its normals face.</summary>
        void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0) (b, c) = (c, b);
            indices.Add(a); indices.Add(b); indices.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = Vertex(a, normal, new(0, 1)), j = Vertex(b, normal, new(1, 1));
            int k = Vertex(c, normal, new(1, 0)), l = Vertex(d, normal, new(0, 0));
            Triangle(i, j, k);
            Triangle(i, k, l);
        }

        /// <summary>Sweeps a profile of rings around the y axis, one smooth band between each pair of neighbours.</summary>
        public void Lathe(List<Ring> rings)
        {
            int first = positions.Count;
            for (int r = 0; r < rings.Count; r++)
            {
                var ring = rings[r];
                for (int s = 0; s <= segments; s++)
                {
                    // The seam repeats the first column so that texture coordinates run 0 to 1.
                    float angle = float.Tau * (s % segments) / segments;
                    float sin = float.Sin(angle), cos = float.Cos(angle);
                    var p = new Vector3(ring.Radius * sin, ring.Y, ring.Radius * cos);
                    var n = Vector3.Normalize(new Vector3(ring.Normal.X * sin, ring.Normal.Y, ring.Normal.X * cos));
                    Vertex(p, n, new Vector2((float)s / segments, 1f - (float)r / (rings.Count - 1)));
                }
            }
            for (int r = 0; r + 1 < rings.Count; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    int a = first + r * (segments + 1) + s, b = a + 1;
                    int d = a + segments + 1, c = d + 1;
                    // A ring of radius 0 is a single point: skip the triangle that would have no area.
                    if (rings[r].Radius > 0) Triangle(a, b, c);
                    if (rings[r + 1].Radius > 0) Triangle(a, c, d);
                }
            }
        }

        public Mesh ToMesh(string name) => new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}
