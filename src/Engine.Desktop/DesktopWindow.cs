using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draw calls of one frame, by kind; images are the widgets' panels, bars and icons.</summary>
public readonly record struct DrawCounts(int Meshes, int Particles, int Texts, int Images);

/// <summary>
/// The game's window: portrait, resizable, the picture letterboxed to the game's proportions. Each
/// frame is drawn at one and a half times the letterboxed size and filtered down into the picture
/// (the world's virtual screen), which smooths edges whatever the driver offers; the picture is then
/// put on the window, and captures read it, so they hold exactly what was shown.
/// One per process, and every call on the thread that opened it.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    const int MinimumWidth = 270, MinimumHeight = 480;
    // Beyond any monitor; a larger size asked for could fail to open rather than be fitted.
    const int MaximumSide = 8192;
    /// <summary>
    /// Drawn pixels per picture pixel along each axis. Twice looked no smoother at the sizes the game
    /// draws, and cost 7 MB more and a tenth of the frame on a software renderer.
    /// </summary>
    const float Supersample = 1.5f;
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly GpuCache gpu;
    readonly FontBook fonts;
    readonly UiPainter painter;
    readonly SceneRenderer scene;
    RenderTexture2D detailed;
    RenderTexture2D picture;
    Letterbox box;
    bool minimized;
    bool focused = true;

    DesktopWindow(string title, int width, int height)
    {
        HeapKeep.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // High-DPI scaling is our letterbox's job: the flag unsettles the mouse on X11. No
        // multisampling: the window only shows the finished picture, already smoothed by drawing
        // it larger, and a multisampled window costs memory and time on every frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Clamp(width, MinimumWidth, MaximumSide), Math.Clamp(height, MinimumHeight, MaximumSide), title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: the display needs OpenGL 3.3 (on Linux, Mesa's libgl1-mesa-dri).");
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        FitOnMonitor();
        Raylib.SetTargetFPS(60);
        // Escape belongs to the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        gpu = new GpuCache();
        fonts = new FontBook();
        painter = new UiPainter(gpu, fonts);
        scene = new SceneRenderer(gpu, painter);
        Input = new WindowInput(this);
        if (!ButtonEvents.TryHook()) Log.Info("The window reads the mouse buttons once a frame: a click quicker than a frame may be missed here.");
        Fit();
        KeepWindowedSize();
    }

    /// <summary>Whether a window can be opened; without a display raylib would crash instead of failing.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        reason = "no display (DISPLAY is not set): run it under a virtual display (xvfb-run), use ./play, or pass --headless";
        return false;
    }

    /// <summary>
    /// Opens the window; check <see cref="DisplayAvailable"/> first. A size below the minimum or
    /// beyond the monitor is brought within them.
    /// </summary>
    public static DesktopWindow Open(string title, int width = DefaultWidth, int height = DefaultHeight) => new(title, width, height);

    public WindowInput Input { get; }

    /// <summary>The size of the virtual screen, which the world's screen size follows.</summary>
    public int VirtualWidth => box.Width;
    public int VirtualHeight => box.Height;

    /// <summary>The window's last size as an ordinary window (not minimised, not borderless), to open at next time.</summary>
    public int WindowedWidth { get; private set; }
    public int WindowedHeight { get; private set; }

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took, as measured.</summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    /// <summary>
    /// Whether the focus coming and going is told to the world. A script plays in place of the
    /// person at the window, so it goes on whichever window the desktop gives the focus to.
    /// </summary>
    public bool ReportsFocus { get; set; } = true;

    /// <summary>
    /// Before the frame's ticks: the keys that went down since the last frame are kept for the next
    /// tick (a frame may run none), a resize (the world's screen size follows the picture), and
    /// minimising or focus changes reported to the world.
    /// </summary>
    public void BeginFrame(World world)
    {
        Input.Collect();
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            world.NotifyPause(minimized);
        }
        // A minimised window has no size worth fitting to; the picture waits as it was.
        if (!minimized)
        {
            Fit();
            KeepWindowedSize();
        }
        world.ScreenWidth = box.Width;
        world.ScreenHeight = box.Height;

        bool nowFocused = Raylib.IsWindowFocused();
        if (ReportsFocus && nowFocused != focused)
        {
            focused = nowFocused;
            world.NotifyFocus(focused);
        }
    }

    // A window larger than the monitor would open with its bottom or side out of reach. Too tall,
    // it keeps its proportions as it shrinks.
    static void FitOnMonitor()
    {
        const int Margin = 64;
        int monitor = Raylib.GetCurrentMonitor();
        int roomWidth = Raylib.GetMonitorWidth(monitor) - Margin, roomHeight = Raylib.GetMonitorHeight(monitor) - Margin;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (roomHeight > 0 && height > roomHeight)
        {
            int fitted = Math.Max(roomHeight, MinimumHeight);
            width = Math.Max(width * fitted / height, MinimumWidth);
            height = fitted;
        }
        if (roomWidth > 0 && width > roomWidth) width = Math.Max(roomWidth, MinimumWidth);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(width, height);
    }

    void KeepWindowedSize()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        WindowedWidth = Raylib.GetScreenWidth();
        WindowedHeight = Raylib.GetScreenHeight();
    }

    void Fit()
    {
        var next = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (picture.Id != 0 && next.Width == box.Width && next.Height == box.Height)
        {
            box = next;
            return;
        }
        if (picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(picture);
            Raylib.UnloadRenderTexture(detailed);
        }
        box = next;
        detailed = Raylib.LoadRenderTexture((int)float.Ceiling(box.Width * Supersample), (int)float.Ceiling(box.Height * Supersample));
        // Each picture pixel is the bilinear blend of the drawn pixels it covers.
        Raylib.SetTextureFilter(detailed.Texture, TextureFilter.Bilinear);
        picture = LoadFlatTarget(box.Width, box.Height);
    }

    // A render target with no depth buffer: the picture is only ever a copy of a finished image.
    static unsafe RenderTexture2D LoadFlatTarget(int width, int height)
    {
        const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, Format, 1), Width = width, Height = height, Mipmaps = 1, Format = Format };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
            throw new InvalidOperationException($"The display could not make a {width} x {height} picture to draw into.");
        return target;
    }

    /// <summary>A mouse position (window coordinates) as a virtual pixel, origin bottom-left.</summary>
    public Vector2 ToVirtual(Vector2 mouse)
    {
        // Window coordinates and framebuffer pixels differ on screens that scale windows.
        float sx = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        return box.ToVirtual(new Vector2(mouse.X * sx, mouse.Y * sy));
    }

    /// <summary>After each tick of the world: F11 as its input heard it, so that a script's key works as a real one.</summary>
    public void AfterTick(World world)
    {
        if (world.Input.KeyDown("F11")) ToggleFullScreen();
    }

    /// <summary>Borderless over the whole monitor, or back to the window it was (F11).</summary>
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>The window's drawable size in pixels.</summary>
    public (int Width, int Height) PixelSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Makes the window this size (within its minimum and the largest side), as a player dragging its edge would.</summary>
    public void Resize(int width, int height)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowSize(Math.Clamp(width, MinimumWidth, MaximumSide), Math.Clamp(height, MinimumHeight, MaximumSide));
    }

    /// <summary>
    /// Sets the icon of the window's title bar and task bar entry; the window keeps a copy of the
    /// pixels. macOS windows have none (the Dock shows the program's), so there it does nothing.
    /// </summary>
    public unsafe void SetIcon(Texture icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        // Asked there, the window library would log a warning on every start.
        if (OperatingSystem.IsMacOS()) return;
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Frames a second at most; 0 lifts the cap (the benchmark times the work, not the wait).</summary>
    public void CapFrameRate(int fps) => Raylib.SetTargetFPS(fps);

    /// <summary>What the last <see cref="Draw"/> drew.</summary>
    public DrawCounts LastDrawCounts => new(scene.Meshes, scene.Particles, painter.Texts, painter.Images);

    /// <summary>Draws the scene, then the screen canvases in order, and shows the picture.</summary>
    public void Draw(World world)
    {
        gpu.FreeDestroyed();
        painter.ResetCounts();
        Raylib.BeginTextureMode(detailed);
        // Blended colour as usual, but the picture stays opaque where half-clear widgets lie.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        scene.Draw(world);
        painter.FlushWorldTexts(Supersample);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        painter.BeginScreen(box.Height, Supersample);
        world.Ui.Walk(painter);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(picture);
        var full = new Rectangle(0, 0, detailed.Texture.Width, -detailed.Texture.Height);
        Raylib.DrawTexturePro(detailed.Texture, full, new Rectangle(0, 0, box.Width, box.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, box.Width, -box.Height);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(picture.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last drawn picture as a PNG, exactly as drawn.</summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromTexture(picture.Texture);
        try
        {
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, full)) throw new IOException($"the picture could not be written to '{full}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        scene.Dispose();
        fonts.Dispose();
        gpu.Dispose();
        if (picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(picture);
            Raylib.UnloadRenderTexture(detailed);
        }
        Raylib.CloseWindow();
    }
}
