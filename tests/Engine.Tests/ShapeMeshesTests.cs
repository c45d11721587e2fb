/*
 * Checks the geometry of the built-in meshes from ShapeMeshes: size, direction of faces and
 * normals, closed surfaces, and the choice between a fine and a coarse cut. Cuts returns both
 * versions of a shape, and the three geometry tests run over each of them, so a fault in the
 * coarse one is not hidden by the fine one. The messages name the shape and the cut, because one
 * test case covers two meshes. The last tests check where the switch between the cuts lies and
 * that a mesh is built only once.
 */
using System.Numerics;

namespace Engine.Tests;

public class ShapeMeshesTests
{
    /// <summary>
    /// The shapes are centred on the origin and fit in a cube of side 1. The capsule is half as
    /// wide as it is high, and the plane has no thickness, so its smallest and largest y are both
    /// 0.
    /// </summary>
    public static TheoryData<MeshShape, Vector3, Vector3> Sizes => new()
    {
        // shape, smallest corner, largest corner
        { MeshShape.Box, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Sphere, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Cylinder, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Capsule, new(-0.25f, -0.5f, -0.25f), new(0.25f, 0.5f, 0.25f) },
        { MeshShape.Cone, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Plane, new(-0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f) },
    };

    /// <summary>
    /// Only the plane has a border. The flag decides whether the edge test expects no open edges or
    /// exactly four.
    /// </summary>
    public static TheoryData<MeshShape, bool> Closure => new()
    {
        { MeshShape.Box, true },
        { MeshShape.Sphere, true },
        { MeshShape.Cylinder, true },
        { MeshShape.Capsule, true },
        { MeshShape.Cone, true },
        { MeshShape.Plane, false },
    };

    // Both cuts of a shape: the fine one, and the coarse one it is drawn with when small.
    static (string Cut, Mesh Mesh)[] Cuts(MeshShape shape) => [("fine", ShapeMeshes.For(shape)), ("coarse", ShapeMeshes.ForSize(shape, 1f))];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_shape_has_its_documented_size(MeshShape shape, Vector3 min, Vector3 max)
    {
        foreach (var (cut, mesh) in Cuts(shape))
        {
            // Starting from the opposite extremes lets the first vertex replace both corners.
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            foreach (var p in mesh.Positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            // Only vertices are measured, so a round shape must have some right at its extremes.
            // The coarse cut may have fewer sides but must still reach the same box.
            Assert.True(Vector3.Distance(lo, min) < 1e-5f, $"{shape} ({cut}): smallest corner {lo}, not {min}");
            Assert.True(Vector3.Distance(hi, max) < 1e-5f, $"{shape} ({cut}): largest corner {hi}, not {max}");
            Assert.True(mesh.TriangleCount > 0);
        }
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Plane)]
    public void Triangles_wind_counter_clockwise_seen_from_outside_and_normals_point_out(MeshShape shape)
    {
        // Every shape but the plane is convex around its origin, so outward means away from it.
        Vector3 Outward(Vector3 at) => shape == MeshShape.Plane ? new Vector3(0, 1, 0) : at;
        foreach (var (cut, mesh) in Cuts(shape))
        {
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                Assert.True(float.Abs(mesh.Normals[i].Length() - 1f) < 1e-4f, $"{shape} ({cut}): normal {i} is not of unit length");
                // A positive dot product means less than 90 degrees from outward. That leaves room
                // for smooth and flat normals alike and only rejects those pointing sideways or
                // inwards.
                Assert.True(Vector3.Dot(mesh.Normals[i], Outward(mesh.Positions[i])) > 0, $"{shape} ({cut}): normal {i} at {mesh.Positions[i]} points inwards");
            }
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                Vector3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
                // The cross product points to the side from which a, b, c run counter-clockwise:
                // (0,0,0), (1,0,0), (0,1,0) gives (0,0,1). Its length is twice the triangle's
                // area.
                var face = Vector3.Cross(b - a, c - a);
                // Catches triangles with two corners in one place, as can happen at the pole of a
                // sphere or the tip of a cone. Such a face has no direction, so this comes before
                // the check of where it faces.
                Assert.True(face.Length() > 1e-7f, $"{shape} ({cut}): triangle {t / 3} has no area");
                Assert.True(Vector3.Dot(face, Outward((a + b + c) / 3f)) > 0, $"{shape} ({cut}): triangle {t / 3} faces inwards");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Closure))]
    public void Closed_shapes_have_every_edge_shared_by_two_triangles_in_opposite_directions(MeshShape shape, bool closed)
    {
        foreach (var (cut, mesh) in Cuts(shape))
        {
            // Seams repeat positions with other normals or texture coordinates: weld them by place.
            var welded = new Dictionary<(int, int, int), int>();
            int Weld(int i)
            {
                // Rounding to steps of 0.0001 gives corners that differ only by float error the
                // same key: 0.25 and 0.2500001 both become 2500.
                var p = mesh.Positions[i] * 1e4f;
                var key = ((int)float.Round(p.X), (int)float.Round(p.Y), (int)float.Round(p.Z));
                // The count is read before the new entry is stored, so ids run 0, 1, 2 and so on.
                if (!welded.TryGetValue(key, out var id)) welded[key] = id = welded.Count;
                return id;
            }
            var edges = new Dictionary<(int, int), int>();
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
                for (int k = 0; k < 3; k++)
                {
                    // Edges keep their direction, and % 3 leads from the last corner back to the
                    // first. Two neighbours with the same winding run along their common edge in
                    // opposite directions, as (a, b) and (b, a).
                    var edge = (Weld(idx[t + k]), Weld(idx[t + (k + 1) % 3]));
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
            int open = 0;
            foreach (var (edge, count) in edges)
            {
                // A second run in the same direction means that a neighbour is wound the other way
                // or that more than two triangles meet at the edge.
                Assert.True(count == 1, $"{shape} ({cut}): the edge {edge} runs the same way in {count} triangles");
                if (!edges.ContainsKey((edge.Item2, edge.Item1))) open++;
            }
            // The plane's inner diagonal has its partner, which leaves one open edge per side.
            // Cutting the plane into more triangles would split its sides and break the count of
            // 4.
            Assert.True(closed ? open == 0 : open == 4, $"{shape} ({cut}): {open} edges without a partner");
        }
    }

    /// <summary>
    /// The threshold itself already gets the fine mesh; only sizes below it are coarse. An infinite
    /// size is valid and means fine. Shapes without curves gain nothing from a coarser cut, so
    /// their vertex count must stay the same.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Sphere, true)]
    [InlineData(MeshShape.Cylinder, true)]
    [InlineData(MeshShape.Capsule, true)]
    [InlineData(MeshShape.Cone, true)]
    [InlineData(MeshShape.Box, false)]
    [InlineData(MeshShape.Plane, false)]
    public void Round_shapes_drawn_small_are_cut_coarser_and_full_size_ones_finely(MeshShape shape, bool round)
    {
        var small = ShapeMeshes.ForSize(shape, ShapeMeshes.CoarseBelowPixels - 1f);
        var large = ShapeMeshes.ForSize(shape, ShapeMeshes.CoarseBelowPixels);
        Assert.Same(ShapeMeshes.For(shape), large);
        Assert.Same(ShapeMeshes.For(shape), ShapeMeshes.ForSize(shape, float.PositiveInfinity));
        if (round) Assert.True(small.Positions.Length < large.Positions.Length, $"{shape}: {small.Positions.Length} vertices small, {large.Positions.Length} large");
        else Assert.Equal(large.Positions.Length, small.Positions.Length);
    }

    [Fact]
    public void A_shape_is_built_once_and_custom_has_no_built_in_mesh()
    {
        // Each caller gets the same instance, so a change made to its arrays would reach all the
        // others.
        Assert.Same(ShapeMeshes.For(MeshShape.Sphere), ShapeMeshes.For(MeshShape.Sphere));
        // Custom is a value of the enum without a mesh of its own, and asking for it throws
        // instead of returning null.
        var e = Assert.Throws<ArgumentException>(() => ShapeMeshes.For(MeshShape.Custom));
        Assert.Contains("Custom", e.Message);
    }
}
