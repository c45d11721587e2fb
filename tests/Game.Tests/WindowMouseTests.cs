/*
 * Clicks a button of the showcase scene through X11 while the program runs as a child on the same
 * display. Each test works out where the button is by loading the same scene in a world of its
 * own, sized to the letterboxed picture, and turns that point into display coordinates. The child
 * ends after a fixed number of frames, so all clicks must come before that; its log then tells
 * which clicks arrived.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Game.Tests;

/// <summary>The real mouse on the real window: the click reaches the widget drawn under it, after a resize too.</summary>
public sealed class WindowMouseTests
{
    [MouseFact]
    public void A_mouse_click_lands_on_the_button_under_it_in_a_resized_window()
    {
        using var temp = new TempFolder();
        using var x11 = WindowX11.Open();
        var shot = temp.File("shot.png");
        // Disposal runs backwards: the child is ended first, then the X11 connection goes, and the
        // folder is deleted last.
        using var run = WindowRun.Launch(new[] { "--scene", ShowcaseScene.Name, "--frames", "420", "--screenshot", shot, "--data-dir", temp.Path }, display: x11.Name);

        var window = x11.WaitForWindow("Tarnwick", TimeSpan.FromSeconds(20));
        Assert.True(window != 0, "the window did not appear");
        // Wider than tall: the picture gets bars at its sides.
        x11.Resize(window, 900, 700);
        Thread.Sleep(500);
        var (x, y, width, height) = x11.Geometry(window);
        Assert.Equal((900, 700), (width, height));

        var box = new Letterbox(width, height);
        var world = new World { ScreenWidth = box.Width, ScreenHeight = box.Height };
        ShowcaseScene.Register(world);
        world.LoadScene(ShowcaseScene.Name);
        world.Tick(1f / 60f);
        var centre = world.Ui.GetScreenCenter(world.Ui.FindWidget(ShowcaseScene.ButtonName));
        // The engine counts y from the bottom of the picture and the display from the top, so y is
        // turned over within the box before the window's place and the bar are added. With a box
        // 700 high, a centre at y 200 is 500 below the picture's top.
        x11.Click(x + box.X + (int)centre.X, y + box.Y + (box.Height - (int)centre.Y));

        var result = run.Finish();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains(ShowcaseScene.ClickedLine, WindowRun.LogOf(temp.Path));
        var picture = Texture.Decode(File.ReadAllBytes(shot), "shot.png");
        // The picture has the size of the letterbox, without the bars.
        Assert.Equal((box.Width, box.Height), (picture.Width, picture.Height));
    }

    [MouseFact]
    public void A_click_quicker_than_a_frame_is_not_lost()
    {
        using var temp = new TempFolder();
        using var x11 = WindowX11.Open();
        using var run = WindowRun.Launch(new[] { "--scene", ShowcaseScene.Name, "--frames", "300", "--data-dir", temp.Path }, display: x11.Name);
        var window = x11.WaitForWindow("Tarnwick", TimeSpan.FromSeconds(20));
        Assert.True(window != 0, "the window did not appear");
        Thread.Sleep(500);
        var (x, y, width, height) = x11.Geometry(window);
        var box = new Letterbox(width, height);
        var world = new World { ScreenWidth = box.Width, ScreenHeight = box.Height };
        ShowcaseScene.Register(world);
        world.LoadScene(ShowcaseScene.Name);
        world.Tick(1f / 60f);
        var centre = world.Ui.GetScreenCenter(world.Ui.FindWidget(ShowcaseScene.ButtonName));
        for (int i = 0; i < 5; i++) x11.InstantClick(x + box.X + (int)centre.X, y + box.Y + (box.Height - (int)centre.Y));

        var result = run.Finish();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Exactly five lines: a lost click would give fewer, one handled twice more.
        Assert.Equal(5, WindowRun.LogOf(temp.Path).Split('\n').Count(line => line.Contains(ShowcaseScene.ClickedLine)));
    }
}
