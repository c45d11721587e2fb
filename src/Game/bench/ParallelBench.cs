using System.Diagnostics;

namespace Game;

/// <summary>
/// Battles side by side: one thread a core, each fighting the busy battle on worlds and sessions
/// of its own; simulated seconds of all of them over the wall-clock seconds they took together.
/// </summary>
public static class ParallelBench
{
    public static (double SecondsPerSecond, int Threads) Run(DataManager tables, int battlesEach)
    {
        int threads = Environment.ProcessorCount;
        var board = BusyBattle.Board();
        long frames = 0;
        using var go = new Barrier(threads + 1);
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                // Each thread's code warm before the clock starts.
                BattleSimulator.Run(BusyBattle.Level, board, tables: tables);
                go.SignalAndWait();
                long mine = 0;
                for (int i = 0; i < battlesEach; i++) mine += BattleSimulator.Run(BusyBattle.Level, board, tables: tables).Frames;
                Interlocked.Add(ref frames, mine);
            });
            workers[t].Start();
        }
        go.SignalAndWait();
        var clock = Stopwatch.StartNew();
        foreach (var w in workers) w.Join();
        return (frames * BattleSimulator.FrameSeconds / clock.Elapsed.TotalSeconds, threads);
    }
}
