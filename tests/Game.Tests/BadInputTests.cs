/*
 * Feeds faulty input to the three places where the game takes it in: stored records, config tables
 * and the command line. The record tests put text in the fixture's store before the data manager
 * first reads it, then compare the log, the record in play, the copy kept under a time-stamped key
 * and the record written back. The table tests register a faulty text and expect the first access
 * to the data manager to throw. The command line tests mostly call the parser directly with string
 * writers, and one starts the whole program to see a bad script fail.
 */
using Engine;

namespace Game.Tests;

/// <summary>
/// Stored records the game cannot use as they are, and command lines it cannot follow: each is
/// named in one clear line, nothing crashes, and what was stored is kept.
/// </summary>
[Collection("Statics")]
public sealed class BadInputTests
{
    /// <summary>
    /// The fields of a sound record, without the outer braces. The cases spoil one field with
    /// Replace, which matches exact text: if a field here is reworded, a case that no longer
    /// matches would silently test a sound record.
    /// </summary>
    const string Good = "\"level\":7,\"goldNum\":500,\"lastLoginTime\":0,\"CreateShooterTimes\":2,\"CreateWarriorTimes\":0," +
        "\"m_ChessPiecesIconID1\":2,\"m_ChessPiecesIconID2\":11,\"isSound\":true,\"isShake\":false";

    /// <summary>
    /// Builds the whole record from the fields and the placements. The default placements put role
    /// 2 on cell 1 and role 11 on cell 4, which the tests read back as "1:2 4:11".
    /// </summary>
    static string Record(string fields = Good, string placements = "{\"pos\":1,\"id\":2},{\"pos\":4,\"id\":11}") =>
        "{" + fields + ",\"playerPosItems\":[" + placements + "]}";

    /// <summary>Stored text, a piece of the error it must log, and what the game then plays: level, gold, "pos:id" units.</summary>
    public static TheoryData<string, string, int, long, string> BadRecords => new()
    {
        // Unreadable: the game starts a new player; the text stays in the store.
        { Record(Good.Replace("\"level\":7", "\"level\":\"seven\"")), "level", 1, 999, "1:1" },
        { Record(Good.Replace("\"goldNum\":500", "\"goldNum\":99999999999999999999999")), "goldNum", 1, 999, "1:1" },
        { Record(placements: "{\"pos\":\"front\",\"id\":2}"), "pos", 1, 999, "1:1" },
        { "[1,2,3]", "PlayerData", 1, 999, "1:1" },
        { "{\"level\":7", "JSON", 1, 999, "1:1" },
        { new string('x', 10 * 1024 * 1024), "characters long", 1, 999, "1:1" },
        // Readable with a fault: the fault is put right and the rest is played on.
        { Record(Good.Replace("\"goldNum\":500", "\"goldNum\":-40")), "-40 gold", 7, 0, "1:2 4:11" },
        { Record(Good.Replace("\"level\":7", "\"level\":-3")), "level -3", 1, 500, "1:2 4:11" },
        { Record(Good.Replace("\"CreateShooterTimes\":2", "\"CreateShooterTimes\":-9")), "-9 shooters", 7, 500, "1:2 4:11" },
        { Record(Good.Replace("\"m_ChessPiecesIconID1\":2", "\"m_ChessPiecesIconID1\":77")), "role 77", 7, 500, "1:2 4:11" },
        { Record(placements: "{\"pos\":1,\"id\":2},{\"pos\":3,\"id\":4242},{\"pos\":4,\"id\":11}"), "role 4242", 7, 500, "1:2 4:11" },
        { Record(placements: "{\"pos\":1,\"id\":2},null"), "empty placement", 7, 500, "1:2" },
    };

    /// <summary>
    /// Two outcomes are told apart by the expected values. An unreadable text gives level 1, 999
    /// gold and unit "1:1", a new player's state, while a readable one loses only its fault: with
    /// -40 gold stored, level 7 and both units stay and the gold becomes 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_the_game_cannot_use_is_named_kept_as_it_was_and_its_usable_part_played(
        string stored, string named, int level, long gold, string units)
    {
        using var game = new GameFixture();
        // The text must be in the store before Data() is called, as that call reads the record.
        game.Store.Set(UserData.StoreKey, stored);

        var p = game.Data().userData.MyPlayerData;

        Assert.Contains(game.Log.Errors, e => e.Contains(named));
        Assert.Equal((level, gold), (p.level, p.goldNum));
        Assert.Equal(units, string.Join(" ", p.playerPosItems.Select(i => $"{i.pos}:{i.id}")));
        // The copy's key ends in the seconds of the fixture's clock, so the test can work out the
        // same key after the read.
        var backup = UserData.CorruptKeyPrefix + Utils.GetTimeSeconds(game.Dates.UtcNow);
        Assert.Equal(stored, game.Store.Get(backup));
        // What the game plays is what it stores, so the next start reads a record without faults.
        Assert.Equal(JsonRecords.ToJson(p), game.Store.Get(UserData.StoreKey));
    }

    /// <summary>Stored text, what one warning line must name, and what is played: level, gold, shooters bought, sound.</summary>
    public static TheoryData<string, string[], int, long, int, bool> LooseRecords => new()
    {
        { Record(Good.Replace("\"level\":7", "\"level\":\"5\"")), ["level: \"5\" read as 5"], 5, 500, 2, true },
        { Record(Good.Replace("\"level\":7", "\"level\":2.5")), ["level: 2.5 read as 2"], 2, 500, 2, true },
        { Record(Good.Replace("\"isSound\":true", "\"isSound\":1")), ["isSound: 1 read as true"], 7, 500, 2, true },
        // Left out: a new player's value, not the type's (the first unit costs 2, sound is on).
        { Record(Good.Replace("\"CreateShooterTimes\":2,", "").Replace(",\"isSound\":true", "")), ["CreateShooterTimes: absent", "isSound: absent"], 7, 500, -1, true },
    };

    /// <summary>
    /// These records are milder than the ones above: they log a warning and no error, yet the text
    /// as stored is still kept under the corrupt key. A level of 2.5 is played as 2, and an absent
    /// CreateShooterTimes becomes -1 rather than an int's 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(LooseRecords))]
    public void Values_left_out_or_of_another_type_are_read_as_well_as_they_can_be_and_named_in_one_line(
        string stored, string[] named, int level, long gold, int shooters, bool sound)
    {
        using var game = new GameFixture();
        game.Store.Set(UserData.StoreKey, stored);

        var p = game.Data().userData.MyPlayerData;

        Assert.Equal((level, gold, shooters, sound), (p.level, p.goldNum, p.CreateShooterTimes, p.isSound));
        // Single fails on no match as well as on two, so a record with two faults must name both
        // in the same warning.
        var line = Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("read as well as it could be")).Message;
        Assert.All(named, n => Assert.Contains(n, line));
        Assert.Empty(game.Log.Errors);
        Assert.Equal(stored, game.Store.Get(UserData.CorruptKeyPrefix + Utils.GetTimeSeconds(game.Dates.UtcNow)));
        Assert.Equal(JsonRecords.ToJson(p), game.Store.Get(UserData.StoreKey));
    }

    /// <summary>
    /// The mark U+FEFF stands before the opening brace. Level 7 and 500 gold show that the record
    /// itself was read, since a new player would have level 1 and 999 gold.
    /// </summary>
    [Fact]
    public void A_record_that_begins_with_a_byte_order_mark_is_read_whole()
    {
        using var game = new GameFixture();
        game.Store.Set(UserData.StoreKey, "\uFEFF" + Record());

        var p = game.Data().userData.MyPlayerData;

        Assert.Equal((7, 500L), (p.level, p.goldNum));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Two_records_kept_in_one_second_keep_a_copy_each()
    {
        using var game = new GameFixture();
        game.Store.Set(UserData.StoreKey, "not json");
        // The first read keeps "not json" and writes a new player's record in its place, so the
        // second bad text has to be put in the store again before the next read.
        game.Data();
        game.Store.Set(UserData.StoreKey, "not json either");
        DataManager.Instance.InitUserData();

        // Both copies fall on the same second and so on the same key; the first stays under it and
        // the second gets the suffix "-2" instead of overwriting it.
        var key = UserData.CorruptKeyPrefix + Utils.GetTimeSeconds(game.Dates.UtcNow);
        Assert.Equal(("not json", "not json either"), (game.Store.Get(key), game.Store.Get(key + "-2")));
    }

    [Fact]
    public void Placements_beyond_the_boards_fifteen_cells_keep_the_record_as_stored()
    {
        // Cells 1 to 17 are filled, two more than the board has, so 15 placements must remain in
        // the record while the kept copy still holds all 17.
        var units = string.Join(",", Enumerable.Range(1, 17).Select(i => $"{{\"pos\":{i},\"id\":2}}"));
        var stored = Record(placements: units);
        using var f = new BoardFixture(stored);

        Assert.Equal(15, f.Record().playerPosItems.Count);
        Assert.Equal(stored, f.World.Store.Get(UserData.CorruptKeyPrefix + Utils.GetTimeSeconds(f.World.Dates.UtcNow)));
    }

    [Fact]
    public void A_mended_record_reads_cleanly_at_the_next_start()
    {
        using var game = new GameFixture();
        game.Store.Set(UserData.StoreKey, Record(Good.Replace("\"goldNum\":500", "\"goldNum\":-40")));
        game.Data();
        // The first read logs the -40 gold as an error; clearing the log leaves only what the
        // second read reports.
        game.Log.Clear();

        // Reads the store again within the same fixture, and so gets the mended record that the
        // first read wrote back.
        DataManager.Instance.InitUserData();

        Assert.Empty(game.Log.Errors);
        Assert.Equal(0, DataManager.Instance.userData.MyPlayerData.goldNum);
    }

    /// <summary>
    /// The group record is cut off before its closing brace, so the group must come from the stored
    /// id instead. The id ends in f, and 15 % 4 + 1 gives group 4.
    /// </summary>
    [Fact]
    public void An_unreadable_group_record_is_kept_and_the_group_worked_out_again()
    {
        using var game = new GameFixture();
        game.Store.Set(PseudoUniqueId.prstDataPath, "0123456789abcdef0123456789abcdef");
        game.Store.Set(PseudoUniqueId.infoPrstDataPath, "{\"group\":\"two\"");

        Assert.Equal(0xf % 4 + 1, PseudoUniqueId.GetGroup());
        Assert.Contains(game.Log.Errors, e => e.Contains("group record"));
        Assert.Equal("{\"group\":\"two\"", game.Store.Get(PseudoUniqueId.infoPrstDataPath + ".corrupt." + Utils.GetTimeSeconds(game.Dates.UtcNow)));
    }

    // ---- tables ----------------------------------------------------------------------------------

    const string Roles = "{\"id\":1,\"model\":\"Shooter1\",\"type\":1,\"atk\":5,\"def\":2,\"hp\":50,\"rewardGold\":4,\"nextId\":0}," +
        "{\"id\":11,\"model\":\"Warrior1\",\"type\":2,\"atk\":5,\"def\":2,\"hp\":50,\"rewardGold\":4,\"nextId\":0}";

    /// <summary>A table, its text, and a piece of the one line the start-up must stop with. Cases the table tests cover are not repeated.</summary>
    public static TheoryData<string, string, string> BadTables => new()
    {
        { "role_config", "{\"array\":[" + Roles.Replace("\"atk\":5,\"def\":2,\"hp\":50,\"rewardGold\":4,\"nextId\":0}", "\"atk\":\"strong\"}") + "]}", "atk" },
        { "role_config", "{\"array\":[" + Roles.Replace("\"hp\":50,\"rewardGold\":4,\"nextId\":0}", "\"hp\":0,\"rewardGold\":4,\"nextId\":0}") + "]}", "role 1 has 0 hit points" },
        { "role_config", "{\"array\":[" + Roles.Replace("\"def\":2,\"hp\":50,\"rewardGold\":4,\"nextId\":0}", "\"def\":-7,\"hp\":50,\"rewardGold\":4,\"nextId\":0}") + "]}", "role 1 has a negative" },
        { "role_config", "{\"array\":[" + Roles.Replace("\"hp\":50,", "\"hp\":99999999999,") + "]}", "hp" },
        { "level_config", "{\"array\":[{\"id\":1,\"monsterList\":[{\"pos\":3,\"id\":11},{\"pos\":3,\"id\":1}]}]}", "two enemies on cell 3" },
        { "level_config", "{\"array\":[{\"id\":1,\"monsterList\":[{\"pos\":-1,\"id\":11}]}]}", "cell -1" },
        { "level_config", "{\"array\":[{\"id\":1,\"monsterList\":null}]}", "no enemies" },
        { "level_config", "{\"array\":[{\"id\":1,\"monsterList\":[{\"pos\":3,\"id\":11}]},{\"id\":3,\"monsterList\":[{\"pos\":3,\"id\":11}]}]}", "no level 2" },
    };

    /// <summary>
    /// Replace changes both roles in the role table, as they share the same figures, so the cases
    /// that name a role expect role 1, the first in the table. The message must also give the
    /// table's path and stay on one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_with_a_fault_stops_with_one_line_naming_it_and_the_store_is_untouched(string table, string text, string named)
    {
        using var game = new GameFixture();
        // A readable group record and a sound player's record are stored first, so the table is
        // the only faulty input.
        game.Store.Set(PseudoUniqueId.infoPrstDataPath, "{\"group\":1,\"forceGroup\":-1}");
        game.Store.Set(UserData.StoreKey, Record());
        // The faulty text has to be registered before DataManager.Instance is touched, because
        // that access loads the tables and throws.
        game.World.Resources.RegisterText("Config/" + table, text);

        var e = Assert.Throws<ConfigTableException>(() => DataManager.Instance);

        Assert.Contains(named, e.Message);
        Assert.Contains("Config/" + table, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Record() builds the same text each time, so this shows that the failed start neither
        // rewrote nor mended the player's record.
        Assert.Equal(Record(), game.Store.Get(UserData.StoreKey));
    }

    // ---- the command line ----------------------------------------------------------------------

    /// <summary>Arguments, and the flag the first error line must name. Cases the program run covers are not repeated.</summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { new[] { "--frames", "-5" }, "--frames" },
        { new[] { "--frames", "99999999999" }, "--frames" },
        { new[] { "--frames", "1.5" }, "--frames" },
        { new[] { "--data-dir" }, "--data-dir" },
        { new[] { "--data-dir", " " }, "--data-dir" },
        { new[] { "--data-dir", typeof(BadInputTests).Assembly.Location }, "--data-dir" },
        { new[] { "--script" }, "--script" },
        { new[] { "--script", "" }, "--script" },
        { new[] { "--scene" }, "--scene" },
        { new[] { "--screenshot" }, "--screenshot" },
        { new[] { "--screenshot", "/no/such/folder/shot.png" }, "--screenshot" },
        { new[] { "--screenshot", Path.Combine(Path.GetTempPath(), "shot.jpg") }, "not a .png file" },
        { new[] { "--screenshot", Path.GetTempPath() }, "--screenshot" },
        { new[] { "--screenshot", Path.Combine(Path.GetTempPath(), "folder.png" + Path.DirectorySeparatorChar) }, "--screenshot" },
        { new[] { "--script", Path.GetTempPath() }, "is a folder" },
        { new[] { "--script", "/dev/zero" }, "larger than a script can be" },
        { new[] { "--script", typeof(BadInputTests).Assembly.Location }, "--script" },
        { new[] { "--simulate" }, "--simulate" },
        { new[] { "--simulate", "first" }, "--simulate" },
        { new[] { "--simulate", "0" }, "--simulate" },
        { new[] { "--simulate", "99999999999" }, "--simulate" },
        { new[] { "--simulate", "1", "--scene", "Showcase" }, "--simulate" },
        { new[] { "--runs", "3" }, "--runs" },
        { new[] { "--simulate", "1", "--runs", "0" }, "--runs" },
        { new[] { "--simulate", "1", "--runs", "2147483647" }, "--runs" },
        { new[] { "-x" }, "-x" },
        { new[] { "stray" }, "stray" },
        { new[] { "--frames", "3", "--frames", "4" }, "--frames" },
        { new[] { "--frames=" }, "--frames" },
        { new[] { "--headless=yes" }, "--headless" },
        { new[] { "--data-dir", "--headless" }, "--data-dir" },
    };

    [Fact]
    public void A_script_with_a_line_far_too_long_is_refused_naming_the_line_without_repeating_it()
    {
        // The process id in the name keeps test processes running at the same time from sharing
        // the file.
        var file = Path.Combine(Path.GetTempPath(), $"long-line-{Environment.ProcessId}.txt");
        // The second line is "key " plus 50,000 letters, 4 + 50,000 = 50,004 characters, the
        // length the error must state.
        File.WriteAllText(file, "wait 1\nkey " + new string('A', 50_000) + "\n");
        try
        {
            var error = new StringWriter();
            Assert.Null(CommandLine.Parse(new[] { "--script", file }, TextWriter.Null, error, out int exit));
            Assert.Equal(2, exit);
            Assert.Contains("line 2 is 50004 characters long", error.ToString());
            // A message under 1000 characters cannot hold the line itself.
            Assert.True(error.ToString().Length < 1000);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Version_prints_the_version_and_ends_the_run()
    {
        var output = new StringWriter();
        // Null options mean only that there is no game to run; the exit code tells a finished
        // request, 0, from a refused one.
        Assert.Null(CommandLine.Parse(new[] { "--version" }, output, TextWriter.Null, out int exit));
        Assert.Equal(0, exit);
        Assert.Matches(@"^\d+\.\d+", output.ToString());
    }

    /// <summary>
    /// The cases cover values that are missing, blank, out of range, of the wrong kind or given to
    /// the wrong flag. A flag given twice is refused, and one followed by another flag counts as
    /// having no value: "--data-dir" does not take "--headless" as its folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_missing_wrong_or_extreme_value_gets_one_line_naming_its_flag_and_exit_2(string[] args, string named)
    {
        var error = new StringWriter();
        var options = CommandLine.Parse(args, TextWriter.Null, error, out int exit);

        Assert.Null(options);
        Assert.Equal(CommandLine.BadArguments, exit);
        // Dropping empty entries keeps the final line break from counting as a line, so exactly
        // two remain: the error and the usage.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains(named, lines[0]);
        Assert.StartsWith("usage:", lines[1]);
    }

    [Fact]
    public void A_script_line_that_is_not_an_action_fails_the_run_naming_the_line()
    {
        using var temp = new TempFolder();
        var script = temp.File("bad.txt");
        File.WriteAllText(script, "wait 2\nwait many\n");
        // The script goes through the whole program here, so the failure is seen as the process's
        // exit code and its error output.
        var run = WindowRun.Start(new[] { "--headless", "--script", script, "--data-dir", temp.Path }, window: false);
        Assert.Equal(GameHost.ScriptFailed, run.ExitCode);
        Assert.Contains("line 2", run.Error, StringComparison.OrdinalIgnoreCase);
    }
}
