using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles built by code: one normal and one texture coordinate per position, three indices per
/// triangle, counter-clockwise seen from the front. The renderer uploads it once; build a new mesh
/// to change the shape.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Name = name ?? "";
        Positions = positions ?? throw new ArgumentNullException(nameof(positions));
        Normals = normals ?? throw new ArgumentNullException(nameof(normals));
        Uvs = uvs ?? throw new ArgumentNullException(nameof(uvs));
        Indices = indices ?? throw new ArgumentNullException(nameof(indices));
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"The mesh '{Name}' has {positions.Length} positions but {normals.Length} normals and {uvs.Length} texture coordinates; it needs one of each per position.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"The mesh '{Name}' has {indices.Length} indices, which is not a whole number of triangles.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Index {i} of the mesh '{Name}' is {indices[i]}, outside its {positions.Length} positions.", nameof(indices));
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}
