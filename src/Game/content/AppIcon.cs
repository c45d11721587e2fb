using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The game's own picture, for the window and the packages: a warrior and a shooter of the
/// player's side on a board cell, painted from their figures as the role icons are, with a dark
/// line round them, on a rounded tile in the board's colours.
/// </summary>
public static class AppIcon
{
    /// <summary>The window's icon; the window manager scales it to what it shows.</summary>
    public const int WindowSize = 64;
    /// <summary>The packages' icon file, the largest a launcher commonly shows.</summary>
    public const int PackageSize = 256;
    /// <summary>Below this the figures are a few pixels and nothing can be told apart.</summary>
    public const int MinimumSize = 16;

    static readonly Vector3 viewDirection = new(-0.45f, -0.45f, -1f);
    static readonly Vector3 tileTop = new(0.27f, 0.31f, 0.44f);
    static readonly Vector3 tileBottom = new(0.15f, 0.17f, 0.25f);
    static readonly Vector3 rim = new(0.86f, 0.78f, 0.6f);
    static readonly Vector3 ink = new(0.08f, 0.07f, 0.11f);
    static readonly Color cellColour = new(0.62f, 0.78f, 0.94f);

    /// <summary>A new square picture of the given side, straight (not premultiplied) RGBA rows from the top.</summary>
    public static Texture Paint(int size)
    {
        if (size < MinimumSize) throw new ArgumentOutOfRangeException(nameof(size), $"The icon needs a side of at least {MinimumSize} pixels, not {size}.");
        float rimWidth = float.Max(1f, size / 40f), lineWidth = float.Max(1f, size / 96f);
        var tile = Tile(size, rimWidth);
        // Small icons need a wider margin, or the figures' line would run into the rim.
        float margin = float.Max(0.1f, (rimWidth + lineWidth + 1f) / size);
        var figures = new IconPainter { ViewDirection = viewDirection, Margin = margin }.Paint(Figures(), size, size, "AppIconFigures");
        var picture = new Texture(size, size, null, "AppIcon");
        Compose(picture, tile, figures, lineWidth);
        return picture;
    }

    // Two of the player's units on one cell, as the board shows them: a warrior in front, a shooter
    // behind and to its side.
    static SceneObject Figures()
    {
        var root = new SceneObject("AppIcon");
        var cell = new SceneObject("Cell") { LocalPosition = new Vector3(0f, -0.04f, 0f), LocalScale = new Vector3(1.05f, 0.08f, 0.8f) };
        cell.AddComponent(new MeshView { Shape = MeshShape.Box, Material = new Material("AppIconCell", cellColour) });
        cell.SetParent(root, keepWorldPose: false);
        Unit(root, shooter: true, grade: 5, new Vector3(0.22f, 0f, -0.14f), 15f);
        Unit(root, shooter: false, grade: 7, new Vector3(-0.22f, 0f, 0.12f), 30f);
        return root;
    }

    static void Unit(SceneObject root, bool shooter, int grade, Vector3 at, float turn)
    {
        var unit = new SceneObject(shooter ? "Shooter" : "Warrior") { LocalPosition = at, LocalEulerAngles = new Vector3(0f, turn, 0f) };
        UnitLook.Build(unit, shooter, grade, enemy: false);
        unit.SetParent(root, keepWorldPose: false);
    }

    /// <summary>Each pixel's colour and coverage of the rounded tile: the board's dark slab lit from above, inside a sand rim.</summary>
    static (Vector3 colour, float alpha)[] Tile(int size, float rimWidth)
    {
        var pixels = new (Vector3, float)[size * size];
        float half = size / 2f, radius = size * 0.2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the rounded square's edge, negative inside, in pixels.
                var q = Vector2.Abs(new Vector2(x + 0.5f - half, y + 0.5f - half)) - new Vector2(half - radius);
                float edge = Vector2.Max(q, Vector2.Zero).Length() + float.Min(float.Max(q.X, q.Y), 0f) - radius;
                float alpha = Math.Clamp(0.5f - edge, 0f, 1f);
                float inRim = Math.Clamp(edge + rimWidth + 0.5f, 0f, 1f);
                var slab = Vector3.Lerp(tileTop, tileBottom, (y + 0.5f) / size);
                pixels[y * size + x] = (Vector3.Lerp(slab, rim, inRim), alpha);
            }
        return pixels;
    }

    /// <summary>The figures with a line of the given width round them, laid over the tile.</summary>
    static void Compose(Texture picture, (Vector3 colour, float alpha)[] tile, Texture figures, float lineWidth)
    {
        int size = picture.Width, reach = (int)float.Ceiling(lineWidth + 1f);
        var painted = figures.Pixels;
        var output = picture.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int at = y * size + x;
                float inside = painted[at * 4 + 3] / 255f;
                // The line is the figures grown by its width, fading out over one more pixel.
                float line = 0f;
                for (int dy = -reach; dy <= reach; dy++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int px = x + dx, py = y + dy;
                        if (px < 0 || py < 0 || px >= size || py >= size) continue;
                        float weight = Math.Clamp(lineWidth + 1f - float.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        line = float.Max(line, painted[(py * size + px) * 4 + 3] / 255f * weight);
                    }
                var own = new Vector3(painted[at * 4], painted[at * 4 + 1], painted[at * 4 + 2]) / 255f;
                // The figure over its line, then both over the tile.
                float edge = line * (1f - inside);
                float top = inside + edge;
                var topColour = top > 0f ? (own * inside + ink * edge) / top : Vector3.Zero;
                var (below, belowAlpha) = tile[at];
                float alpha = top + belowAlpha * (1f - top);
                var colour = alpha > 0f ? (topColour * top + below * belowAlpha * (1f - top)) / alpha : Vector3.Zero;
                var c = colour * 255f + new Vector3(0.5f);
                output[at * 4] = (byte)c.X;
                output[at * 4 + 1] = (byte)c.Y;
                output[at * 4 + 2] = (byte)c.Z;
                output[at * 4 + 3] = (byte)(alpha * 255f + 0.5f);
            }
        picture.MarkChanged();
    }
}
