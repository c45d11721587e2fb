using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of the engine's meshes and textures, made the first time one is drawn. A texture is
/// sent again when its version changes and freed once it is destroyed; a mesh never changes (a new
/// shape is a new mesh).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>One raylib mesh of a shape, placed by its own offset inside the shape's unit cube.</summary>
    public readonly struct Part
    {
        public Part(RlMesh mesh, Matrix4x4 offset) { Mesh = mesh; Offset = offset; }
        public RlMesh Mesh { get; }
        public Matrix4x4 Offset { get; }
    }

    sealed class Uploaded
    {
        public Texture2D Gpu;
        public int Version;
    }

    readonly Part[][] shapes = new Part[(int)MeshShape.Custom][];
    readonly Dictionary<Mesh, Part[]> meshes = new();
    readonly HashSet<Mesh> refused = new();
    readonly Dictionary<Texture, Uploaded> textures = new();
    readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public GpuCache()
    {
        // raylib's cylinder and cone stand on y = 0; ours are centred on the origin.
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        shapes[(int)MeshShape.Box] = new[] { new Part(Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity) };
        shapes[(int)MeshShape.Sphere] = new[] { new Part(Raylib.GenMeshSphere(0.5f, 24, 32), Matrix4x4.Identity) };
        shapes[(int)MeshShape.Cylinder] = new[] { new Part(Raylib.GenMeshCylinder(0.5f, 1, 32), down) };
        shapes[(int)MeshShape.Cone] = new[] { new Part(Raylib.GenMeshCone(0.5f, 1, 32), down) };
        shapes[(int)MeshShape.Plane] = new[] { new Part(Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity) };
        // A capsule of diameter 0.5 and height 1: a tube between two half-spheres' centres, and the spheres.
        var cap = Raylib.GenMeshSphere(0.25f, 16, 24);
        shapes[(int)MeshShape.Capsule] = new[]
        {
            new Part(Raylib.GenMeshCylinder(0.25f, 0.5f, 24), Matrix4x4.CreateTranslation(0, -0.25f, 0)),
            new Part(cap, Matrix4x4.CreateTranslation(0, 0.25f, 0)),
            new Part(cap, Matrix4x4.CreateTranslation(0, -0.25f, 0)),
        };
    }

    /// <summary>The parts to draw for a view; empty for a mesh that cannot be drawn.</summary>
    public Part[] PartsOf(MeshView view)
    {
        if (view.Shape != MeshShape.Custom) return shapes[(int)view.Shape];
        var mesh = view.Mesh;
        if (meshes.TryGetValue(mesh, out var parts)) return parts;
        parts = Upload(mesh);
        meshes[mesh] = parts;
        return parts;
    }

    Part[] Upload(Mesh mesh)
    {
        // raylib indexes with 16 bits.
        if (mesh.Positions.Length > ushort.MaxValue)
        {
            if (refused.Add(mesh)) Log.Error($"The mesh '{mesh.Name}' has {mesh.Positions.Length} positions; the window draws at most {ushort.MaxValue} per mesh, so it is not drawn.");
            return Array.Empty<Part>();
        }
        var m = new RlMesh(mesh.Positions.Length, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        mesh.Positions.CopyTo(pos);
        mesh.Normals.CopyTo(nor);
        mesh.Uvs.CopyTo(uv);
        for (int i = 0; i < mesh.Indices.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return new[] { new Part(m, Matrix4x4.Identity) };
    }

    /// <summary>The GPU copy of a texture, up to date with its pixels; plain white for none or a destroyed one.</summary>
    public Texture2D TextureOf(Texture texture)
    {
        if (texture == null || texture.IsDestroyed) return white;
        if (textures.TryGetValue(texture, out var up))
        {
            if (up.Version == texture.Version) return up.Gpu;
            if (up.Gpu.Width == texture.Width && up.Gpu.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(up.Gpu, p);
                up.Version = texture.Version;
                return up.Gpu;
            }
            Raylib.UnloadTexture(up.Gpu);
        }
        else
        {
            up = new Uploaded();
            textures[texture] = up;
        }
        up.Gpu = Load(texture);
        up.Version = texture.Version;
        return up.Gpu;
    }

    /// <summary>
    /// Unloads the copies of textures destroyed since the last frame and forgets the textures, so
    /// that their pixels can go too. Once a frame, before anything is drawn.
    /// </summary>
    public void FreeDestroyed()
    {
        // A dictionary may lose entries while it is walked.
        foreach (var (texture, up) in textures)
        {
            if (!texture.IsDestroyed) continue;
            Raylib.UnloadTexture(up.Gpu);
            textures.Remove(texture);
        }
    }

    static Texture2D Load(Texture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    public void Dispose()
    {
        var done = new HashSet<uint>();
        foreach (var parts in shapes)
            foreach (var p in parts)
                if (done.Add(p.Mesh.VaoId)) Raylib.UnloadMesh(p.Mesh);
        foreach (var parts in meshes.Values)
            foreach (var p in parts) Raylib.UnloadMesh(p.Mesh);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Gpu);
        meshes.Clear();
        textures.Clear();
    }
}
