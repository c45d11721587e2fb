/*
 * Checks that the window's size is read from and written to a file in the data folder, and that
 * bad contents do no harm. The first tests call WindowSize directly on a temporary folder. The
 * others start the program in a real window, let it run a number of frames and quit, then read the
 * stored size back; they need a display.
 */
using Engine.Desktop;

namespace Game.Tests;

/// <summary>The window's size remembered in the data folder between runs.</summary>
public sealed class HabitsWindowSizeTests
{
    /// <summary>
    /// A null text stands for a missing file. One bad value discards the whole record: a width of
    /// -5 beside a good height of 900 gives the default for both.
    /// </summary>
    [Theory]
    [InlineData(null, DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight)]
    [InlineData("{\"width\":600,\"height\":900}", 600, 900)]
    [InlineData("{\"width\":600", DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight)]
    [InlineData("{\"width\":-5,\"height\":900}", DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight)]
    [InlineData("{\"width\":\"wide\"}", DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight)]
    [InlineData("[1,2]", DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight)]
    public void A_missing_or_bad_file_gives_the_default_size(string text, int width, int height)
    {
        using var temp = new TempFolder();
        if (text != null) File.WriteAllText(temp.File(WindowSize.FileName), text);
        var size = WindowSize.Load(temp.Path);
        Assert.Equal((width, height), (size.width, size.height));
    }

    [Fact]
    public void A_saved_size_reads_back()
    {
        using var temp = new TempFolder();
        new WindowSize { width = 700, height = 1100 }.Save(temp.Path);
        var size = WindowSize.Load(temp.Path);
        Assert.Equal((700, 1100), (size.width, size.height));
    }

    // Stored size → the picture the window shows (the letterboxed virtual screen) and the size
    // stored after the run. The virtual display is 1280 x 1024, so 1216 x 960 fits on it.
    [WindowTheory]
    [InlineData("{\"width\":600,\"height\":900}", 506, 900, 600, 900)]
    [InlineData("not json", 540, 960, 540, 960)]
    [InlineData("{\"width\":100,\"height\":100}", 270, 480, 270, 480)]
    [InlineData("{\"width\":5000,\"height\":3000}", 540, 960, 1216, 960)]
    [InlineData("{\"width\":2000000000,\"height\":2000000000}", 540, 960, 960, 960)]
    public void The_window_opens_at_the_stored_size_within_its_limits_and_stores_it_on_quit(string stored, int pictureWidth, int pictureHeight, int width, int height)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(WindowSize.FileName), stored);
        var shot = temp.File("shot.png");

        var run = WindowRun.Start(new[] { "--frames", "5", "--screenshot", shot, "--data-dir", temp.Path });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // The picture keeps a 9:16 shape inside the window: at 600 x 900 the height decides, and
        // 900 * 9 / 16 = 506.25 gives 506.
        Assert.Equal((pictureWidth, pictureHeight), PngSize(shot));
        var after = WindowSize.Load(temp.Path);
        Assert.Equal((width, height), (after.width, after.height));
    }

    [MouseFact]
    public void A_window_resized_by_the_player_is_stored_at_its_new_size()
    {
        using var temp = new TempFolder();
        using var x11 = WindowX11.Open();
        // Launch returns while the program is still running, and 240 frames leave time to find and
        // resize the window before it quits by itself. The display must be open first, because its
        // name is passed along.
        using var run = WindowRun.Launch(new[] { "--frames", "240", "--data-dir", temp.Path }, display: x11.Name);
        var window = x11.WaitForWindow("Tarnwick", TimeSpan.FromSeconds(20));
        Assert.True(window != 0, "the window did not appear");
        x11.Resize(window, 700, 1000);

        // Waits for the program to end; the size is stored on quitting, so reading the file
        // earlier would miss it.
        var result = run.Finish();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var stored = WindowSize.Load(temp.Path);
        Assert.Equal((700, 1000), (stored.width, stored.height));
    }

    /// <summary>
    /// Reads the size from the PNG header without decoding the image. After the 8-byte signature
    /// and the 8 bytes of chunk length and type, IHDR holds the width at offset 16 and the height
    /// at 20, both big-endian: bytes 0, 0, 1, 250 make 256 + 250 = 506.
    /// </summary>
    static (int, int) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int At(int i) => (bytes[i] << 24) | (bytes[i + 1] << 16) | (bytes[i + 2] << 8) | bytes[i + 3];
        return (At(16), At(20));
    }
}

/// <summary>A table of window runs; skipped, saying why, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xUnit skips a theory whose Skip is not null, so the reason is copied only when there is one.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (WindowRun.SkipReason != null) Skip = WindowRun.SkipReason;
    }
}
