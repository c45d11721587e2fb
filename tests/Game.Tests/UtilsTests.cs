/*
 * Pins down the edges of two Utils helpers, the shortening of gold amounts and Unix time, and then
 * how ResourceManager caches atlases and answers for missing assets. The Utils tests are pure
 * calculation and need no game. The ResourceManager tests open a GameFixture first, because its
 * static calls look in the resources of that fixture's world.
 */
using Engine;

namespace Game.Tests;

public class UtilsTests
{
    /// <summary>
    /// A unit is used only above its threshold, and the rest is cut off, not rounded: 1000 stays,
    /// 1001 and 1999 both give "1K", and 1,000,000 is still "1000K". B is the largest unit, and
    /// negative amounts stay in full.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1000")]
    [InlineData(1001L, "1K")]
    [InlineData(1999L, "1K")]
    [InlineData(999999L, "999K")]
    [InlineData(1000000L, "1000K")]
    [InlineData(1000001L, "1M")]
    [InlineData(1000000000L, "1000M")]
    [InlineData(1000000001L, "1B")]
    [InlineData(5000000000000L, "5000B")]
    [InlineData(-2500L, "-2500")]
    public void Gold_amounts_shorten_past_each_strict_threshold(long num, string text)
    {
        Assert.Equal(text, Utils.GetNumString(num));
        // The int overload must agree wherever the amount fits; only the 5,000,000,000,000 row is
        // left out.
        if (num is >= int.MinValue and <= int.MaxValue) Assert.Equal(text, Utils.GetNumString((int)num));
    }

    [Fact]
    public void Unix_seconds_count_from_1970_in_UTC_whatever_the_kind_of_time()
    {
        var utc = new DateTime(1970, 1, 1, 0, 0, 30, DateTimeKind.Utc);
        Assert.Equal(30, Utils.GetTimeSeconds(utc));
        Assert.Equal(30, Utils.GetTimeSeconds(utc.ToLocalTime()));
        // This is 1.5 seconds before 1970, and the result is cut towards zero: -1, not -2.
        Assert.Equal(-1, Utils.GetTimeSeconds(new DateTime(1969, 12, 31, 23, 59, 58, 500, DateTimeKind.Utc)));
    }
}

[Collection("Statics")]
public class ResourceManagerTests
{
    static SpriteAtlas Atlas(params string[] names)
    {
        var atlas = new SpriteAtlas("RoleIcon");
        foreach (var n in names) atlas.Add(new Sprite(new Texture(2, 2), n));
        return atlas;
    }

    [Fact]
    public void A_missing_atlas_is_not_remembered_and_a_loaded_one_is_kept()
    {
        using var game = new GameFixture();
        // If this miss were cached, the lookup after registering the atlas would fail as well.
        Assert.Null(ResourceManager.LoadCacheSprite("UISprite/RoleIcon", "Role1"));

        var first = Atlas("Role1", "Role2");
        game.World.Resources.RegisterAtlas("UISprite/RoleIcon", first);
        Assert.Same(first.GetSprite("Role1"), ResourceManager.LoadCacheSprite("UISprite/RoleIcon", "Role1"));

        // A new atlas at the same path is not seen: the cached one answers, a missing name included.
        game.World.Resources.RegisterAtlas("UISprite/RoleIcon", Atlas("Role3"));
        Assert.Same(first.GetSprite("Role2"), ResourceManager.LoadCacheSprite("UISprite/RoleIcon", "Role2"));
        Assert.Null(ResourceManager.LoadCacheSprite("UISprite/RoleIcon", "Role3"));
    }

    [Fact]
    public void Missing_and_empty_texts_read_alike()
    {
        using var game = new GameFixture();
        game.World.Resources.RegisterText("Config/empty", "");

        Assert.Equal("", ResourceManager.LoadText("Config/empty"));
        Assert.Equal("", ResourceManager.LoadText("Config/none"));
        Assert.Empty(ResourceManager.LoadTextData("Config/none"));
        Assert.Null(ResourceManager.LoadAudioClip("Sound/none"));
        Assert.Null(ResourceManager.GetSprite(null, "Role1"));
        // A shipped file does load, so the empty answers above come from the missing texts and not
        // from LoadText failing throughout.
        Assert.StartsWith("{\"array\"", ResourceManager.LoadText("Config/role_config"));
    }
}
