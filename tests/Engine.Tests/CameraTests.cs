/*
 * Checks how ViewCamera converts between world points, screen pixels and rays, and which camera
 * counts as the main one. MakeCamera sets the screen size on the world and adds an aimed camera
 * object to it, because the projections depend on both. With the default 540 by 960 pixels the
 * screen centre is (270, 480), and y grows upwards.
 */
using System.Numerics;

namespace Engine.Tests;

public class CameraTests
{
    static ViewCamera MakeCamera(World world, Vector3 position, Vector3 lookAt, int width = 540, int height = 960)
    {
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        var obj = new SceneObject("Main Camera") { LocalPosition = position };
        // The position has to be set before this, since the direction runs from there to the
        // target.
        obj.LookAt(lookAt);
        var cam = obj.AddComponent<ViewCamera>();
        cam.FieldOfView = 50f;
        world.Add(obj);
        return cam;
    }

    public static TheoryData<Vector3> Points => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(2, 0, 1),
        new Vector3(-3, 1, -2),
        new Vector3(1.5f, -0.5f, 4),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Screen_and_world_projections_undo_each_other(Vector3 point)
    {
        var cam = MakeCamera(new World(), new Vector3(0, 12, -9), Vector3.Zero);

        var screen = cam.WorldToScreen(point);
        // Z is the depth in front of the camera, which ScreenToWorld needs to pick one point along
        // the pixel's ray. For the origin it is 15, the length of (0, 12, -9).
        Assert.InRange(screen.Z, 1f, 100f);
        var back = cam.ScreenToWorld(screen);
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");

        var ray = cam.ScreenToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(point - ray.Origin);
        // The dot product of two unit vectors is the cosine of their angle; this bound allows
        // about a quarter of a degree.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void The_point_looked_at_is_the_screen_centre_and_up_is_up()
    {
        var cam = MakeCamera(new World(), new Vector3(0, 0, -10), Vector3.Zero);

        var centre = cam.WorldToScreen(Vector3.Zero);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreen(new Vector3(0, 1, 0)).Y > 480f, "pixel y grows upwards");
        var right = cam.Owner.Right; // the engine's right axis shows on the screen's left from behind
        Assert.True(cam.WorldToScreen(-right).X > 270f);
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        var cam = MakeCamera(new World(), Vector3.Zero, Vector3.UnitZ);
        // The middle of the top edge. The camera looks along +z, so the ray's elevation is
        // atan2(y, z), and half of the 50 degree field of view is 25.
        var ray = cam.ScreenToRay(new Vector2(270, 960));
        float angle = float.Atan2(ray.Direction.Y, ray.Direction.Z) * Euler.Rad2Deg;
        Assert.Equal(25f, angle, 3);
    }

    [Fact]
    public void The_main_camera_is_the_first_live_one_marked_main()
    {
        var world = new World();
        Assert.Null(ViewCamera.FindMain(world));
        var off = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);
        // This camera was added first, so a lookup that ignored the mark would return it.
        off.IsMain = false;
        var main = MakeCamera(world, Vector3.One, Vector3.Zero);
        Assert.Same(main, ViewCamera.FindMain(world));
        // Switching off the owner takes the marked camera out of the choice, and the unmarked one
        // must not step in for it.
        main.Owner.SetActive(false);
        Assert.Null(ViewCamera.FindMain(world));
    }
}
