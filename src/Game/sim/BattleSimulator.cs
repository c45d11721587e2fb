using Engine;

namespace Game;

/// <summary>What a headless battle came to.</summary>
public sealed class SimulationResult
{
    public int Level;
    /// <summary>A side ran out of units before the frame limit.</summary>
    public bool Decided;
    public bool Victory;
    /// <summary>Frames from the start of the battle to its outcome (or to the limit).</summary>
    public long Frames;
    /// <summary>Gold the battle earned: the role reward of every hit on an enemy.</summary>
    public long Reward;
    /// <summary>Of each side's hit points at the start, the share left at the end (0 to 1).</summary>
    public float PlayerHpLeft, EnemyHpLeft;
    /// <summary>What each unit of both sides did, the player's first.</summary>
    public IReadOnlyList<BattleTally.Line> Summary = [];
    /// <summary>Warnings and errors logged on the way.</summary>
    public readonly List<string> Problems = new();

    public override string ToString() =>
        $"level {Level}: {(!Decided ? "undecided" : Victory ? "victory" : "defeat")}, {Frames} frames, reward {Reward}";
}

/// <summary>Hears of each frame of a simulated battle, just before and just after its tick.</summary>
public interface IBattleFrameWatch
{
    void BeforeFrame();
    void AfterFrame(World world);
}

/// <summary>
/// Fights one level against a board on a world of its own, headless and as fast as the machine
/// allows, without touching the player's stored record: the board is a copy, kept in a store that
/// lives as long as the run. The world has a session of its own, so the run shares nothing with the
/// caller's game but the tables, which it only reads: it runs on the caller's thread, inside a frame
/// of the caller's world too, and runs on several threads at once give what one after the other do.
/// </summary>
public static class BattleSimulator
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>Ten minutes of battle: far longer than any real one.</summary>
    public const long DefaultFrameLimit = 60L * 60 * 10;

    /// <param name="tables">The role and level tables to fight with; when null, those of the current world's session, read now if they are not yet.</param>
    /// <param name="watch">Told of every battle frame (the benchmark's clock).</param>
    /// <exception cref="InvalidOperationException">No tables were given and no world is current on this thread to read them on.</exception>
    public static SimulationResult Run(int level, UserData.PlayerData board, long frameLimit = DefaultFrameLimit, IBattleFrameWatch watch = null,
        DataManager tables = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels count from 1.");
        // Read on the caller's world, whose store holds the installation's group: a store of the
        // battle's own would draw a group at random.
        if (tables == null && World.Current == null)
            throw new InvalidOperationException("No tables were given and this thread has no world to read them on; create the world whose store holds the installation's group first, or pass the tables.");
        tables ??= DataManager.Instance;

        var result = new SimulationResult { Level = level };
        using var back = World.KeepCurrent();
        // The battle's lines are the run's own: its problems are kept, and nothing reaches the caller's log.
        using var lines = Log.Only(new ProblemSink(result.Problems));
        // Nobody sees it: it leaves out what only shows.
        var world = new World { Store = new MemoryStore(), Watched = false };
        world.Resources.InitLoader();
        var session = GameSession.Of(world);
        var data = DataManager.WithTables(session, tables.role_Config, tables.level_Config);
        world.Store.Set(UserData.StoreKey, JsonRecords.ToJson(board));
        data.InitUserData();
        var record = data.userData.MyPlayerData;
        record.level = level;
        record.isSound = false;
        record.isShake = false;

        // As start-up leaves the game: the offset set, at home.
        session.UnitOffset = GameSession.UnitOnCell;
        session.Phases.Go(GamePhase.Home);
        GameSceneContent.Register(world);
        world.LoadScene(GameSceneContent.Name);
        // The scene comes up, restores the board and places the enemies; the units find their cells.
        world.Tick(FrameSeconds);
        world.Tick(FrameSeconds);

        var roster = session.roster;
        roster.BeginBattle();
        while (session.Phases.Phase == GamePhase.Battle && result.Frames < frameLimit)
        {
            watch?.BeforeFrame();
            world.Tick(FrameSeconds);
            watch?.AfterFrame(world);
            result.Frames++;
        }
        result.Decided = session.Phases.Phase != GamePhase.Battle;
        result.Victory = result.Decided && roster.m_ShowEnemys.Count == 0;
        result.Reward = data.m_EnemyHurtFoldReward;
        result.PlayerHpLeft = HpLeft(roster.m_PlayerPeoples);
        result.EnemyHpLeft = HpLeft(roster.m_EnemyPeoples);
        result.Summary = roster.Tally.Lines;
        return result;
    }

    // Over the side's units that fought (the parked ones took no part).
    internal static float HpLeft(List<SceneObject> units)
    {
        double left = 0, all = 0;
        foreach (var obj in units)
        {
            if (!obj.ActiveSelf) continue;
            var unit = obj.GetComponent<ChessPiecesBaseControl>();
            all += unit.m_MaxHp;
            if (!unit.m_IsDie) left += Math.Clamp(unit.m_Hp, 0, unit.m_MaxHp);
        }
        return all > 0 ? (float)(left / all) : 0f;
    }

    sealed class ProblemSink : ILogSink
    {
        readonly List<string> problems;
        public ProblemSink(List<string> problems) { this.problems = problems; }

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Info) problems.Add(message);
        }
    }
}
