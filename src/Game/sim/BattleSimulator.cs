using Engine;

namespace Game;

/// <summary>What a headless battle came to.</summary>
public sealed class SimulationResult
{
    public int Level;
    /// <summary>A side ran out of units before the frame limit.</summary>
    public bool Decided;
    /// <summary>Stopped early: the player's side had fallen below the share of hit points it had to keep.</summary>
    public bool GaveUp;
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
/// allows, without touching the player's stored record: the board is a copy, kept in the world's
/// own store. The world has a session of its own, so the run shares nothing with the caller's game
/// but the tables, which it only reads: it runs on the caller's thread, inside a frame of the
/// caller's world too, and runs on several threads at once give what one after the other do. Each
/// thread keeps its world for its next simulation with the same tables.
/// </summary>
public static class BattleSimulator
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>Ten minutes of battle: far longer than any real one.</summary>
    public const long DefaultFrameLimit = 60L * 60 * 10;
    // Frames between looks at the share of hit points kept, when there is a share to keep.
    const int GiveUpCheckFrames = 10;

    /// <param name="tables">The role and level tables to fight with; when null, those of the current world's session, read now if they are not yet.</param>
    /// <param name="watch">Told of every battle frame (the benchmark's clock).</param>
    /// <param name="giveUpBelow">Stop the battle, undecided, once the player's side keeps less than this share of its
    /// hit points: no victory it could still win would keep more. Hit points only fall in a battle.</param>
    /// <exception cref="InvalidOperationException">No tables were given and no world is current on this thread to read them on.</exception>
    public static SimulationResult Run(int level, UserData.PlayerData board, long frameLimit = DefaultFrameLimit, IBattleFrameWatch watch = null,
        DataManager tables = null, float giveUpBelow = 0f)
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
        var kept = KeptWorld.For(tables);
        try
        {
            kept.Fight(level, board, result, frameLimit, watch, giveUpBelow);
        }
        catch
        {
            // Whatever state the failure left the world in is not the next battle's.
            KeptWorld.Drop();
            throw;
        }
        return result;
    }

    /// <summary>
    /// A world kept for one thread's simulations. Its game scene is built once; each battle is set
    /// up on it as the game sets up its next one, with the units taken from the pools it parked
    /// them in. Building a scene (30 units of about 40 objects) was most of what a battle
    /// allocated, and with a thread a core doing it the collector stopped them all.
    /// </summary>
    sealed class KeptWorld
    {
        [ThreadStatic] static KeptWorld current;
        // Every pooled unit stays in its pool: boards of ever new roles would grow it without end,
        // so past this many units the next battle gets a new world.
        const int MostPooledUnits = 4 * GameSceneContent.Columns * GameSceneContent.Rows;

        readonly Role_Config roles;
        readonly Level_Config levels;
        readonly World world;
        readonly GameSession session;
        readonly DataManager data;

        KeptWorld(DataManager tables)
        {
            roles = tables.role_Config;
            levels = tables.level_Config;
            // Nobody sees it: it leaves out what only shows.
            world = new World { Store = new MemoryStore(), Watched = false };
            world.Resources.InitLoader();
            session = GameSession.Of(world);
            data = DataManager.WithTables(session, roles, levels);
        }

        public static KeptWorld For(DataManager tables)
        {
            var kept = current;
            if (kept != null && kept.roles == tables.role_Config && kept.levels == tables.level_Config && kept.PooledUnits <= MostPooledUnits) return kept;
            return current = new KeptWorld(tables);
        }

        public static void Drop() => current = null;

        int PooledUnits => session.roster is { } roster ? roster.m_PlayerPeoples.Count + roster.m_EnemyPeoples.Count : 0;

        public void Fight(int level, UserData.PlayerData board, SimulationResult result, long frameLimit, IBattleFrameWatch watch, float giveUpBelow)
        {
            using var inside = world.Enter();
            bool sceneUp = session.roster != null;
            if (sceneUp)
            {
                session.roster.ClearBoard();
                session.Phases.Restart();
            }
            world.Store.Set(UserData.StoreKey, JsonRecords.ToJson(board));
            data.InitUserData();
            var record = data.userData.MyPlayerData;
            record.level = level;
            record.isSound = false;
            record.isShake = false;

            if (sceneUp)
            {
                MouseControl.PlaceUnits();
            }
            else
            {
                // As start-up leaves the game: the offset set, at home.
                session.UnitOffset = GameSession.UnitOnCell;
                session.Phases.Go(GamePhase.Home);
                GameSceneContent.Register(world);
                world.LoadScene(GameSceneContent.Name);
            }
            // A new scene comes up and places both sides; the units find their cells.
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
                if (giveUpBelow > 0f && result.Frames % GiveUpCheckFrames == 0 && HpLeft(roster.m_PlayerPeoples) < giveUpBelow)
                {
                    result.GaveUp = true;
                    break;
                }
            }
            result.Decided = !result.GaveUp && session.Phases.Phase != GamePhase.Battle;
            result.Victory = result.Decided && roster.m_ShowEnemys.Count == 0;
            result.Reward = data.m_EnemyHurtFoldReward;
            result.PlayerHpLeft = HpLeft(roster.m_PlayerPeoples);
            result.EnemyHpLeft = HpLeft(roster.m_EnemyPeoples);
            // The tally's lines are the next battle's once it begins.
            result.Summary = roster.Tally.Lines.ToArray();
        }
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
