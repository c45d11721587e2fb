using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick of the game's benchmark: the same window and the same number of meshes, particles,
// texts and bars drawn straight through raylib, with no engine and no game in between.
//   BareRaylib startup                              opens the window, draws one frame, says "first-frame"
//   BareRaylib frames N meshes M particles P texts T bars B [fullscreen 1]
//                                                   prints "frame_ms MEDIAN P99 PEAK_RSS_KB WIDTH HEIGHT" over N frames,
//                                                   borderless over the whole monitor with fullscreen 1
const int Width = 540, Height = 960;

if (args.Length == 1 && args[0] == "startup")
{
    Open();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    Console.WriteLine("first-frame");
    Raylib.CloseWindow();
    return 0;
}

var counts = new Dictionary<string, int>();
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!int.TryParse(args[i + 1], out int n) || n < 0)
    {
        Console.Error.WriteLine($"BareRaylib: '{args[i]}' takes a whole number of 0 or more, not '{args[i + 1]}'");
        return 2;
    }
    counts[args[i]] = n;
}
int frames = counts.GetValueOrDefault("frames", 600);
int meshes = counts.GetValueOrDefault("meshes"), particles = counts.GetValueOrDefault("particles");
int texts = counts.GetValueOrDefault("texts"), bars = counts.GetValueOrDefault("bars");
if (frames == 0 || args.Length % 2 != 0)
{
    Console.Error.WriteLine("usage: BareRaylib startup | BareRaylib frames N meshes M particles P texts T bars B [fullscreen 1]");
    return 2;
}

Open();
if (counts.GetValueOrDefault("fullscreen") == 1) Raylib.ToggleBorderlessWindowed();
var cube = Raylib.GenMeshCube(1, 1, 1);
var ball = Raylib.GenMeshSphere(0.5f, 12, 16);
var material = Raylib.LoadMaterialDefault();
var dotImage = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
var dot = Raylib.LoadTextureFromImage(dotImage);
Raylib.UnloadImage(dotImage);
const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
var font = File.Exists(FontPath) ? Raylib.LoadFontEx(FontPath, 96, null, 0) : Raylib.GetFontDefault();
Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
var camera = new Camera3D(new Vector3(0, 10.5f, -8.2f), new Vector3(0, 0, 0.6f), new Vector3(0, 1, 0), 50f, CameraProjection.Perspective);

var times = new long[frames];
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    long start = Stopwatch.GetTimestamp();
    float t = f / 60f;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 44, 52, 255));
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < meshes; i++)
    {
        // Spread over the board, five across, as the cells and units stand.
        var at = new Vector3(2f - i % 5, 0.2f * (i % 3), -3.5f + (i / 5 % 8));
        var model = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateRotationY(t + i) * Matrix4x4.CreateTranslation(at);
        Raylib.DrawMesh(i % 2 == 0 ? cube : ball, material, Matrix4x4.Transpose(model));
    }
    Rlgl.DrawRenderBatchActive();
    Rlgl.DisableDepthMask();
    for (int i = 0; i < particles; i++)
    {
        var at = new Vector3(float.Sin(i * 1.7f + t) * 2f, 0.5f + i % 4 * 0.2f, float.Cos(i * 0.9f) * 3f);
        Raylib.DrawBillboard(camera, dot, at, 0.3f, new Color(255, 200, 120, 200));
    }
    Rlgl.DrawRenderBatchActive();
    Rlgl.EnableDepthMask();
    Raylib.EndMode3D();
    for (int i = 0; i < bars; i++)
        Raylib.DrawRectangleRounded(new Rectangle(20 + i % 5 * 100, 100 + i / 5 * 40, 80, 10), 0.5f, 8, new Color(200, 40, 40, 255));
    for (int i = 0; i < texts; i++)
        Raylib.DrawTextEx(font, "+12", new Vector2(30 + i % 6 * 85, 700 + i / 6 % 8 * 30), 24, 0.5f, Color.White);
    Raylib.EndDrawing();
    times[f] = Stopwatch.GetTimestamp() - start;
}
Array.Sort(times);
double Ms(double share) => times[Math.Clamp((int)Math.Ceiling(share * frames) - 1, 0, frames - 1)] * 1000.0 / Stopwatch.Frequency;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms {Ms(0.5):F3} {Ms(0.99):F3} {PeakResidentKb()} {Raylib.GetRenderWidth()} {Raylib.GetRenderHeight()}"));

Raylib.UnloadFont(font);
Raylib.UnloadTexture(dot);
Raylib.UnloadMesh(cube);
Raylib.UnloadMesh(ball);
Raylib.CloseWindow();
return 0;

// VmHWM of /proc/self/status; 0 where there is no such file.
static long PeakResidentKb()
{
    const string Status = "/proc/self/status";
    if (!File.Exists(Status)) return 0;
    foreach (var line in File.ReadLines(Status))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    return 0;
}

static void Open()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(Width, Height, "BareRaylib");
    // Measured work, not a wait for the next sixtieth.
    Raylib.SetTargetFPS(0);
}
