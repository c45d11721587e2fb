// Writes the game's icon, as the window shows it, to a PNG file for the packages.
//   AppIcon FILE [SIZE]    SIZE in pixels, 256 if left out
using Game;
using Raylib_cs;

if (args.Length is < 1 or > 2) return Usage("give the file to write and, if you like, the size");
int size = AppIcon.PackageSize;
if (args.Length == 2 && (!int.TryParse(args[1], out size) || size < AppIcon.MinimumSize))
    return Usage($"the size must be a whole number of at least {AppIcon.MinimumSize}, not '{args[1]}'");

var picture = AppIcon.Paint(size);
var path = Path.GetFullPath(args[0]);
bool written;
unsafe
{
    fixed (byte* pixels = picture.Pixels)
    {
        var image = new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        written = Raylib.ExportImage(image, path);
    }
}
if (!written)
{
    Console.Error.WriteLine($"AppIcon: the picture could not be written to '{path}'");
    return 1;
}
return 0;

static int Usage(string what)
{
    Console.Error.WriteLine($"AppIcon: {what}");
    Console.Error.WriteLine("usage: AppIcon FILE [SIZE]");
    return 2;
}
