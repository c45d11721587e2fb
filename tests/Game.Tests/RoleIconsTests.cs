/*
 * Checks the role icon atlas at the level of pixels. The first test boots a configured world and
 * walks the shipped role table, reading each icon and its silhouette out of the shared texture
 * through the small pixel helpers. The second calls RoleIcons.Build directly with made-up rows to
 * see which are painted and which only leave a warning. The last goes through Resources.LoadAtlas
 * again to pin when the painting happens and that its result is kept.
 */
using Engine;

namespace Game.Tests;

[Collection("Statics")]
public class RoleIconsTests
{
    /// <summary>
    /// Pixels holds four bytes per pixel, row by row over the whole texture, so sprite coordinates
    /// are first shifted by the sprite's own corner. For a sprite at (10, 2) in a texture 100 wide,
    /// pixel (1, 0) has its alpha at (2 * 100 + 11) * 4 + 3 = 847.
    /// </summary>
    static int Alpha(Sprite s, int x, int y) => s.Texture.Pixels[((s.Y + y) * s.Texture.Width + s.X + x) * 4 + 3];

    static (byte, byte, byte) Rgb(Sprite s, int x, int y)
    {
        int o = ((s.Y + y) * s.Texture.Width + s.X + x) * 4;
        return (s.Texture.Pixels[o], s.Texture.Pixels[o + 1], s.Texture.Pixels[o + 2]);
    }

    [Fact]
    public void Start_up_paints_an_icon_and_a_silhouette_for_every_role_of_the_shipped_table()
    {
        using var game = new GameFixture();
        GameBoot.Configure(game.World);
        var atlas = game.World.Resources.LoadAtlas(RoleIcons.AtlasPath);
        var roles = game.Data().role_Config.roleItemDic.Values;

        Assert.NotNull(atlas);
        Assert.Equal(roles.Count * 2, atlas.Count);
        var texture = atlas.GetSprite(roles.First().icon).Texture;
        // Since the sprites are the same size on one texture, a repeated corner means one picture
        // was painted over another.
        var cells = new HashSet<(int, int)>();
        var pictures = new HashSet<string>();
        foreach (var role in roles)
        {
            var icon = atlas.GetSprite(role.icon);
            var shadow = atlas.GetSprite(role.icon + RoleIcons.SilhouetteSuffix);
            Assert.True(icon != null && shadow != null, $"role {role.id}: '{role.icon}' lacks its icon or silhouette");
            foreach (var s in new[] { icon, shadow })
            {
                Assert.Same(texture, s.Texture);
                Assert.Equal((RoleIcons.Size, RoleIcons.Size), (s.Width, s.Height));
                Assert.True(s.X + s.Width <= texture.Width && s.Y + s.Height <= texture.Height, $"'{s.Name}' leaves the texture");
                Assert.True(cells.Add((s.X, s.Y)), $"'{s.Name}' shares its cell");
            }

            int solid = 0, shown = 0;
            var colours = new HashSet<(byte, byte, byte)>();
            var fills = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < RoleIcons.Size; y++)
                for (int x = 0; x < RoleIcons.Size; x++)
                {
                    int a = Alpha(icon, x, y);
                    // The silhouette is the same figure grown by its outline.
                    Assert.True(Alpha(shadow, x, y) >= a, $"'{shadow.Name}' is thinner than the figure at ({x}, {y})");
                    if (Alpha(shadow, x, y) > 0) shown++;
                    // Half-transparent edge pixels count towards the silhouette's area above, but
                    // not towards the figure's area or its colours.
                    if (a < 255) continue;
                    solid++;
                    colours.Add(Rgb(icon, x, y));
                    // The silhouette is sampled only where the figure is opaque, which keeps its
                    // outline out of the flat-colour check.
                    fills.Add(Rgb(shadow, x, y));
                }
            Assert.True(solid > RoleIcons.Size * RoleIcons.Size / 10, $"'{role.icon}' covers only {solid} pixels");
            Assert.True(shown > solid, $"'{shadow.Name}' has no outline");
            Assert.True(colours.Count > 20, $"'{role.icon}' is nearly flat: {colours.Count} colours");
            // Inside, a locked card shows one dark flat colour.
            var fill = Assert.Single(fills);
            Assert.True(fill.Item1 < 80 && fill.Item2 < 80 && fill.Item3 < 80, $"'{shadow.Name}' is filled with {fill}");
            Assert.Equal(0, Alpha(icon, 0, 0));
            Assert.True(pictures.Add(Picture(icon)), $"'{role.icon}' looks the same as another role's");
        }
    }

    /// <summary>
    /// Copies just the sprite's own rows before hashing, so two roles with the same drawing get the
    /// same string wherever they sit in the texture.
    /// </summary>
    static string Picture(Sprite s)
    {
        var rows = new byte[s.Width * s.Height * 4];
        for (int y = 0; y < s.Height; y++)
            Array.Copy(s.Texture.Pixels, ((s.Y + y) * s.Texture.Width + s.X) * 4, rows, y * s.Width * 4, s.Width * 4);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(rows));
    }

    [Fact]
    public void Roles_without_a_figure_are_left_out_by_name_and_a_shared_icon_is_painted_once()
    {
        using var game = new GameFixture();
        RoleItem Role(int id, string icon, int type, int star) => new() { id = id, name = "R" + id, icon = icon, type = type, star = star };

        // Roles 1 and 2 share icon A, which must give one pair of sprites. Type 3, star 11 and
        // star 0 are the three cases that get no figure.
        var atlas = RoleIcons.Build(new[] { Role(1, "A", 1, 1), Role(2, "A", 2, 3), Role(3, "B", 3, 1), Role(4, "C", 2, 11), Role(5, "D", 2, 0) });

        Assert.Equal(new[] { "A", "A_silhouette" }, atlas.Names.OrderBy(n => n, StringComparer.Ordinal));
        // The space after the id keeps role 3 from being satisfied by a line about role 30.
        foreach (var (id, icon) in new[] { (3, "'B'"), (4, "'C'"), (5, "'D'") })
            Assert.True(game.Log.Contains($"The role {id} ") && game.Log.Contains(icon), $"no warning names role {id}");
        Assert.Equal(0, RoleIcons.Build(Array.Empty<RoleItem>()).Count);
    }

    [Fact]
    public void The_icons_are_painted_on_first_use_from_the_table_the_game_loaded()
    {
        using var game = new GameFixture();
        GameBoot.Configure(game.World);
        var extra = new RoleItem { id = 99, name = "Extra", icon = "Extra", type = 1, star = 2 };
        // The row is added after Configure and before the first load, so it can only appear if the
        // atlas is built at that load.
        game.Data().role_Config.roleItemDic.Add(extra.id, extra);

        var atlas = game.World.Resources.LoadAtlas(RoleIcons.AtlasPath);

        Assert.NotNull(atlas.GetSprite("Extra"));
        Assert.Same(atlas, game.World.Resources.LoadAtlas(RoleIcons.AtlasPath));
    }
}
