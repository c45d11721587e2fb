// Writes the role and level tables that ship with the game, from the plans below.
// Run from the repository root:  dotnet run tools/balance/GenerateTables.cs [-- RESOURCES]
// The tables are data; this program is only how they were made, so tuning is a change here and a rerun.
//
// The level tables are written as they are played: the curve runner's players (Game.EconomicPlayer,
// taking the free offers, gold plainly and through the wheel, and before level 30 two who never take
// a free offer) fight every level as it is made, and each level is the strongest formation of its
// pay that they beat as the plan asks: at once, or within a few battles on the levels that bite.
#:project ../../src/Game/Game.csproj
using System.Text;
using Engine;
using Game;

var resources = args.Length > 0 ? args[0] : "src/Game/Resources";

var roleText = RoleTable();
var roles = new Role_Config();
roles.FromJson(roleText);
var start = NewPlayer(roles);
Write(Path.Combine(resources, "Config", "role_config.json"), roleText);
var tables = new[] { (Plan.Common, "Config"), (Plan.Group2, "Config2") }
    .AsParallel().AsOrdered()
    .Select(p => (p.Item2, LevelTable(p.Item1, roles, start)))
    .ToList();
foreach (var (folder, text) in tables) Write(Path.Combine(resources, folder, "level_config.json"), text);

static void Write(string path, string text)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
    Console.WriteLine($"wrote {path}");
}

static UserData.PlayerData NewPlayer(Role_Config roles)
{
    using var back = World.KeepCurrent();
    _ = new World { Store = new MemoryStore() };
    var user = new UserData();
    user.Init(roles);
    return user.MyPlayerData;
}

// ---- roles -------------------------------------------------------------------------------------

// Every grade doubles attack, defence and hit points: a merged unit deals and takes what the two
// it was made from did together, and frees a cell, so merging pays and a board's worth can be
// counted in grade-1 units. Shooters hit harder from afar; warriors have to walk up, so they carry
// more hit points and defence for a little less attack.
static string RoleTable()
{
    string[] shooters = { "Apprentice", "Acolyte", "Adept", "Conjurer", "Evoker", "Sorcerer", "Magus", "Warlock", "Archmage", "Star Sage" };
    string[] warriors = { "Recruit", "Footman", "Swordsman", "Spearman", "Shieldbearer", "Knight", "Champion", "Warlord", "Titan Guard", "Legend Blade" };
    var rows = new List<string>();
    for (int g = 1; g <= 10; g++)
        rows.Add(Role(g, g, shooters[g - 1], "Shooter", 1, atk: 5, def: 2, hp: 50));
    for (int g = 1; g <= 10; g++)
        rows.Add(Role(10 + g, g, warriors[g - 1], "Warrior", 2, atk: 4, def: 4, hp: 55));
    return Table(rows);
}

static string Role(int id, int grade, string name, string kind, int type, int atk, int def, int hp)
{
    double k = Math.Pow(2, grade - 1);
    int next = grade < 10 ? id + 1 : 0;
    return $"{{\"id\":{id},\"name\":\"{name}\",\"icon\":\"Role{id}\",\"model\":\"{kind}{grade}\",\"star\":{grade},\"type\":{type}," +
           $"\"atk\":{(int)Math.Round(atk * k)},\"def\":{(int)Math.Round(def * k)},\"hp\":{(int)Math.Round(hp * k)},\"rewardGold\":{Pay.OfGrade(grade)},\"nextId\":{next}}}";
}

static string Table(List<string> rows) => "{\"array\":[\n" + string.Join(",\n", rows) + "\n]}\n";

// ---- levels ------------------------------------------------------------------------------------

static string LevelTable(Plan plan, Role_Config roles, UserData.PlayerData start)
{
    var players = new List<(EconomicPlayer player, bool free)>();
    using (World.KeepCurrent())
    {
        var none = Search.Tables(roles, 1, new LevelItem { id = 1, monsterList = new List<MonsterPosItem>() });
        foreach (bool free in new[] { true, false })
            foreach (bool wheel in new[] { false, true })
                players.Add((new EconomicPlayer(none, start, wheel, free), free));
    }
    var rows = new List<string>();
    LevelItem previous = null;
    double hitsPerWorth = 3;
    int bitten = 0;
    var bites = new int[players.Count];
    for (int level = 1; level <= 100; level++)
    {
        // Past the stretch where the free offer is not needed, the players who never take it are let go.
        if (level == Plan.FreeOfferNeededFrom) players.RemoveAll(p => !p.free);
        var search = new Search(plan, roles, level, previous, players, hitsPerWorth);
        var trial = level == 1
            ? search.Try(new LevelItem { id = 1, monsterList = new List<MonsterPosItem> { new() { pos = 3, id = 11 } } })
            : search.Best(bite: level % 10 == 0 || level - bitten >= plan.BiteEvery, bites);
        foreach (int i in trial.Bitten(players))
        {
            bites[i]++;
            bitten = level;
        }
        for (int i = 0; i < players.Count; i++) players[i] = (trial.Played[i], players[i].free);
        var row = trial.Row;
        rows.Add($"{{\"id\":{level},\"monsterList\":[{string.Join(",", row.monsterList.Select(m => $"{{\"pos\":{m.pos},\"id\":{m.id}}}"))}]}}");
        (previous, hitsPerWorth) = (row, trial.HitsPerWorth);
    }
    return Table(rows);
}

// The gold a hit on an enemy pays, by its grade: the same for both kinds. It rises slowly over the
// first grades, which the first levels field while the prices are a few hundred, then 25 times a
// grade: the prices grow 1.8 times a unit of a kind, and the levels' grades only with the logarithm
// of their worth. The top grades are held to what a 32-bit number can hold.
static class Pay
{
    static readonly double[] ByGrade = { 5, 20, 100, 4000, 1.6e5, 6.4e6, 2.5e8, int.MaxValue, int.MaxValue, int.MaxValue };

    public static int OfGrade(int grade) => (int)Math.Min(int.MaxValue, ByGrade[grade - 1]);
}

// How a table group's levels go: how many battles the players may need at each level of a stretch
// of ten, and how much a hit on its enemies pays on average.
sealed class Plan
{
    /// <summary>Before this level, the players who never take a free offer must win every level within <see cref="NoFreeOfferTries"/> battles.</summary>
    public const int FreeOfferNeededFrom = 30, NoFreeOfferTries = 4;

    /// <summary>A level that bites is lost at first by the players who take the free offers, and won by each within this many battles (a boss within BossTries).</summary>
    public int Tries, BossTries;

    public int TriesAt(int level) => level % 10 == 0 ? BossTries : Tries;
    /// <summary>A level bites, where it can, when the last that bit is this many levels back; a boss bites whenever it can.</summary>
    public int BiteEvery;
    /// <summary>A level that does not bite is this share of the strongest one every player would win at once.</summary>
    public double Slack;
    /// <summary>
    /// The gold of a level won plainly, in prices of a unit: below one, so that most visits to the
    /// home screen buy a unit and some do not; a boss pays for a few. The price is the one a player
    /// meets who buys <see cref="UnitsPerLevel"/> units a level after the start's six: the cheaper
    /// kind's price grows 1.8 times every two units, and the gold of a hit cannot keep up with that
    /// for ever, so the players' gold buys less and less past level 60 (the free offers go on).
    /// </summary>
    public double Pay, BossPay;
    /// <summary>The gold of a level that should bite: a lost battle pays about a unit, so that the gold of a lost battle, and the time, win it.</summary>
    public double BitePay;
    public const double UnitsPerLevel = 0.95;

    /// <summary>The gold a battle of the level should pay when won, to a player whose next unit costs price.</summary>
    public double GoldOf(int level, bool bite, long price) =>
        (level % 10 == 0 ? BossPay : bite ? BitePay : Pay) * Math.Max(price, 518 * Math.Pow(1.8, UnitsPerLevel * (level - 2) / 2));

    public static readonly Plan Common = new() { Tries = 3, BossTries = 3, BiteEvery = 2, Slack = 0.95, Pay = 0.7, BitePay = 1.2, BossPay = 2.5 };

    public static readonly Plan Group2 = new() { Tries = 3, BossTries = 3, BiteEvery = 2, Slack = 0.92, Pay = 0.8, BitePay = 1.2, BossPay = 2.5 };
}

// The strongest formation of a level that the players beat as the plan asks, found by trying
// formations of many worths around the board of the player who takes the gold plainly (the first).
// Its gold is steered by that player too: the hits the last level took tell the pay per hit that
// brings the level's gold.
sealed class Search
{
    readonly Plan plan;
    readonly Role_Config roles;
    readonly int level;
    readonly LevelItem previous;
    readonly List<(EconomicPlayer player, bool free)> players;
    readonly double hitsPerWorth;

    public Search(Plan plan, Role_Config roles, int level, LevelItem previous, List<(EconomicPlayer, bool)> players, double hitsPerWorth)
    {
        (this.plan, this.roles, this.level, this.previous, this.players, this.hitsPerWorth) = (plan, roles, level, previous, players, hitsPerWorth);
    }

    /// <summary>What a trial of a formation came to: the players after it, and the hits it took a unit of worth (its gold over its pay per hit and its worth).</summary>
    public sealed record Trial(int Worth, LevelItem Row, EconomicPlayer[] Played, LevelPlayed[] Levels, double HitsPerWorth)
    {
        // Every player won within the battles it was allowed.
        public bool Passed(int level) => Played.All(p => p.Level > level);

        // The players who take the free offers and lost their first battle.
        public IEnumerable<int> Bitten(List<(EconomicPlayer player, bool free)> players) =>
            Enumerable.Range(0, Levels.Length).Where(i => players[i].free && Levels[i].Tries > 1);

        // Every player who takes the free offers won its first battle.
        public bool AtOnce(List<(EconomicPlayer player, bool free)> players) => Levels.Where((l, i) => players[i].free).All(l => l.Tries == 1);
    }

    /// <param name="bite">Whether the level should bite if it can (a boss always should).</param>
    /// <param name="bites">How many levels have bitten each player so far: a level that cannot bite them all bites those bitten least.</param>
    public Trial Best(bool bite, int[] bites)
    {
        double gold = plan.GoldOf(level, bite, players[0].player.NextPrice);
        int board = players[0].player.BoardWorth;
        // The shape is the level's, whatever its worth: a level of fewer shooters is easier for its
        // worth, and the search takes a stronger level to be a harder one.
        int share = Formation.ShooterShare(level, board, gold / (hitsPerWorth * board), previous);
        var passed = Scan(share, gold, board);
        // A boss that cannot bite in its shape tries the others.
        if (bite && level % 10 == 0 && !passed.Any(t => Bites(t, gold)))
            foreach (int other in Enumerable.Range(2, 4).Where(s => s != share))
            {
                var trials = Scan(other, gold, board);
                if (!trials.Any(t => Bites(t, gold))) continue;
                passed = trials;
                break;
            }
        if (passed.Count == 0) throw new InvalidOperationException($"level {level}: no formation near a worth of {board} is won within {plan.TriesAt(level)} battles");
        var biting = passed.Where(t => Bites(t, gold)).ToList();
        if (bite && biting.Count > 0)
        {
            // Those who have been bitten least come first.
            int least = players.Select((p, i) => i).Where(i => players[i].free).Min(i => bites[i]);
            int Weight(Trial t) => t.Bitten(players).Sum(i => bites[i] == least ? 100 : 1);
            int most = biting.Max(Weight);
            return Nearest(biting.Where(t => Weight(t) == most), gold);
        }
        var atOnce = passed.Where(t => t.AtOnce(players)).ToList();
        if (atOnce.Count == 0) return passed.MinBy(t => t.Worth);
        int slack = (int)(atOnce.Max(t => t.Worth) * plan.Slack);
        var under = atOnce.Where(t => t.Worth <= slack).ToList();
        return Nearest(under.Count > 0 ? under : atOnce, gold);
    }

    // A trial that bites some of the players, and pays no more than thrice the level's gold: a level
    // that bites must not pay for a board's worth of units.
    bool Bites(Trial t, double gold) => t.Bitten(players).Any() && t.Levels[0].Result.Reward <= 3 * gold;

    // The trials that every player won in time, of worths from 0.7 to 1.25 of the board's.
    List<Trial> Scan(int share, double gold, int board)
    {
        int step = Math.Max(1, board / 40);
        var worths = new List<int>();
        for (int worth = Math.Max(2, board * 7 / 10); worth <= board * 5 / 4 + 4; worth += step) worths.Add(worth);
        var passed = Run(worths, share, gold).Where(t => t.Passed(level)).ToList();
        if (passed.Count == 0) return passed;
        // Between the strongest that passed and the next one tried, every worth: a level that bites
        // lies just below the first that the players cannot win in time.
        passed.AddRange(Run(Enumerable.Range(passed.Max(t => t.Worth) + 1, step - 1), share, gold).Where(t => t.Passed(level)));
        return passed;
    }

    // The strongest of the trials whose gold is within a factor of two of the level's, else the one nearest it.
    static Trial Nearest(IEnumerable<Trial> trials, double gold)
    {
        var list = trials.ToList();
        var near = list.Where(t => Off(t, gold) <= Math.Log(2)).ToList();
        return near.Count > 0 ? near.MaxBy(t => t.Worth) : list.MinBy(t => Off(t, gold));
    }

    // How far a trial's gold (that of the player who takes it plainly) is from the level's, as a log.
    static double Off(Trial t, double gold) => Math.Abs(Math.Log(Math.Max(1, t.Levels[0].Result.Reward) / gold));

    List<Trial> Run(IEnumerable<int> worths, int share, double gold) =>
        worths.AsParallel().Select(w => Try(Formation.Best(level, w, gold / (hitsPerWorth * w), previous, share), plan.TriesAt(level))).ToList();

    public Trial Try(LevelItem row, int tries = 1)
    {
        var data = Tables(roles, level, row);
        var played = new EconomicPlayer[players.Count];
        var levels = new LevelPlayed[players.Count];
        for (int i = 0; i < players.Count; i++)
        {
            played[i] = players[i].player.Copy(data, players[i].free ? tries : Plan.NoFreeOfferTries);
            levels[i] = played[i].PlayLevel();
        }
        int worth = Formation.Worth(row);
        return new Trial(worth, row, played, levels, Math.Max(1, levels[0].Result.Reward / Formation.PayPerHit(row)) / worth);
    }

    /// <summary>Tables of the roles and one level, for a trial of that level.</summary>
    public static DataManager Tables(Role_Config roles, int level, LevelItem row)
    {
        using var back = World.KeepCurrent();
        var levels = new Level_Config();
        levels.levelItemDic[level] = row;
        return DataManager.WithTables(GameSession.Of(new World { Store = new MemoryStore() }), roles, levels);
    }
}

// The enemies of a level: warriors fill the front row, shooters the back row. The shooters are
// alike, five of them (fewer only when they would be worth less than one each), and worth half the
// level down to a fifth: a few great shooters in the back would be far harder than their worth.
// The warriors carry the level's gold: the shooters' share and the warriors' grades are chosen so
// that the average pay per hit (weighted by hit points, that is by worth) comes closest to the
// level's pay; a boss level's strongest warrior, the boss, is a grade above the other warriors.
static class Formation
{
    const int Row = 5;

    /// <summary>A level's worth in grade-1 units: a grade-g unit counts 2^(g-1), what it takes to merge one.</summary>
    public static int Worth(LevelItem row) => row.monsterList.Sum(m => 1 << ((m.id - 1) % 10));

    /// <summary>The average gold of a hit on the level's enemies, weighted by their hit points.</summary>
    public static double PayPerHit(LevelItem row) => row.monsterList.Sum(m => (double)(1 << ((m.id - 1) % 10)) * Pay.OfGrade((m.id - 1) % 10 + 1)) / Worth(row);

    /// <summary>The share of the worth in shooters (one in 2 to 5) that pays nearest the pay at that worth.</summary>
    public static int ShooterShare(int level, int worth, double pay, LevelItem previous) =>
        Enumerable.Range(2, 4).MinBy(share => Math.Abs(Math.Log(PayPerHit(Best(level, worth, pay, previous, share)) / pay)));

    /// <param name="pay">The average gold a hit should pay.</param>
    /// <param name="shooterShare">The shooters are worth one part in this many of the level.</param>
    public static LevelItem Best(int level, int worth, double pay, LevelItem previous, int shooterShare)
    {
        double target = Math.Log(pay);
        bool boss = level % 10 == 0;
        List<(int pos, int id)> best = null;
        double bestScore = double.MaxValue;
        // A share of the worth in shooters, or a unit more or less where five alike cannot make it.
        for (int off = 0; best == null && off <= 4; off++)
            foreach (int shooterWorth in new[] { worth / shooterShare + off, worth / shooterShare - off }.Distinct())
            {
                if (shooterWorth < 0 || shooterWorth > worth) continue;
                var shooters = Alike(shooterWorth, Math.Min(Row, shooterWorth));
                if (shooters.Count > Row) continue;
                double shooterPay = shooters.Sum(g => Math.Pow(2, g - 1) * Pay.OfGrade(g));
                foreach (var warriors in Grades(worth - shooterWorth, Row, 10, new List<int>()))
                {
                    if (boss && (warriors.Count < 2 || warriors[0] == warriors[1])) continue;
                    var enemies = Place(warriors, shooters);
                    if (previous != null && Same(previous, enemies)) continue;
                    double levelPay = shooterPay + warriors.Sum(g => Math.Pow(2, g - 1) * Pay.OfGrade(g));
                    double score = Math.Abs(Math.Log(levelPay / worth) - target);
                    if (score < bestScore - 1e-9) (best, bestScore) = (enemies, score);
                }
            }
        if (best == null) throw new InvalidOperationException($"level {level}: no formation is worth {worth}");
        return new LevelItem { id = level, monsterList = best.Select(e => new MonsterPosItem { pos = e.pos, id = e.id }).ToList() };
    }

    // count units as alike as can be that make the worth, strongest first: the worth in binary,
    // the strongest split in two until there are enough.
    static List<int> Alike(int worth, int count)
    {
        var grades = new List<int>();
        for (int g = 10; g >= 1; g--)
            if ((worth >> (g - 1) & 1) == 1) grades.Add(g);
        while (grades.Count < count && grades[0] > 1)
        {
            int g = grades[0];
            grades.RemoveAt(0);
            grades.Add(g - 1);
            grades.Add(g - 1);
            grades.Sort((a, b) => b.CompareTo(a));
        }
        return grades;
    }

    // Every way to make the worth from at most maxUnits units of at most the grade top, strongest first.
    static IEnumerable<List<int>> Grades(int worth, int maxUnits, int top, List<int> chosen)
    {
        if (worth == 0)
        {
            yield return new List<int>(chosen);
            yield break;
        }
        if (chosen.Count == maxUnits) yield break;
        for (int g = Math.Min(top, 1 + (int)Math.Log2(worth)); g >= 1; g--)
        {
            int w = 1 << (g - 1);
            // The rest must fit in the units left, at this grade at most.
            if ((long)w * (maxUnits - chosen.Count) < worth) break;
            chosen.Add(g);
            foreach (var r in Grades(worth - w, maxUnits, g, chosen)) yield return r;
            chosen.RemoveAt(chosen.Count - 1);
        }
    }

    // Warriors from the middle of the front row out, shooters from the middle of the back row, the
    // strongest first.
    static List<(int pos, int id)> Place(List<int> warriors, List<int> shooters)
    {
        int[] front = { 3, 2, 4, 1, 5 }, back = { 13, 12, 14, 11, 15 };
        var enemies = new List<(int pos, int id)>();
        for (int i = 0; i < warriors.Count; i++) enemies.Add((front[i], 10 + warriors[i]));
        for (int i = 0; i < shooters.Count; i++) enemies.Add((back[i], shooters[i]));
        return enemies;
    }

    public static bool Same(LevelItem a, LevelItem b) => Same(a, b.monsterList.Select(m => (m.pos, m.id)).ToList());

    static bool Same(LevelItem a, List<(int pos, int id)> b) =>
        a.monsterList.Count == b.Count && new HashSet<(int, int)>(b).SetEquals(a.monsterList.Select(m => (m.pos, m.id)));
}
