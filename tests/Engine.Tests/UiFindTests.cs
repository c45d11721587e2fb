/*
 * Checks how a widget is looked up by name and which screen rectangle the widget walk reports for
 * it. The tests build a small UiTestScene, change it, then query scene.World.Ui with no frame run
 * in between, so lookups and rectangles must reflect the objects' current state. BoundsRecorder
 * collects what a walk hands out, for comparison with pixel values worked out by hand.
 */
using System.Numerics;

namespace Engine.Tests;

public class UiFindTests
{
    // Two widgets named "Start": one in a panel, one in a popup drawn over it. What is switched off
    // → which one is found.
    public static TheoryData<string, string> Cases => new()
    {
        { "nothing", "popup" },
        { "popup widget", "panel" },
        { "popup", "panel" },
        { "popup canvas object", "panel" },
        { "popup canvas component", "panel" },
        { "popup widget, panel widget", null },
        { "popup, panel", null },
        { "panel", "popup" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_topmost_active_widget_of_the_name_is_found(string switchedOff, string expected)
    {
        var scene = new UiTestScene();
        var panel = UiTestScene.Box(scene.Canvas, "panel", 0, 0, 1080, 1920);
        var panelStart = UiTestScene.Box(panel, "Start", 100, 100, 100, 100);
        var popupCanvas = new SceneObject("popup canvas");
        var canvas = popupCanvas.AddComponent<UiCanvas>();
        canvas.SortOrder = 1;
        var popup = UiTestScene.Box(popupCanvas, "popup", 0, 0, 1080, 1920);
        var popupStart = UiTestScene.Box(popup, "Start", 500, 500, 100, 100);
        scene.World.Add(popupCanvas);

        // "nothing" matches no case and leaves both widgets active; "popup, panel" splits into two
        // parts and switches off both branches.
        foreach (var part in switchedOff.Split(", "))
        {
            switch (part)
            {
                case "popup widget": popupStart.SetActive(false); break;
                case "panel widget": panelStart.SetActive(false); break;
                case "popup": popup.SetActive(false); break;
                case "panel": panel.SetActive(false); break;
                case "popup canvas object": popupCanvas.SetActive(false); break;
                case "popup canvas component": canvas.Enabled = false; break;
            }
        }

        var found = scene.World.Ui.FindWidget("Start");
        // A null expectation goes through the same assertion: Assert.Same(null, null) passes only
        // when no widget was found.
        var expectedObj = expected switch { "popup" => popupStart, "panel" => panelStart, _ => null };
        Assert.Same(expectedObj, found);
    }

    [Fact]
    public void Later_siblings_win_and_world_space_canvases_are_not_searched()
    {
        var scene = new UiTestScene();
        UiTestScene.Box(scene.Canvas, "Item", 0, 0, 10, 10);
        // The two boxes do not overlap (x 0 to 10 and 20 to 30), so their place among the siblings
        // decides, not their position.
        var later = UiTestScene.Box(scene.Canvas, "Item", 20, 0, 10, 10);
        var unit = new SceneObject("unit");
        var bar = new SceneObject("Canvas");
        bar.AddComponent<UiCanvas>();
        // The canvas hangs under a unit, which keeps both its widgets and the canvas object itself
        // out of the search.
        bar.SetParent(unit, keepWorldPose: false);
        UiTestScene.Box(bar, "Hp", 0, 0, 10, 10);
        scene.World.Add(unit);

        Assert.Same(later, scene.World.Ui.FindWidget("Item"));
        Assert.Null(scene.World.Ui.FindWidget("Hp"));
        Assert.Null(scene.World.Ui.FindWidget("Canvas"));
    }

    [Fact]
    public void The_walk_hands_each_widget_its_screen_rectangle_in_pixels()
    {
        var scene = new UiTestScene();
        // Half of the 1080 x 1920 canvas, so one unit is 0.5 pixel. The label starts 100 + 10 =
        // 110 units across, which is 55 pixels, and 200 + 20 = 220 units up, which is 110 pixels.
        scene.World.ScreenWidth = 540;
        scene.World.ScreenHeight = 960;
        var box = UiTestScene.Box(scene.Canvas, "box", 100, 200, 300, 400);
        box.AddComponent<UiImage>();
        var label = UiTestScene.Box(box, "label", 10, 20, 30, 40);
        label.AddComponent<UiText>();
        var rec = new BoundsRecorder();

        scene.World.Ui.Walk(rec);

        Assert.Equal(new UiBox(new Vector2(50, 100), new Vector2(150, 200)), rec.Bounds["box"]);
        Assert.Equal(new UiBox(new Vector2(55, 110), new Vector2(15, 20)), rec.Bounds["label"]);
        Assert.Equal(0.5f, rec.Scale["label"], 5);
        Assert.Equal(box.GetComponent<UiRect>().GetScreenRect(), rec.Bounds["box"]);
    }

    /// <summary>
    /// Entries are keyed by owner name, so names must be unique in a recorded scene; a second image
    /// or text under the same name overwrites the first.
    /// </summary>
    sealed class BoundsRecorder : IUiVisitor
    {
        public readonly Dictionary<string, UiBox> Bounds = new();
        public readonly Dictionary<string, float> Scale = new();
        public void VisitImage(UiImage image, in UiFrame frame) { Bounds[image.Owner.Name] = frame.Bounds(); Scale[image.Owner.Name] = frame.Scale; }
        public void VisitText(UiText text, in UiFrame frame) { Bounds[text.Owner.Name] = frame.Bounds(); Scale[text.Owner.Name] = frame.Scale; }
    }
}
