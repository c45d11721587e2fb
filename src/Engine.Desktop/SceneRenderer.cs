using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop;

/// <summary>
/// Draws the 3D scene from the main camera: the meshes lit, the particles as soft billboards and
/// the world-space canvases facing the camera. It reads the scene and changes nothing in it.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Color NoCameraColor = new(0.08f, 0.08f, 0.1f);

    readonly GpuCache gpu;
    readonly UiPainter painter;
    readonly LitShader shader = new();
    readonly MeshBatch batch = new();
    readonly List<MeshView> views = new();
    readonly Texture2D white;
    readonly Texture2D softDot;
    RlMaterial material;

    public SceneRenderer(GpuCache gpu, UiPainter painter)
    {
        this.gpu = gpu;
        this.painter = painter;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // White all the way out, fading only in alpha, so the edges do not darken.
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    /// <summary>Meshes and particles drawn in the last frame.</summary>
    public int Meshes { get; private set; }
    public int Particles { get; private set; }

    public void Draw(World world)
    {
        Meshes = 0;
        Particles = 0;
        var camera = ViewCamera.FindMain(world);
        if (camera == null)
        {
            Raylib.ClearBackground(NoCameraColor.ToRl());
            return;
        }
        Raylib.ClearBackground(camera.ClearColor.WithAlpha(1f).ToRl());
        var cam3 = RaylibCamera.From(camera);
        Raylib.BeginMode3D(cam3);
        DrawMeshes(world, camera);
        DrawParticles(world, cam3);
        DrawWorldCanvases(world, camera);
        Raylib.EndMode3D();
    }

    void DrawMeshes(World world, ViewCamera camera)
    {
        double time = world.Clock.UnscaledTime;
        var eye = camera.Owner.Position;
        // Picture pixels a unit of world spans one unit in front of the eye.
        float pixelsPerUnit = world.ScreenHeight / (2f * float.Tan(camera.FieldOfView * Euler.Deg2Rad * 0.5f));
        views.Clear();
        world.FindAll(views);
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!view.IsDrawn) continue;
            var parts = gpu.PartsOf(view);
            if (parts.Length == 0) continue;
            var look = view.Material;
            var color = look?.Color ?? Color.White;
            var tint = HighlightFlash.TintOf(view.Owner, time);
            var emission = look?.Emission ?? Color.Black;
            var texture = look?.MainTex;
            var model = view.Owner.WorldMatrix;
            Meshes += parts.Length;
            // Untextured meshes, nearly all of a scene, go out together; textured ones one by one.
            var mesh = view.Shape == MeshShape.Custom ? view.Mesh : ShapeMeshes.ForSize(view.Shape, PixelsAcross(model, eye, pixelsPerUnit));
            if (texture == null && MeshBatch.Fits(mesh))
            {
                batch.Add(mesh, model, color, tint, emission);
                continue;
            }
            var map = &material.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = color.ToRl();
            map->Texture = gpu.TextureOf(texture);
            shader.SetSurface(tint, emission);
            for (int p = 0; p < parts.Length; p++)
                Raylib.DrawMesh(parts[p].Mesh, material, Matrix4x4.Transpose(parts[p].Offset * model));
        }
        batch.Flush();
    }

    // How many pixels the round side of a built-in shape spans: its x and z axes, a unit long at
    // scale 1, are its width; the distance stands in for the depth.
    static float PixelsAcross(in Matrix4x4 model, Vector3 eye, float pixelsPerUnit)
    {
        float distance = Vector3.Distance(model.Translation, eye);
        if (distance <= 0f) return float.PositiveInfinity;
        float width = float.Max(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M31, model.M32, model.M33).Length());
        return width * pixelsPerUnit / distance;
    }

    void DrawParticles(World world, Camera3D cam3)
    {
        var emitters = world.Particles.Emitters;
        if (emitters.Count == 0) return;
        // Soft edges overlap: they test depth against the scene but do not hide one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < emitters.Count; i++)
        {
            var particles = emitters[i].Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                if (particle.Size <= 0f || particle.Color.A <= 0f) continue;
                Particles++;
                Raylib.DrawBillboard(cam3, softDot, particle.Position, particle.Size, particle.Color.ToRl());
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void DrawWorldCanvases(World world, ViewCamera camera)
    {
        var canvases = world.Ui.WorldCanvases;
        if (canvases.Count == 0) return;
        // Widgets of one canvas lie in one plane: drawn in order, tested against the scene, hiding nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var forward = Vector3.Normalize(camera.Owner.Forward);
        var up = Vector3.Normalize(camera.Owner.Up);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);
        // Rows are the canvas's axes in the world: x to the camera's right, y up the screen, z towards the eye.
        var facing = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            -forward.X, -forward.Y, -forward.Z, 0,
            0, 0, 0, 1);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Owner.ActiveInHierarchy) continue;
            var owner = canvas.Owner;
            // The walk places widgets by the canvas object's own pose; swap its rotation for the camera's.
            if (!Matrix4x4.Invert(owner.WorldMatrix, out var unpose)) continue;
            var billboard = unpose * Matrix4x4.CreateScale(owner.LossyScale) * facing * Matrix4x4.CreateTranslation(owner.Position);
            painter.BeginWorld(billboard, camera);
            canvas.Walk(painter);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        batch.Dispose();
        Raylib.UnloadTexture(softDot);
        // Unloads the shader with it; the default texture is raylib's own.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMaterial(material);
    }
}
