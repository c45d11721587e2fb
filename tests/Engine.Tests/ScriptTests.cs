/*
 * Runs small text scripts through a ScriptRunner and checks the pointer and key input they
 * produce, frame by frame. The runner is set as the world's input source, so each UI frame pulls
 * the next step of the script from it. ScriptScene holds the shared setting: a visible button, a
 * hidden widget, a click counter and a list of screenshots. Its Run turns the frames into lines of
 * text that can be compared with an expected list. The failure tests check that a script stops at
 * the right line, with the right words, after the right number of frames.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests;

public class ScriptTests
{
    /// <summary>A UI scene driven by a script, with a button "Buy" at (100, 100, 200, 100) and a hidden widget "Later".</summary>
    sealed class ScriptScene
    {
        public readonly UiTestScene Ui = new();
        public readonly UiButton Buy;
        public readonly SceneObject Later;
        public readonly List<string> Shots = new();
        public int Clicks;
        /// <summary>
        /// Must be set before Run is called. Load does so; a test that builds its own runner has to
        /// assign it here and to the input source.
        /// </summary>
        public ScriptRunner Runner;

        public ScriptScene()
        {
            // The button's centre is (100 + 200 / 2, 100 + 100 / 2) = (200, 150), where the tests
            // expect a click on it to land.
            Buy = Ui.Button("Buy", 100, 100, 200, 100);
            Buy.OnClick.Add(() => Clicks++);
            Later = UiTestScene.Box(Ui.Canvas, "Later", 500, 500, 100, 100);
            // Hidden from the start, so a script can wait for it or fail to click it. Its centre
            // is (550, 550).
            Later.SetActive(false);
        }

        public World World => Ui.World;

        public ScriptRunner Load(string script, Func<string, Vector2?> points = null, Action<string> screenshot = null)
        {
            // A null callback is replaced by a working one here, so a test that wants the runner
            // to have none must construct it directly.
            Runner = new ScriptRunner(World, script, points ?? Cells, screenshot ?? Shots.Add);
            World.Input.Source = Runner;
            return Runner;
        }

        // The game's resolver: "player:I" is the pixel (100 I, 200); anything else is unknown.
        static Vector2? Cells(string name) =>
            name.StartsWith("player:") && int.TryParse(name["player:".Length..], out int i) ? new Vector2(100 * i, 200) : null;

        /// <summary>Runs frames as the host does until the script ends; one line of input state per frame.</summary>
        public List<string> Run(int maxFrames = 100)
        {
            // The loop ends when the script is done, when it fails or at the frame limit, so a
            // script that never ends cannot hang the test. The frame in which a script fails is
            // still traced.
            var trace = new List<string>();
            while (!Runner.Finished && !Runner.Failed && trace.Count < maxFrames)
            {
                Ui.Frame();
                trace.Add(Describe(World.Input));
            }
            return trace;
        }

        static string Describe(InputState input)
        {
            // The one-frame edges are tested before the held state, so a frame that sets more than
            // one flag is described by its edge.
            string pointer = input.RawDown ? "down" : input.RawUp ? "up" : input.RawHeld ? "held" : "-";
            // The invariant culture keeps "30.5" the same on a machine that writes decimals with a
            // comma.
            string at = string.Create(CultureInfo.InvariantCulture, $"{input.PointerPosition.X:0.#},{input.PointerPosition.Y:0.#}");
            string keys = "";
            foreach (var k in new[] { "Space", "Escape", "A" })
                if (input.KeyDown(k)) keys += " key " + k;
            // An idle frame is a bare "-". A key alone still prints the pointer's place, as in "-
            // 0,0 key Space". Only the three keys listed above are ever reported.
            return pointer == "-" && keys == "" ? "-" : $"{pointer} {at}{keys}";
        }
    }

    // A script → the input each frame until it is done.
    public static TheoryData<string, string, string[]> Actions => new()
    {
        { "press, move and release in pixels", "press 10 20\nmove 30.5 40\nrelease", ["down 10,20", "held 30.5,40", "up 30.5,40"] },
        { "wait lets frames pass", "wait 2\npress 1 2\nwait 0\nrelease", ["-", "-", "down 1,2", "up 1,2"] },
        { "key goes down for one frame", "key Space\nwait 1\nkey Escape", ["- 0,0 key Space", "-", "- 0,0 key Escape"] },
        { "comments and blank lines", "# a comment\n\n   key A   # the A key\n#press 1 1\n", ["- 0,0 key A"] },
        { "click: press at the widget's centre, release the next frame", "click Buy", ["down 200,150", "up 200,150"] },
        {
            "drag between two points through the game's resolver", "drag player:1 player:3",
            ["down 100,200", "held 120,200", "held 140,200", "held 160,200", "held 180,200", "held 200,200",
             "held 220,200", "held 240,200", "held 260,200", "held 280,200", "held 300,200", "up 300,200"]
        },
        { "a met waitfor takes no frame", "waitfor Buy\nkey A", ["- 0,0 key A"] },
        { "a screenshot takes no frame", "screenshot shot.png\nkey A", ["- 0,0 key A"] },
        { "an empty script is done at once", "# nothing to do\n", [] },
    };

    /// <summary>
    /// A drag takes twelve frames: one press, ten moves and one release. From x = 100 to x = 300
    /// each move covers 200 / 10 = 20 pixels, and the release happens at the last point. "wait 0",
    /// a met waitfor and a screenshot add no frame of their own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_action_drives_the_input_frame_by_frame(string scenario, string script, string[] expected)
    {
        var scene = new ScriptScene();
        var runner = scene.Load(script);

        var trace = scene.Run();

        // The message prints the whole trace, because the first wrong frame is usually easier to
        // understand next to the others.
        Assert.True(expected.SequenceEqual(trace), $"{scenario}:\n  {string.Join("\n  ", trace)}");
        Assert.True(runner.Finished);
        Assert.False(runner.Failed);
        Assert.Null(runner.Error);
    }

    [Fact]
    public void A_click_reaches_the_button_and_the_scene_never_sees_it()
    {
        var scene = new ScriptScene();
        scene.Load("click Buy\nclick Buy");
        var sceneTouches = 0;

        while (!scene.Runner.Finished)
        {
            scene.Ui.Frame();
            // Summed over all frames, since a touch that leaked through to the scene for a single
            // frame would be gone by the end.
            sceneTouches += scene.World.Input.TouchCount;
        }

        Assert.Equal(2, scene.Clicks);
        Assert.Equal(0, sceneTouches);
    }

    [Fact]
    public void Waitfor_goes_on_as_soon_as_the_widget_is_shown()
    {
        var scene = new ScriptScene();
        // The limit of 10 is well above the four frames that pass first, so the runner is still
        // waiting when the widget appears.
        scene.Load("waitfor Later 10\nclick Later\nscreenshot after later.png");
        for (int i = 0; i < 4; i++) scene.Ui.Frame();
        Assert.False(scene.Runner.Failed);
        // The pointer has not moved, so the click on the next line has not begun.
        Assert.Equal(0, scene.World.Input.PointerPosition.X);

        scene.Later.SetActive(true);
        // A met waitfor takes no frame, so the press already happens in the first frame that sees
        // the widget. Two more frames cover the release and the screenshot.
        scene.Ui.Frame();
        Assert.True(scene.World.Input.RawDown);
        Assert.Equal(new Vector2(550, 550), scene.World.Input.PointerPosition);
        scene.Ui.Frame();
        scene.Ui.Frame();

        Assert.True(scene.Runner.Finished);
        Assert.Equal(["after later.png"], scene.Shots);   // the rest of the line is the file name
    }

    [Fact]
    public void A_scripts_pixels_are_those_of_the_reference_screen_whatever_the_size_of_the_worlds()
    {
        var scene = new ScriptScene();
        scene.World.ScreenWidth = 540;
        scene.World.ScreenHeight = 960;
        // The world is half the reference size of 1080 × 1920 in both directions, so each
        // coordinate is halved: (1080, 1920) becomes (540, 960) and (270, 100) becomes (135, 50).
        scene.Load("press 1080 1920\nmove 270 100\nrelease");

        var trace = scene.Run();

        Assert.Equal(["down 540,960", "held 135,50", "up 135,50"], trace);
    }

    [Fact]
    public void Rightclick_and_resize_do_what_a_desktop_player_does()
    {
        var scene = new ScriptScene();
        var sizes = new List<(int, int)>();
        // Built directly because Load passes no resize callback. The callback only records the
        // size, so no window is needed.
        var runner = new ScriptRunner(scene.World, "rightclick\nresize 800 600\nkey F11", resize: (w, h) => sizes.Add((w, h)));
        scene.World.Input.Source = runner;
        scene.Runner = runner;
        var secondary = new List<bool>();
        var keys = new List<bool>();
        while (!runner.Finished && !runner.Failed)
        {
            scene.Ui.Frame();
            secondary.Add(scene.World.Input.SecondaryDown);
            keys.Add(scene.World.Input.KeyDown("F11"));
        }

        // Three frames in all: the secondary button goes down in the first one only, and F11 in
        // the third.
        Assert.Equal([true, false, false], secondary);
        Assert.Equal([false, false, true], keys);
        Assert.Equal([(800, 600)], sizes);
    }

    // A script that cannot be done → the line and the words its error names, and the frames run before it failed.
    public static TheoryData<string, string, string, string, int> Failures => new()
    {
        { "unknown action", "wait 1\njump 3 4", "line 2", "unknown action 'jump'", 0 },
        { "unknown action after comments", "# one\n\n# three\nClick Buy", "line 4", "unknown action 'Click'", 0 },
        { "wait without a number", "wait", "line 1", "wait takes a number of frames", 0 },
        { "wait with a negative number", "wait -2", "line 1", "'-2' is not a number of frames", 0 },
        { "waitfor without a name", "waitfor", "line 1", "waitfor takes a widget name", 0 },
        { "waitfor with a bad limit", "waitfor Buy soon", "line 1", "'soon' is not a number of frames", 0 },
        { "click with two names", "click Buy Sell", "line 1", "click takes a widget name", 0 },
        { "drag with one point", "drag player:1", "line 1", "drag takes two points", 0 },
        { "press with one coordinate", "press 10", "line 1", "press takes two pixel coordinates", 0 },
        { "move with a word", "move 10 up", "line 1", "'up' is not a pixel coordinate", 0 },
        { "release with an argument", "release now", "line 1", "release takes nothing", 0 },
        { "key without a name", "key", "line 1", "key takes a key name", 0 },
        { "screenshot without a file", "screenshot", "line 1", "screenshot takes a file name", 0 },
        { "rightclick with a place", "rightclick 10 10", "line 1", "rightclick takes nothing", 0 },
        { "press far beyond the screen", "press 10 1e30", "line 1", "'1e30' lies more than a screen beyond", 0 },
        { "a line far too long is not repeated whole", "move 10 " + new string('9', 5000), "line 1", "999...' is not a pixel coordinate (in \"move 10 999", 0 },
        { "resize with one side", "resize 800", "line 1", "resize takes a width and a height", 0 },
        { "resize with a fraction", "resize 800.5 600", "line 1", "'800.5' is not a width in pixels", 0 },
        { "resize without a window", "resize 800 600", "line 1", "this run has no window to resize", 1 },
        { "click on no such widget", "wait 2\nclick Sell", "line 2", "no active widget named 'Sell'", 3 },
        { "click on a hidden widget", "click Later", "line 1", "no active widget named 'Later'", 1 },
        { "waitfor runs out", "waitfor Sell 5", "line 1", "within 5 frames", 6 },
        { "waitfor a hidden widget runs out", "key A\nwaitfor Later 0", "line 2", "no active widget named 'Later' was shown within 0 frames", 2 },
        { "waitfor runs out after 3600 frames by default", "waitfor Sell", "line 1", "within 3600 frames", 3601 },
        { "press while the pointer is down", "press 1 1\npress 2 2", "line 2", "the pointer is still down", 2 },
        { "click while the pointer is down", "press 1 1\n# then\nclick Buy", "line 3", "the pointer is still down", 2 },
        { "drag while the pointer is down", "press 1 1\ndrag player:1 player:2", "line 2", "release it first", 2 },
        { "drag to a point the game does not know", "press 1 1\nrelease\ndrag player:1 enemy:2", "line 3", "the point 'enemy:2' could not be found", 3 },
    };

    /// <summary>
    /// The frame count tells when an error is found. 0 means while reading the script, before any
    /// line runs, even if the bad line comes second. A failure while running counts its own frame:
    /// "wait 2" and then a bad click make 3, and "waitfor Sell 5" makes 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void An_action_that_cannot_be_done_fails_the_run_naming_its_line(string scenario, string script, string line, string words, int frames)
    {
        var scene = new ScriptScene();
        var runner = scene.Load(script);

        // The default limit of waitfor needs 3601 frames, so the usual cap of 100 would cut that
        // run off before it failed.
        var trace = scene.Run(maxFrames: 4000);

        Assert.True(runner.Failed, scenario);
        Assert.False(runner.Finished, scenario);
        Assert.Matches($@"^Script {line}\b", runner.Error);
        Assert.Contains(words, runner.Error);
        Assert.Equal(frames, trace.Count);
    }

    [Fact]
    public void A_failed_run_does_nothing_after_the_failing_line()
    {
        var scene = new ScriptScene();
        scene.Load("press 200 150\nwaitfor Sell 0\nrelease");

        scene.Run();
        // Two more frames after the failure give the runner a chance to go on, which it must not
        // take.
        scene.Ui.Frame();
        scene.Ui.Frame();

        Assert.True(scene.Runner.Failed);
        Assert.Contains("line 2", scene.Runner.Error);
        Assert.True(scene.World.Input.RawHeld);   // the release on line 3 never ran
        Assert.Equal(0, scene.Clicks);
    }

    [Fact]
    public void A_key_name_the_window_does_not_know_fails_the_script_before_it_starts()
    {
        var scene = new ScriptScene();
        var runner = new ScriptRunner(scene.World, "wait 1\nkey Spcae", isKey: name => name is "Space" or "Escape");
        // No frame has run. Key names are checked in the constructor when isKey is given, so a
        // typing error on a late line shows up at once.
        Assert.True(runner.Failed);
        Assert.Contains("Script line 2: 'Spcae' is not the name of a key", runner.Error);
    }

    [Fact]
    public void A_click_on_a_widget_under_another_fails_naming_what_covers_it()
    {
        var scene = new ScriptScene();
        // The card spans x 50 to 450 and y 50 to 350, which takes in the button's centre at (200,
        // 150). It is added after the button and lies on top of it.
        var cover = scene.Ui.Button("Card", 50, 50, 400, 300);
        scene.Load("click Buy");

        scene.Run();

        Assert.True(scene.Runner.Failed);
        Assert.Contains("the widget 'Buy' is covered by 'Card'", scene.Runner.Error);
        Assert.Equal(0, scene.Clicks);
        cover.Owner.SetActive(false);
    }

    // What the host gave for screenshots and points → the error.
    public static TheoryData<string, string, string> HostFailures => new()
    {
        { "screenshot shot.png", "no camera", "the screenshot 'shot.png' failed: no camera" },
        { "screenshot shot.png", null, "this run cannot take screenshots" },
        { "drag player:1 player:2", "board not ready", "the point 'player:1' could not be found: board not ready" },
        { "drag player:1 player:2", null, "the point 'player:1' could not be found" },
    };

    [Theory]
    [MemberData(nameof(HostFailures))]
    public void Failures_of_the_host_callbacks_fail_the_run(string script, string thrown, string words)
    {
        var scene = new ScriptScene();
        // Load would put its own defaults in place of null, so the runner is built here. The two
        // callbacks throw different exception types, so handling just one of them would not be
        // enough.
        var runner = new ScriptRunner(scene.World, script,
            thrown == null ? null : _ => throw new InvalidOperationException(thrown),
            thrown == null ? null : _ => throw new IOException(thrown));
        scene.World.Input.Source = runner;
        scene.Runner = runner;

        scene.Run();

        Assert.True(runner.Failed);
        Assert.Matches(@"^Script line 1\b", runner.Error);
        Assert.Contains(words, runner.Error);
    }
}
