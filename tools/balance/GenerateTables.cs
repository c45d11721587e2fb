// Writes the role and level tables that ship with the game, from the curves below.
// Run from the repository root:  dotnet run tools/balance/GenerateTables.cs
// The tables are data; this program is only how they were made, so tuning is a change here and a rerun.
using System.Text;

var resources = args.Length > 0 ? args[0] : "src/Game/Resources";

// The common tables, and a gentler level curve for installations of group 2.
Write(Path.Combine(resources, "Config", "role_config.json"), RoleTable());
Write(Path.Combine(resources, "Config", "level_config.json"), LevelTable(step: 1.0));
Write(Path.Combine(resources, "Config2", "level_config.json"), LevelTable(step: 0.7));

static void Write(string path, string text)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
    Console.WriteLine($"wrote {path}");
}

// ---- roles -------------------------------------------------------------------------------------

// Every grade doubles attack, defence and hit points: a merged unit deals and takes what the two
// it was made from did together, and frees a cell, so merging pays and a board's worth can be
// counted in grade-1 units. Shooters hit harder from afar; warriors have to walk up, so they carry
// more hit points and defence for a little less attack.
// The gold a hit on an enemy earns grows eightfold a grade. Unit prices grow 1.8 times a purchase,
// so a board's price rises exponentially with its worth; only a reward that rises as steeply with
// the enemies' grade keeps the next unit within a few battles' gold.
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
    int reward = (int)Math.Round(4 * Math.Pow(8, grade - 1));
    int next = grade < 10 ? id + 1 : 0;
    return $"{{\"id\":{id},\"name\":\"{name}\",\"icon\":\"Role{id}\",\"model\":\"{kind}{grade}\",\"star\":{grade},\"type\":{type}," +
           $"\"atk\":{(int)Math.Round(atk * k)},\"def\":{(int)Math.Round(def * k)},\"hp\":{(int)Math.Round(hp * k)},\"rewardGold\":{reward},\"nextId\":{next}}}";
}

// ---- levels ------------------------------------------------------------------------------------

// A level's strength is counted in grade-1 units (a grade-g unit counts 2^(g-1), what it costs to
// merge): 1 + step x (level-1)^0.65. It rises ever more slowly because the player's worth does: each
// unit costs 1.8 times the last of its kind. It is spent on the lowest grades that fit the level's
// number of units (two at first, one more every ten levels), warriors and shooters in turn; every
// tenth level adds a boss on top.
static string LevelTable(double step)
{
    var rows = new List<string>();
    // A hundred levels: past the table the game repeats its last ten ever stronger, which soon walls
    // a player whose board has stopped growing.
    for (int level = 1; level <= 100; level++)
    {
        bool boss = level % 10 == 0;
        double strength = 1 + step * Math.Pow(level - 1, 0.65);
        var enemies = new List<(int pos, int id)>();
        var free = new CellPicker();
        int maxUnits = Math.Min(2 + (level - 1) / 10, 10);
        var grades = Spend(strength, maxUnits);
        if (boss)
        {
            // The boss stands on top of the level's own enemies: one unit a grade above the
            // strongest of them, in the middle of the front row (a shooter in the back row every
            // twentieth level).
            int grade = Math.Min(10, grades[0] + 1);
            bool shooterBoss = level % 20 == 0;
            enemies.Add((free.Take(shooterBoss ? CellPicker.Back : CellPicker.Front), (shooterBoss ? 0 : 10) + grade));
        }
        // Warriors and shooters take turns, the strongest first; the first level is one warrior,
        // which the new player's shooter beats before it arrives.
        for (int i = 0; i < grades.Count; i++)
        {
            bool warrior = i % 2 == 0;
            enemies.Add((free.Take(warrior ? CellPicker.Front : CellPicker.Back), (warrior ? 10 : 0) + grades[i]));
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

// The grades, strongest first, of at most maxUnits units worth the strength: units of the lowest
// grade that fits, and some of the grade above where two of them would not fit.
static List<int> Spend(double strength, int maxUnits)
{
    for (int g = 1; g < 10; g++)
    {
        int units = Math.Max(1, (int)Math.Round(strength / Math.Pow(2, g - 1)));
        if (units > 2 * maxUnits) continue;
        int higher = Math.Max(0, units - maxUnits);
        var grades = new List<int>();
        for (int i = 0; i < higher; i++) grades.Add(g + 1);
        for (int i = 0; i < units - 2 * higher; i++) grades.Add(g);
        return grades;
    }
    throw new InvalidOperationException($"a strength of {strength} does not fit {maxUnits} units");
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
