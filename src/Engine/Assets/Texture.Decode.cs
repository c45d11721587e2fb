using StbImageSharp;

namespace Engine;

public sealed partial class Texture
{
    /// <summary>A texture from encoded PNG or JPEG data, as 8-bit RGBA rows from the top.</summary>
    /// <exception cref="FormatException">The data is not an image that can be decoded.</exception>
    public static Texture Decode(byte[] encoded, string name = "")
    {
        if (encoded == null || encoded.Length == 0) throw new FormatException($"The image '{name}' has no data to decode.");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new FormatException($"The image '{name}' ({encoded.Length} bytes) could not be decoded as PNG or JPEG: {e.Message}", e);
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }
}
