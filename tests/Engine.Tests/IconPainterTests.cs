/*
 * Checks IconPainter, which draws the mesh views of an object tree into RGBA pixels, by reading
 * single pixels back. Front sets up a view along -z with known light and ambient, so that
 * positions and shades can be worked out by hand; Part hangs a coloured shape under the root, and
 * At reads one pixel. Frame gives the projection that Paint uses for the same tree and size.
 * Margin is the share of the picture left empty on each side.
 */
using System.Numerics;

namespace Engine.Tests;

public class IconPainterTests
{
    // Looking straight at the front, the picture's x is world x and its y world y, flipped.
    static IconPainter Front(float margin = 0.25f) => new()
    {
        ViewDirection = -Vector3.UnitZ,
        LightDirection = -Vector3.UnitZ,
        Ambient = 0.4f,
        Margin = margin,
    };

    /// <summary>
    /// Scale is the full size for a box, so a scale of 1 spans -0.5 to 0.5. The view is returned so
    /// that a test can hide it or change its material afterwards.
    /// </summary>
    static MeshView Part(SceneObject parent, MeshShape shape, Vector3 position, Vector3 scale, Color colour)
    {
        var o = new SceneObject(shape.ToString()) { LocalPosition = position, LocalScale = scale };
        // With keepWorldPose false, the position and scale set above stay as they are and count
        // relative to the parent.
        o.SetParent(parent, keepWorldPose: false);
        var view = o.AddComponent<MeshView>();
        view.Shape = shape;
        view.Material = new Material(shape.ToString(), colour);
        return view;
    }

    static (byte R, byte G, byte B, byte A) At(Texture t, int x, int y)
    {
        // Four bytes a pixel, row after row from the top: in a 64-pixel-wide picture (16, 24)
        // starts at byte (24 * 64 + 16) * 4 = 6208.
        int o = (y * t.Width + x) * 4;
        return (t.Pixels[o], t.Pixels[o + 1], t.Pixels[o + 2], t.Pixels[o + 3]);
    }

    [Fact]
    public void A_box_fills_the_rectangle_its_projection_gives_and_nothing_else()
    {
        var root = new SceneObject("root");
        Part(root, MeshShape.Box, new Vector3(3, 1, 0), new Vector3(2, 1, 1), Color.Red);
        var painter = Front();

        // 2 units wide in a 64-pixel picture with a quarter left empty each side: 16 pixels a unit.
        var frame = painter.Frame(root, 64, 64);
        Assert.Equal(16f, frame.PixelsPerUnit, 3);
        // The box spans x 2 to 4 and y 0.5 to 1.5, and its centre (3, 1) lands on pixel (32, 32).
        // One unit left and half a unit up give 32 - 16 = 16 and 32 - 8 = 24, as the picture's y
        // runs downwards.
        Assert.Equal(new Vector3(16, 24, 0), Round(frame.ToPixel(new Vector3(2, 1.5f, 0))));
        Assert.Equal(new Vector3(48, 40, 0), Round(frame.ToPixel(new Vector3(4, 0.5f, 0))));

        var t = painter.Paint(root, 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The edges fall exactly between pixels, so column 48 and row 40 are already
                // outside and no pixel is partly covered.
                bool inside = x >= 16 && x < 48 && y >= 24 && y < 40;
                var p = At(t, x, y);
                if (inside) Assert.True(p == (255, 0, 0, 255), $"({x}, {y}) inside the box is {p}");
                else Assert.True(p == (0, 0, 0, 0), $"({x}, {y}) outside the box is {p}");
            }
    }

    /// <summary>
    /// Takes off float error, so that projected points can be compared exactly.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(float.Round(v.X, 3), float.Round(v.Y, 3), float.Round(v.Z, 3));

    [Fact]
    public void An_edge_through_the_middle_of_a_pixel_leaves_it_half_covered()
    {
        var root = new SceneObject("root");
        Part(root, MeshShape.Box, Vector3.Zero, new Vector3(1, 2, 1), Color.White);
        // The height sets the scale (16 pixels a unit); centred in an odd width, the sides fall mid-pixel.
        var t = Front().Paint(root, 65, 64);

        // The box is 16 pixels wide around x 32.5, so it covers 24.5 to 40.5: pixel 23 is empty,
        // 24 and 40 are half covered, and 25 is full. Half of 255 is rounded up to 128.
        Assert.Equal(0, At(t, 23, 32).A);
        Assert.Equal(128, At(t, 24, 32).A);
        Assert.Equal(255, At(t, 25, 32).A);
        Assert.Equal(128, At(t, 40, 32).A);
        // The colour of a partly covered pixel stays that of the surface, not darkened by the background.
        Assert.Equal(255, At(t, 24, 32).R);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_nearer_part_hides_a_farther_one_whatever_the_order_of_the_tree(bool nearFirst)
    {
        var root = new SceneObject("root");
        // The eye looks along -z, so larger z is nearer.
        if (nearFirst) Part(root, MeshShape.Sphere, new Vector3(0, 0, 1), Vector3.One, Color.Green);
        // The box's front face lies at z 0.5 and the sphere's centre at z 1, so the sphere must
        // win by depth whether it is painted first or last.
        Part(root, MeshShape.Box, Vector3.Zero, new Vector3(3, 3, 1), Color.Blue);
        if (!nearFirst) Part(root, MeshShape.Sphere, new Vector3(0, 0, 1), Vector3.One, Color.Green);

        var t = Front(0f).Paint(root, 30, 30);

        var middle = At(t, 15, 15);
        // Green has only a lower bound, because the sphere's surface at this pixel need not face
        // the light exactly.
        Assert.True(middle.G > 200 && middle.R == 0 && middle.B == 0 && middle.A == 255, $"the middle is {middle}");
        // At 10 pixels a unit this pixel lies 1.25 units left of and above the centre, beside the
        // sphere, where the box shows in its full colour.
        Assert.Equal((0, 0, 255, 255), At(t, 2, 2));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_closed_shape_shows_its_front_even_when_mirrored(float mirror)
    {
        var root = new SceneObject("root");
        // A negative x scale reverses the winding of the triangles, so a choice of front faces by
        // winding alone would drop the front here and let the green box show.
        Part(root, MeshShape.Box, Vector3.Zero, new Vector3(2f * mirror, 2f, 2f), Color.Red);
        // Inside the box: seen only if the box's front were skipped and its back drawn instead.
        Part(root, MeshShape.Box, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Color.Green);

        var t = Front(0f).Paint(root, 20, 20);

        Assert.Equal((255, 0, 0, 255), At(t, 10, 10));
    }

    /// <summary>
    /// The share is ambient + (1 - ambient) * cosine, with a negative cosine counted as 0. The
    /// sixty degree vector has length 2 and z -1, so its cosine is 0.5 and the share 0.4 + 0.3 =
    /// 0.7; it also shows that the direction need not have length 1.
    /// </summary>
    public static TheoryData<string, Vector3, float> Lights => new()
    {
        // case, direction the light travels, expected share of the colour on the front face
        { "head on", -Vector3.UnitZ, 1f },
        { "grazing", Vector3.UnitX, 0.4f },
        { "from behind", Vector3.UnitZ, 0.4f },
        { "at sixty degrees", new Vector3(float.Sqrt(3f), 0, -1f), 0.4f + 0.6f * 0.5f },
        { "no direction: ambient only", Vector3.Zero, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void The_light_adds_to_the_ambient_by_the_cosine_of_its_angle(string scenario, Vector3 light, float share)
    {
        var root = new SceneObject("root");
        Part(root, MeshShape.Box, Vector3.Zero, Vector3.One, new Color(0.8f, 0.4f, 1f));
        var painter = Front();
        painter.LightDirection = light;

        var p = At(painter.Paint(root, 32, 32), 16, 16);

        // One step of 255 is allowed for rounding: at sixty degrees red is 0.8 * 0.7 * 255 =
        // 142.8.
        Assert.True(Math.Abs(p.R - 0.8f * share * 255) <= 1, $"{scenario}: red {p.R}");
        Assert.True(Math.Abs(p.G - 0.4f * share * 255) <= 1, $"{scenario}: green {p.G}");
        Assert.True(Math.Abs(p.B - 1f * share * 255) <= 1, $"{scenario}: blue {p.B}");
    }

    [Fact]
    public void Emission_brightens_the_lit_colour_up_to_white()
    {
        var root = new SceneObject("root");
        var view = Part(root, MeshShape.Box, Vector3.Zero, Vector3.One, new Color(0.5f, 0.5f, 0.5f));
        var painter = Front();
        painter.LightDirection = Vector3.UnitX;   // ambient only: 0.2 of each channel

        var plain = At(painter.Paint(root, 32, 32), 16, 16);
        view.Material.Emission = new Color(0.3f, 0f, 0.9f);
        var glowing = At(painter.Paint(root, 32, 32), 16, 16);

        Assert.Equal((51, 51, 51), (plain.R, plain.G, plain.B));
        // Emission is added after the shading: 0.2 + 0.3 = 0.5 gives 128, 0.2 + 0 stays at 51, and
        // 0.2 + 0.9 passes 1 and stops at 255.
        Assert.Equal((128, 51, 255), (glowing.R, glowing.G, glowing.B));
    }

    [Fact]
    public void Only_drawn_views_are_painted_and_framed()
    {
        var root = new SceneObject("root");
        Part(root, MeshShape.Box, Vector3.Zero, Vector3.One, Color.White);
        // This part and the next three are each left out for a different reason: not visible,
        // inactive owner, disabled view, and a custom shape that is given no mesh. Each lies 10
        // units off, so counting one in the framing would stretch it to 11 units and the white box
        // would no longer reach the corners.
        Part(root, MeshShape.Box, new Vector3(10, 0, 0), Vector3.One, Color.Red).Visible = false;
        Part(root, MeshShape.Box, new Vector3(-10, 0, 0), Vector3.One, Color.Red).Owner.SetActive(false);
        Part(root, MeshShape.Box, new Vector3(0, 10, 0), Vector3.One, Color.Red).Enabled = false;
        Part(root, MeshShape.Custom, new Vector3(0, -10, 0), Vector3.One, Color.Red);

        var t = Front(0f).Paint(root, 16, 16);

        // The one visible box fills the whole picture.
        Assert.Equal((255, 255, 255, 255), At(t, 0, 0));
        Assert.Equal((255, 255, 255, 255), At(t, 15, 15));
    }

    [Fact]
    public void A_tree_with_nothing_drawn_gives_a_clear_picture()
    {
        // There are no bounds to frame here; the result must be a picture of zero bytes, not an
        // exception.
        var t = Front().Paint(new SceneObject("empty"), 8, 8);
        Assert.All(t.Pixels, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Painting_into_an_atlas_cell_replaces_that_cell_only()
    {
        var root = new SceneObject("root");
        Part(root, MeshShape.Sphere, Vector3.Zero, Vector3.One, Color.White);
        // Filled with 7, so a pixel left alone (7) differs from one that was cleared (0).
        var atlas = new Texture(32, 16, Enumerable.Repeat((byte)7, 32 * 16 * 4).ToArray(), "atlas");
        int version = atlas.Version;

        Front().Paint(root, atlas, 16, 0, 16, 16);

        // Column 15 is the last one left of the cell and keeps its 7s. The cell's corner (16, 0)
        // lies beside the sphere and must be cleared, and (24, 8) is the cell's middle.
        Assert.Equal((7, 7, 7, 7), At(atlas, 15, 8));
        Assert.Equal((0, 0, 0, 0), At(atlas, 16, 0));
        Assert.Equal(255, At(atlas, 24, 8).A);
        Assert.True(atlas.Version > version);
        // 20 + 16 = 36 goes past the atlas width of 32; the message has to name the texture.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Front().Paint(root, atlas, 20, 0, 16, 16));
        Assert.Contains("'atlas'", e.Message);
    }

    [Fact]
    public void A_three_quarter_view_shows_the_top_and_two_sides_of_a_box_in_different_shades()
    {
        var root = new SceneObject("root");
        Part(root, MeshShape.Box, Vector3.Zero, Vector3.One, Color.White);
        var painter = new IconPainter { Margin = 0f };
        // Needs the same root and size as the Paint call below, or ToPixel would point at other
        // pixels.
        var frame = painter.Frame(root, 64, 64);
        var t = painter.Paint(root, 64, 64);

        // The middle of each visible face, pushed into the picture where the projection puts it.
        byte Shade(Vector3 onFace)
        {
            var p = frame.ToPixel(onFace);
            // The cast cuts off the fraction, which gives the pixel that contains the point.
            return At(t, (int)p.X, (int)p.Y).R;
        }
        byte top = Shade(new Vector3(0, 0.5f, 0)), front = Shade(new Vector3(0, 0, 0.5f)), side = Shade(new Vector3(0.5f, 0, 0));
        Assert.NotEqual(top, front);
        Assert.NotEqual(front, side);
        Assert.NotEqual(top, side);
        // 102 is 0.4 * 255, the ambient share of a white surface.
        Assert.All(new[] { top, front, side }, s => Assert.True(s >= 102, $"shade {s} is darker than the ambient"));
    }
}
