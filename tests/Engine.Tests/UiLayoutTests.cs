/*
 * Checks where widgets end up and in which order they are visited. Rectangles are compared in
 * three spaces: canvas units through GetCanvasRect, pixels through GetScreenRect, and world units
 * for a canvas that hangs on a scene object. The tests set up anchors, scales, grids or screen
 * sizes and read the result at once, without running a frame, so layout has to be current whenever
 * it is asked for. Recorder captures the visiting order and the frames of a walk, and AssertBox
 * absorbs float rounding.
 */
using System.Numerics;

namespace Engine.Tests;

public class UiLayoutTests
{
    // Child of a 400 x 200 parent whose lower-left corner is at (100, 300) on the canvas.
    public static TheoryData<string, float[], float[]> Rects => new()
    {
        // anchorMin x,y, anchorMax x,y, pivot x,y, size x,y, position x,y  →  canvas rect x, y, w, h
        { "centred, fixed size", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0], [250, 375, 100, 50] },
        { "centred, moved", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 10, -20], [260, 355, 100, 50] },
        { "top-right corner, pivot top-right", [1, 1, 1, 1, 1, 1, 40, 30, 0, 0], [460, 470, 40, 30] },
        { "bottom-left corner, pivot centre", [0, 0, 0, 0, 0.5f, 0.5f, 40, 30, 0, 0], [80, 285, 40, 30] },
        { "stretched over the parent", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [100, 300, 400, 200] },
        { "stretched, inset by 20 each side", [0, 0, 1, 1, 0.5f, 0.5f, -40, -40, 0, 0], [120, 320, 360, 160] },
        { "stretched across the top band", [0, 1, 1, 1, 0.5f, 1, 0, 50, 0, 0], [100, 450, 400, 50] },
        { "left half, pivot left", [0, 0, 0.5f, 1, 0, 0.5f, 0, 0, 5, 0], [105, 300, 200, 200] },
    };

    /// <summary>
    /// The anchors mark a span in the parent, Size is added to that span, and Position shifts the
    /// pivot. In the inset row 400 - 40 = 360 wide about the centre x 300 starts at 300 - 180 =
    /// 120; in the moved row the left edge is 300 + 10 - 50 = 260.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rects))]
    public void Rectangles_resolve_from_anchors_pivot_size_and_position(string scenario, float[] input, float[] expected)
    {
        var scene = new UiTestScene();
        var parent = UiTestScene.Box(scene.Canvas, "parent", 100, 300, 400, 200);
        var child = new SceneObject(scenario);
        var rect = child.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(input[0], input[1]);
        rect.AnchorMax = new Vector2(input[2], input[3]);
        rect.Pivot = new Vector2(input[4], input[5]);
        rect.Size = new Vector2(input[6], input[7]);
        child.SetParent(parent, keepWorldPose: false);
        rect.Position = new Vector2(input[8], input[9]);

        AssertBox(new UiBox(new Vector2(expected[0], expected[1]), new Vector2(expected[2], expected[3])), rect.GetCanvasRect());
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot_and_pass_to_children()
    {
        var scene = new UiTestScene();
        var parent = new SceneObject("parent");
        // Unscaled, the parent spans x 490 to 590 and y 910 to 1010. Doubled about its centre
        // (540, 960) it spans 440 to 640 and 860 to 1060, and the child in its lower-left corner
        // grows to 20 x 20 with it.
        parent.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        parent.SetParent(scene.Canvas, keepWorldPose: false);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = UiTestScene.Box(parent, "child", 0, 0, 10, 10);

        AssertBox(new UiBox(new Vector2(440, 860), new Vector2(200, 200)), parent.GetComponent<UiRect>().GetCanvasRect());
        AssertBox(new UiBox(new Vector2(440, 860), new Vector2(20, 20)), child.GetComponent<UiRect>().GetCanvasRect());

        // The scale goes back to one first, so that the turn is checked alone. Relative to the
        // centre the child covers -50 to -40 on both axes; the turn maps that to x 40 to 50 and y
        // -50 to -40.
        parent.LocalScale = Vector3.One;
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn about the centre (540, 960) takes the lower-left corner's child to the lower right.
        AssertBox(new UiBox(new Vector2(580, 910), new Vector2(10, 10)), child.GetComponent<UiRect>().GetCanvasRect());
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas size is the
    /// screen size divided by it. For 1920 x 1080 the ratios are 1.778 and 0.5625, so the canvas is
    /// 1920 / 0.5625 = 3413.333 wide and 1080 / 0.5625 = 1920 high.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Screens => new()
    {
        // screen w, h → pixels per canvas unit, canvas w, h in canvas units
        { 1080, 1920, 1f, 1080, 1920 },
        { 540, 960, 0.5f, 1080, 1920 },
        { 2000, 1920, 1f, 2000, 1920 },      // wider: the full reference height, extra width
        { 1080, 2400, 1f, 1080, 2400 },      // taller: the full reference width, extra height
        { 1920, 1080, 0.5625f, 3413.333f, 1920 },
        { 720, 1920, 0.6666667f, 1080, 2880 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_canvas_covers_the_screen_and_keeps_the_reference_area_whole(int width, int height, float scale, float canvasW, float canvasH)
    {
        var scene = new UiTestScene();
        scene.World.ScreenWidth = width;
        scene.World.ScreenHeight = height;
        var canvas = scene.Canvas.GetComponent<UiCanvas>();
        var whole = new SceneObject("whole");
        // Nothing is set on this rectangle: the test relies on a new UiRect stretching over its
        // parent.
        whole.AddComponent<UiRect>();
        whole.SetParent(scene.Canvas, keepWorldPose: false);
        var middle = new SceneObject("middle");
        middle.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 0.5f), new Vector2(1080, 1920), Vector2.Zero);
        middle.SetParent(scene.Canvas, keepWorldPose: false);
        var corner = new SceneObject("corner");
        var cornerRect = corner.AddComponent<UiRect>().Anchored(Vector2.One, new Vector2(100, 50), Vector2.Zero);
        // With the pivot in the same corner as the anchor the whole box lies inside the screen; a
        // centred pivot would leave half of its width and height outside.
        cornerRect.Pivot = Vector2.One;
        corner.SetParent(scene.Canvas, keepWorldPose: false);

        Assert.Equal(scale, canvas.FitScale, 4);
        Assert.Equal(canvasW, canvas.Size.X, 2);
        Assert.Equal(canvasH, canvas.Size.Y, 2);
        // No bars: a stretched widget covers every pixel of the screen.
        AssertBox(new UiBox(Vector2.Zero, new Vector2(width, height)), whole.GetComponent<UiRect>().GetScreenRect());
        // The reference area fits whole and centred.
        var m = middle.GetComponent<UiRect>().GetScreenRect();
        // What the scaled reference area leaves over is split evenly. On 2000 x 1920 that is (2000
        // - 1080) / 2 = 460 pixels on the left and none below.
        AssertBox(new UiBox(new Vector2((width - 1080 * scale) / 2, (height - 1920 * scale) / 2), new Vector2(1080 * scale, 1920 * scale)), m);
        Assert.Equal(width / 2f, scene.World.Ui.GetScreenCenter(middle).X, 3);
        // Edge-anchored widgets follow the screen's edges.
        AssertBox(new UiBox(new Vector2(width - 100 * scale, height - 50 * scale), new Vector2(100 * scale, 50 * scale)), cornerRect.GetScreenRect());
    }

    [Fact]
    public void A_screen_of_no_size_has_nothing_under_the_pointer()
    {
        var scene = new UiTestScene();
        // The button fills the reference area, so the null below comes from the screen having no
        // width and not from a point that misses.
        scene.Button("button", 0, 0, 1080, 1920);
        scene.World.ScreenWidth = 0;

        Assert.Equal(UiCanvas.DefaultReferenceSize, scene.Canvas.GetComponent<UiCanvas>().Size);
        Assert.Null(scene.World.Ui.ClickableAt(Vector2.Zero));
    }

    [Fact]
    public void A_grid_places_its_active_children_in_rows_from_the_top_left()
    {
        var scene = new UiTestScene();
        var content = UiTestScene.Box(scene.Canvas, "content", 100, 1000, 500, 400);
        var grid = content.AddComponent<UiGridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new Vector2(5, 15);
        grid.Columns = 3;
        var cards = new SceneObject[5];
        for (int i = 0; i < cards.Length; i++)
        {
            // The position and size given here are deliberately unlike any cell, and the pivot is
            // moved to the centre: the grid must override the first two and allow for the third.
            cards[i] = UiTestScene.Box(content, "card" + i, 999, 999, 7, 7);
            cards[i].GetComponent<UiRect>().Pivot = new Vector2(0.5f, 0.5f);
        }
        // An inactive child takes up no cell: cards 0, 2 and 3 fill the first row and card 4 opens
        // the second.
        cards[1].SetActive(false);

        // Top edge at 1400: row 0 spans 1335..1385, row 1 spans 1265..1315; columns start at 105, 215, 325.
        Vector2 At(int i) => cards[i].GetComponent<UiRect>().GetCanvasRect().Min;
        Assert.Equal(new Vector2(105, 1335), At(0));
        Assert.Equal(new Vector2(215, 1335), At(2));
        Assert.Equal(new Vector2(325, 1335), At(3));
        Assert.Equal(new Vector2(105, 1265), At(4));
        Assert.Equal(new Vector2(100, 50), cards[4].GetComponent<UiRect>().GetCanvasRect().Size);

        // No frame runs before the next reads, so the grid must notice the change by itself. Card
        // 1 takes back the second column, card 3 moves down to start row 1, and card 4 follows it
        // at x 215.
        cards[1].SetActive(true);
        Assert.Equal(new Vector2(215, 1335), At(1));
        Assert.Equal(new Vector2(215, 1265), At(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Columns = 0);
    }

    /// <summary>
    /// Seen keeps every visit in order, while Frames keeps only the last frame per owner name, so
    /// an object with both an image and a text leaves the frame of the later visit.
    /// </summary>
    sealed class Recorder : IUiVisitor
    {
        public readonly List<string> Seen = new();
        public readonly Dictionary<string, UiFrame> Frames = new();
        public void VisitImage(UiImage image, in UiFrame frame) { Seen.Add("image " + image.Owner.Name); Frames[image.Owner.Name] = frame; }
        public void VisitText(UiText text, in UiFrame frame) { Seen.Add("text " + text.Owner.Name); Frames[text.Owner.Name] = frame; }
    }

    [Fact]
    public void The_walk_visits_in_hierarchy_order_and_skips_what_is_hidden()
    {
        var scene = new UiTestScene();
        var back = UiTestScene.Box(scene.Canvas, "back", 0, 0, 100, 100);
        back.AddComponent<UiImage>();
        back.AddComponent<UiText>();
        var hidden = UiTestScene.Box(back, "hidden", 0, 0, 10, 10);
        hidden.AddComponent<UiImage>();
        UiTestScene.Box(hidden, "under hidden", 0, 0, 10, 10).AddComponent<UiImage>();
        hidden.SetActive(false);
        var off = UiTestScene.Box(back, "disabled", 0, 0, 10, 10).AddComponent<UiImage>();
        // Disabling the component hides only this image, whereas deactivating an object, as above,
        // also hides everything beneath it.
        off.Enabled = false;
        UiTestScene.Box(back, "inner", 0, 0, 10, 10).AddComponent<UiText>();
        UiTestScene.Box(scene.Canvas, "front", 0, 0, 10, 10).AddComponent<UiImage>();

        var top = new SceneObject("top canvas");
        top.AddComponent<UiCanvas>().SortOrder = 5;
        UiTestScene.Box(top, "on top", 0, 0, 10, 10).AddComponent<UiImage>();
        var lower = new SceneObject("lower canvas");
        lower.AddComponent<UiCanvas>().SortOrder = -1;
        UiTestScene.Box(lower, "below", 0, 0, 10, 10).AddComponent<UiImage>();
        // The canvases are added highest first, so the expected order can only come from
        // SortOrder: -1, then the scene's own canvas, then 5.
        scene.World.Add(top);
        scene.World.Add(lower);

        var rec = new Recorder();
        scene.World.Ui.Walk(rec);

        Assert.Equal(["image below", "image back", "text back", "text inner", "image front", "image on top"], rec.Seen);
    }

    [Fact]
    public void A_world_space_canvas_follows_its_object()
    {
        var scene = new UiTestScene();
        var unit = new SceneObject("unit");
        var bar = new SceneObject("Canvas");
        var canvas = bar.AddComponent<UiCanvas>();
        canvas.ReferenceSize = new Vector2(200, 40);
        bar.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        bar.LocalPosition = new Vector3(0, 2, 0);
        bar.SetParent(unit, keepWorldPose: false);
        var fill = UiTestScene.Box(bar, "Hp", 0, 0, 100, 40);
        fill.AddComponent<UiImage>();
        scene.World.Add(unit);
        // The unit moves after it was added to the world. The canvas centre becomes (5, 0, 1) +
        // (0, 2, 0) = (5, 2, 1), so a pose stored earlier would fail the checks below.
        unit.LocalPosition = new Vector3(5, 0, 1);

        Assert.True(canvas.IsWorldSpace);
        Assert.Contains(canvas, scene.World.Ui.WorldCanvases);
        Assert.DoesNotContain(canvas, scene.World.Ui.ScreenCanvases);
        var rec = new Recorder();
        // Walked from the canvas itself, the frames hold world units: 100 units at 0.01 make the
        // bar 1 wide. Pixels have no meaning here, which is why GetScreenRect must throw.
        canvas.Walk(rec);
        var b = rec.Frames["Hp"].Bounds();
        // 200 x 40 units centred on (5, 2, 1) at 0.01: the left half of the bar spans x 4..5, y 1.8..2.2.
        Assert.Equal(4f, b.Min.X, 4);
        Assert.Equal(1.8f, b.Min.Y, 4);
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(0.4f, b.Size.Y, 4);
        Assert.Throws<InvalidOperationException>(() => fill.GetComponent<UiRect>().GetScreenRect());
    }

    [Fact]
    public void Fill_amount_stays_within_zero_and_one()
    {
        var image = new UiImage();
        // NaN needs its own row because Math.Clamp passes it through; clamping to the range alone
        // would not give the 0 expected here.
        foreach (var (set, get) in new[] { (0.25f, 0.25f), (-0.2f, 0f), (1.5f, 1f), (float.NaN, 0f) })
        {
            image.FillAmount = set;
            Assert.Equal(get, image.FillAmount);
        }
    }

    /// <summary>
    /// Compares each number to three decimals, since scales such as 0.6666667 and rotations do not
    /// give exact floats.
    /// </summary>
    static void AssertBox(UiBox expected, UiBox actual)
    {
        Assert.Equal(expected.Min.X, actual.Min.X, 3);
        Assert.Equal(expected.Min.Y, actual.Min.Y, 3);
        Assert.Equal(expected.Size.X, actual.Size.X, 3);
        Assert.Equal(expected.Size.Y, actual.Size.Y, 3);
    }
}
