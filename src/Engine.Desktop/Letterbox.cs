using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Where the picture sits in the window: the largest rectangle of the game's proportions that fits,
/// centred, with bars on the other two sides. Sizes are framebuffer pixels; the picture is drawn at
/// its own size, so one virtual pixel is one framebuffer pixel.
/// </summary>
public readonly struct Letterbox
{
    /// <summary>The game's proportions: portrait 9:16, those of the 1080 × 1920 canvas.</summary>
    public const int AspectWidth = 9, AspectHeight = 16;

    public Letterbox(int outerWidth, int outerHeight)
    {
        outerWidth = Math.Max(outerWidth, 1);
        outerHeight = Math.Max(outerHeight, 1);
        float width = Math.Min(outerWidth, outerHeight * (float)AspectWidth / AspectHeight);
        Width = Math.Max(1, (int)float.Round(width));
        Height = Math.Max(1, Math.Min(outerHeight, (int)float.Round(Width * (float)AspectHeight / AspectWidth)));
        X = (outerWidth - Width) / 2;
        Y = (outerHeight - Height) / 2;
    }

    /// <summary>Size of the picture, and the virtual screen the world works in.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>Top-left corner of the picture in the window, from the window's top-left.</summary>
    public int X { get; }
    public int Y { get; }

    /// <summary>A framebuffer pixel (origin top-left) as a virtual pixel (origin bottom-left); outside the picture it lies beyond its edges.</summary>
    public Vector2 ToVirtual(Vector2 framebufferPixel) =>
        new(framebufferPixel.X - X, Height - (framebufferPixel.Y - Y));
}
