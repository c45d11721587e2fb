/*
 * Checks how pointer input is routed to buttons and toggles, and what the rest of the scene gets
 * to see of it. A test sets the pointer through scene.Input and then runs scene.Frame, which
 * carries the change to the widgets; Tap serves where a whole click is wanted. Results are read
 * from handler counts, from the widgets, and from World.Input, whose Raw values show the real
 * pointer while the Pointer values hide a touch the UI has taken. The allocation test alone calls
 * the input and routing steps directly.
 */
using System.Numerics;

namespace Engine.Tests;

public class UiPointerTests
{
    // A button at (100, 100, 200, 100); "in" is its centre, "out" a point of the scene beside it.
    // Steps: "press in", "move out", "release", ...; each step is one frame.
    public static TheoryData<string, string[], int> Presses => new()
    {
        { "press and release over it", ["press in", "release"], 1 },
        { "held for frames, then released over it", ["press in", "hold", "hold", "release"], 1 },
        { "slides off and back before the release", ["press in", "move out", "move in", "release"], 1 },
        { "released beside it", ["press in", "move out", "release"], 0 },
        { "pressed beside it, released over it", ["press out", "move in", "release"], 0 },
        { "still held: no click yet", ["press in", "hold"], 0 },
        { "two taps", ["press in", "release", "press in", "release"], 2 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_clicks_only_on_a_release_over_it_after_a_press_on_it(string scenario, string[] steps, int clicks)
    {
        var scene = new UiTestScene();
        var button = scene.Button("button", 100, 100, 200, 100);
        int count = 0;
        button.OnClick.Add(() => count++);

        foreach (var step in steps) Step(scene, step);

        Assert.True(clicks == count, $"{scenario}: {count} clicks, expected {clicks}");
    }

    /// <summary>
    /// Runs one step as one frame. Names ending in " in" use the button's centre, (100 + 200 / 2,
    /// 100 + 100 / 2) = (200, 150); others get (600, 600), which "release" and "hold" do not use.
    /// "hold" matches no branch and simply lets a frame pass with the pointer unchanged.
    /// </summary>
    static void Step(UiTestScene scene, string step)
    {
        var (x, y) = step.EndsWith(" in") ? (200f, 150f) : (600f, 600f);
        if (step.StartsWith("press")) scene.Input.Press(x, y);
        else if (step.StartsWith("move")) scene.Input.Move(x, y);
        else if (step == "release") scene.Input.Release();
        scene.Frame();
    }

    /// <summary>
    /// Who owns a touch is settled in the frame of its press and stays so through the frame of its
    /// release, wherever the pointer goes meanwhile. Otherwise a drag that leaves the button would
    /// reach the scene as a hold or release without a press.
    /// </summary>
    [Fact]
    public void A_press_on_a_button_is_hidden_from_the_scene_until_the_frame_after_its_release()
    {
        var scene = new UiTestScene();
        scene.Button("button", 100, 100, 200, 100);
        var input = scene.World.Input;

        scene.Input.Press(200, 150);
        scene.Frame();
        Assert.True(input.RawDown);
        Assert.True(input.CapturedByUi);
        Assert.False(input.PointerDown);
        Assert.Equal(0, input.TouchCount);

        scene.Input.Move(600, 600);   // dragging off the button does not hand the touch to the scene
        scene.Frame();
        Assert.True(input.RawHeld);
        Assert.False(input.PointerHeld);
        Assert.Equal(0, input.TouchCount);

        scene.Input.Release();
        scene.Frame();
        Assert.True(input.RawUp);
        Assert.False(input.PointerUp);

        scene.Input.Press(600, 600);  // the next touch, on the scene, is the scene's
        scene.Frame();
        Assert.False(input.CapturedByUi);
        Assert.True(input.PointerDown);
        Assert.Equal(1, input.TouchCount);
    }

    // What lies under the press at (200, 150) → whether the UI takes it.
    public static TheoryData<string, bool> Targets => new()
    {
        { "an interactable button", true },
        { "a button that is not interactable", false },
        { "a button whose component is disabled", false },
        { "a plain image", false },
        { "a button whose image is no raycast target", false },
        { "a text child of a button (reaches the button through its image)", true },
        { "nothing", false },
    };

    /// <summary>
    /// The wording of a row builds its scene: the code looks for phrases such as "button", "not
    /// interactable" and "no raycast target". Rewording a row can therefore change what it tests.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void Only_a_widget_that_takes_clicks_takes_the_pointer_from_the_scene(string under, bool captured)
    {
        var scene = new UiTestScene();
        int clicks = 0;
        if (under != "nothing")
        {
            var obj = UiTestScene.Box(scene.Canvas, "widget", 100, 100, 200, 100);
            var image = obj.AddComponent<UiImage>();
            if (under.Contains("button"))
            {
                var button = obj.AddComponent<UiButton>();
                button.OnClick.Add(() => clicks++);
                button.Interactable = !under.Contains("not interactable");
                button.Enabled = !under.Contains("disabled");
                image.RaycastTarget = !under.Contains("no raycast target");
            }
            // The label covers the whole button and lies over it, so this row shows that a text
            // does not block the press from the button below.
            if (under.StartsWith("a text child")) UiTestScene.Box(obj, "label", 0, 0, 200, 100).AddComponent<UiText>();
        }

        // This full tap supplies the click count; the press that follows is never released, so it
        // adds no click.
        scene.Tap(200, 150);
        // The tap's press frame has passed; look at the press itself again.
        scene.Input.Press(200, 150);
        scene.Frame();

        Assert.Equal(captured, scene.World.Input.CapturedByUi);
        Assert.Equal(!captured, scene.World.Input.PointerDown);
        // Capture and click go together: what takes the pointer is clicked exactly once by the
        // tap, and what does not leaves the press to the scene.
        Assert.Equal(captured ? 1 : 0, clicks);
    }

    [Fact]
    public void The_topmost_widget_gets_the_press_across_siblings_and_canvases()
    {
        var scene = new UiTestScene();
        var clicked = new List<string>();
        // Both buttons contain (150, 150), where the later sibling wins; (350, 350) lies outside
        // "over", which ends at 200, and so reaches "under".
        scene.Button("under", 0, 0, 400, 400).OnClick.Add(() => clicked.Add("under"));
        scene.Button("over", 100, 100, 100, 100).OnClick.Add(() => clicked.Add("over"));

        scene.Tap(150, 150);
        scene.Tap(350, 350);
        Assert.Equal(["over", "under"], clicked);

        // A canvas of a higher sort order lies over the first, whatever the order they came in.
        var top = new SceneObject("top");
        top.AddComponent<UiCanvas>().SortOrder = 1;
        scene.Button("popup", 300, 300, 100, 100, top).OnClick.Add(() => clicked.Add("popup"));
        var low = new SceneObject("low");
        low.AddComponent<UiCanvas>().SortOrder = -1;
        // The backdrop contains every point tapped but has the lowest order, so it gets only the
        // tap at (900, 900), which the other buttons miss.
        scene.Button("backdrop", 0, 0, 1080, 1920, low).OnClick.Add(() => clicked.Add("backdrop"));
        scene.World.Add(top);
        scene.World.Add(low);

        scene.Tap(350, 350);
        scene.Tap(150, 150);
        scene.Tap(900, 900);
        Assert.Equal(["over", "under", "popup", "over", "backdrop"], clicked);
    }

    [Fact]
    public void Pressed_feedback_follows_the_pointer_while_held()
    {
        var scene = new UiTestScene();
        var button = scene.Button("button", 100, 100, 200, 100);
        var seen = new List<(bool pressed, bool frame)>();
        var probe = new PressProbe();

        foreach (var step in new[] { "press in", "move out", "move in", "release" })
        {
            Step(scene, step);
            scene.World.Ui.Walk(probe);
            // Records two views of the same state after each frame: the button's own flag and the
            // one handed to whoever draws its image. They must agree, and both clear on release.
            seen.Add((button.IsPressed, probe.Pressed));
        }

        Assert.Equal([(true, true), (false, false), (true, true), (false, false)], seen);
    }

    /// <summary>
    /// Keeps the flag of the last image visited, so its value tells something only in a scene with
    /// a single image.
    /// </summary>
    sealed class PressProbe : IUiVisitor
    {
        public bool Pressed;
        public void VisitImage(UiImage image, in UiFrame frame) => Pressed = frame.Pressed;
        public void VisitText(UiText text, in UiFrame frame) { }
    }

    // Things that happen to a held button before the release → it must not click.
    public static TheoryData<string> Interruptions => new()
    {
        "deactivated", "its parent deactivated", "made not interactable", "destroyed", "its canvas disabled",
    };

    /// <summary>
    /// The button is taken away while held, one frame runs, and it is then restored before the
    /// release. At the release it could be clicked again, so only a press dropped for good in the
    /// frame between explains a count of zero. The destroyed button is the exception and is not
    /// restored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_button_taken_away_while_held_gets_no_click_and_the_touch_stays_hidden(string what)
    {
        var scene = new UiTestScene();
        var parent = UiTestScene.Box(scene.Canvas, "parent", 0, 0, 1080, 1920);
        var button = scene.Button("button", 100, 100, 200, 100, parent);
        int clicks = 0;
        button.OnClick.Add(() => clicks++);

        scene.Input.Press(200, 150);
        scene.Frame();
        switch (what)
        {
            case "deactivated": button.Owner.SetActive(false); break;
            case "its parent deactivated": parent.SetActive(false); break;
            case "made not interactable": button.Interactable = false; break;
            case "destroyed": scene.World.Destroy(button.Owner); break;
            case "its canvas disabled": scene.Canvas.GetComponent<UiCanvas>().Enabled = false; break;
        }
        scene.Frame();
        // Losing the button does not return the touch to the scene, which never saw it begin.
        Assert.False(scene.World.Input.PointerHeld);
        if (what != "destroyed")
        {
            button.Owner.SetActive(true);
            parent.SetActive(true);
            button.Interactable = true;
            scene.Canvas.GetComponent<UiCanvas>().Enabled = true;
        }
        scene.Input.Release();
        scene.Frame();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Null(scene.World.Ui.Pressed);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_reports_each_change()
    {
        var scene = new UiTestScene();
        var obj = UiTestScene.Box(scene.Canvas, "sound", 100, 100, 100, 100);
        obj.AddComponent<UiImage>();
        var toggle = obj.AddComponent<UiToggle>();
        var values = new List<bool>();
        toggle.OnValueChanged.Add(values.Add);

        // Starting from off, the two taps report true and then false, and setting true in code
        // reports the third value. The last tap reports nothing because the toggle is no longer
        // interactable, so it stays on.
        scene.Tap(150, 150);
        scene.Tap(150, 150);
        toggle.IsOn = false;          // no change, no event
        toggle.IsOn = true;           // set by code: reported like a click
        toggle.Interactable = false;
        scene.Tap(150, 150);

        Assert.Equal([true, false, true], values);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Toggles_of_a_group_make_one_choice()
    {
        var scene = new UiTestScene();
        var group = scene.Canvas.AddComponent<UiToggleGroup>();
        var log = new List<string>();
        var toggles = new UiToggle[3];
        for (int i = 0; i < 3; i++)
        {
            var obj = UiTestScene.Box(scene.Canvas, "t" + i, 100 + i * 200, 100, 100, 100);
            obj.AddComponent<UiImage>();
            toggles[i] = obj.AddComponent<UiToggle>();
            toggles[i].Group = group;
            // Handlers run after the loop, and a for loop shares one variable between its rounds;
            // without this copy each handler would log t3.
            int n = i;
            toggles[i].OnValueChanged.Add(v => log.Add($"t{n} {(v ? "on" : "off")}"));
        }

        scene.Tap(150, 150);
        // Toggle i starts at x 100 + 200 * i, so x 550 falls in t2, which spans 500 to 600. The
        // one switched off reports before the one switched on.
        scene.Tap(550, 150);
        scene.Tap(550, 150);          // the chosen one stays on
        Assert.Equal(["t0 on", "t0 off", "t2 on"], log);
        Assert.Same(toggles[2], group.Chosen);

        // With this set, tapping the chosen toggle switches it off and leaves the group without a
        // choice.
        group.AllowSwitchOff = true;
        scene.Tap(550, 150);
        Assert.Null(group.Chosen);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        var scene = new UiTestScene();
        var sink = new CaptureSink();
        Log.AddSink(sink);
        var button = scene.Button("button", 100, 100, 200, 100);
        int after = 0;
        // The failing handler is added first, so the count of 1 shows that the handlers after it
        // still ran.
        button.OnClick.Add(() => throw new InvalidOperationException("broken handler"));
        button.OnClick.Add(() => after++);

        // Sinks are registered on the shared Log, so this one is removed even if the tap throws;
        // left in place it would go on collecting from other tests.
        try { scene.Tap(200, 150); }
        finally { Log.RemoveSink(sink); }

        Assert.Equal(1, after);
        Assert.True(sink.Contains("broken handler", LogLevel.Error));
    }

    [Fact]
    public void Routing_a_steady_pointer_and_walking_the_widgets_allocate_nothing()
    {
        var scene = new UiTestScene();
        var panel = UiTestScene.Box(scene.Canvas, "panel", 0, 0, 1080, 1920);
        var grid = panel.AddComponent<UiGridLayout>();
        grid.Columns = 4;
        for (int i = 0; i < 12; i++)
        {
            var cell = UiTestScene.Box(panel, "cell" + i, 0, 0, 0, 0);
            cell.AddComponent<UiImage>();
            cell.AddComponent<UiButton>();
            UiTestScene.Box(cell, "label", 0, 0, 50, 20).AddComponent<UiText>();
        }
        var input = scene.World.Input;
        var ui = scene.World.Ui;

        void Route(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The pointer drifts by at most 2 pixels across and 4 down, so positions change
                // between frames while it stays near the point of the press.
                scene.Input.Move(50 + i % 3, 1870 - i % 5);
                // Calling these two steps directly, in place of scene.Frame, keeps the byte count
                // to input and routing.
                input.BeginFrame(scene.World);
                ui.RoutePointer();
            }
        }

        var probe = new PressProbe();
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++) ui.Walk(probe);
        }

        scene.Input.Press(50, 1870);
        // The first rounds run unmeasured, so that one-time costs such as first-use buffers do not
        // count.
        Route(10);
        Walk(10);
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Route(200);
        long routing = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        Walk(200);
        long walking = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that the pointer really held a button during the measurement; routing over empty
        // space could reach zero without exercising the press.
        Assert.NotNull(ui.Pressed);
        Assert.Equal(0, routing);
        Assert.Equal(0, walking);
    }
}
