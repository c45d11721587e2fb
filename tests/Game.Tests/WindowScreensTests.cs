/*
 * Runs scripts against the real program and judges them by what it leaves behind: pictures, log
 * lines and the player's record in the store. A test may first write a record into store.db, then
 * Play runs the program on that folder to its end, and Stored reads the record back. The order
 * matters, because each store opened here is closed before the program starts, and the program has
 * ended before the result is read. Two tests also compare the window with another way of running
 * the game, headless or simulated.
 */
using Engine;

namespace Game.Tests;

/// <summary>The screens around the board, used in the real window by a script as a player would.</summary>
public sealed class WindowScreensTests
{
    /// <summary>
    /// A script step that cannot be done ends the program with a code other than 0, so every caller
    /// also tests that its waits and clicks succeeded. The program's error text goes into the
    /// failure message.
    /// </summary>
    static void Play(TempFolder temp, string script)
    {
        var file = temp.File("script.txt");
        File.WriteAllText(file, script);
        var run = WindowRun.Start(new[] { "--script", file, "--data-dir", temp.Path });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
    }

    /// <summary>
    /// Call it after the program has ended; it opens the same store.db and reads the record under
    /// the key the game uses.
    /// </summary>
    static UserData.PlayerData Stored(TempFolder temp)
    {
        using var store = new SqliteStore(Path.Combine(temp.Path, "store.db"));
        return JsonRecords.FromJson<UserData.PlayerData>(store.Get(UserData.StoreKey));
    }

    static void AssertPicture(string path) => Assert.True(File.Exists(path) && new FileInfo(path).Length > 0, $"no picture at {path}");

    [WindowFact]
    public void The_settings_switch_sound_off_and_the_store_keeps_it_off()
    {
        using var temp = new TempFolder();
        var shot = temp.File("settings.png");
        Play(temp, $"""
            waitfor SettingBtn
            wait 30
            click SettingBtn
            waitfor CloseSBtn 120
            wait 20
            click CloseSBtn
            # the switch now shows "off", and its button turns sound back on
            waitfor OpenSBtn 60
            wait 10
            screenshot {shot}
            """);

        AssertPicture(shot);
        var record = Stored(temp);
        Assert.False(record.isSound);
        // Shake is still on, so the click changed the sound switch alone.
        Assert.True(record.isShake);
    }

    [WindowFact]
    public void Three_hours_away_the_offer_is_6000_and_the_double_button_pays_12000()
    {
        using var temp = new TempFolder();
        // 3 × 3600 = 10800 seconds before now, in the same seconds the game's own clock gives.
        long away = Utils.GetTimeSeconds(DateTime.UtcNow) - 3 * 3600;
        using (var store = new SqliteStore(Path.Combine(temp.Path, "store.db")))
        {
            store.Set(UserData.StoreKey, JsonRecords.ToJson(new UserData.PlayerData
            {
                level = 1,
                goldNum = 999,
                lastLoginTime = away,
                CreateShooterTimes = -1,
                CreateWarriorTimes = -1,
                m_ChessPiecesIconID1 = 1,
                isSound = true,
                isShake = true,
                playerPosItems = { new UserData.PlayerPosItem { pos = 1, id = 1 } },
            }));
        }
        var shot = temp.File("offline.png");

        Play(temp, $"""
            waitfor DoubleRewardBtn
            wait 40
            screenshot {shot}
            click DoubleRewardBtn
            wait 30
            """);

        AssertPicture(shot);
        // The offer itself is read from the log; the gold below shows the doubled sum, 999 + 12000
        // = 12999.
        Assert.Contains("The offline reward offers 6000 gold.", WindowRun.LogOf(temp.Path));
        var record = Stored(temp);
        Assert.Equal(999 + 12000, record.goldNum);
        // Collecting restarts the clock.
        Assert.True(record.lastLoginTime >= away + 3 * 3600, $"lastLoginTime {record.lastLoginTime} was not restarted");
    }

    [WindowFact]
    public void A_new_players_collection_has_the_first_shooter_unlocked_and_every_other_card_locked()
    {
        using var temp = new TempFolder();
        var shots = new[] { temp.File("shooters.png"), temp.File("warriors.png") };

        Play(temp, $"""
            waitfor AtlasBtn
            wait 30
            click AtlasBtn
            waitfor m_Normal 120
            waitfor m_Locked 10
            wait 30
            screenshot {shots[0]}
            click WarriorTab
            wait 30
            screenshot {shots[1]}
            """);

        foreach (var shot in shots) AssertPicture(shot);
        var log = WindowRun.LogOf(temp.Path);
        // These are lines of information, which the terminal does not show, so they are looked for
        // in the log file.
        Assert.Contains("The collection shows 10 shooters, 1 of them unlocked.", log);
        Assert.Contains("The collection shows 10 warriors, 0 of them unlocked.", log);
    }

    // A script's pixel is a place on the 1080 x 1920 reference screen: the shooter button's centre, there.
    static System.Numerics.Vector2 ShooterButtonOnTheReferenceScreen()
    {
        // The place comes from a game booted inside the test process and asked for its layout, so
        // the test holds no coordinates that a change of layout would make wrong.
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        game.Boot();
        return game.World.Ui.GetScreenCenter(game.World.Ui.FindWidget("ArcherBtn"));
    }

    [WindowFact]
    public void A_scripts_pixel_is_the_same_place_in_a_window_of_any_size_as_headless()
    {
        var at = ShooterButtonOnTheReferenceScreen();
        // Invariant culture keeps a decimal point in the script, where a German system would write
        // a comma.
        string press = $"press {at.X.ToString(System.Globalization.CultureInfo.InvariantCulture)} {at.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        // Three rounds with one and the same press: the window at its starting size, the window
        // resized to 700 × 900, and no window. An empty resize just leaves a blank line in the
        // script.
        foreach (var (window, resize) in new[] { (true, ""), (true, "resize 700 900"), (false, "") })
        {
            // A new folder each round, so every round begins with a new player and the counts
            // below do not add up.
            using var temp = new TempFolder();
            var file = temp.File("script.txt");
            File.WriteAllText(file, $"""
                waitfor ArcherBtn
                {resize}
                wait 20
                {press}
                wait 2
                release
                wait 10
                """);
            var args = new List<string> { "--script", file, "--data-dir", temp.Path };
            // The flag tells the program to open no window, while the window argument below keeps
            // Launch from wrapping it in xvfb-run.
            if (!window) args.Add("--headless");
            var run = WindowRun.Start(args, window);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            var record = Stored(temp);
            // One shooter bought beside the new player's, and no battle started.
            Assert.True(record.playerPosItems.Count == 2, $"{(window ? "window " + resize : "headless")}: {record.playerPosItems.Count} units");
            // The counter starts at -1 for a player who has bought nothing, so one purchase makes
            // it 0.
            Assert.Equal(0, record.CreateShooterTimes);
        }
    }

    [WindowFact]
    public void A_new_player_who_has_spent_the_999_gold_gets_one_free_unit_a_kind_then_a_countdown()
    {
        using var temp = new TempFolder();
        var shot = temp.File("countdown.png");
        // Shooter and warrior in turn: 2, 2, 160, 160, 287, 287 leave 101 gold, short of the next 518.
        var buys = string.Join("\n", Enumerable.Repeat("click ArcherBtn\nwait 8\nclick MonsterBtn\nwait 8", 3));
        Play(temp, $"""
            waitfor ArcherBtn
            wait 20
            {buys}
            # short of gold: each kind's free unit, once
            click ArcherBtn
            wait 8
            click MonsterBtn
            wait 8
            # cooling down: nothing more
            click ArcherBtn
            wait 8
            click MonsterBtn
            waitfor FreeWait 10
            wait 30
            screenshot {shot}
            """);

        AssertPicture(shot);
        var record = Stored(temp);
        Assert.Equal(101, record.goldNum);
        // Three purchases take each counter from -1 to 2; the free units do not raise it.
        Assert.Equal((2, 2), (record.CreateShooterTimes, record.CreateWarriorTimes));
        // The first shooter, three bought of each kind and one free of each.
        Assert.Equal(9, record.playerPosItems.Count);
        // Both countdowns have been started, one for each kind.
        Assert.True(record.freeShooterAt > 0 && record.freeWarriorAt > 0);
    }

    // Pixels of the first steps' arrow in a band of the picture (fractions of its height, from the top).
    static int HintPixels(string path, float top, float bottom)
    {
        var picture = Texture.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
        var c = HomeLayout.HintColour;
        // The hint's colour as bytes, to compare with the picture's; the cast cuts fractions off,
        // which the tolerance of 8 below takes up.
        int r = (int)(c.R * 255), g = (int)(c.G * 255), b = (int)(c.B * 255), count = 0;
        // Rows run from the top and the lower bound is left out: in a picture 960 high, 0.55 to
        // 0.72 means rows 528 to 690.
        for (int y = (int)(top * picture.Height); y < (int)(bottom * picture.Height); y++)
            for (int x = 0; x < picture.Width; x++)
            {
                // Four bytes a pixel, row after row; in a picture 540 wide, x 2 on row 1 begins at
                // byte (540 + 2) × 4 = 2168. The fourth byte is not compared.
                int i = (y * picture.Width + x) * 4;
                if (Math.Abs(picture.Pixels[i] - r) <= 8 && Math.Abs(picture.Pixels[i + 1] - g) <= 8 && Math.Abs(picture.Pixels[i + 2] - b) <= 8) count++;
            }
        return count;
    }

    [WindowFact]
    public void A_new_player_sees_the_merge_hint_over_the_board_and_it_is_gone_after_the_merge()
    {
        using var temp = new TempFolder();
        string before = temp.File("before.png"), after = temp.File("after.png");
        Play(temp, $"""
            waitfor ArcherBtn
            click ArcherBtn
            wait 70
            screenshot {before}
            drag player:1 player:0
            waitfor CloseBtn 120
            click CloseBtn
            wait 80
            screenshot {after}
            """);

        // The band over the player's first two rows, between the caption and the buy buttons.
        Assert.True(HintPixels(before, 0.55f, 0.72f) > 200, "no merge arrow over the board for a new player");
        // Zero tells something only because the same band held more than 200 such pixels before
        // the merge. Anything else drawn there in a colour within the tolerance would fail this.
        Assert.Equal(0, HintPixels(after, 0.55f, 0.72f));
    }

    [WindowFact]
    public void A_battle_fought_in_the_window_pays_what_the_simulation_of_its_board_says()
    {
        using var temp = new TempFolder();
        // The block closes the store before the simulation and then the window run open the same
        // file.
        using (var store = new SqliteStore(Path.Combine(temp.Path, "store.db")))
        {
            PseudoUniqueId.StoreGroup(store, 1);
            store.Set(UserData.StoreKey, BoardFixture.Record("1:2 2:1 3:11 12:1", level: 3));
            store.Commit();
        }
        // The simulation must come first: the battle in the window changes the level and the gold
        // of the record that both start from.
        var simulated = WindowRun.Start(new[] { "--simulate", "3", "--data-dir", temp.Path }, window: false);
        Assert.True(simulated.ExitCode == 0, simulated.Error);
        // Group 1 is the outcome and group 2 the reward; the number of frames is matched but not
        // used.
        var said = System.Text.RegularExpressions.Regex.Match(simulated.Output, @"level 3: (victory|defeat), \d+ frames, reward (\d+)");
        Assert.True(said.Success, simulated.Output);

        Play(temp, """
            waitfor StartFightBtn
            wait 30
            click StartFightBtn
            waitfor ThanksBtn 6000
            click ThanksBtn
            wait 150
            """);

        var record = Stored(temp);
        Assert.Equal(999 + long.Parse(said.Groups[2].Value), record.goldNum);
        // Either outcome is accepted as long as both runs agree: a victory moves level 3 to 4, a
        // defeat leaves it at 3.
        Assert.Equal(said.Groups[1].Value == "victory" ? 4 : 3, record.level);
    }
}
