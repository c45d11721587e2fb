/*
 * Plays one fresh data folder from the first purchase to the home screen after a battle, in a
 * single run of the child program. The test writes the script with the picture paths already
 * filled in, and WindowRun.Start returns only when the program has ended. The pictures and the
 * store are then read back from the same temporary folder, so nothing is judged while the game
 * still runs.
 */
using Engine;

namespace Game.Tests;

/// <summary>The game's loop played in the real window by a script, as a new player would.</summary>
public sealed class WindowLoopTests
{
    [WindowFact]
    public void A_new_player_buys_merges_fights_level_one_and_comes_home_at_level_two()
    {
        using var temp = new TempFolder();
        var shots = new[] { "bought", "card", "battle", "result", "home" }.Select(n => temp.File(n + ".png")).ToArray();
        var script = temp.File("loop.txt");
        File.WriteAllText(script, $"""
            waitfor ArcherBtn
            wait 30
            click ArcherBtn
            wait 20
            screenshot {shots[0]}
            # the bought shooter stands on cell 1; dropped on the first one they merge into role 2
            drag player:1 player:0
            waitfor CloseBtn 120
            wait 40
            screenshot {shots[1]}
            click CloseBtn
            wait 90
            click StartFightBtn
            wait 100
            screenshot {shots[2]}
            waitfor ThanksBtn 3000
            wait 30
            screenshot {shots[3]}
            click ThanksBtn
            waitfor StartFightBtn 600
            wait 30
            screenshot {shots[4]}
            """);

        var run = WindowRun.Start(new[] { "--script", script, "--data-dir", temp.Path });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 0, $"no picture at {shot}");
        // A script's cells count from 0 and stored positions from 1: the drop on player:0 is kept
        // as pos 1.
        using var store = new SqliteStore(Path.Combine(temp.Path, "store.db"));
        var record = JsonRecords.FromJson<UserData.PlayerData>(store.Get(UserData.StoreKey));
        // Level 2 shows that the battle of level 1 was won.
        Assert.Equal(2, record.level);
        var placed = Assert.Single(record.playerPosItems);
        Assert.Equal((1, 2), (placed.pos, placed.id));
    }
}
