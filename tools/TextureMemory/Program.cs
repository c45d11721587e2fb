using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Ostrel.Common;
using Tarnwick.Testing;
using static Ostrel.Common.TextureLoader;

// Loads images through the support library into the real window and lets them go again, and
// prints the resident memory as it goes, so that a test can see unloading free the textures, their
// copies on the GPU included. Every frame one loader decodes a new image of its own, replacing the
// last; every fourth frame the preloader's group is unloaded and preloaded anew with two new
// images, and a second loader shows the first of them from the cache.
//   TextureMemory FRAMES    prints "frames F rss_kb R" every 50 frames (after a full collection), then "done"
const int Side = 512, Every = 50, Cycle = 4;

if (args.Length != 1 || !int.TryParse(args[0], out int frames) || frames < Every)
{
    Console.Error.WriteLine($"usage: TextureMemory FRAMES (at least {Every})");
    return 2;
}
if (!DesktopWindow.DisplayAvailable(out var why))
{
    Console.Error.WriteLine($"TextureMemory: {why}");
    return 1;
}

var png = EncodedImages.SolidPng(Side, 200, 120, 40);
// A source is known by its bytes' identity: every copy is a new image to the library.
byte[] NewImage() => (byte[])png.Clone();

var world = new World();
using var window = DesktopWindow.Open("TextureMemory");
window.CapFrameRate(0);
var canvas = new SceneObject("Canvas");
canvas.AddComponent<UiCanvas>();
world.Add(canvas);
var own = Picture("Own", -260);
var fromCache = Picture("FromCache", 260);
var preloader = world.Add(new SceneObject("Preloader")).AddComponent<TexturePreloader>();
var group = new PreloadGroup { name = "pictures" };
preloader.m_TexPreloadGroups.Add(group);
preloader.onLoadComplete.Add(_ => fromCache.Load(group.list.textureItems[0].bytesAsset));
// The loaders find their image widgets when they start.
world.Tick(1f / 60f);

for (int f = 1; f <= frames; f++)
{
    window.BeginFrame(world);
    own.Load(NewImage());
    if (f % Cycle == 1)
    {
        // The cache owns what it lends: the loader gives it back, then the group goes.
        fromCache.Unload();
        preloader.UnloadTextures(group.name);
        group.list.m_TextureItems.Clear();
        group.list.m_TextureItems.Add(new PreloadItem { bytesAsset = NewImage() });
        group.list.m_TextureItems.Add(new PreloadItem { bytesAsset = NewImage() });
        preloader.LoadTextures(group.name);
    }
    world.Tick(1f / 60f);
    window.Draw(world);
    if (f % Every == 0)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {f} rss_kb {ResidentKb()}"));
    }
}
Console.WriteLine("done");
return 0;

TextureLoader Picture(string name, float x)
{
    var obj = new SceneObject(name);
    obj.SetParent(canvas, keepWorldPose: false);
    obj.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 0.5f), new Vector2(400, 400), new Vector2(x, 0));
    obj.AddComponent<UiImage>();
    var loader = obj.AddComponent<TextureLoader>();
    loader.m_LoadOnStart = false;
    return loader;
}

static long ResidentKb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    return 0;
}
