/*
 * Checks the role and level tables: that the shipped JSON forms sound merge chains and rising
 * levels, that a player's group picks the right folder, and that a malformed table is refused with
 * a clear message. Most checks go through DataManager.Instance, which loads the tables when it is
 * first used, so a test must store the group and register replacement texts before touching it.
 * Other checks parse a shipped file directly into a Level_Config. The last test follows a table
 * fault through the whole start-up.
 */
using Engine;

namespace Game.Tests;

[Collection("Statics")]
public class ConfigTableTests
{
    /// <summary>
    /// Call this before the first use of DataManager.Instance, since the group decides which folder
    /// the tables are read from.
    /// </summary>
    static void SetGroup(GameFixture game, int group) =>
        PseudoUniqueId.StoreGroup(game.Store, group);

    /// <summary>
    /// Reads from disk, so the path needs its ".json" ending, while the resource names registered
    /// in these tests go without it.
    /// </summary>
    static string Shipped(string path) => File.ReadAllText(Path.Combine(GameFixture.ResourcesRoot, path));

    [Fact]
    public void Each_kind_is_one_merge_chain_whose_stats_rise_with_the_grade()
    {
        using var game = new GameFixture();
        var roles = DataManager.Instance.role_Config;

        // Shooters are type 1 with ids 1 to 10, warriors type 2 with ids 11 to 20.
        foreach (var (kind, first, map) in new[] { (1, 1, roles.shooterItemDic), (2, 11, roles.warriorItemDic) })
        {
            Assert.Equal(Enumerable.Range(first, 10), map.Keys);
            var chain = new List<RoleItem>();
            // Follows nextId from the first grade until the lookup gives null, which the last
            // role's nextId of 0 does.
            for (var r = roles.GetRoleItem(first); r != null; r = roles.GetRoleItem(r.nextId)) chain.Add(r);
            // Equality in order shows that the chain reaches each role of the kind once, with none
            // left outside it.
            Assert.Equal(map.Values, chain);
            Assert.Equal(0, chain[^1].nextId);
            for (int i = 1; i < chain.Count; i++)
            {
                var (a, b) = (chain[i - 1], chain[i]);
                // A hit's gold stops rising at the most a 32-bit reward holds.
                Assert.True(b.atk > a.atk && b.def > a.def && b.hp > a.hp && b.star > a.star, $"role {b.id} does not rise over {a.id}");
                // Two neighbouring grades may pay the same only when the higher one is already at
                // int.MaxValue.
                Assert.True(b.rewardGold > a.rewardGold || b.rewardGold == int.MaxValue, $"role {b.id} pays less a hit than {a.id}");
                Assert.Equal(kind, b.type);
                Assert.False(string.IsNullOrEmpty(b.name) || string.IsNullOrEmpty(b.icon) || string.IsNullOrEmpty(b.model));
            }
        }
    }

    [Fact]
    public void A_warrior_is_in_the_whole_table_and_the_warriors_only()
    {
        using var game = new GameFixture();
        var roles = DataManager.Instance.role_Config;

        // Both dictionaries must hold the same object, not two equal ones.
        Assert.Same(roles.roleItemDic[11], roles.warriorItemDic[11]);
        Assert.False(roles.shooterItemDic.ContainsKey(11));
        Assert.Null(roles.GetRoleItem(99));
        Assert.Equal(20, roles.roleItemDic.Count);
    }

    // Strength of a side as fire power times staying power.
    static double Strength(IEnumerable<RoleItem> units) => units.Sum(u => (double)u.atk) * units.Sum(u => (double)u.hp);

    [Theory]
    [InlineData("Config/level_config.json")]
    [InlineData("Config2/level_config.json")]
    public void Sixty_levels_rise_and_every_tenth_has_a_boss_a_grade_above_its_warriors(string file)
    {
        using var game = new GameFixture();
        var roles = DataManager.Instance.role_Config;
        var levels = new Level_Config();
        levels.FromJson(Shipped(file));

        // Level numbers run from 1 without a gap, in order.
        Assert.Equal(Enumerable.Range(1, levels.levelItemDic.Count), levels.levelItemDic.Keys);
        Assert.True(levels.levelItemDic.Count >= 60);
        double Of(int level) => Strength(levels.GetLevelItem(level).monsterList.Select(m => roles.GetRoleItem(m.id)));
        foreach (var level in levels.levelItemDic.Values)
        {
            var cells = level.monsterList.Select(m => m.pos).ToList();
            Assert.All(cells, c => Assert.InRange(c, 1, 15));
            Assert.Equal(cells.Count, cells.Distinct().Count());
        }
        // The boss is the one warrior of its grade, a grade above the level's other warriors.
        for (int boss = 10; boss <= levels.levelItemDic.Count; boss += 10)
        {
            // Sorted from the highest grade down, so the boss comes first. Stars of 3 2 2 pass,
            // while 3 3 2 fail because the top grade is not held by one warrior alone.
            var warriors = levels.GetLevelItem(boss).monsterList.Select(m => roles.GetRoleItem(m.id)).Where(r => r.type == (int)PeopleType.Warrior)
                .Select(r => r.star).OrderDescending().ToList();
            Assert.True(warriors.Count >= 2 && warriors[0] > warriors[1], $"boss level {boss} has no warrior a grade above the others: {string.Join(" ", warriors)}");
        }
        // Strength multiplies summed attack by summed hit points, so twice as many equal units
        // count four times: one unit of 10 and 100 gives 1000, two give 20 × 200 = 4000.
        Assert.True(Of(59) > 50 * Of(1));
    }

    [Fact]
    public void A_new_players_shooter_outlasts_the_enemies_of_level_1()
    {
        using var game = new GameFixture();
        var data = game.Data();
        var player = data.userData.MyPlayerData.playerPosItems.Select(p => data.role_Config.GetRoleItem(p.id)).ToList();
        var enemies = data.level_Config.GetLevelItem(1).monsterList.Select(m => data.role_Config.GetRoleItem(m.id)).ToList();

        // Hits each side needs, firing one hit per attack at the other's pooled hit points.
        double playerNeeds = Math.Ceiling(enemies.Sum(e => e.hp) / (double)player.Sum(p => p.atk));
        double enemyNeeds = Math.Ceiling(player.Sum(p => p.hp) / (double)enemies.Sum(e => e.atk));
        // The comparison is strict, so a tie fails.
        Assert.True(playerNeeds < enemyNeeds, $"the player needs {playerNeeds} hits, the enemies {enemyNeeds}");
    }

    [Fact]
    public void Group_2_reads_its_own_level_table_and_the_common_role_table()
    {
        using var game = new GameFixture();
        SetGroup(game, 2);
        var data = DataManager.Instance;

        var common = new Level_Config();
        common.FromJson(Shipped("Config/level_config.json"));
        // If the two files were equal, the next check could not tell which folder was read.
        Assert.NotEqual(Shipped("Config/level_config.json"), Shipped("Config2/level_config.json"));
        Assert.Equal(Shipped("Config2/level_config.json"), data.LoadConfigText("level_config"));
        // For the role table group 2 ends up with the common text, so the folder is chosen table
        // by table, not once for the whole group.
        Assert.Equal(Shipped("Config/role_config.json"), data.LoadConfigText("role_config"));
        // One differing level is enough; enemies are compared as position and id pairs in listed
        // order.
        Assert.Contains(common.levelItemDic.Keys, level =>
            !common.GetLevelItem(level).monsterList.Select(m => (m.pos, m.id)).SequenceEqual(data.level_Config.GetLevelItem(level).monsterList.Select(m => (m.pos, m.id))));
    }

    [Theory]
    [InlineData(1, "Config")]
    [InlineData(3, "Config3")]
    [InlineData(4, "Config")]
    [InlineData(7, "Config")]
    public void A_variant_folder_is_read_only_by_its_group_and_only_when_it_holds_the_table(int group, string expected)
    {
        using var game = new GameFixture();
        SetGroup(game, group);
        // The changed name of role 1 marks this copy, so the name read back tells which folder was
        // used. Groups 1 and 7 show that others do not pick it up.
        game.World.Resources.RegisterText("Config3/role_config", Shipped("Config/role_config.json").Replace("\"Apprentice\"", "\"Pebble Thrower\""));
        // An empty variant counts as missing.
        game.World.Resources.RegisterText("Config4/role_config", "");

        // The first use of DataManager.Instance in this test, made after the group and both
        // variant tables are in place.
        var name = DataManager.Instance.role_Config.GetRoleItem(1).name;

        Assert.Equal(expected == "Config3" ? "Pebble Thrower" : "Apprentice", name);
    }

    /// <summary>
    /// Each row gives a table, a broken text for it and the part of the message that joins the
    /// table's name to the fault. The level rows are checked against the shipped role table, whose
    /// twenty roles do not include 42.
    /// </summary>
    [Theory]
    [InlineData("role_config", "{\"array\":[{\"id\":1,", "Config/role_config\": The JSON text")]
    [InlineData("role_config", "{\"rows\":[]}", "Config/role_config\": it has no \"array\" of rows")]
    [InlineData("role_config", "", "Config/role_config\": the text resource is missing or empty")]
    [InlineData("role_config", "{\"array\":[{\"id\":1,\"type\":1},{\"id\":11,\"type\":2},{\"id\":1,\"type\":1}]}", "Config/role_config\": the id 1 appears more than once")]
    [InlineData("role_config", "{\"array\":[{\"id\":1,\"type\":1,\"nextId\":2},{\"id\":11,\"type\":2}]}", "Config/role_config\": role 1 merges into role 2, which the table lacks")]
    [InlineData("role_config", "{\"array\":[{\"id\":1,\"type\":1},{\"id\":11,\"type\":2},{\"id\":12,\"type\":1}]}", "Config/role_config\": shooter role 12 is outside the shooter ids 1 to 10")]
    [InlineData("level_config", "{\"array\":[{\"id\":1,\"monsterList\":[{\"pos\":16,\"id\":11}]}]}", "Config/level_config\": level 1 puts an enemy on cell 16")]
    [InlineData("level_config", "{\"array\":[{\"id\":1,\"monsterList\":[{\"pos\":3,\"id\":42}]}]}", "Config/level_config\": level 1 names role 42, which the role table lacks")]
    [InlineData("level_config", "{\"array\":[{\"id\":2,\"monsterList\":[{\"pos\":3,\"id\":11}]}]}", "Config/level_config\": there is no level 1")]
    public void A_malformed_table_fails_with_one_line_naming_the_table_and_the_fault(string table, string text, string expected)
    {
        using var game = new GameFixture();
        SetGroup(game, 1);
        // Replaces only the named table; the other one keeps its shipped text, so the fault can
        // come from this text alone.
        game.World.Resources.RegisterText("Config/" + table, text);

        // Merely getting the instance loads and checks the tables, so the getter itself throws.
        var e = Assert.Throws<ConfigTableException>(() => DataManager.Instance);

        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal("Config/" + table, e.Table);
    }

    [Fact]
    public void A_table_fault_stops_the_start_up_before_the_game_scene_and_asks_the_host_to_quit()
    {
        using var game = new GameFixture();
        game.World.Resources.RegisterText("Config/level_config", "{oops");
        // No group is set here, so both level tables are broken: group 2 reads this one, and
        // groups without their own fall back to "Config".
        game.World.Resources.RegisterText("Config2/level_config", "{oops");

        game.Boot(frames: 3);

        // The exception does not escape from Boot; the session keeps it for the host to read.
        var failure = GameSession.Of(game.World).StartupFailure;
        Assert.NotNull(failure);
        Assert.Contains("level_config", failure.Message);
        Assert.True(game.World.QuitRequested);
        // Start-up stops in the start scene, with no home panel opened and no player record
        // written, so a failed start leaves no saved data behind.
        Assert.Equal(GameScenes.StartScene, game.World.ActiveScene);
        Assert.False(game.World.Panels.IsOpen<tarnwick.UIHomePanel>());
        Assert.False(game.Store.Has(UserData.StoreKey));
    }
}
