using Engine;
using tarnwick;

namespace Game;

/// <summary>One visit to the home screen, before a battle: what the gold bought there and what came free.</summary>
public sealed class HomeVisit
{
    /// <summary>The battle before it won a boss level, whose reward is the largest of the stretch.</summary>
    public bool AfterBoss;
    /// <summary>Units bought with gold (everything the gold could buy while a cell was free).</summary>
    public int Bought;
    /// <summary>Units taken on a free offer.</summary>
    public int Free;
}

/// <summary>A level as the economic player played it: every try, and the last battle's figures.</summary>
public sealed class LevelPlayed
{
    public int Level;
    /// <summary>The enemies' worth in grade-1 units, times the strength of a level repeated past the table.</summary>
    public double EnemyWorth;
    /// <summary>The visit before each try, in order.</summary>
    public readonly List<HomeVisit> Visits = new();
    /// <summary>The last battle: a victory, or the defeat that made the level a wall.</summary>
    public SimulationResult Result;
    /// <summary>The board of the last battle and its worth in grade-1 units.</summary>
    public string Board;
    public int BoardWorth;
    /// <summary>Gold left after the last visit's shopping, before the last battle.</summary>
    public long GoldBefore;
    /// <summary>Seconds of play when the level was left (won or walled).</summary>
    public double Seconds;

    public int Tries => Visits.Count;
    public bool Won => Result.Victory;
    public bool IsBoss => Level % 10 == 0;
}

/// <summary>
/// The balance's model of a player who plays for gold: from a new player's record it fights level
/// after level through <see cref="BattleSimulator.Run"/>, and at every visit to the home screen
/// buys the cheaper kind (a shooter on a tie) at <see cref="UIHomePanel.GetCreateRoleCost"/> while
/// the gold lasts and a cell is free, then, short of gold, takes each kind's free offer that is
/// ready, merges equal units, and sets warriors in the front row and shooters in the back,
/// strongest in the middle. A lost battle pays too, and the player shops again before the retry.
/// Time is the model's own: a battle lasts its frames, and a visit (the result screen with the
/// home screen after it) lasts <see cref="HomeSeconds"/>, at whose end the player shops.
/// </summary>
public sealed class EconomicPlayer
{
    /// <summary>Seconds between two battles: the result screen, the wheel and the shopping.</summary>
    public const double HomeSeconds = 20;
    const int Cells = 15;

    readonly DataManager tables;
    readonly Role_Config roles;
    readonly bool freeOffers;
    readonly int maxTries;
    readonly double normalWheel = 1, bossWheel = 1;
    readonly List<int> board = new();
    int shooterTimes, warriorTimes;
    double freeShooterAt, freeWarriorAt;
    bool lastWonBoss;

    /// <summary>
    /// The tables of an installation of the group, read from the resources' folder as the game
    /// reads them, and a new player's record: what a curve starts from. The world made for them is
    /// the thread's current one.
    /// </summary>
    public static (DataManager Tables, UserData.PlayerData Start) NewGame(string resourcesRoot, int group)
    {
        var world = new World { Store = new MemoryStore() };
        world.Resources.RootFolder = resourcesRoot;
        PseudoUniqueId.StoreGroup(world.Store, group);
        var data = DataManager.Instance;
        data.InitUserData();
        return (data, data.userData.MyPlayerData);
    }

    /// <param name="tables">The tables to fight on (the group's).</param>
    /// <param name="start">The record to start from, a new player's as a rule; it is not changed.</param>
    /// <param name="wheel">Takes every reward through the wheel at its average multiplier, not plainly.</param>
    /// <param name="freeOffers">Takes the free offers; a player who never does lives on gold alone.</param>
    /// <param name="maxTries">A level not won in this many battles is a wall.</param>
    public EconomicPlayer(DataManager tables, UserData.PlayerData start, bool wheel, bool freeOffers, int maxTries = 5)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxTries, 1);
        this.tables = tables;
        roles = tables.role_Config;
        this.freeOffers = freeOffers;
        this.maxTries = maxTries;
        if (wheel)
        {
            // The wheel's sectors are equally likely, so it pays its average multiplier.
            var end = new UIBattleEndPanel();
            normalWheel = end.normalReward.Average();
            bossWheel = end.bossReward.Average();
        }
        foreach (var item in start.playerPosItems) board.Add(item.id);
        GoldNum = start.goldNum;
        Level = start.level;
        shooterTimes = start.CreateShooterTimes;
        warriorTimes = start.CreateWarriorTimes;
    }

    // The same player at this moment, on other tables and with another wall.
    EconomicPlayer(EconomicPlayer from, DataManager tables, int maxTries)
    {
        this.tables = tables;
        roles = tables.role_Config;
        freeOffers = from.freeOffers;
        this.maxTries = maxTries;
        (normalWheel, bossWheel) = (from.normalWheel, from.bossWheel);
        board.AddRange(from.board);
        (shooterTimes, warriorTimes) = (from.shooterTimes, from.warriorTimes);
        (freeShooterAt, freeWarriorAt) = (from.freeShooterAt, from.freeWarriorAt);
        lastWonBoss = from.lastWonBoss;
        (GoldNum, Level, Seconds) = (from.GoldNum, from.Level, from.Seconds);
    }

    /// <summary>
    /// A copy of the player as it stands, to try a level on other tables (a table being written)
    /// and with another wall; this one is left as it is.
    /// </summary>
    public EconomicPlayer Copy(DataManager otherTables, int otherMaxTries)
    {
        ArgumentNullException.ThrowIfNull(otherTables);
        ArgumentOutOfRangeException.ThrowIfLessThan(otherMaxTries, 1);
        return new EconomicPlayer(this, otherTables, otherMaxTries);
    }

    /// <summary>The level the next <see cref="PlayLevel"/> fights.</summary>
    public int Level { get; private set; }
    public long GoldNum { get; private set; }
    /// <summary>The price of the next unit it would buy: the cheaper kind's.</summary>
    public long NextPrice => Math.Min(UIHomePanel.GetCreateRoleCost(shooterTimes), UIHomePanel.GetCreateRoleCost(warriorTimes));
    public double Seconds { get; private set; }
    /// <summary>The board's worth in grade-1 units.</summary>
    public int BoardWorth => board.Sum(id => Worth(roles.GetRoleItem(id)));

    /// <summary>
    /// Fights the current level until it is won or <c>maxTries</c> battles have been lost (a wall:
    /// the level stays, and the caller decides whether to go on); a victory moves on to the next.
    /// </summary>
    public LevelPlayed PlayLevel()
    {
        var played = new LevelPlayed { Level = Level, EnemyWorth = EnemyWorth(Level) };
        do
        {
            Seconds += HomeSeconds;
            played.Visits.Add(Shop());
            played.GoldBefore = GoldNum;
            played.Board = Describe();
            played.BoardWorth = BoardWorth;
            var result = BattleSimulator.Run(Level, Record(), tables: tables);
            played.Result = result;
            Seconds += result.Frames * (double)BattleSimulator.FrameSeconds;
            lastWonBoss = result.Victory && played.IsBoss;
            double multiplier = lastWonBoss ? bossWheel : normalWheel;
            GoldNum = Game.Gold.Add(GoldNum, (long)(result.Reward * multiplier));
        } while (!played.Won && played.Tries < maxTries);
        played.Seconds = Seconds;
        if (played.Won) Level++;
        return played;
    }

    HomeVisit Shop()
    {
        var visit = new HomeVisit { AfterBoss = lastWonBoss };
        while (board.Count < Cells)
        {
            long shooter = UIHomePanel.GetCreateRoleCost(shooterTimes), warrior = UIHomePanel.GetCreateRoleCost(warriorTimes);
            bool buyShooter = shooter <= warrior;
            long price = buyShooter ? shooter : warrior;
            if (GoldNum < price) break;
            GoldNum -= price;
            if (buyShooter) shooterTimes++;
            else warriorTimes++;
            Add(buyShooter ? UIHomePanel.ShooterRole : UIHomePanel.WarriorRole);
            visit.Bought++;
        }
        if (!freeOffers) return visit;
        // The gold now falls short of both prices, so each kind's offer is on the button when ready.
        if (freeShooterAt <= Seconds && board.Count < Cells)
        {
            freeShooterAt = Seconds + UIHomePanel.FreeOfferSeconds;
            Add(UIHomePanel.ShooterRole);
            visit.Free++;
        }
        if (freeWarriorAt <= Seconds && board.Count < Cells)
        {
            freeWarriorAt = Seconds + UIHomePanel.FreeOfferSeconds;
            Add(UIHomePanel.WarriorRole);
            visit.Free++;
        }
        return visit;
    }

    // A new unit, and the merges it allows: two equal units that can grow become one of the next grade.
    void Add(int id)
    {
        board.Add(id);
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
    UserData.PlayerData Record()
    {
        int[] front = { 3, 2, 4, 1, 5 }, back = { 13, 12, 14, 11, 15 }, middle = { 8, 7, 9, 6, 10 };
        var used = new HashSet<int>();
        var record = new UserData.PlayerData
        {
            level = Level,
            goldNum = GoldNum,
            CreateShooterTimes = shooterTimes,
            CreateWarriorTimes = warriorTimes,
            m_ChessPiecesIconID1 = UIHomePanel.ShooterRole,
        };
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

    /// <summary>A role's worth in grade-1 units: what it takes to merge one, 2^(grade-1).</summary>
    public static int Worth(RoleItem role) => 1 << (role.star - 1);

    /// <summary>The enemies of a level in grade-1 units, times the strength the game adds when it repeats levels past the table.</summary>
    public double EnemyWorth(int level)
    {
        if (!EnemyGridControl.TryFindLevel(tables.level_Config, level, out var row, out float strength)) return 0;
        double worth = 0;
        foreach (var monster in row.monsterList) worth += Worth(roles.GetRoleItem(monster.id));
        return worth * strength;
    }

    // The board, strongest first, as S (shooter) or W (warrior) and the grade: "W3 S3 S1".
    string Describe()
    {
        var sorted = new List<int>(board);
        sorted.Sort((a, b) => b.CompareTo(a));
        var parts = new List<string>(sorted.Count);
        foreach (var id in sorted)
        {
            var role = roles.GetRoleItem(id);
            parts.Add((role.type == (int)PeopleType.Warrior ? "W" : "S") + role.star);
        }
        return string.Join(" ", parts);
    }
}
