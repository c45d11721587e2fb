using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game;

/// <summary>
/// The card pictures of the roles, painted from the units' own figures at start-up: per icon name
/// of the role table a sprite of the figure from a three-quarter front view, and one named
/// "&lt;icon&gt;_silhouette" of the same figure in a dark flat colour with a soft light outline, for
/// cards not yet unlocked. All sit in one atlas texture.
/// </summary>
public static class RoleIcons
{
    public const string AtlasPath = "UISprite/RoleIcon";
    public const string SilhouetteSuffix = "_silhouette";
    /// <summary>Width and height of each sprite, in pixels.</summary>
    public const int Size = 128;
    const int Columns = 8;

    // From the front, a little above and on the figure's left (+x), away from the weapon hand: the
    // weapon then stands clear beside the body instead of across it, and the face still shows.
    static readonly Vector3 viewDirection = new(-0.7f, -0.3f, -1f);
    // A thin dark line keeps the figure apart from any card colour behind it.
    static readonly Outline ink = new(new Vector3(0.08f, 0.07f, 0.11f), 0.85f, 1f);
    static readonly Vector3 silhouetteFill = new(0.15f, 0.16f, 0.22f);
    // Wider and no fainter than the ink, so that a locked card covers at least what the open one shows.
    static readonly Outline glow = new(new Vector3(0.62f, 0.67f, 0.80f), 0.9f, 2f);

    /// <summary>
    /// Registers the atlas, painted from the loaded role table the first time a screen asks for it:
    /// the start-up pays nothing, and a group's own table gets its own icons.
    /// </summary>
    public static void Register(ResourceLibrary resources) =>
        resources.RegisterAtlas(AtlasPath, () => Build(DataManager.Instance.role_Config.roleItemDic.Values));

    /// <summary>
    /// The atlas for the roles: their figures by <see cref="RoleItem.type"/> (shooter or warrior)
    /// and grade (<see cref="RoleItem.star"/>) in the player's colours. A role whose type or grade
    /// has no figure is logged and left out; roles sharing an icon name share the picture.
    /// </summary>
    public static SpriteAtlas Build(IEnumerable<RoleItem> roles)
    {
        var figures = new List<RoleItem>();
        var names = new HashSet<string>();
        foreach (var role in roles)
        {
            if (string.IsNullOrEmpty(role.icon)) continue;
            if (role.type is not ((int)PeopleType.Shooter or (int)PeopleType.Warrior) || role.star < 1 || role.star > LookPalette.MaxGrade)
            {
                Log.Warning($"The role {role.id} ('{role.name}') has type {role.type} and star {role.star}, which no figure has; its icon '{role.icon}' is left out.");
                continue;
            }
            if (names.Add(role.icon)) figures.Add(role);
        }

        var atlas = new SpriteAtlas(AtlasPath);
        if (figures.Count == 0) return atlas;
        int cells = figures.Count * 2;
        int columns = Math.Min(Columns, cells);
        int rows = (cells + columns - 1) / columns;
        var texture = new Texture(columns * Size, rows * Size, null, AtlasPath);
        var painter = new IconPainter { ViewDirection = viewDirection };
        var coverage = new float[Size * Size];
        for (int i = 0; i < figures.Count; i++)
        {
            var role = figures[i];
            int icon = i * 2, shadow = icon + 1;
            int ix = icon % columns * Size, iy = icon / columns * Size;
            int sx = shadow % columns * Size, sy = shadow / columns * Size;
            var figure = new SceneObject(role.icon);
            UnitLook.Build(figure, role.type == (int)PeopleType.Shooter, role.star, enemy: false);
            painter.Paint(figure, texture, ix, iy, Size, Size);
            CopyAlpha(texture, ix, iy, coverage);
            Compose(texture, ix, iy, coverage, null, ink);
            Compose(texture, sx, sy, coverage, silhouetteFill, glow);
            atlas.Add(new Sprite(texture, ix, iy, Size, Size, role.icon));
            atlas.Add(new Sprite(texture, sx, sy, Size, Size, role.icon + SilhouetteSuffix));
        }
        texture.MarkChanged();
        return atlas;
    }

    /// <summary>A soft line around a figure: its colour, opacity and width in pixels (it fades out over one more pixel).</summary>
    sealed class Outline
    {
        public Outline(Vector3 colour, float alpha, float width)
        {
            Colour = colour;
            Alpha = alpha;
            Reach = (int)float.Ceiling(width + 1f);
            int side = 2 * Reach + 1;
            Weights = new float[side * side];
            for (int dy = -Reach; dy <= Reach; dy++)
                for (int dx = -Reach; dx <= Reach; dx++)
                    Weights[(dy + Reach) * side + dx + Reach] = Math.Clamp(width + 1f - float.Sqrt(dx * dx + dy * dy), 0f, 1f);
        }

        public Vector3 Colour { get; }
        public float Alpha { get; }
        public int Reach { get; }
        /// <summary>How much a neighbour at each offset within <see cref="Reach"/> lends to the line.</summary>
        public float[] Weights { get; }
    }

    static void CopyAlpha(Texture texture, int x0, int y0, float[] coverage)
    {
        var pixels = texture.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                coverage[y * Size + x] = pixels[((y0 + y) * texture.Width + x0 + x) * 4 + 3] / 255f;
    }

    /// <summary>
    /// Writes a figure of the given coverage with an outline into the cell at (x0, y0): over the
    /// cell's own colours when <paramref name="fill"/> is null, else in that flat colour.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Compose(Texture texture, int x0, int y0, float[] coverage, Vector3? fill, Outline line)
    {
        var pixels = texture.Pixels;
        int reach = line.Reach, side = 2 * reach + 1;
        var weights = line.Weights;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float inside = coverage[y * Size + x];
                int o = ((y0 + y) * texture.Width + x0 + x) * 4;
                // The line is the figure grown by its width; under a solid pixel it would not show.
                float grown = 0f;
                if (inside < 1f)
                {
                    for (int dy = -reach; dy <= reach; dy++)
                    {
                        int py = y + dy;
                        if (py < 0 || py >= Size) continue;
                        for (int dx = -reach; dx <= reach; dx++)
                        {
                            int px = x + dx;
                            if (px < 0 || px >= Size) continue;
                            float a = coverage[py * Size + px] * weights[(dy + reach) * side + dx + reach];
                            if (a > grown) grown = a;
                        }
                    }
                }
                float edge = grown * line.Alpha * (1f - inside);
                float alpha = inside + edge;
                if (alpha <= 0f)
                {
                    pixels[o] = pixels[o + 1] = pixels[o + 2] = pixels[o + 3] = 0;
                    continue;
                }
                var own = fill ?? new Vector3(pixels[o], pixels[o + 1], pixels[o + 2]) / 255f;
                var c = (own * inside + line.Colour * edge) / alpha * 255f + new Vector3(0.5f);
                pixels[o] = (byte)c.X;
                pixels[o + 1] = (byte)c.Y;
                pixels[o + 2] = (byte)c.Z;
                pixels[o + 3] = (byte)(alpha * 255f + 0.5f);
            }
        }
    }
}
