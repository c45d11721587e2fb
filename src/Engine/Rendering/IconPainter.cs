using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Paints the mesh views of a scene object's tree into a texture, in software: an orthographic view
/// that fits the tree's drawn meshes, a depth buffer, Lambert light plus ambient on the material
/// colour, emission added, 2 × 2 samples a pixel for smooth edges, and a transparent background.
/// Materials are painted opaque and without their textures. The tree need not be in a world. One painter reuses its buffers from one picture to the next;
/// it is not for use from two threads at once.
/// </summary>
public sealed class IconPainter
{
    const int Samples = 2;   // per pixel along each axis

    readonly List<MeshView> views = new();
    Vector3[] screen = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    float[] depth = Array.Empty<float>();
    Vector3[] colour = Array.Empty<Vector3>();

    /// <summary>The direction the view looks along; the default looks at the front (+z side) from above and from +x.</summary>
    public Vector3 ViewDirection { get; set; } = new(-0.55f, -0.4f, -1f);
    /// <summary>The direction the light travels: from above, in front and a little to the left.</summary>
    public Vector3 LightDirection { get; set; } = new(0.35f, -0.8f, -0.5f);
    /// <summary>Light that reaches every surface, from 0 to 1; the rest comes from the light's direction.</summary>
    public float Ambient { get; set; } = 0.4f;
    /// <summary>The share of the picture's width or height left empty on each side of the figure.</summary>
    public float Margin { get; set; } = 0.06f;

    /// <summary>A new texture of the given size with the tree painted in it.</summary>
    public Texture Paint(SceneObject root, int width, int height, string name = "")
    {
        var texture = new Texture(width, height, null, name);
        Paint(root, texture, 0, 0, width, height);
        return texture;
    }

    /// <summary>Paints the tree into a rectangle of a texture (an atlas cell, say), replacing its pixels.</summary>
    public void Paint(SceneObject root, Texture target, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > target.Width || y + height > target.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"The rectangle at ({x}, {y}) of {width} × {height} does not lie within the {target.Width} × {target.Height} texture '{target.Name}'.");
        var frame = Frame(root, width, height);
        Raster(frame.Scaled(Samples));
        Resolve(target, x, y, width, height);
        target.MarkChanged();
    }

    /// <summary>The view the painter would use: along <see cref="ViewDirection"/>, centred on the tree's drawn meshes, fitted inside the margin.</summary>
    public IconFrame Frame(SceneObject root, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width} × {height}.");
        var axes = new IconFrame(ViewDirection, Vector2.Zero, 1f, width, height);
        CollectViews(root);
        if (views.Count == 0) return axes;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var view in views)
        {
            var world = view.Owner.WorldMatrix;
            foreach (var p in MeshOf(view).Positions)
            {
                var v = axes.ToView(Vector3.Transform(p, world));
                min = Vector2.Min(min, new Vector2(v.X, v.Y));
                max = Vector2.Max(max, new Vector2(v.X, v.Y));
            }
        }
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        float fill = 1f - 2f * Math.Clamp(Margin, 0f, 0.45f);
        float ppu = float.Min(width * fill / size.X, height * fill / size.Y);
        return new IconFrame(ViewDirection, (min + max) * 0.5f, ppu, width, height);
    }

    void CollectViews(SceneObject root)
    {
        views.Clear();
        root.GetComponentsInChildren(views);
        // Drawn as the renderer would, except that a tree outside any world counts as live.
        for (int i = views.Count - 1; i >= 0; i--)
        {
            var v = views[i];
            if (!v.Visible || !v.Enabled || v.IsDestroyed || (v.Shape == MeshShape.Custom && v.Mesh == null)) views.RemoveAt(i);
        }
    }

    static Mesh MeshOf(MeshView view) => view.Shape == MeshShape.Custom ? view.Mesh : ShapeMeshes.For(view.Shape);

    void Raster(IconFrame frame)
    {
        int w = frame.Width, h = frame.Height;
        if (depth.Length < w * h)
        {
            depth = new float[w * h];
            colour = new Vector3[w * h];
        }
        Array.Fill(depth, float.PositiveInfinity, 0, w * h);
        // Without a direction there is only the ambient light.
        var light = LightDirection.LengthSquared() > 0 ? -Vector3.Normalize(LightDirection) : Vector3.Zero;
        float ambient = Math.Clamp(Ambient, 0f, 1f);

        foreach (var view in views)
        {
            var mesh = MeshOf(view);
            var world = view.Owner.WorldMatrix;
            // Normals follow the inverse transpose, so that squashed shapes keep their normals square to the surface.
            if (!Matrix4x4.Invert(world, out var inverse)) continue;
            var normalMatrix = Matrix4x4.Transpose(inverse);
            if (screen.Length < mesh.Positions.Length)
            {
                screen = new Vector3[mesh.Positions.Length];
                normals = new Vector3[mesh.Positions.Length];
            }
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                screen[i] = frame.ToPixel(Vector3.Transform(mesh.Positions[i], world));
                normals[i] = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            }
            var material = view.Material;
            var baseColour = material == null ? Vector3.One : new Vector3(material.Color.R, material.Color.G, material.Color.B);
            var emission = material == null ? Vector3.Zero : new Vector3(material.Emission.R, material.Emission.G, material.Emission.B);
            // A closed built-in shape never shows the back of a triangle, so those are skipped. Seen
            // from the eye with rows running down, a front face winds with a negative area, unless
            // a mirroring scale turned it round.
            float front = view.Shape is MeshShape.Custom or MeshShape.Plane ? 0f : world.GetDeterminant() < 0 ? 1f : -1f;
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
                Triangle(frame, idx[t], idx[t + 1], idx[t + 2], front, baseColour, emission, light, ambient);
        }
    }

    /// <summary>Fills one triangle; <paramref name="front"/> is the sign of area it must have to be drawn, or 0 for either.</summary>
    // Start-up paints with these: compiled fully at once rather than after warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Triangle(IconFrame frame, int i0, int i1, int i2, float front, Vector3 baseColour, Vector3 emission, Vector3 light, float ambient)
    {
        Vector3 a = screen[i0], b = screen[i1], c = screen[i2];
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (float.Abs(area) < 1e-9f || area * front < 0) return;
        int w = frame.Width, h = frame.Height;
        int x0 = Math.Max(0, (int)float.Floor(float.Min(a.X, float.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)float.Ceiling(float.Max(a.X, float.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)float.Floor(float.Min(a.Y, float.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)float.Ceiling(float.Max(a.Y, float.Max(b.Y, c.Y))));
        float inv = 1f / area;
        Vector3 n0 = normals[i0], n1 = normals[i1], n2 = normals[i2];
        var forward = frame.Forward;

        for (int py = y0; py <= y1; py++)
        {
            float sy = py + 0.5f;
            for (int px = x0; px <= x1; px++)
            {
                float sx = px + 0.5f;
                // Barycentric weights; the sign of the area makes either winding count as inside.
                float w0 = ((b.X - sx) * (c.Y - sy) - (b.Y - sy) * (c.X - sx)) * inv;
                float w1 = ((c.X - sx) * (a.Y - sy) - (c.Y - sy) * (a.X - sx)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int at = py * w + px;
                if (z >= depth[at]) continue;
                depth[at] = z;
                var n = w0 * n0 + w1 * n1 + w2 * n2;
                float len = n.Length();
                n = len > 1e-12f ? n / len : -forward;
                // The inside of an open surface is lit as if it faced the eye.
                if (Vector3.Dot(n, forward) > 0) n = -n;
                float lit = ambient + (1f - ambient) * float.Max(0f, Vector3.Dot(n, light));
                colour[at] = Vector3.Clamp(baseColour * lit + emission, Vector3.Zero, Vector3.One);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Resolve(Texture target, int x, int y, int width, int height)
    {
        int sw = width * Samples;
        var pixels = target.Pixels;
        for (int row = 0; row < height; row++)
        {
            int o = ((y + row) * target.Width + x) * 4;
            for (int col = 0; col < width; col++, o += 4)
            {
                var sum = Vector3.Zero;
                int covered = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        int at = (row * Samples + sy) * sw + col * Samples + sx;
                        if (float.IsPositiveInfinity(depth[at])) continue;
                        sum += colour[at];
                        covered++;
                    }
                if (covered == 0)
                {
                    pixels[o] = pixels[o + 1] = pixels[o + 2] = pixels[o + 3] = 0;
                    continue;
                }
                // Straight, not premultiplied, colour: the average of the covered samples.
                var c = sum / covered * 255f + new Vector3(0.5f);
                pixels[o] = (byte)c.X;
                pixels[o + 1] = (byte)c.Y;
                pixels[o + 2] = (byte)c.Z;
                pixels[o + 3] = (byte)((covered * 255 + Samples * Samples / 2) / (Samples * Samples));
            }
        }
    }
}
