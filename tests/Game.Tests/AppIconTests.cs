/*
 * Checks the picture that AppIcon.Paint makes, first on its own and then as a running window shows
 * it. The painting tests read the texture's bytes through two small helpers and judge shape, rim
 * and colours at three sizes, and the refusal of a side below the minimum. The window test starts
 * the game on an X11 display, finds the window by its title, and has the nested Xlib reader poll
 * the icon property until it is set. It then paints the same size again and compares the two pixel
 * by pixel.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;

namespace Game.Tests;

public class AppIconTests
{
    /// <summary>
    /// Pixels are four bytes each, row after row, with alpha as the fourth; at width 48, pixel (2,
    /// 1) starts at byte (48 + 2) * 4 = 200 and its alpha is byte 203.
    /// </summary>
    static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    static (byte, byte, byte, byte) Pixel(Texture t, int x, int y)
    {
        int o = (y * t.Width + x) * 4;
        return (t.Pixels[o], t.Pixels[o + 1], t.Pixels[o + 2], t.Pixels[o + 3]);
    }

    [Theory]
    [InlineData(AppIcon.MinimumSize)]
    [InlineData(AppIcon.WindowSize)]
    [InlineData(AppIcon.PackageSize)]
    public void The_icon_is_a_rounded_tile_with_the_figures_inside_its_rim(int size)
    {
        var icon = AppIcon.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Rounded: the corners are clear, the middle of every side is solid rim.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.True(Alpha(icon, x, y) == 0, $"the corner ({x}, {y}) of the {size} px icon is not clear");
        // The middle of the top side is the reference for all four sides, so its being opaque
        // makes every edge pixel compared with it below opaque too.
        var rim = Pixel(icon, size / 2, 0);
        Assert.Equal(255, rim.Item4);
        // Nothing of the figures reaches the rim: along the straight part of each side it is one colour.
        for (int i = size / 4; i < size - size / 4; i++)
            foreach (var (x, y) in new[] { (i, 0), (i, size - 1), (0, i), (size - 1, i) })
                Assert.True(Pixel(icon, x, y) == rim, $"the {size} px icon's edge at ({x}, {y}) is {Pixel(icon, x, y)}, not the rim's {rim}");

        // The figures are painted, lit and shaded, and cover a good part of the tile.
        var tile = new HashSet<(byte, byte, byte, byte)>();
        // One column, a twelfth of the side in from the right edge, supplies the tile's own
        // colours from top to bottom. A pixel elsewhere with any of these colours is not counted
        // as figure.
        for (int y = 0; y < size; y++) tile.Add(Pixel(icon, size - 1 - size / 12, y));
        int figure = 0;
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = Pixel(icon, x, y);
                if (tile.Contains(p)) continue;
                figure++;
                colours.Add(p);
            }
        Assert.True(figure > size * size / 5, $"the figures cover {figure} of the {size} px icon's {size * size} pixels");
        // More distinct colours than the side has pixels are asked for, a bound that figures
        // filled with a few flat colours cannot reach.
        Assert.True(colours.Count > size, $"the {size} px icon has {colours.Count} colours besides the tile's: the figures are flat");
    }

    [Fact]
    public void A_side_too_small_to_show_the_figures_is_refused_naming_it()
    {
        // One below the minimum is the nearest size that must fail, while the theory above paints
        // the minimum itself, so together they pin the limit exactly.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(AppIcon.MinimumSize - 1));
        Assert.Contains($"{AppIcon.MinimumSize - 1}", e.Message);
    }

    [MouseFact]
    public void The_window_is_titled_Tarnwick_and_shows_the_painted_icon()
    {
        // Disposal runs in reverse order: the run goes first, then the display, and last the
        // folder the run was given for its data.
        using var temp = new TempFolder();
        using var x11 = WindowX11.Open();
        using var run = WindowRun.Launch(new[] { "--frames", "600", "--data-dir", temp.Path }, display: x11.Name);

        var window = x11.WaitForWindow("Tarnwick", TimeSpan.FromSeconds(20));
        Assert.True(window != 0, "no window titled Tarnwick appeared");
        var shown = IconProperty.WaitFor(x11.Name, window, TimeSpan.FromSeconds(10));
        Assert.NotNull(shown);

        var painted = AppIcon.Paint(AppIcon.WindowSize);
        // The exact length means the property holds a single image: two values for the size, then
        // one for each pixel.
        Assert.Equal(2 + painted.Width * painted.Height, shown.Length);
        Assert.Equal((painted.Width, painted.Height), ((int)shown[0], (int)shown[1]));
        var p = painted.Pixels;
        for (int i = 0; i < painted.Width * painted.Height; i++)
        {
            // The RGBA bytes are packed as ARGB, so (1, 2, 3, 255) becomes ff010203. Widening
            // alpha to long before the shift keeps values from 128 up from turning the number
            // negative.
            long argb = (long)p[i * 4 + 3] << 24 | (long)p[i * 4] << 16 | (long)p[i * 4 + 1] << 8 | p[i * 4 + 2];
            Assert.True(shown[2 + i] == argb, $"the window's icon differs at pixel ({i % painted.Width}, {i / painted.Width}): {shown[2 + i]:x8}, painted {argb:x8}");
        }
    }

    /// <summary>Reads a window's _NET_WM_ICON: width, height, then one ARGB value a pixel, rows from the top.</summary>
    static class IconProperty
    {
        const string X = "libX11.so.6";
        const nint AnyPropertyType = 0;

        [DllImport(X)] static extern nint XOpenDisplay(string name);
        [DllImport(X)] static extern int XCloseDisplay(nint display);
        [DllImport(X)] static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
        [DllImport(X)] static extern int XFree(nint data);
        [DllImport(X)]
        static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, bool delete, nint type,
            out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

        /// <summary>
        /// Polls every 100 ms on a display connection of its own and returns null when the limit
        /// passes without a usable icon; the connection is closed either way.
        /// </summary>
        public static long[] WaitFor(string displayName, nint window, TimeSpan limit)
        {
            var display = XOpenDisplay(displayName);
            Assert.True(display != 0, $"the display {displayName} cannot be opened");
            try
            {
                // With onlyIfExists false the atom is created if no program has named it yet, so
                // polling can begin before the window sets its icon.
                var atom = XInternAtom(display, "_NET_WM_ICON", false);
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < limit)
                {
                    var values = Read(display, window, atom);
                    if (values != null) return values;
                    Thread.Sleep(100);
                }
                return null;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        static long[] Read(nint display, nint window, nint atom)
        {
            // The length is counted in 32-bit units and is large enough to fetch the property in
            // one call; a result other than 0 is a failed call.
            if (XGetWindowProperty(display, window, atom, 0, int.MaxValue / 4, false, AnyPropertyType, out _, out int format, out nuint items, out _, out var data) != 0) return null;
            try
            {
                // A property not set yet comes back as a successful call with no items, which must
                // give null so that the caller tries again.
                if (data == 0 || items == 0 || format != 32) return null;
                // Xlib hands 32-bit items over as C longs.
                var values = new long[(int)items];
                // Items lie IntPtr.Size bytes apart, 8 in a 64-bit process, and the mask keeps the
                // low 32 bits, so a sign-extended ffffffffff010203 still reads as ff010203.
                for (int i = 0; i < values.Length; i++) values[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size) & 0xffffffffL;
                return values;
            }
            finally
            {
                if (data != 0) XFree(data);
            }
        }
    }
}
