/*
 * Starts the program as a child process and checks it from outside: the pixels of its screenshots,
 * its exit codes, its error text and the files it leaves. For pixels, the test loads the showcase
 * scene a second time in its own process at the picture's size, asks that world where things are,
 * and samples the picture there. The exit codes tested are 0 for a good run, 1 without a display,
 * 2 for a bad argument and 3 for a script step that cannot be done. Each run gets a data folder of
 * its own.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The program itself, started as a child process: the window, the script and the exit codes.</summary>
public sealed class WindowTests
{
    // ---- what the window draws -------------------------------------------------------------------

    [WindowFact]
    public void Showcase_is_drawn_where_the_engine_says_it_is()
    {
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var run = WindowRun.Start(new[] { "--scene", "Showcase", "--frames", "30", "--screenshot", shot, "--data-dir", temp.Path });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var picture = Texture.Decode(File.ReadAllBytes(shot), "shot.png");
        // 540 × 960 unless the screen is too short for it; always the canvas's proportions.
        Assert.True(Math.Abs(picture.Width * 16 - picture.Height * 9) <= 16, $"the picture is {picture.Width} × {picture.Height}");

        // Built from the picture's real size, so that positions asked of this world are pixels of
        // that picture.
        var world = ShowcaseWorld(picture.Width, picture.Height);
        var camera = ViewCamera.FindMain(world);

        // The sky above the board is the camera's clear colour.
        AssertNear(camera.ClearColor, Pixel(picture, new Vector2(12, picture.Height - 12)), "sky");

        // The red box sits at the pixel the engine's camera maths puts it.
        var box = camera.WorldToScreen(world.FindRoot("ShowcaseBox").Position);
        var red = Pixel(picture, new Vector2(box.X, box.Y));
        Assert.True(red.R > 0.4f && red.R > red.G + 0.2f && red.R > red.B + 0.2f, $"the box's pixel is {red}");

        // Text is drawn glyph by glyph, not as a flat block.
        var title = Rect(world, "Title");
        // The smooth edges of letters give many shades; a plain block would give one or two.
        Assert.True(DistinctColours(picture, title) > 20, "the title is a flat colour");

        // The dial fills clockwise from the top, seven tenths of the way: right filled, upper left not.
        var dial = Rect(world, "Dial");
        var gold = Pixel(picture, dial.Center + new Vector2(dial.Size.X * 0.3f, 0));
        // Seven tenths of a turn end at 252 degrees clockwise from the top. The right side, at 90,
        // is filled; this point, up and to the left at about 315, is not.
        var empty = Pixel(picture, dial.Center + new Vector2(-dial.Size.X * 0.25f, dial.Size.Y * 0.25f));
        Assert.True(gold.R > 0.8f && gold.G > 0.6f && gold.B < 0.4f, $"the filled part of the dial is {gold}");
        Assert.True(empty.R < 0.4f, $"the unfilled part of the dial is {empty}");

        // Sprites are cut from their texture the right way up, with their clear corners left clear.
        var coin = Rect(world, "CoinIcon");
        var gem = Rect(world, "GemIcon");
        // Adding to y goes up here, so this is the point a fifth of the coin's height above its
        // centre.
        var coinTop = Pixel(picture, coin.Center + new Vector2(0, coin.Size.Y * 0.2f));
        var coinBottom = Pixel(picture, coin.Center - new Vector2(0, coin.Size.Y * 0.2f));
        var green = Pixel(picture, gem.Center);
        Assert.True(coinTop.R > 0.8f && coinTop.B < 0.4f, $"the coin is {coinTop}");
        Assert.True(coinTop.G > coinBottom.G, "the coin is lit from below: its texture is upside down");
        Assert.True(green.G > 0.6f && green.R < 0.4f, $"the gem is {green}");
        // Three pixels inside the lower left corner, where the sky must show through the sprite.
        AssertNear(camera.ClearColor, Pixel(picture, gem.Min + new Vector2(3, 3)), "the gem's clear corner");

        var button = Rect(world, ShowcaseScene.ButtonName);
        var blue = Pixel(picture, new Vector2(button.Min.X + 20, button.Center.Y));
        Assert.True(blue.B > 0.75f && blue.R < 0.4f, $"the button is {blue}");
    }

    [WindowFact]
    public void A_scripted_click_reaches_the_buttons_handler()
    {
        using var temp = new TempFolder();
        var script = temp.File("click.txt");
        var during = temp.File("during.png");
        File.WriteAllText(script, $"waitfor {ShowcaseScene.ButtonName}\nclick {ShowcaseScene.ButtonName}\nwait 3\nscreenshot {during}\n");
        var run = WindowRun.Start(new[] { "--scene", ShowcaseScene.Name, "--script", script, "--data-dir", temp.Path });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains(ShowcaseScene.ClickedLine, WindowRun.LogOf(temp.Path));
        Assert.True(new FileInfo(during).Length > 0, "the script's screenshot is empty");
        Assert.True(File.Exists(Path.Combine(temp.Path, "store.db")), "the store was not made in the data folder");
    }

    // ---- the command line ----------------------------------------------------------------------

    public static TheoryData<string[], string> BadArguments => new()
    {
        { new[] { "--frames", "abc" }, "--frames" },
        { new[] { "--frames", "0" }, "--frames" },
        { new[] { "--frames" }, "--frames" },
        { new[] { "--bogus" }, "--bogus" },
        { new[] { "--headless", "--screenshot", "x.png" }, "--screenshot" },
        { new[] { "--script", "/no/such/script.txt" }, "--script" },
        { new[] { "--headless", "--frames", "1", "--scene", "NoSuchScene" }, "--scene" },
    };

    /// <summary>
    /// Each row gives the arguments and the one that the error must name. They cover a value that
    /// is no number, zero, a missing value, an unknown option, options that exclude each other, and
    /// a script and a scene that do not exist.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_is_named_with_the_usage_and_exit_2(string[] args, string named)
    {
        using var temp = new TempFolder();
        // The data folder is added last, so in the row with a bare "--frames" the next word is
        // "--data-dir"; the error must still name "--frames".
        var run = WindowRun.Start(args.Concat(new[] { "--data-dir", temp.Path }), window: false);
        Assert.Equal(2, run.ExitCode);
        // Blank lines are dropped, so the first line is the error and the second the usage.
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(named, lines[0]);
        Assert.StartsWith("usage:", lines[1]);
    }

    [Theory]
    [InlineData("wait 2\nclick NoSuchWidget\n", "line 2")]
    [InlineData("# a comment\nwaitfor NoSuchWidget 5\n", "line 2")]
    [InlineData("jump 3\n", "line 1")]
    public void A_script_action_that_cannot_be_done_ends_the_run_with_exit_3(string text, string line)
    {
        using var temp = new TempFolder();
        var script = temp.File("bad.txt");
        File.WriteAllText(script, text);
        var run = WindowRun.Start(new[] { "--headless", "--script", script, "--data-dir", temp.Path }, window: false);
        Assert.Equal(3, run.ExitCode);
        Assert.Contains(line, run.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Without_a_display_the_window_says_what_to_do_instead_of_crashing()
    {
        // On other systems the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        // This takes DISPLAY out of the child's environment and also keeps Launch from using
        // xvfb-run, which would supply a display.
        var run = WindowRun.Start(new[] { "--frames", "1", "--data-dir", temp.Path }, withoutDisplay: true);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--headless", run.Error);
    }

    [Fact]
    public void A_headless_run_keeps_its_data_in_a_user_only_folder()
    {
        using var temp = new TempFolder();
        // Neither folder exists yet, so the program has to make both levels.
        var data = Path.Combine(temp.Path, "nested", "data");
        var run = WindowRun.Start(new[] { "--headless", "--frames", "10", "--data-dir", data }, window: false);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(Path.Combine(data, "store.db")));
        // An exact match: any right for the group or others fails it. The mode cannot be read on
        // Windows, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
    }

    [Fact]
    public void A_store_that_is_not_a_database_is_named_moved_aside_and_the_game_goes_on()
    {
        using var temp = new TempFolder();
        var storePath = temp.File("store.db");
        File.WriteAllText(storePath, "not a database, but someone's data");
        var run = WindowRun.Start(new[] { "--headless", "--frames", "2", "--data-dir", temp.Path }, window: false);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // Exactly one line of the error output may mention the store, so a notice given twice
        // fails as well.
        var notice = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("store.db"));
        Assert.Contains("moved to", notice);
        var aside = Assert.Single(Directory.GetFiles(temp.Path, "store.db" + StoreRecovery.AsideMarker + "*"));
        // The old content must survive the move unchanged.
        Assert.Equal("not a database, but someone's data", File.ReadAllText(aside));
        // A new store stands in the old place.
        Assert.True(new FileInfo(storePath).Length > 0);
    }

    // ---- helpers -------------------------------------------------------------------------------

    static World ShowcaseWorld(int width, int height)
    {
        var world = new World { ScreenWidth = width, ScreenHeight = height };
        ShowcaseScene.Register(world);
        world.LoadScene(ShowcaseScene.Name);
        // One frame is run before anyone asks this world for rectangles or the camera.
        world.Tick(1f / 60f);
        return world;
    }

    static UiBox Rect(World world, string widget) => world.Ui.FindWidget(widget).GetComponent<UiRect>().GetScreenRect();

    // A pixel at engine screen coordinates (origin bottom-left); picture rows run from the top.
    static Color Pixel(Texture picture, Vector2 at)
    {
        int x = Math.Clamp((int)at.X, 0, picture.Width - 1);
        // Turns y over: in a picture 960 high, y 0 is row 959 and y 948 is row 11. Clamping keeps
        // points outside the picture on its edge.
        int y = Math.Clamp(picture.Height - 1 - (int)at.Y, 0, picture.Height - 1);
        int i = (y * picture.Width + x) * 4;
        var p = picture.Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    static int DistinctColours(Texture picture, UiBox box)
    {
        // Samples every second pixel both ways, so the count is a lower bound of the colours in
        // the box.
        var seen = new HashSet<Color>();
        for (float y = box.Min.Y; y < box.Max.Y; y += 2)
            for (float x = box.Min.X; x < box.Max.X; x += 2)
                seen.Add(Pixel(picture, new Vector2(x, y)));
        return seen.Count;
    }

    static void AssertNear(Color expected, Color actual, string what)
    {
        // Channels may differ by two byte steps but not by three; alpha is not compared.
        const float Tolerance = 2.5f / 255f;
        Assert.True(Math.Abs(expected.R - actual.R) <= Tolerance && Math.Abs(expected.G - actual.G) <= Tolerance && Math.Abs(expected.B - actual.B) <= Tolerance,
            $"{what}: expected {expected}, drawn {actual}");
    }
}
