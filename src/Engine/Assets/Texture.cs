namespace Engine;

/// <summary>
/// An image in memory, 8-bit RGBA rows from the top. The desktop backend uploads it to the GPU the
/// first time it is drawn and again whenever <see cref="Version"/> changes, and keeps that copy
/// until the texture is destroyed.
/// </summary>
public sealed partial class Texture
{
    public Texture(int width, int height, byte[] rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException($"{width} × {height} RGBA needs {width * height * 4} bytes, not {Pixels.Length}.", nameof(rgba));
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }
    /// <summary>Raised by every change of the pixels, so that copies on the GPU know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the pixels, and the size with them.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width} × {height} RGBA needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>Set by <see cref="Destroy"/>; a destroyed texture is drawn as none.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Done with for good: the window frees its GPU copy at the start of its next frame. The pixels
    /// go with the last reference to the texture. Destroying twice changes nothing.
    /// </summary>
    public void Destroy() => IsDestroyed = true;
}
