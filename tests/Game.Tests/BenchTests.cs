using Engine;
using Game;

namespace Game.Tests;

/// <summary>The benchmark's busy battle is what it claims to be, and its steady frames allocate nothing.</summary>
[Collection("Statics")]
public sealed class BenchTests
{
    [Fact]
    public void The_busy_battle_sets_15_against_15_and_its_steady_frames_allocate_no_bytes()
    {
        using var f = new GameFixture();
        GameBoot.Configure(f.World);
        var data = f.Data();
        var bench = new HeadlessBench(battles: 1);
        bench.Run(data);

        Assert.Equal(15, bench.SmallestSide);
        // The battle runs well past its first second.
        Assert.True(bench.SteadyFrames > 600, $"{bench.SteadyFrames} steady frames");
        Assert.Equal(0, bench.SteadyBytes);
        // The level is the benchmark's only while it runs.
        Assert.Null(data.level_Config.GetLevelItem(BusyBattle.Level));
    }
}
