// Plays the game's economy level after level (Game.EconomicPlayer) and prints the curve's figures
// against the balance's goals, for both table groups, gold taken plainly and through the wheel, by a
// player who takes every free offer that is ready and by one who never does.
// Run from the repository root:  dotnet run tools/balance/Curve.cs [-- options]
//   --tables DIR  read the tables under DIR (src/Game/Resources), e.g. a trial run of the generator
//   --levels N    play up to level N (100, the length of the tables)
//   --tries N     a level not won in N battles is a wall, and the run ends there (5)
//   --play        play one run and print it level by level instead, chosen with:
//     --group G     the tables of installation group G (1; 2 reads Config2/)
//     --wheel       the gold through the wheel at its average multiplier, not plainly
//     --no-free     never take a free offer
//     --every N     print every Nth level only (1); walls, bosses and retries are always printed
// The run exits with 1 when a goal fails (in --play, at a wall).
#:project ../../src/Game/Game.csproj
using Engine;
using Game;

string tables = "src/Game/Resources";
int group = 1, lastLevel = 100, maxTries = 5, every = 1;
bool play = false, wheel = false, free = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--tables": tables = ++i < args.Length ? args[i] : ""; break;
        case "--group": group = Number(ref i); break;
        case "--levels": lastLevel = Number(ref i); break;
        case "--tries": maxTries = Number(ref i); break;
        case "--every": every = Number(ref i); break;
        case "--play": play = true; break;
        case "--wheel": wheel = true; break;
        case "--no-free": free = false; break;
        default: return Usage($"unknown argument '{args[i]}'");
    }
    if (group < 1 || lastLevel < 1 || maxTries < 1 || every < 1) return Usage($"{args[i - 1]} needs a number from 1 up");
}

// The tables as the generator last wrote them, not the copies of the last build.
if (!Directory.Exists(Path.Combine(tables, "Config"))) return Usage($"'{tables}' holds no Config folder of tables");

if (play)
{
    var (data, start) = Load(group);
    var player = new EconomicPlayer(data, start, wheel, free, maxTries);
    Console.WriteLine($"group {group}, {Run.Describe(wheel, free)}, a wall after {maxTries} battles");
    Console.WriteLine("level  enemies  tries  gold-before  bought+free  worth: board (S shooter / W warrior, grade)     result   frames      reward  minutes");
    while (player.Level <= lastLevel)
    {
        var level = player.PlayLevel();
        if (level.Result.Problems.Count > 0) Console.Error.WriteLine($"level {level.Level}: {string.Join("; ", level.Result.Problems)}");
        if (level.Level % every == 0 || level.Level == 1 || level.IsBoss || level.Tries > 1 || !level.Won)
        {
            var r = level.Result;
            string shopping = string.Join(",", level.Visits.Select(v => $"{v.Bought}+{v.Free}"));
            Console.WriteLine($"{level.Level,5}  {level.EnemyWorth,7:0.#}  {level.Tries,5}  {level.GoldBefore,11}  {shopping,-11}  {level.BoardWorth,5}: {level.Board,-40} {(r.Victory ? "victory" : r.Decided ? "defeat" : "undecided"),-8} {r.Frames,6}  {r.Reward,10}  {level.Seconds / 60,7:0.0}");
        }
        if (!level.Won)
        {
            Console.WriteLine($"wall at level {level.Level}: not won in {level.Tries} battles");
            return 1;
        }
    }
    Console.WriteLine($"no wall through level {lastLevel}");
    return 0;
}

// Every run of the figures at once, each on its own thread: the battles share only the tables, which they read.
var runs = new List<Run>();
foreach (int g in new[] { 1, 2 })
{
    var (data, start) = Load(g);
    foreach (bool f in new[] { true, false })
        foreach (bool w in new[] { false, true })
            runs.Add(new Run(g, w, f, data, start));
}
Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, run => run.Play(lastLevel, maxTries));

Console.WriteLine($"Levels 1 to {lastLevel}; a wall after {maxTries} battles; a visit to the home screen lasts {EconomicPlayer.HomeSeconds} s, a battle its frames;");
Console.WriteLine($"a free offer is ready again {tarnwick.UIHomePanel.FreeOfferSeconds} s after it was taken.");
Console.WriteLine();
Console.WriteLine("Battles per level, ten levels to a group (the boss last):");
Console.WriteLine();
foreach (var run in runs)
    Console.WriteLine($"    {run.Name,-42} {run.Tries()}");
Console.WriteLine();

var economic = runs.Where(r => r.Free).ToList();
var ignoring = runs.Where(r => !r.Free).ToList();
int first = Math.Min(60, lastLevel);
Row("taking every free offer", economic, r => r.Name.Replace("free offers, gold ", ""));
Console.WriteLine("|---|" + string.Concat(economic.Select(_ => "---|")));
Row($"levels 1-{first} won at a retry", economic, r => $"{r.Retried(1, first)} of {first}");
Row($"boss levels 1-{first} won at a retry", economic, r => $"{r.Retried(1, first, bossOnly: true)} of {first / 10}");
Row($"boss levels 1-{lastLevel} won at a retry", economic, r => $"{r.Retried(1, lastLevel, bossOnly: true)} of {lastLevel / 10}");
Row("most battles for a level", economic, r => r.MostTries());
Row("wall", economic, r => r.WallText());
Row("units bought after a boss", economic, r => r.AfterBoss(1, lastLevel));
Row($"visits between bosses buying a unit, levels 1-{first}", economic, r => r.BetweenBosses(1, first));
Row($"visits between bosses buying a unit, levels {first + 1}-{lastLevel}", economic, r => r.BetweenBosses(first + 1, lastLevel));
Row("units bought a visit between bosses", economic, r => r.BoughtBetweenBosses(1, lastLevel));
Row("free units taken", economic, r => r.FreeTaken());
Row("board's worth at levels 30, 60, 100", economic, r => r.WorthAt(30, 60, 100));
Row("minutes played to levels 60, 100", economic, r => r.MinutesAt(60, 100));
Row("never taking a free offer: first wall", ignoring, r => r.WallText());
Console.WriteLine();

// The goals of the balance, for every group and both ways of taking the gold.
var failed = new List<string>();
foreach (var run in economic)
{
    if (run.Wall != 0) failed.Add($"{run.Name}: a wall at level {run.Wall}");
    if (run.Retried(1, first) * 6 < first) failed.Add($"{run.Name}: only {run.Retried(1, first)} of levels 1-{first} won at a retry, fewer than one in six");
    if (run.Retried(1, first, bossOnly: true) * 2 <= first / 10) failed.Add($"{run.Name}: only {run.Retried(1, first, bossOnly: true)} of the {first / 10} boss levels won at a retry");
    if (run.MostAfterBoss(1, lastLevel) > 6) failed.Add($"{run.Name}: a boss's gold bought {run.MostAfterBoss(1, lastLevel)} units at once");
    if (run.ShareBetweenBosses(1, first) <= 0.5) failed.Add($"{run.Name}: only {run.ShareBetweenBosses(1, first):P0} of the visits between bosses of levels 1-{first} bought a unit");
}
foreach (var run in ignoring)
    if (run.Wall is > 0 and < 30) failed.Add($"{run.Name}: a wall at level {run.Wall}, before level 30");
Console.WriteLine(failed.Count == 0 ? "Every goal holds." : "Goals that fail:\n  " + string.Join("\n  ", failed));
return failed.Count == 0 ? 0 : 1;

// A row of the table of figures, in Markdown.
void Row(string label, List<Run> of, Func<Run, string> cell) =>
    Console.WriteLine($"| {label} |" + string.Concat(of.Select(r => $" {cell(r)} |")));

(DataManager, UserData.PlayerData) Load(int g) => EconomicPlayer.NewGame(Path.GetFullPath(tables), g);

int Number(ref int i)
{
    return ++i < args.Length && int.TryParse(args[i], out int n) ? n : 0;
}

static int Usage(string problem)
{
    Console.Error.WriteLine($"Curve: {problem}");
    Console.Error.WriteLine("usage: dotnet run tools/balance/Curve.cs -- [--tables DIR] [--levels N] [--tries N] [--play [--group G] [--wheel] [--no-free] [--every N]]");
    return 2;
}

// One player's run through the levels, and its figures.
sealed class Run
{
    public readonly bool Free;
    public readonly string Name;
    public readonly List<LevelPlayed> Levels = new();
    /// <summary>The level that held out, or 0.</summary>
    public int Wall;
    readonly bool wheel;
    readonly DataManager data;
    readonly UserData.PlayerData start;

    public Run(int group, bool wheel, bool free, DataManager data, UserData.PlayerData start)
    {
        (Free, this.wheel, this.data, this.start) = (free, wheel, data, start);
        Name = $"group {group}, {Describe(wheel, free)}";
    }

    public static string Describe(bool wheel, bool free) => $"{(free ? "free offers" : "no free offer")}, gold {(wheel ? "through the wheel" : "plainly")}";

    public void Play(int lastLevel, int maxTries)
    {
        var player = new EconomicPlayer(data, start, wheel, Free, maxTries);
        while (player.Level <= lastLevel)
        {
            var level = player.PlayLevel();
            Levels.Add(level);
            if (level.Won) continue;
            Wall = level.Level;
            return;
        }
    }

    public string Tries()
    {
        var text = new System.Text.StringBuilder();
        foreach (var level in Levels)
        {
            if (level.Level > 1 && level.Level % 10 == 1) text.Append(' ');
            text.Append(level.Won ? level.Tries.ToString() : "X");
        }
        return text.ToString();
    }

    public int Retried(int from, int to, bool bossOnly = false) =>
        Levels.Count(l => l.Level >= from && l.Level <= to && l.Tries > 1 && (!bossOnly || l.IsBoss));

    public string MostTries()
    {
        var most = Levels.MaxBy(l => l.Tries);
        return $"{most.Tries} (level {most.Level})";
    }

    public string WallText() => Wall == 0 ? $"none to level {Levels[^1].Level}" : $"level {Wall}";

    // The start's visit spends the new player's gold and is neither after a boss nor between bosses.
    IEnumerable<HomeVisit> Visits(bool afterBoss, int from, int to) =>
        Levels.Where(l => l.Level >= from && l.Level <= to).SelectMany(l => l.Visits).Where(v => v.AfterBoss == afterBoss && v != Levels[0].Visits[0]);

    public int MostAfterBoss(int from, int to) => Visits(true, from, to).Select(v => v.Bought).DefaultIfEmpty().Max();

    public string AfterBoss(int from, int to)
    {
        var bought = Visits(true, from, to).Select(v => v.Bought).ToList();
        return bought.Count == 0 ? "-" : $"{bought.Min()} to {bought.Max()}, {bought.Average():0.#} a boss";
    }

    public double ShareBetweenBosses(int from, int to)
    {
        var visits = Visits(false, from, to).ToList();
        return visits.Count == 0 ? 0 : visits.Count(v => v.Bought > 0) / (double)visits.Count;
    }

    public string BetweenBosses(int from, int to)
    {
        var visits = Visits(false, from, to).ToList();
        return visits.Count == 0 ? "-" : $"{visits.Count(v => v.Bought > 0)} of {visits.Count} ({ShareBetweenBosses(from, to):P0})";
    }

    public string BoughtBetweenBosses(int from, int to)
    {
        var bought = Visits(false, from, to).Select(v => v.Bought).ToList();
        return bought.Count == 0 ? "-" : $"{bought.Average():0.00} (at most {bought.Max()})";
    }

    public string FreeTaken() => Levels.Sum(l => l.Visits.Sum(v => v.Free)).ToString();

    public string WorthAt(params int[] levels) =>
        string.Join(", ", levels.Select(n => Levels.FirstOrDefault(l => l.Level == n)?.BoardWorth.ToString() ?? "-"));

    public string MinutesAt(params int[] levels) =>
        string.Join(", ", levels.Select(n => Levels.FirstOrDefault(l => l.Level == n) is { } l ? $"{l.Seconds / 60:0}" : "-"));
}
