/*
 * Holds the battle simulation to three promises: equal input gives an equal battle, that battle is
 * the one the game shows, and fighting it leaves the running game as it was. Board turns a short
 * text into a player's record, BattleSimulator.Run fights it, and results are compared as texts or
 * through a FrameHash or LineUp that watches the frames. Later tests repeat this across threads,
 * across battles in a row on one thread and across separate processes. Tables can be given to Run;
 * without them it needs a current world to read them on.
 */
using Engine;
using Game;

namespace Game.Tests;

[Collection("Statics")]
public sealed class BattleSimulatorTests
{
    /// <summary>
    /// Each placement is position:role, so "1:2 2:11" puts role 2 on position 1 and role 11 on
    /// position 2. Empty entries are dropped, so an empty text gives a board without units.
    /// </summary>
    static UserData.PlayerData Board(string placements)
    {
        var record = new UserData.PlayerData { level = 1, goldNum = 999, m_ChessPiecesIconID1 = 1 };
        foreach (var p in placements.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = p.Split(':');
            record.playerPosItems.Add(new UserData.PlayerPosItem { pos = int.Parse(parts[0]), id = int.Parse(parts[1]) });
        }
        return record;
    }

    [Fact]
    public void A_new_players_board_wins_level_1()
    {
        using var f = new BoardFixture();
        var result = BattleSimulator.Run(1, f.Record());
        Assert.True(result.Decided);
        Assert.True(result.Victory);
        Assert.True(result.Reward >= 35);
        Assert.Matches(@"^level 1: victory, \d+ frames, reward \d+$", result.ToString());
        Assert.Empty(result.Problems);
    }

    [Fact]
    public void The_same_board_and_level_replay_the_same_battle()
    {
        using var f = new BoardFixture();
        var board = Board("1:2 2:11 7:1 8:12");
        var a = BattleSimulator.Run(2, board);
        var b = BattleSimulator.Run(2, board);
        Assert.True(a.Decided);
        Assert.Equal(a.ToString(), b.ToString());
    }

    [Fact]
    public void A_simulation_leaves_the_players_record_the_store_and_the_scene_as_they_were()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 4:11"));
        // The stored value, the record and the roster are noted before the run, and the simulated
        // board differs from the scene's, so that anything left behind would show.
        var stored = f.World.Store.Get(UserData.StoreKey);
        var record = f.Record();
        var roster = f.Roster;
        var result = BattleSimulator.Run(3, Board("1:12"));

        Assert.True(result.Decided);
        Assert.Same(f.World, World.Current);
        Assert.Equal(stored, f.World.Store.Get(UserData.StoreKey));
        Assert.Same(record, f.Record());
        Assert.Same(roster, PeopleCollection.GetInstance);
        Assert.Equal(f.PlayerCell(0), PlayerGridControl.GetInstance.Cells[0]);
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
        // The scene goes on as before.
        f.Drag(0, 5);
        // Role 11 on position 4 is the fourth entry; the drag moves role 1 from index 0 to index
        // 5.
        Assert.Equal("- - - 11 - 1 - - - - - - - - -", f.Board());
    }

    [Fact]
    public void A_board_that_cannot_win_loses_and_a_level_past_the_table_is_still_fought()
    {
        using var f = new BoardFixture();
        Assert.False(BattleSimulator.Run(2, Board("1:1")).Victory);
        // Level 4 lies past the end of this fixture's table and still gets enemies, so the battle
        // can be decided.
        var beyond = BattleSimulator.Run(4, Board("1:1"));
        Assert.True(beyond.Decided);
        Assert.True(beyond.Victory);
    }

    [Fact]
    public void An_empty_board_loses_at_once()
    {
        using var f = new BoardFixture();
        var result = BattleSimulator.Run(1, Board(""));
        Assert.Equal("level 1: defeat, 0 frames, reward 0", result.ToString());
    }

    [Fact]
    public void A_level_below_1_is_refused()
    {
        using var f = new BoardFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => BattleSimulator.Run(0, f.Record()));
    }

    // Nobody watches a simulation, so it leaves out what only shows (particles moving, bars turning,
    // damage numbers); the game shows it all, with sound. Frame for frame the two must be one battle.
    [Fact]
    public void A_simulation_fights_frame_for_frame_the_battle_the_game_shows_from_its_home_screen()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        var levels = OutcomeBench.Run(game.Data(), levels: 8, first: 40);

        // Hash and length are compared together, and the message gives both for each side, so a
        // failure shows whether the battles differ in length or only on the way.
        Assert.All(levels, l => Assert.True((l.SimulatedHash, l.Simulated.Frames) == (l.GameHash, l.GameFrames),
            $"level {l.Number}: {l.Simulated} {l.SimulatedHash:x16}, the game's {l.GameFrames} frames {l.GameHash:x16}"));
        Assert.Contains(levels, l => l.Simulated.Victory);
        Assert.Contains(levels, l => !l.Simulated.Victory);
        Assert.All(levels, l => Assert.Empty(l.Simulated.Problems));
    }

    [Fact]
    public void Two_simulations_at_once_on_two_threads_give_what_they_give_one_after_the_other()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        var tables = game.Data();
        var battles = new (int Level, UserData.PlayerData Board)[]
        {
            (1, Board("1:1")), (3, Board("1:2 2:11")), (5, Board("1:3 2:12 11:2 12:2")), (10, Board("1:4 2:13 3:12 11:3 12:3 13:2")),
            (12, Board("1:4 2:13 11:4 12:3")), (20, Board("1:1 2:11")),
        };
        string Fight(int i)
        {
            // Each call has a hash of its own; a shared one would mix the frames of two threads.
            var hash = new FrameHash();
            var result = BattleSimulator.Run(battles[i].Level, battles[i].Board, watch: hash, tables: tables);
            return $"{result} {hash.Value:x16} {string.Join(";", result.Problems)}";
        }
        var alone = Enumerable.Range(0, battles.Length).Select(Fight).ToArray();

        // Each thread fights every battle, the second in the other order, so that different battles overlap.
        var together = new string[2][];
        // The second thread reverses the indexes to fight from the last battle to the first, then
        // reverses the results, so that entry i is battle i in both arrays.
        var threads = new[]
        {
            new Thread(() => together[0] = Enumerable.Range(0, battles.Length).Select(Fight).ToArray()),
            new Thread(() => together[1] = Enumerable.Range(0, battles.Length).Reverse().Select(Fight).Reverse().ToArray()),
        };
        // Both are started before either is joined; joining inside the first loop would run them
        // one after the other.
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(alone, together[0]);
        Assert.Equal(alone, together[1]);
        Assert.All(alone, r => Assert.Contains(" frames, ", r));
        Assert.Contains(alone, r => r.Contains("victory"));
        Assert.Contains(alone, r => r.Contains("defeat"));
    }

    // A thread keeps its world from one simulation to the next, its units parked in the pools in
    // between: whatever the battle before it left (a victory's poses, a battle given up or cut
    // short, other roles in the pools), each battle is the one a world of its own fights.
    [Fact]
    public void Battles_in_a_row_on_one_thread_are_each_the_battle_a_world_of_its_own_fights()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        var tables = game.Data();
        var random = new Random(5);
        // ToArray draws the battles once; a lazy query would draw new ones from random at each
        // pass. Battles 3, 8 and 13 stop at 400 frames, and 1, 5, 9 and 13 pass 0.7 as the give-up
        // value, so 13 has both.
        var battles = Enumerable.Range(0, 16).Select(i =>
        {
            int level = 1 + random.Next(60);
            return (Level: level, Board: OutcomeBench.Board(random, level), Limit: i % 5 == 3 ? 400L : BattleSimulator.DefaultFrameLimit, GiveUp: i % 4 == 1 ? 0.7f : 0f);
        }).ToArray();
        string Fight(int i)
        {
            var (level, board, limit, giveUp) = battles[i];
            var hash = new FrameHash();
            var r = BattleSimulator.Run(level, board, limit, hash, tables, giveUp);
            var summary = string.Join(" ", r.Summary.Select(l => $"{l.RoleId}:{l.Cell}:{l.Dealt}:{l.Taken}:{l.Kills}:{l.FellAt:0.000}"));
            // GaveUp is written between spaces as True or False, which the last check of this test
            // looks for.
            return $"{r} {r.GaveUp} {r.PlayerHpLeft} {r.EnemyHpLeft} {hash.Value:x16} {summary} {string.Join(";", r.Problems)}";
        }
        // A new thread has no world kept from an earlier battle, so it fights in one of its own;
        // joining at once keeps these battles one at a time.
        string OnANewThread(int i)
        {
            string fought = null;
            var thread = new Thread(() => fought = Fight(i));
            thread.Start();
            thread.Join();
            return fought;
        }

        var inARow = Enumerable.Range(0, battles.Length).Select(Fight).ToArray();
        var alone = Enumerable.Range(0, battles.Length).Select(OnANewThread).ToArray();

        Assert.Equal(alone, inARow);
        // These four checks make sure the drawn battles include a win, a loss, one cut short and
        // one given up; without them the comparison could pass while covering fewer cases.
        Assert.Contains(inARow, r => r.Contains("victory"));
        Assert.Contains(inARow, r => r.Contains("defeat"));
        Assert.Contains(inARow, r => r.Contains("undecided, 400 frames"));
        Assert.Contains(inARow, r => r.Contains(" True "));
    }

    sealed class LineUp : IBattleFrameWatch
    {
        /// <summary>
        /// Filled after the first frame and then left alone, since ??= assigns only while it is
        /// null; later losses do not alter it.
        /// </summary>
        public int[] Enemies;
        public void BeforeFrame() { }
        public void AfterFrame(World world) =>
            Enemies ??= PeopleCollection.GetInstance.m_ShowEnemys.Select(e => e.GetComponent<ChessPiecesBaseControl>().m_ID).ToArray();
    }

    /// <summary>
    /// Reads the table's file directly, past the game's choice by group, so the expected enemies do
    /// not depend on the choice being tested.
    /// </summary>
    static Level_Config Shipped(string table)
    {
        var rows = new Level_Config();
        rows.FromJson(File.ReadAllText(Path.Combine(GameFixture.ResourcesRoot, table)));
        return rows;
    }

    // The tables are left for the first simulation to read, as a harness does. Read on the battle's
    // own world they came from a group drawn at random, once a process: each round is a fresh one.
    [Theory]
    [InlineData(1, "Config/level_config.json")]
    [InlineData(2, "Config2/level_config.json")]
    public void Levels_fought_in_a_row_meet_the_enemies_of_the_callers_group(int group, string table)
    {
        var rows = Shipped(table);
        var board = Board("1:1");
        for (int round = 0; round < 12; round++)
        {
            using var game = new GameFixture();
            PseudoUniqueId.StoreGroup(game.Store, group);
            for (int level = 1; level <= 6; level++)
            {
                var lineUp = new LineUp();
                // No tables are passed, so the simulation has to find those of the stored group;
                // one frame is enough, as LineUp notes the enemies after the first.
                BattleSimulator.Run(level, board, frameLimit: 1, lineUp);
                Assert.True(rows.GetLevelItem(level).monsterList.Select(m => m.id).SequenceEqual(lineUp.Enemies),
                    $"round {round}, level {level}: {string.Join(",", lineUp.Enemies)}");
            }
        }
    }

    [Fact]
    public void Without_tables_or_a_world_to_read_them_on_a_simulation_is_refused()
    {
        World.ResetStatics();
        var e = Assert.Throws<InvalidOperationException>(() => BattleSimulator.Run(1, Board("1:1")));
        Assert.Contains("no world", e.Message);
    }

    // The program draws no group for a store that has none: every run of it fights on the common tables.
    [Fact]
    public void A_new_players_board_is_simulated_on_the_common_tables_in_every_process()
    {
        string expected;
        using (var game = new GameFixture())
        {
            PseudoUniqueId.StoreGroup(game.Store, 1);
            // The reference comes from a store set to group 1, while the processes below get
            // folders of their own with no group stored by the test.
            expected = BattleSimulator.Run(10, game.Data().userData.MyPlayerData).ToString();
        }
        var folders = Enumerable.Range(0, 8).Select(_ => new TempFolder()).ToList();
        try
        {
            // ToList launches all eight before the first is waited for; a lazy query would start
            // each only when its turn came.
            var running = folders.Select(d => WindowRun.Launch(new[] { "--simulate", "10", "--data-dir", d.Path }, window: false)).ToList();
            foreach (var run in running)
            {
                using (run)
                {
                    var result = run.Finish();
                    Assert.Equal(0, result.ExitCode);
                    Assert.Equal(expected, result.Output.Trim());
                }
            }
        }
        finally
        {
            foreach (var d in folders) d.Dispose();
        }
    }
}
