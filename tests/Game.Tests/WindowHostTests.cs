/*
 * Checks the desktop host's calculations without opening a window: fitting the picture, mapping
 * clicks, matching raylib's camera, choosing the data folder, parsing arguments and naming keys.
 * The tests share no state. Those for clicks and rays load ShowcaseScene into a World of their own
 * and tick it once before asking where things are. Two opposite y directions meet here: the engine
 * counts from the bottom, the window and raylib from the top.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Game.Tests;

/// <summary>The maths and choices of the host that need no window: letterbox, data folder, arguments.</summary>
public sealed class WindowHostTests
{
    // Window size → picture size and its top-left corner in the window.
    [Theory]
    [InlineData(540, 960, 540, 960, 0, 0)]
    [InlineData(1080, 1920, 1080, 1920, 0, 0)]
    [InlineData(1200, 960, 540, 960, 330, 0)]
    [InlineData(540, 1200, 540, 960, 0, 120)]
    [InlineData(270, 480, 270, 480, 0, 0)]
    [InlineData(1000, 1000, 562, 999, 219, 0)]
    public void The_picture_keeps_the_games_proportions_centred_in_any_window(int w, int h, int pw, int ph, int x, int y)
    {
        // The picture keeps 9:16, rounds down and is centred by halving what is left. For 1000 by
        // 1000, the width is 1000 * 9 / 16 = 562, the height 562 * 16 / 9 = 999, and the corner
        // (1000 - 562) / 2 = 219 across and 0 down.
        var box = new Letterbox(w, h);
        Assert.Equal((pw, ph, x, y), (box.Width, box.Height, box.X, box.Y));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1400, 900)]
    [InlineData(400, 1300)]
    public void A_click_in_the_window_lands_on_the_widget_drawn_under_it(int w, int h)
    {
        var box = new Letterbox(w, h);
        // The world takes the picture's size, not the window's, so the bars beside the picture are
        // no part of its screen.
        var world = new World { ScreenWidth = box.Width, ScreenHeight = box.Height };
        ShowcaseScene.Register(world);
        world.LoadScene(ShowcaseScene.Name);
        world.Tick(1f / 60f);
        var button = world.Ui.FindWidget(ShowcaseScene.ButtonName);
        var centre = world.Ui.GetScreenCenter(button);

        // The picture is put on the window at its corner, its rows from the top.
        var windowPixel = new Vector2(box.X + centre.X, box.Y + (box.Height - centre.Y));
        // ToVirtual has to take off the corner and turn the rows round. In a 1400 by 900 window
        // the picture is 506 wide and starts at x = 447, so window x 700 is picture x 253.
        var clicked = world.Ui.ClickableAt(box.ToVirtual(windowPixel));

        Assert.Same(button.GetComponent<UiButton>(), clicked);
        // A point just inside the picture's corner hits nothing, so the match above is not due to
        // a button that covers the whole picture.
        Assert.Null(world.Ui.ClickableAt(box.ToVirtual(new Vector2(box.X + 2, box.Y + 2))));
    }

    [Theory]
    [InlineData(12, 12)]
    [InlineData(270, 480)]
    [InlineData(530, 100)]
    [InlineData(60, 900)]
    public void The_drawn_view_and_the_engines_rays_agree_on_every_pixel(float x, float y)
    {
        const int W = 540, H = 960;
        var world = new World { ScreenWidth = W, ScreenHeight = H };
        ShowcaseScene.Register(world);
        world.LoadScene(ShowcaseScene.Name);
        world.Tick(1f / 60f);
        var camera = ViewCamera.FindMain(world);

        // The engine's y runs from the bottom, so the row with y = 900 is 60 for raylib.
        var ours = camera.ScreenToRay(new Vector2(x, y));
        // raylib counts rows from the top.
        var theirs = Raylib.GetScreenToWorldRayEx(new Vector2(x, H - y), RaylibCamera.From(camera), W, H);

        // Both directions have length 1 here, so the distance between them is nearly the angle in
        // radians.
        Assert.True(Vector3.Distance(ours.Direction, Vector3.Normalize(theirs.Direction)) < 1e-3f, $"{ours.Direction} against {theirs.Direction}");
        // raylib starts its ray on the near plane; it must lie on our line.
        var offset = theirs.Position - ours.Origin;
        // With a direction of length 1, the length of the cross product is the distance from the
        // line, so the two origins may differ along the ray but not beside it.
        Assert.True(Vector3.Cross(offset, ours.Direction).Length() < 1e-3f, $"{theirs.Position} is off the ray from {ours.Origin}");
    }

    /// <summary>
    /// From row to row a source drops out. An empty variable counts as unset, and a relative
    /// XDG_DATA_HOME is passed over for .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/flag", "/env", "/xdg", "/home/u", "/flag")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, "", "/xdg", "/home/u", "/xdg/tarnwick")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/tarnwick")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/tarnwick")]
    public void The_data_folder_comes_from_the_flag_then_the_environment_then_the_users_data_folder(
        string flag, string env, string xdg, string home, string expected)
    {
        // The expected paths are Linux ones, so elsewhere the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var vars = new Dictionary<string, string> { [DataFolder.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables come in through a function, so the real environment of the test process is
        // neither read nor changed.
        Assert.Equal(expected, DataFolder.Resolve(flag, name => vars.GetValueOrDefault(name)));
    }

    [Fact]
    public void Good_arguments_reach_the_host_as_given()
    {
        using var temp = new TempFolder();
        var script = temp.File("script.txt");
        // The script must exist before parsing, because Parse hands back its text along with its
        // path.
        File.WriteAllText(script, "wait 2\n");
        var shot = temp.File("a.png");
        var options = CommandLine.Parse(
            new[] { "--frames", "12", "--scene", "Showcase", "--data-dir", "/tmp/d", "--script", script, "--screenshot", shot },
            TextWriter.Null, TextWriter.Null, out int exit);
        Assert.NotNull(options);
        Assert.Equal(0, exit);
        Assert.Equal((12, "Showcase", "/tmp/d", shot, false), (options.Frames, options.Scene, options.DataDir, options.Screenshot, options.Headless));
        Assert.Equal((script, "wait 2\n"), (options.ScriptPath, options.ScriptText));
    }

    [Fact]
    public void A_value_may_follow_its_option_after_an_equals_sign()
    {
        // Only the first equals sign separates option and value, so the folder keeps its own:
        // "/tmp/a=b".
        var options = CommandLine.Parse(new[] { "--frames=12", "--data-dir=/tmp/a=b", "--headless" }, TextWriter.Null, TextWriter.Null, out int exit);
        Assert.Equal(0, exit);
        Assert.Equal((12, "/tmp/a=b", true), (options.Frames, options.DataDir, options.Headless));
    }

    [Fact]
    public void Help_is_shown_and_the_run_ends_without_error()
    {
        var output = new StringWriter();
        var options = CommandLine.Parse(new[] { "--help" }, output, TextWriter.Null, out int exit);
        // No options together with exit code 0 tells the caller to stop without an error.
        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Contains("--script", output.ToString());
    }

    /// <summary>
    /// The digit shows that the names are not simply raylib's own: KeyboardKey.Seven has to arrive
    /// as "7".
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, "Space")]
    [InlineData(KeyboardKey.Escape, "Escape")]
    [InlineData(KeyboardKey.F11, "F11")]
    [InlineData(KeyboardKey.A, "A")]
    [InlineData(KeyboardKey.Seven, "7")]
    public void Keys_reach_the_game_by_the_engines_names(KeyboardKey key, string name) =>
        Assert.Equal(name, WindowInput.NameOf(key));
}
