// Plays the game's economy level after level and prints the curve: a player who spends the gold
// each battle earns on units at the home screen's prices, merges equal units, sets warriors in the
// front row and shooters in the back, and fights the next level until a level holds out.
// Run from the repository root:  dotnet run tools/balance/Curve.cs [-- options]
//   --tables DIR  read the tables under DIR (src/Game/Resources), e.g. a trial run of the generator
//   --group G     read the tables of installation group G (2 reads Config2/)
//   --levels N    stop after level N (100, the length of the tables)
//   --tries N     a level not won in N battles is a wall, and the run ends there (5)
//   --wheel       take the gold through the wheel at its average multiplier, not plainly
//   --every N     print every Nth level only (1); walls, bosses and retries are always printed
#:project ../../src/Game/Game.csproj
using Engine;
using Game;
using tarnwick;

string tables = "src/Game/Resources";
int group = 1, lastLevel = 100, maxTries = 5, every = 1;
bool wheel = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--tables": tables = args[++i]; break;
        case "--group": group = Number(ref i); break;
        case "--levels": lastLevel = Number(ref i); break;
        case "--tries": maxTries = Number(ref i); break;
        case "--every": every = Number(ref i); break;
        case "--wheel": wheel = true; break;
        default: return Usage($"unknown argument '{args[i]}'");
    }
    if (group < 1 || lastLevel < 1 || maxTries < 1 || every < 1) return Usage($"{args[i - 1]} needs a number from 1 up");
}

// The tables as the generator last wrote them, not the copies of the last build.
if (!Directory.Exists(Path.Combine(tables, "Config"))) return Usage($"'{tables}' holds no Config folder of tables");
var world = new World { Store = new MemoryStore() };
world.Resources.RootFolder = Path.GetFullPath(tables);
PseudoUniqueId.StoreGroup(world.Store, group);
var data = DataManager.Instance;
data.InitUserData();
var roles = data.role_Config;
var player = data.userData.MyPlayerData;
var board = new List<int>();
foreach (var item in player.playerPosItems) board.Add(item.id);
long gold = player.goldNum;
int shooterTimes = player.CreateShooterTimes, warriorTimes = player.CreateWarriorTimes;

// The wheel's sectors are equally likely, so it pays its average multiplier.
var endPanel = new UIBattleEndPanel();
double Average(int[] m) { double s = 0; foreach (var x in m) s += x; return s / m.Length; }
double normalWheel = Average(endPanel.normalReward), bossWheel = Average(endPanel.bossReward);

const int Cells = 15;
Console.WriteLine($"group {group}, gold taken {(wheel ? $"through the wheel (x{normalWheel}, x{bossWheel} after a boss)" : "plainly")}, a wall after {maxTries} battles");
Console.WriteLine("level  enemies  tries  gold-before  units: board (S shooter / W warrior, grade)     result   frames  reward  gold-after");
bool wall = false;
int battles = 0, mostTries = 0, mostTriesAt = 0;
for (int level = 1; level <= lastLevel; level++)
{
    int tries = 0;
    SimulationResult result;
    string boardText;
    long goldBefore;
    do
    {
        tries++;
        battles++;
        Shop();
        goldBefore = gold;
        boardText = Describe();
        result = BattleSimulator.Run(level, Record(level));
        if (result.Problems.Count > 0) Console.Error.WriteLine($"level {level}: {string.Join("; ", result.Problems)}");
        double multiplier = !wheel ? 1 : result.Victory && level % 10 == 0 ? bossWheel : normalWheel;
        gold += (long)(result.Reward * multiplier);
    } while (!result.Victory && tries < maxTries);

    if (level % every == 0 || level == 1 || level % 10 == 0 || tries > 1 || !result.Victory)
        Console.WriteLine($"{level,5}  {EnemyWorth(level),7:0.#}  {tries,5}  {goldBefore,11}  {boardText,-50} {(result.Victory ? "victory" : result.Decided ? "defeat" : "undecided"),-8} {result.Frames,6}  {result.Reward,6}  {gold,10}");
    if (tries > mostTries) (mostTries, mostTriesAt) = (tries, level);
    if (!result.Victory)
    {
        wall = true;
        Console.WriteLine($"wall at level {level}: not won in {tries} battles");
        break;
    }
}
Console.WriteLine($"{(wall ? "stopped at the wall" : $"no wall through level {lastLevel}")}: {battles} battles, at most {mostTries} for one level (level {mostTriesAt})");
return wall ? 1 : 0;

int Number(ref int i)
{
    return ++i < args.Length && int.TryParse(args[i], out int n) ? n : 0;
}

static int Usage(string problem)
{
    Console.Error.WriteLine($"Curve: {problem}");
    Console.Error.WriteLine("usage: dotnet run tools/balance/Curve.cs -- [--tables DIR] [--group G] [--levels N] [--tries N] [--wheel] [--every N]");
    return 2;
}

// Buys the cheaper kind (a shooter when both cost the same) while the gold lasts and a cell is
// free, merging after every purchase, as a player at the home screen would.
void Shop()
{
    while (true)
    {
        Merge();
        if (board.Count >= Cells) return;
        long shooter = UIHomePanel.GetCreateRoleCost(shooterTimes), warrior = UIHomePanel.GetCreateRoleCost(warriorTimes);
        bool buyShooter = shooter <= warrior;
        long price = buyShooter ? shooter : warrior;
        if (gold < price) return;
        gold -= price;
        if (buyShooter) { shooterTimes++; board.Add(UIHomePanel.ShooterRole); }
        else { warriorTimes++; board.Add(UIHomePanel.WarriorRole); }
    }
}

// Two equal units that can grow become one of the next grade, until no pair is left.
void Merge()
{
    for (bool merged = true; merged;)
    {
        merged = false;
        board.Sort();
        for (int i = 1; i < board.Count; i++)
        {
            var role = roles.GetRoleItem(board[i]);
            if (board[i] != board[i - 1] || role.nextId == 0) continue;
            board.RemoveAt(i);
            board[i - 1] = role.nextId;
            merged = true;
            break;
        }
    }
}

// Warriors in the front row and shooters in the back, the strongest in the middle of their row;
// what does not fit there stands in the row between.
UserData.PlayerData Record(int level)
{
    int[] front = { 3, 2, 4, 1, 5 }, back = { 13, 12, 14, 11, 15 }, middle = { 8, 7, 9, 6, 10 };
    var used = new HashSet<int>();
    var record = new UserData.PlayerData { level = level, goldNum = gold, CreateShooterTimes = shooterTimes, CreateWarriorTimes = warriorTimes, m_ChessPiecesIconID1 = 1 };
    var strongest = new List<int>(board);
    strongest.Sort((a, b) => roles.GetRoleItem(b).star.CompareTo(roles.GetRoleItem(a).star));
    foreach (var id in strongest)
    {
        var row = roles.GetRoleItem(id).type == (int)PeopleType.Warrior ? front : back;
        int cell = Take(row, used);
        if (cell == 0) cell = Take(middle, used);
        if (cell == 0) cell = Take(row == front ? back : front, used);
        record.playerPosItems.Add(new UserData.PlayerPosItem { pos = cell, id = id });
    }
    return record;
}

static int Take(int[] row, HashSet<int> used)
{
    foreach (var cell in row)
        if (used.Add(cell)) return cell;
    return 0;
}

// The level's enemies in grade-1 units, as the generator counts them (times the strength the game
// adds when it repeats levels past the table).
double EnemyWorth(int level)
{
    if (!EnemyGridControl.TryFindLevel(data.level_Config, level, out var row, out float strength)) return 0;
    double worth = 0;
    foreach (var monster in row.monsterList) worth += 1 << (roles.GetRoleItem(monster.id).star - 1);
    return worth * strength;
}

string Describe()
{
    var parts = new List<string>();
    int units = 0;
    var sorted = new List<int>(board);
    sorted.Sort((a, b) => b.CompareTo(a));
    foreach (var id in sorted)
    {
        var role = roles.GetRoleItem(id);
        parts.Add((role.type == (int)PeopleType.Warrior ? "W" : "S") + role.star);
        units += 1 << (role.star - 1);
    }
    // The board's worth in grade-1 units, the measure the level table counts its strength in.
    return $"{units,3}: {string.Join(" ", parts)}";
}
