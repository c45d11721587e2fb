using System.Text;
using Engine;
using Microsoft.Data.Sqlite;
using tarnwick;

namespace Game.Tests;

/// <summary>
/// The program, driven headless by a script that buys, merges and fights without pause, is killed with
/// SIGKILL at random moments, over and over. After every kill the store must open, the player's
/// record must parse, and what it says must hang together: the gold covers what the bought units cost,
/// every bought unit stands on the board (merged or not), and nothing older than the last save
/// seen before the kill comes back.
/// </summary>
public sealed class KillTests
{
    const int Lanes = 4;
    const int KillsPerLane = 52;
    // Runs that end before their kill (a full board ends the script) are checked too, but do not count.
    const int MaxRunsPerLane = 150;
    // Enough that no buy is ever free, so that the gold tells how many were bought.
    const long StartGold = 1_000_000_000_000;
    // A lane starts a new player once the board is well filled.
    const int MaxUnitsBeforeReset = 11;
    static readonly Role_Config Roles = LoadRoles();
    // Every role already seen, so that no unlock screen covers the buttons the script presses.
    static readonly string NewPlayer = BoardFixture.Record("1:1", iconId1: Roles.shooterItemDic.Keys.Max(), iconId2: Roles.warriorItemDic.Keys.Max())
        .Replace("\"goldNum\":999", $"\"goldNum\":{StartGold}");

    [Fact]
    public async Task Killing_the_game_at_any_moment_leaves_a_whole_and_current_record()
    {
        var lanes = new Task<(int Killed, int Level)>[Lanes];
        for (int lane = 0; lane < Lanes; lane++)
        {
            int seed = 1000 + lane;
            lanes[lane] = Task.Run(() => RunLane(seed));
        }
        var results = await Task.WhenAll(lanes);
        int kills = results.Sum(r => r.Killed);
        int maxLevel = results.Max(r => r.Level);
        Assert.True(kills >= 200, $"only {kills} runs were killed while running; the rest ended before the kill");
        Assert.True(maxLevel > 1, "no battle was won in any run");
    }

    // How many runs were killed while they still ran, and the highest level reached.
    static (int Killed, int Level) RunLane(int seed)
    {
        var random = new Random(seed);
        using var temp = new TempFolder();
        var storePath = Path.Combine(temp.Path, GameHost.StoreFileName);
        var script = temp.File("play.txt");
        File.WriteAllText(script, Script(random));
        // Group 1 plays the tables the checks read.
        using (var seedStore = new SqliteStore(storePath))
        {
            seedStore.Set(PseudoUniqueId.infoPrstDataPath, "{\"group\":1,\"forceGroup\":1}");
            seedStore.Set(UserData.StoreKey, NewPlayer);
        }

        int killed = 0, level = 1;
        UserData.PlayerData last = null;
        for (int run = 0; killed < KillsPerLane && run < MaxRunsPerLane; run++)
        {
            string seenBeforeKill;
            using (var running = WindowRun.Launch(new[] { "--headless", "--script", script, "--data-dir", temp.Path }, window: false))
            {
                Thread.Sleep(random.Next(250, 900));
                seenBeforeKill = ReadCommitted(storePath);
                if (running.HasExited)
                {
                    var result = running.Finish();
                    // A script that meets a hidden buy button (a full board) ends with 3; anything else is a fault.
                    Assert.True(result.ExitCode is 0 or 3, $"run {run} of lane {seed} ended with {result.ExitCode}: {result.Error}");
                }
                else
                {
                    killed++;
                }
                // Disposing a running program kills it with SIGKILL.
            }

            var record = Check(storePath, seedStore: seed, run);
            if (seenBeforeKill != null)
            {
                var seen = JsonRecords.FromJson<UserData.PlayerData>(seenBeforeKill);
                Assert.True(Bought(record) >= Bought(seen),
                    $"lane {seed}, run {run}: the record went back from {Bought(seen)} units bought to {Bought(record)}");
            }
            else if (last != null)
            {
                Assert.True(Bought(record) >= Bought(last), $"lane {seed}, run {run}: the record went back");
            }
            last = record;
            level = Math.Max(level, record.level);
            if (record.playerPosItems.Count >= MaxUnitsBeforeReset)
            {
                using var store = new SqliteStore(storePath);
                store.Set(UserData.StoreKey, NewPlayer);
                last = null;
            }
        }
        return (killed, level);
    }

    static UserData.PlayerData Check(string storePath, int seedStore, int run)
    {
        string where = $"lane {seedStore}, run {run}";
        // Opened as the store itself, not through the recovery: a file that needs moving aside is a fault here.
        using var store = new SqliteStore(storePath);
        var text = store.Get(UserData.StoreKey);
        var record = JsonRecords.FromJson<UserData.PlayerData>(text);

        // Battles only add gold, so the gold is at least what the buys left.
        long spent = Spent(record.CreateShooterTimes) + Spent(record.CreateWarriorTimes);
        Assert.True(record.goldNum >= StartGold - spent, $"{where}: {record.goldNum} gold, but the units bought cost {spent} of {StartGold}: {text}");
        int weight = 0;
        var cells = new HashSet<int>();
        foreach (var item in record.playerPosItems)
        {
            Assert.True(item.pos is >= 1 and <= 15 && cells.Add(item.pos), $"{where}: cell {item.pos} is off the board or taken twice: {text}");
            Assert.True(Roles.GetRoleItem(item.id) != null, $"{where}: role {item.id} is not in the table: {text}");
            weight += Weight(item.id);
        }
        Assert.True(weight == 1 + Bought(record), $"{where}: {Bought(record)} units bought besides the first, but the board holds {weight} units' worth: {text}");
        return record;
    }

    static int Bought(UserData.PlayerData p) => p.CreateShooterTimes + 1 + p.CreateWarriorTimes + 1;

    // The price of the buys made so far: one per count from -1 up to the count before the last.
    static long Spent(int times)
    {
        long sum = 0;
        for (int t = -1; t < times; t++) sum += UIHomePanel.GetCreateRoleCost(t);
        return sum;
    }

    // How many bought units a unit of the role stands for: two of the role it was merged from.
    static int Weight(int id)
    {
        foreach (var (otherId, role) in Roles.roleItemDic)
            if (role.nextId == id && otherId != id) return 2 * Weight(otherId);
        return 1;
    }

    // The record as another process sees it: what the game had committed.
    static string ReadCommitted(string storePath)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = storePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM kv WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", UserData.StoreKey);
        return cmd.ExecuteScalar() as string;
    }

    // Buys of both kinds, drags between cells near the front, where equal units meet and merge, and a battle now and then.
    static string Script(Random random)
    {
        var text = new StringBuilder("waitfor ArcherBtn 600\n");
        for (int i = 0; i < 400; i++)
        {
            text.Append(random.Next(3) == 0 ? "click MonsterBtn\n" : "click ArcherBtn\n");
            text.Append("wait 2\n");
            int from = random.Next(6), to = random.Next(6);
            if (from != to) text.Append($"drag player:{from} player:{to}\nwait 2\n");
            if (i % 6 == 5) text.Append("wait 20\nclick StartFightBtn\nwaitfor ThanksBtn 4000\nclick ThanksBtn\nwaitfor ArcherBtn 600\n");
        }
        return text.ToString();
    }

    static Role_Config LoadRoles()
    {
        var roles = new Role_Config();
        roles.FromJson(File.ReadAllText(Path.Combine(GameFixture.ResourcesRoot, "Config", "role_config.json")));
        return roles;
    }
}
