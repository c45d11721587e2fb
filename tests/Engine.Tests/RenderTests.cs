/*
 * Checks the data handed to drawing: that a mesh validates itself when built, when a MeshView
 * counts as drawn, and how a texture signals new pixels. Triangle supplies a valid three-point
 * mesh whose parts can be spoiled one at a time through its parameters. No backend is involved;
 * the tests read only properties and exceptions.
 */
using System.Numerics;
using Tarnwick.Testing;

namespace Engine.Tests;

public class RenderTests
{
    static Mesh Triangle(int[] indices = null, int normals = 3, int uvs = 3) => new(
        "tri",
        new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        Enumerable.Repeat(Vector3.UnitZ, normals).ToArray(),
        Enumerable.Repeat(Vector2.Zero, uvs).ToArray(),
        indices ?? new[] { 0, 1, 2 });

    /// <summary>
    /// The meshes come as functions because the constructor throws: built here directly, they would
    /// fail while the data is collected and not inside the test. The number after "Index" is the
    /// place in the index array, not the value: in { 0, 1, 3 } place 2 holds 3, while three
    /// positions allow only 0 to 2.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, string> BadMeshes => new()
    {
        // case, the mesh, a piece of the message
        { "index past the positions", () => Triangle(new[] { 0, 1, 3 }), "Index 2" },
        { "negative index", () => Triangle(new[] { -1, 1, 2 }), "Index 0" },
        { "not whole triangles", () => Triangle(new[] { 0, 1 }), "2 indices" },
        { "normals missing", () => Triangle(normals: 2), "2 normals" },
        { "uvs missing", () => Triangle(uvs: 1), "1 texture coordinates" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_mesh_that_does_not_hold_together_is_refused_at_once(string scenario, Func<Mesh> make, string part)
    {
        var e = Assert.Throws<ArgumentException>(() => make());
        Assert.True(e.Message.Contains(part), $"{scenario}: {e.Message}");
        Assert.Contains("'tri'", e.Message);
    }

    [Fact]
    public void A_view_is_drawn_only_while_visible_enabled_active_and_with_something_to_draw()
    {
        var world = new World();
        var obj = world.Add(new SceneObject("unit"));
        var view = obj.AddComponent<MeshView>();
        Assert.True(view.IsDrawn);
        Assert.Equal(MeshShape.Box, view.Shape);

        // A custom shape has nothing to draw until a mesh is set, whereas the default box needs
        // none.
        view.Shape = MeshShape.Custom;
        Assert.False(view.IsDrawn);
        view.Mesh = Triangle();
        Assert.True(view.IsDrawn);

        view.Visible = false;
        Assert.False(view.IsDrawn);
        // Each switch is turned back on before the next one goes off, so that each is shown to
        // hide the view by itself.
        view.Visible = true;
        view.Enabled = false;
        Assert.False(view.IsDrawn);
        view.Enabled = true;
        obj.SetActive(false);
        Assert.False(view.IsDrawn);
    }

    [Fact]
    public void Setting_a_mesh_makes_the_view_draw_it()
    {
        var view = new MeshView { Shape = MeshShape.Sphere };
        var mesh = Triangle();
        // Assigning the mesh also changes Shape, here from Sphere to Custom, so the caller need
        // not set both.
        view.Mesh = mesh;
        Assert.Equal(MeshShape.Custom, view.Shape);
        Assert.Same(mesh, view.Mesh);
        Assert.Equal(1, mesh.TriangleCount);
    }

    [Fact]
    public void New_pixels_tell_the_backend_to_upload_the_texture_again()
    {
        var texture = Texture.Decode(EncodedImages.Png(1, 1, new byte[] { 10, 20, 30, 255 }), "dot");
        int version = texture.Version;
        texture.SetPixels(2, 1, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        // Only growth is checked, so a backend can compare versions but should not count on a
        // particular step.
        Assert.True(texture.Version > version);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        // At four bytes a pixel, 2 × 2 needs 16 bytes and gets 4. The refused call must leave the
        // old size of 2 × 1 in place, so the length has to be checked before anything is stored.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(2, 2, new byte[4]));
        Assert.Equal((2, 1), (texture.Width, texture.Height));
    }
}
