using System.Numerics;
using System.Runtime.ExceptionServices;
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
    public int Reward;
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
/// allows, without touching the player's stored record: the board is a copy, kept in a store
/// that lives as long as the run. It runs on a thread of its own so that the caller's world stays
/// the current one; the process-wide holders it borrows are put back when it ends.
/// </summary>
public static class BattleSimulator
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>Ten minutes of battle: far longer than any real one.</summary>
    public const long DefaultFrameLimit = 60L * 60 * 10;
    /// <summary>The unit-on-cell offset that start-up sets.</summary>
    public static readonly Vector3 StartUpOffset = new(0f, 0.1f, -0.04f);

    /// <summary>
    /// The tables are <see cref="DataManager.Instance"/>, read on the calling thread when they are not
    /// yet: the caller's world, whose store holds the installation's group, picks the variant.
    /// </summary>
    /// <param name="watch">Told of every battle frame, on the thread that fights it (the benchmark's clock).</param>
    /// <exception cref="InvalidOperationException">The tables are not read yet and the calling thread has no world to read them on.</exception>
    public static SimulationResult Run(int level, UserData.PlayerData board, long frameLimit = DefaultFrameLimit, IBattleFrameWatch watch = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels count from 1.");
        // Never on the battle's own world: its store has no group, so one would be drawn at random,
        // a different one in every process, and kept for the whole process.
        if (!DataManager.Created && World.Current == null)
            throw new InvalidOperationException("The tables are not read yet and this thread has no world to read them on; create the world whose store holds the installation's group first.");
        var data = DataManager.Instance;
        SimulationResult result = null;
        ExceptionDispatchInfo failure = null;
        var thread = new Thread(() =>
        {
            try { result = RunHere(data, level, JsonRecords.ToJson(board), frameLimit, watch); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        })
        { Name = "battle simulation" };
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }

    static SimulationResult RunHere(DataManager data, int level, string boardJson, long frameLimit, IBattleFrameWatch watch)
    {
        var result = new SimulationResult { Level = level };
        var sink = new ProblemSink(result.Problems);
        Log.AddSink(sink);

        var world = new World { Store = new MemoryStore() };
        world.Resources.InitLoader();
        var saved = new Borrowed(data);
        try
        {
            world.Store.Set(UserData.StoreKey, boardJson);
            data.userData = new UserData();
            data.userData.Init();
            var record = data.userData.MyPlayerData;
            record.level = level;
            record.isSound = false;
            record.isShake = false;

            GameDataListeningMgr.m_OffsetValue = StartUpOffset;
            GameDataListeningMgr.Init();
            GameScenes.Register(world);
            world.LoadScene(GameScenes.GameScene);
            // The scene comes up, restores the board and places the enemies; the units find their cells.
            world.Tick(FrameSeconds);
            world.Tick(FrameSeconds);

            int reward = 0;
            world.Events.Register((int)MEventType.EnemyHurtReward, (_, payload) => reward += (int)payload[0]);
            var roster = PeopleCollection.GetInstance;
            // As the start-battle button does.
            GameDataListeningMgr.m_IsPlayGame = true;
            data.m_EnemyHurtFoldReward = 0;
            roster.PlayerFindAttackTarget();
            roster.EnemyFindAttackTarget();
            while (GameDataListeningMgr.m_IsPlayGame && result.Frames < frameLimit)
            {
                watch?.BeforeFrame();
                world.Tick(FrameSeconds);
                watch?.AfterFrame(world);
                result.Frames++;
            }
            result.Decided = !GameDataListeningMgr.m_IsPlayGame;
            result.Victory = result.Decided && roster.m_ShowEnemys.Count == 0;
            result.Reward = reward;
            return result;
        }
        finally
        {
            saved.Restore(data);
            Log.RemoveSink(sink);
        }
    }

    /// <summary>The process-wide holders a run takes over, as they were before it.</summary>
    sealed class Borrowed
    {
        readonly UserData userData;
        readonly int reward;
        readonly bool playing, canStart;
        readonly Vector3 offset;
        readonly PeopleCollection roster;
        readonly PlayerGridControl playerHalf;
        readonly EnemyGridControl enemyHalf;

        public Borrowed(DataManager data)
        {
            userData = data.userData;
            reward = data.m_EnemyHurtFoldReward;
            playing = GameDataListeningMgr.m_IsPlayGame;
            canStart = GameDataListeningMgr.m_IsCanStartGame;
            offset = GameDataListeningMgr.m_OffsetValue;
            roster = PeopleCollection.Registered;
            playerHalf = PlayerGridControl.Registered;
            enemyHalf = EnemyGridControl.Registered;
        }

        public void Restore(DataManager data)
        {
            data.userData = userData;
            data.m_EnemyHurtFoldReward = reward;
            GameDataListeningMgr.m_IsPlayGame = playing;
            GameDataListeningMgr.m_IsCanStartGame = canStart;
            GameDataListeningMgr.m_OffsetValue = offset;
            PeopleCollection.Registered = roster;
            PlayerGridControl.Registered = playerHalf;
            EnemyGridControl.Registered = enemyHalf;
        }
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
