using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests;

/// <summary>A test that moves the mouse on a virtual display of its own; skipped, saying why, where none can be had.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (WindowX11.SkipReason != null) Skip = WindowX11.SkipReason;
    }
}

/// <summary>
/// A connection to an X display through which a test finds the game's window, resizes it and
/// moves and presses the real mouse (the X test extension), as a player would.
/// </summary>
internal sealed class WindowX11 : IDisposable
{
    const string X = "libX11.so.6", Xtst = "libXtst.so.6";

    [DllImport(X)] static extern nint XOpenDisplay(string name);
    [DllImport(X)] static extern int XCloseDisplay(nint display);
    [DllImport(X)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X)] static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport(X)] static extern int XFetchName(nint display, nint window, out nint name);
    [DllImport(X)] static extern int XFree(nint data);
    [DllImport(X)] static extern int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(X)] static extern bool XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);
    [DllImport(X)] static extern int XResizeWindow(nint display, nint window, uint width, uint height);
    [DllImport(X)] static extern int XSync(nint display, bool discard);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);

    readonly nint display;
    readonly Process server;

    WindowX11(nint display, Process server, string name)
    {
        this.display = display;
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name, for the program's DISPLAY.</summary>
    public string Name { get; }

    /// <summary>
    /// A virtual display of the test's own: no other test's window lies under its mouse, and a
    /// developer's real mouse is left alone.
    /// </summary>
    public static WindowX11 Open()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        _ = server.StandardError.ReadToEndAsync();
        var name = ":" + server.StandardOutput.ReadLine()?.Trim();
        var display = XOpenDisplay(name);
        if (display == 0)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException($"The virtual display {name} cannot be opened.");
        }
        return new WindowX11(display, server, name);
    }

    /// <summary>Why a display of the test's own cannot be had here, or null when it can.</summary>
    public static string SkipReason =>
        WindowRun.FindOnPath("Xvfb") != null && NativeLibrary.TryLoad(X, out _) && NativeLibrary.TryLoad(Xtst, out _)
            ? null
            : "needs Xvfb and libXtst (tools/setup installs xvfb and libxtst6) to move a mouse of its own";

    /// <summary>Waits for a top-level window of that title; 0 when none appears in time.</summary>
    public nint WaitForWindow(string title, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var found = Find(XDefaultRootWindow(display), title);
            if (found != 0) return found;
            Thread.Sleep(100);
        }
        return 0;
    }

    nint Find(nint window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != 0)
        {
            bool match = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (match) return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find(Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (found != 0) return found;
            }
        }
        finally
        {
            if (children != 0) XFree(children);
        }
        return 0;
    }

    /// <summary>The window's top-left corner on the screen and its size.</summary>
    public (int X, int Y, int Width, int Height) Geometry(nint window)
    {
        XGetGeometry(display, window, out _, out _, out _, out uint w, out uint h, out _, out _);
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out int x, out int y, out _);
        return (x, y, (int)w, (int)h);
    }

    public void Resize(nint window, int width, int height)
    {
        XResizeWindow(display, window, (uint)width, (uint)height);
        XSync(display, false);
    }

    /// <summary>Moves the mouse to a screen pixel and clicks the left button, slowly enough for a frame to see each step.</summary>
    public void Click(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, false);
        Thread.Sleep(150);
        XTestFakeButtonEvent(display, 1, true, 0);
        XSync(display, false);
        Thread.Sleep(150);
        XTestFakeButtonEvent(display, 1, false, 0);
        XSync(display, false);
    }

    /// <summary>A click as quick as a touchpad tap: press and release reach the window together, between two of its frames.</summary>
    public void InstantClick(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, false);
        Thread.Sleep(150);
        XTestFakeButtonEvent(display, 1, true, 0);
        XTestFakeButtonEvent(display, 1, false, 0);
        XSync(display, false);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        if (!server.HasExited) server.Kill();
        server.Dispose();
    }
}
