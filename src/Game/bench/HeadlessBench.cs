using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>
/// The headless figures of the busy battle: how fast it runs, what one tick costs, and what a
/// steady frame allocates on the battle's thread.
/// </summary>
public sealed class HeadlessBench : IBattleFrameWatch
{
    public const int Battles = 20;
    /// <summary>The first second of each battle settles pools and caches; allocation counts after it.</summary>
    public const int SettlingFrames = 60;

    readonly int battles;
    readonly FrameSamples ticks;
    long frameStart, allocatedBefore;
    int frameInBattle;

    /// <summary>Steady frames seen, and the bytes they allocated between them.</summary>
    public long SteadyFrames { get; private set; }
    public long SteadyBytes { get; private set; }
    /// <summary>The most any one steady frame allocated.</summary>
    public long MostBytesInAFrame { get; private set; }
    public long SimulatedFrames { get; private set; }
    public double WallSeconds { get; private set; }
    public int SmallestSide { get; private set; } = int.MaxValue;

    public FrameSamples Ticks => ticks;

    public HeadlessBench(int battles = Battles)
    {
        this.battles = battles;
        // Room for battles of two minutes each; the busy one takes about twenty seconds.
        ticks = new FrameSamples(battles * 60 * 120);
    }

    /// <summary>
    /// Battles that warm the code up before those that count: the runtime compiles the hot paths
    /// three times (quick, then with counters for a profile, then optimised by it), and the busy
    /// battle reaches its full speed after some 30 battles.
    /// </summary>
    public const int WarmUps = 40;

    /// <summary>Fights the battles that warm the code up, then the battles that count, timing the first of them alone too.</summary>
    public void Run(DataManager data)
    {
        using var level = BusyBattle.InTable(data.level_Config);
        var board = BusyBattle.Board();
        var cold = Stopwatch.StartNew();
        long coldFrames = BattleSimulator.Run(BusyBattle.Level, board).Frames;
        ColdSecondsPerSecond = coldFrames * BattleSimulator.FrameSeconds / cold.Elapsed.TotalSeconds;
        for (int i = 1; i < WarmUps; i++) BattleSimulator.Run(BusyBattle.Level, board);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < battles; i++)
        {
            frameInBattle = 0;
            var result = BattleSimulator.Run(BusyBattle.Level, board, watch: this);
            SimulatedFrames += result.Frames;
        }
        WallSeconds = clock.Elapsed.TotalSeconds;
    }

    /// <summary>The first battle of the process, its code not yet compiled.</summary>
    public double ColdSecondsPerSecond { get; private set; }

    public double SimulatedSecondsPerSecond => SimulatedFrames * BattleSimulator.FrameSeconds / WallSeconds;

    public void BeforeFrame()
    {
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    public void AfterFrame(World world)
    {
        ticks.Add(frameStart);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (frameInBattle == 0)
        {
            var roster = PeopleCollection.GetInstance;
            SmallestSide = Math.Min(SmallestSide, Math.Min(roster.m_ShowPlayers.Count, roster.m_ShowEnemys.Count));
        }
        // The frame that decides the battle opens its ending, which is not the steady battle.
        if (++frameInBattle <= SettlingFrames || !GameDataListeningMgr.m_IsPlayGame) return;
        SteadyFrames++;
        SteadyBytes += bytes;
        MostBytesInAFrame = Math.Max(MostBytesInAFrame, bytes);
    }
}
