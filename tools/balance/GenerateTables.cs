// Writes the role and level tables that ship with the game, from the curves below.
// Run from the repository root:  dotnet run tools/balance/GenerateTables.cs
// The tables are data; this program is only how they were made, so tuning is a change here and a rerun.
using System.Text;

var resources = args.Length > 0 ? args[0] : "src/Game/Resources";

// The common tables, and a gentler level curve for installations of group 2.
Write(Path.Combine(resources, "Config", "role_config.json"), RoleTable());
Write(Path.Combine(resources, "Config", "level_config.json"), LevelTable(growth: 1.14, bossGrades: 2));
Write(Path.Combine(resources, "Config2", "level_config.json"), LevelTable(growth: 1.11, bossGrades: 2));

static void Write(string path, string text)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
    Console.WriteLine($"wrote {path}");
}

// ---- roles -------------------------------------------------------------------------------------

// Every grade multiplies attack, defence and hit points by 1.5: a merged unit (two of the grade
// below) is worth 2.25 of them, so merging always pays. Shooters hit harder from afar; warriors
// have to walk up, so they carry more hit points and defence and a little less attack.
static string RoleTable()
{
    string[] shooters = { "Sling Scout", "Archer", "Longbowman", "Crossbowman", "Ranger", "Sharpshooter", "Arbalest Captain", "Storm Archer", "Sky Hunter", "Star Archer" };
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
    double k = Math.Pow(1.5, grade - 1);
    int reward = (int)Math.Round(4 * Math.Pow(1.45, grade - 1));
    int next = grade < 10 ? id + 1 : 0;
    return $"{{\"id\":{id},\"name\":\"{name}\",\"icon\":\"Role{id}\",\"model\":\"{kind}{grade}\",\"star\":{grade},\"type\":{type}," +
           $"\"atk\":{(int)Math.Round(atk * k)},\"def\":{(int)Math.Round(def * k)},\"hp\":{(int)Math.Round(hp * k)},\"rewardGold\":{reward},\"nextId\":{next}}}";
}

// ---- levels ------------------------------------------------------------------------------------

// A level's strength is counted in grade-1 units (a grade-g unit counts 2^(g-1), what it costs to
// merge): growth^(level-1) plus a small step per level, so that the first levels rise too. It is
// spent on as few grades as fit the level's number of units, warriors in front and shooters
// behind; every tenth level adds a boss on top.
static string LevelTable(double growth, int bossGrades)
{
    var rows = new List<string>();
    for (int level = 1; level <= 60; level++)
    {
        bool boss = level % 10 == 0;
        double strength = Math.Pow(growth, level - 1) + 0.4 * (level - 1);
        var enemies = new List<(int pos, int id)>();
        var free = new CellPicker();
        int maxUnits = Math.Min(2 + (level - 1) / 4, 10);
        var (count, g) = Spend(strength, maxUnits);
        if (boss)
        {
            // The boss stands on top of the level's own enemies: one unit bossGrades above them, in
            // the middle of the front row (a shooter in the back row every twentieth level).
            int grade = Math.Min(10, g + bossGrades);
            bool shooterBoss = level % 20 == 0;
            enemies.Add((free.Take(shooterBoss ? CellPicker.Back : CellPicker.Front), (shooterBoss ? 0 : 10) + grade));
        }
        // The first level is one warrior, which the new player's shooter beats before it arrives.
        int warriorsCount = level == 1 ? 1 : (count + 1) / 2;
        for (int i = 0; i < count; i++)
        {
            bool warrior = i < warriorsCount;
            enemies.Add((free.Take(warrior ? CellPicker.Front : CellPicker.Back), (warrior ? 10 : 0) + g));
        }
        var list = new StringBuilder();
        foreach (var (pos, id) in enemies)
        {
            if (list.Length > 0) list.Append(',');
            list.Append($"{{\"pos\":{pos},\"id\":{id}}}");
        }
        rows.Add($"{{\"id\":{level},\"monsterList\":[{list}]}}");
    }
    return Table(rows);
}

// The lowest grade whose units cover the strength within the count allowed.
static (int count, int grade) Spend(double strength, int maxUnits)
{
    for (int g = 1; g <= 10; g++)
    {
        int n = Math.Max(1, (int)Math.Round(strength / Math.Pow(2, g - 1)));
        if (n <= maxUnits) return (n, g);
    }
    return (Math.Min(14, (int)Math.Ceiling(strength / 512)), 10);
}

static string Table(List<string> rows) => "{\"array\":[\n" + string.Join(",\n", rows) + "\n]}\n";

// The enemy half's cells in rows of five: 1-5 face the player, 11-15 are the back row.
sealed class CellPicker
{
    public static readonly int[] Front = { 3, 2, 4, 1, 5, 8, 7, 9, 6, 10, 13, 12, 14, 11, 15 };
    public static readonly int[] Back = { 13, 12, 14, 11, 15, 8, 7, 9, 6, 10, 3, 2, 4, 1, 5 };
    readonly HashSet<int> used = new();

    public int Take(int[] order)
    {
        foreach (var cell in order)
            if (used.Add(cell)) return cell;
        throw new InvalidOperationException("more than 15 enemies in one level");
    }
}
