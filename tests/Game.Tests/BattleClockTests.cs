/*
 * Checks that speed, pauses and frame lengths change how fast a battle is shown but not how it
 * goes. A helper plays one fixed record through a window-like loop, where FrameSteps turns elapsed
 * time into whole steps and BattleClock supplies the speed and the pause, and returns the outcome
 * with the units' final state. The simulator's result is compared with a plain fight, and that
 * fight with faster and paused ones. The other tests cover the keys, the loss of focus, the clock
 * outside a battle and the step arithmetic.
 */
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>A battle played at any speed, with pauses, in frames of any length, is the battle simulated: step for step the same.</summary>
[Collection("Statics")]
public sealed class BattleClockTests
{
    // Fights the board at the level as the window's loop does: frames of random length, each running the
    // steps the time that passed holds at the speed asked for, with the pauses given (frame ranges).
    static (string Outcome, string State) Fight(int speed, (int From, int To)[] pauses, int seed)
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        game.Store.Set(UserData.StoreKey, BoardFixture.Record("1:3 2:12 3:11 11:2 12:2 13:1", level: 5));
        // The board is up and its units have looked at their cells, as when a player can first press FIGHT.
        game.Boot(4);
        var session = GameSession.Of(game.World);
        BattleClock.SetSpeed(speed);
        game.World.Panels.GetOpen<UIHomePanel>().StartBattle();
        var clock = new FrameSteps();
        var random = new Random(seed);
        // Counts only steps taken while not paused, so the total can be compared with the
        // simulator's frame count.
        long steps = 0;
        // The limit on frames ends the loop even if the battle never does.
        for (int frame = 0; session.Phases.Phase == GamePhase.Battle && frame < 100_000; frame++)
        {
            // A range includes its first frame and leaves out its last, so (60, 61) pauses frame
            // 60 alone.
            bool paused = Array.Exists(pauses, p => frame >= p.From && frame < p.To);
            if (paused != BattleClock.Paused(game.World)) BattleClock.SetPaused(game.World, paused);
            int n = clock.Take(random.Next(4, 45) / 1000.0, BattleClock.StepsPerFrame(game.World));
            // The phase is checked before each step as well, because at x4 the battle can end
            // midway through a frame and the steps left over must not be run or counted.
            for (int i = 0; i < n && session.Phases.Phase == GamePhase.Battle; i++)
            {
                game.Tick();
                if (!paused) steps++;
            }
        }
        // The state lists position and hit points of the units still active, in roster order. The
        // R format keeps floats exact, so the smallest drift between two fights shows.
        var roster = session.roster;
        var state = string.Join(";", roster.m_PlayerPeoples.Concat(roster.m_EnemyPeoples).Where(u => u.ActiveSelf)
            .Select(u => $"{u.Position.X:R},{u.Position.Z:R},{u.GetComponent<ChessPiecesBaseControl>().m_Hp:R}"));
        return ($"{(roster.m_ShowEnemys.Count == 0 ? "victory" : "defeat")}, {steps} steps, reward {DataManager.Instance.m_EnemyHurtFoldReward}", state);
    }

    [Fact]
    public void The_battle_ends_the_same_at_x1_x2_x4_with_pauses_and_in_frames_of_any_length_as_simulated()
    {
        string simulated;
        // The simulation has a fixture of its own, disposed before Fight opens another.
        using (var game = new GameFixture())
        {
            PseudoUniqueId.StoreGroup(game.Store, 1);
            game.Store.Set(UserData.StoreKey, BoardFixture.Record("1:3 2:12 3:11 11:2 12:2 13:1", level: 5));
            var data = game.Data();
            var result = BattleSimulator.Run(5, data.userData.MyPlayerData);
            simulated = $"{(result.Victory ? "victory" : "defeat")}, {result.Frames} steps, reward {result.Reward}";
        }

        var plain = Fight(1, [], seed: 1);
        // Only the outcome is compared with the simulation, which gives no unit positions here;
        // the fights among themselves must match in state as well.
        Assert.Equal(simulated, plain.Outcome);
        foreach (var (speed, pauses, seed) in new[] { (2, Array.Empty<(int, int)>(), 2), (4, new[] { (3, 40), (60, 61) }, 3), (1, new[] { (10, 200) }, 4) })
            Assert.Equal(plain, Fight(speed, pauses, seed));
    }

    [Fact]
    public void P_pauses_and_goes_on_the_window_losing_focus_pauses_and_the_speed_keys_are_kept_in_the_record()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        var hand = new ManualInput();
        game.World.Input.Source = hand;
        game.Boot();
        game.World.Panels.GetOpen<UIHomePanel>().StartBattle();
        game.Tick();

        hand.Key("P");
        game.Tick();
        Assert.True(BattleClock.Paused(game.World));
        Assert.True(game.World.FindRoot(BattleClock.VeilName).ActiveSelf);
        hand.Key("P");
        game.Tick();
        Assert.False(BattleClock.Paused(game.World));
        // The pause must hold at once, without a tick in between.
        game.World.NotifyFocus(false);
        Assert.True(BattleClock.Paused(game.World));
        // Both keys are pressed before one tick, so that tick must end the pause and set the
        // speed; the speed must also reach the stored record.
        hand.Key("P");
        hand.Key("4");
        game.Tick();
        Assert.Equal(4, BattleClock.StepsPerFrame(game.World));
        Assert.Contains("\"battleSpeed\":4", game.Store.Get(UserData.StoreKey));
    }

    [Fact]
    public void Outside_a_battle_every_frame_runs_one_step_and_nothing_pauses()
    {
        using var game = new GameFixture();
        PseudoUniqueId.StoreGroup(game.Store, 1);
        game.Boot();
        // The speed is set to 4 with no battle running, yet a frame must still run one step, and
        // the request to pause below must have no effect.
        BattleClock.SetSpeed(4);
        Assert.Equal(1, BattleClock.StepsPerFrame(game.World));
        BattleClock.SetPaused(game.World, true);
        Assert.False(BattleClock.Paused(game.World));
    }

    /// <summary>
    /// The expected counts fit steps of a sixtieth of a second with the remainder carried over. In
    /// the first case the running totals 0.016, 0.033, 0.034 and 0.084 s hold 0, 1, 2 and 5 whole
    /// steps, so the frames run 0, 1, 1 and 3. After the stall the excess is dropped, and the next
    /// frame runs none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.016, 0.017, 0.001, 0.05 }, 1, new[] { 0, 1, 1, 3 })]
    [InlineData(new[] { 0.0167, 0.0167 }, 4, new[] { 4, 4 })]
    // A stall makes up for a quarter of a second at most.
    [InlineData(new[] { 2.0, 0.0 }, 1, new[] { 14, 0 })]
    public void A_frame_runs_the_whole_steps_the_time_that_passed_holds_times_the_speed(double[] elapsed, int speed, int[] steps)
    {
        // One clock serves all the frames of a case, since the remainder lives in it.
        var clock = new FrameSteps();
        Assert.Equal(steps, elapsed.Select(e => clock.Take(e, speed)).ToArray());
    }
}
