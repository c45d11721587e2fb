using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Meshes drawn together: their vertices are placed and lit here, with the same light as
/// <see cref="LitShader"/> (per vertex rather than per pixel), into one buffer that goes out in a
/// single draw call. On a software renderer a draw call costs far more than the few hundred
/// vertices of a primitive, and a battle has hundreds of them.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>
    /// Vertices a draw call takes at most; a fuller batch goes out and starts again. The driver's
    /// working memory for a draw grows with its vertices, and a few draws a frame cost nothing.
    /// </summary>
    const int VertexCapacity = 16384;
    const int IndexCapacity = 6 * VertexCapacity;

    readonly RlMaterial material;
    RlMesh buffer;
    int vertices, indices;

    public MeshBatch()
    {
        material = Raylib.LoadMaterialDefault();
        buffer = new RlMesh
        {
            VertexCount = VertexCapacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc(VertexCapacity * 3 * sizeof(float)),
            TexCoords = (float*)Raylib.MemAlloc(VertexCapacity * 2 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(VertexCapacity * 4),
            Indices = (ushort*)Raylib.MemAlloc(IndexCapacity * sizeof(ushort)),
        };
        Raylib.UploadMesh(ref buffer, true);
    }

    /// <summary>Whether the mesh fits in one batch at all.</summary>
    public static bool Fits(Mesh mesh) => mesh.Positions.Length <= VertexCapacity && mesh.Indices.Length <= IndexCapacity;

    /// <summary>Adds the mesh placed by the matrix, in the colour given, tinted and glowing as the lit shader would.</summary>
    public void Add(Mesh mesh, in Matrix4x4 model, Color color, Color tint, Color emission)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var triangles = mesh.Indices;
        if (vertices + positions.Length > VertexCapacity || indices + triangles.Length > IndexCapacity) Flush();
        if (!Matrix4x4.Invert(model, out var inverse)) return;
        // Normals go by the inverse transpose, so that a stretched box keeps its faces' normals square to them.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var toLight = -LitShader.LightDirection;
        var baseColor = new Vector3(color.R, color.G, color.B);
        var ambient = baseColor * LitShader.Ambient;
        var direct = baseColor * LitShader.LightColor;
        var tintColor = new Vector3(tint.R, tint.G, tint.B);
        float tintShare = tint.A * 0.6f;
        var glow = new Vector3(emission.R, emission.G, emission.B);
        byte alpha = (byte)(float.Clamp(color.A, 0f, 1f) * 255f + 0.5f);

        float* p = buffer.Vertices + vertices * 3;
        byte* c = buffer.Colors + vertices * 4;
        for (int i = 0; i < positions.Length; i++)
        {
            var at = Vector3.Transform(positions[i], model);
            p[0] = at.X;
            p[1] = at.Y;
            p[2] = at.Z;
            p += 3;
            var normal = Vector3.TransformNormal(normals[i], normalMatrix);
            float length = normal.Length();
            float diffuse = length > 0f ? float.Max(Vector3.Dot(normal, toLight) / length, 0f) : 0f;
            var lit = Vector3.Lerp(ambient + direct * diffuse, tintColor, tintShare) + glow;
            lit = Vector3.Clamp(lit, Vector3.Zero, Vector3.One) * 255f;
            c[0] = (byte)(lit.X + 0.5f);
            c[1] = (byte)(lit.Y + 0.5f);
            c[2] = (byte)(lit.Z + 0.5f);
            c[3] = alpha;
            c += 4;
        }
        ushort* index = buffer.Indices + indices;
        for (int i = 0; i < triangles.Length; i++) index[i] = (ushort)(vertices + triangles[i]);
        vertices += positions.Length;
        indices += triangles.Length;
    }

    /// <summary>Draws what was added since the last flush.</summary>
    public void Flush()
    {
        if (indices == 0) return;
        Raylib.UpdateMeshBuffer(buffer, 0, buffer.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(buffer, 3, buffer.Colors, vertices * 4, 0);
        Raylib.UpdateMeshBuffer(buffer, 6, buffer.Indices, indices * sizeof(ushort), 0);
        var part = buffer;
        part.VertexCount = vertices;
        part.TriangleCount = indices / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        vertices = 0;
        indices = 0;
    }

    public void Dispose()
    {
        // Frees the buffer's memory with it; the default material's shader and texture are raylib's own.
        Raylib.UnloadMesh(buffer);
        Raylib.MemFree(material.Maps);
    }
}
