/*
 * Checks the tweens, delayed calls and sequences that a World steps each frame. Tests create them
 * through world.Tweens, move time on with Run or single Ticks, and compare the object's pose and
 * the frame numbers recorded by callbacks. A tween can still be configured or appended to a
 * sequence after it is made, but appending is refused once it has begun or already belongs to one,
 * so tests build their sequences before running any frames. The later tests cover vanished
 * targets, killing, failing callbacks, bad arguments and stepping without allocation.
 */
using System.Numerics;

namespace Engine.Tests;

public class TweenRunnerTests
{
    /// <summary>
    /// Sixty frames make one second, so 0.1 seconds is 6 frames and 0.05 is 3.
    /// </summary>
    const float Dt = 1f / 60f;

    static (World world, SceneObject obj) Scene()
    {
        var world = new World();
        var obj = world.Add(new SceneObject("thing"));
        return (world, obj);
    }

    static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Tick(Dt);
    }

    /// <summary>
    /// Reads the one component that the matching tween drives: world X, local Y or scale X.
    /// </summary>
    static float Read(string kind, SceneObject obj) => kind switch
    {
        "move" => obj.Position.X,
        "local y" => obj.LocalPosition.Y,
        _ => obj.LocalScale.X,
    };

    /// <summary>
    /// Frames are seconds × 60, but at least 1: a tween of zero length still ends in the next frame
    /// and not while it is being made.
    /// </summary>
    public static TheoryData<string, float, int> DurationCases => new()
    {
        // kind, seconds, frames until done
        { "move", 1f, 60 },
        { "local y", 0.5f, 30 },
        { "scale", 0.1f, 6 },
        { "move", 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(DurationCases))]
    public void A_tween_reaches_its_goal_after_its_duration_and_calls_back_once(string kind, float seconds, int frames)
    {
        var (world, obj) = Scene();
        obj.LocalPosition = new Vector3(0f, 0f, 3f);
        // With scale and position X and Y at zero, each kind runs from 0 to 4, and one formula
        // serves for them all.
        obj.LocalScale = Vector3.Zero;
        var tweens = world.Tweens;
        var done = new List<long>();
        var tween = kind switch
        {
            "move" => tweens.Move(obj, new Vector3(4f, 0f, 3f), seconds),
            "local y" => tweens.LocalMoveY(obj, 4f, seconds),
            _ => tweens.Scale(obj, new Vector3(4f), seconds),
        };
        // Linear, so the value halfway can be worked out as a plain share of the goal.
        tween.SetEase(Ease.Linear).OnComplete(() => done.Add(world.Clock.FrameCount));

        Run(world, frames / 2);
        // For 60 frames this expects 4 × 30 / 60 = 2. A tween of one frame has no halfway point,
        // as frames / 2 is 0.
        if (frames > 1) Assert.Equal(4f * (frames / 2) / frames, Read(kind, obj), 3);
        // Stops one frame short of the end: 30 + 29 = 59 of 60, or none at all for a single frame.
        Run(world, frames - frames / 2 - 1);
        Assert.Empty(done);
        Assert.True(tween.IsActive);
        // The first of these frames ends the tween. The rest would reveal a second callback or a
        // value that drifts from the goal.
        Run(world, 60);

        Assert.Equal(new long[] { frames }, done);
        Assert.Equal(4f, Read(kind, obj));
        Assert.False(tween.IsActive);
        Assert.Equal(3f, obj.LocalPosition.Z);   // only the tweened part moved
    }

    [Fact]
    public void The_default_easing_slows_towards_the_end()
    {
        var (world, obj) = Scene();
        world.Tweens.LocalMoveY(obj, 140f, 1f);

        // Frame 30 of 60 is t = 0.5, and 1 − (1 − 0.5)² = 0.75, which of 140 is 105.
        Run(world, 30);

        Assert.Equal(105f, obj.LocalPosition.Y, 2);   // out-quad: three quarters of the way at half time
    }

    [Fact]
    public void A_world_move_of_a_child_ends_at_the_world_point_and_snapping_keeps_whole_units()
    {
        var (world, parent) = Scene();
        // Under this parent the world goal (0, 7, 0) is (−5, 3.5, 0) in local terms. Snapping the
        // local position would miss it, so the rounding has to be done on world coordinates.
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var child = new SceneObject("child");
        // Keeps the child's local pose, so it takes on the parent's offset and has a way to go in
        // X as well as Y.
        child.SetParent(parent, keepWorldPose: false);
        var seen = new List<Vector3>();
        world.Tweens.Move(child, new Vector3(0f, 7f, 0f), 0.5f, snap: true);

        for (int i = 0; i < 30; i++) { world.Tick(Dt); seen.Add(child.Position); }

        Assert.All(seen, p => Assert.Equal(new Vector3(float.Round(p.X), float.Round(p.Y), float.Round(p.Z)), p));
        Assert.Equal(new Vector3(0f, 7f, 0f), seen[^1]);
        // Whole positions alone would also fit a single jump to the goal; several different ones
        // show that it travelled.
        Assert.True(seen.Distinct().Count() > 3);
    }

    [Fact]
    public void An_overshooting_easing_goes_past_the_goal_on_the_way_and_ends_on_it()
    {
        var (world, obj) = Scene();
        world.Tweens.Scale(obj, new Vector3(2f), 1f).SetEase(Ease.OutBack);
        float highest = 0f;

        // Ten frames more than the tween lasts, so the final value is read after it has ended.
        for (int i = 0; i < 70; i++) { world.Tick(Dt); highest = float.Max(highest, obj.LocalScale.X); }

        Assert.True(highest > 2.05f, $"highest scale {highest}");
        Assert.Equal(new Vector3(2f), obj.LocalScale);
    }

    [Fact]
    public void A_sequence_runs_its_members_in_order_each_from_where_the_last_ended()
    {
        var (world, obj) = Scene();
        var log = new List<string>();
        var seq = world.Tweens.Sequence();
        foreach (var s in new[] { 1.1f, 0.8f, 1.05f, 0.9f, 1f })
        {
            var target = s;
            seq.Append(world.Tweens.Scale(obj, new Vector3(s), 0.1f)
                .OnComplete(() => log.Add($"{target} at {world.Clock.FrameCount}: {obj.LocalScale.X}")));
        }
        seq.OnComplete(() => log.Add($"all at {world.Clock.FrameCount}"));

        // Half of the first member's 6 frames: 1 + 0.1 × 0.75 = 1.075 with the default easing.
        Run(world, 3);
        Assert.Equal(1.075f, obj.LocalScale.X, 3);   // half the time from 1 to 1.1, eased
        Run(world, 40);

        // Members of 6 frames end in frames 6, 12, 18, 24 and 30. The sequence's own callback
        // comes in the last member's frame, after that member's callback.
        Assert.Equal(new[] { "1.1 at 6: 1.1", "0.8 at 12: 0.8", "1.05 at 18: 1.05", "0.9 at 24: 0.9", "1 at 30: 1", "all at 30" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_delayed_call_in_a_sequence_waits_its_turn()
    {
        var (world, obj) = Scene();
        var log = new List<long>();
        world.Tweens.Sequence()
            .Append(world.Tweens.LocalMoveY(obj, 1f, 0.5f))
            .Append(world.Tweens.DelayedCall(0.25f, () => log.Add(world.Clock.FrameCount)))
            .Append(world.Tweens.LocalMoveY(obj, 0f, 0.5f).OnComplete(() => log.Add(world.Clock.FrameCount)));

        Run(world, 100);

        // The move takes 30 frames, the delay 15 and the second move 30, so the callbacks fall in
        // frames 45 and 75.
        Assert.Equal(new long[] { 45, 75 }, log);
    }

    [Fact]
    public void Real_time_runs_under_time_scale_0_and_scaled_time_stands_still()
    {
        var (world, obj) = Scene();
        world.Clock.TimeScale = 0f;
        var real = new List<long>();
        var scaled = new List<long>();
        // Delayed calls run on real time unless told otherwise, and 2.05 × 60 is frame 123. Tweens
        // are the other way round: they follow scaled time until SetRealTime(true).
        world.Tweens.DelayedCall(2.05f, () => real.Add(world.Clock.FrameCount));
        world.Tweens.DelayedCall(0.5f, () => scaled.Add(world.Clock.FrameCount), realTime: false);
        world.Tweens.LocalMoveY(obj, 5f, 1f).SetRealTime(true);
        var frozen = world.Add(new SceneObject("frozen"));
        world.Tweens.LocalMoveY(frozen, 5f, 1f);

        Run(world, 200);

        Assert.Equal(new long[] { 123 }, real);
        Assert.Empty(scaled);
        Assert.Equal(5f, obj.LocalPosition.Y);
        Assert.Equal(0f, frozen.LocalPosition.Y);
    }

    public static TheoryData<string> GoneCases => new() { "destroyed", "parent destroyed", "destroyed in a sequence" };

    [Theory]
    [MemberData(nameof(GoneCases))]
    public void A_tween_whose_target_is_gone_ends_quietly_without_callbacks(string how)
    {
        var capture = new CaptureSink();
        Log.AddSink(capture);
        try
        {
            var (world, parent) = Scene();
            var obj = new SceneObject("shot");
            obj.SetParent(parent);
            var called = new List<string>();
            var tween = world.Tweens.Move(obj, new Vector3(9f), 1f).OnComplete(() => called.Add("tween"));
            var seq = world.Tweens.Sequence();
            // Used only in the sequence case. In the others it is killed before any frame runs, or
            // its own callback would fill the list that has to stay empty.
            var after = world.Tweens.DelayedCall(0.1f, () => called.Add("after"));
            if (how == "destroyed in a sequence")
                seq.Append(tween).Append(after).OnComplete(() => called.Add("sequence"));
            else
                after.Kill();
            // A third of the way through the one-second move, so the target goes while the tween
            // is under way.
            Run(world, 20);

            world.Destroy(how == "parent destroyed" ? parent : obj);
            // Longer than the 40 frames left of the move and the 6 of the delayed call together,
            // so anything still alive would have called back.
            Run(world, 100);

            Assert.Empty(called);
            Assert.False(tween.IsActive);
            Assert.False(seq.IsActive);
            // Ending quietly means no log line of a level other than Info.
            Assert.DoesNotContain(capture.Lines, l => l.Level != LogLevel.Info);
        }
        finally { Log.RemoveSink(capture); }
    }

    [Fact]
    public void Killing_ends_a_tween_where_it_is_and_killing_with_completion_jumps_to_the_end()
    {
        var (world, obj) = Scene();
        var other = world.Add(new SceneObject("other"));
        var called = new List<string>();
        var stopped = world.Tweens.LocalMoveY(obj, 10f, 1f).OnComplete(() => called.Add("stopped"));
        var finished = world.Tweens.LocalMoveY(other, 10f, 1f).OnComplete(() => called.Add("finished"));
        Run(world, 30);
        // Partway to 10. The killed tween has to leave the object exactly here through the 60
        // frames that follow.
        float where = obj.LocalPosition.Y;

        stopped.Kill();
        finished.Kill(complete: true);
        finished.Kill(complete: true);   // a stale handle is ignored
        Run(world, 60);

        Assert.Equal(where, obj.LocalPosition.Y);
        Assert.Equal(10f, other.LocalPosition.Y);
        Assert.Equal(new[] { "finished" }, called);
        // Killing a tween that has ended does nothing, but adding a callback to one throws, since
        // that callback could never run.
        Assert.Throws<InvalidOperationException>(() => stopped.OnComplete(() => { }));
    }

    [Fact]
    public void Killing_a_sequence_with_completion_finishes_the_members_still_to_come_in_order()
    {
        var (world, obj) = Scene();
        var called = new List<string>();
        var seq = world.Tweens.Sequence()
            .Append(world.Tweens.LocalMoveY(obj, 1f, 1f).OnComplete(() => called.Add("first")))
            .Append(world.Tweens.Scale(obj, new Vector3(3f), 1f).OnComplete(() => called.Add("second")))
            .OnComplete(() => called.Add("sequence"));
        // The first member is under way and the second has not begun, so the kill below has to
        // finish one of each.
        Run(world, 10);

        seq.Kill(complete: true);

        // Completion keeps the order of a normal run, with the sequence's own callback last.
        Assert.Equal(new[] { "first", "second", "sequence" }, called);
        Assert.Equal(1f, obj.LocalPosition.Y);
        Assert.Equal(new Vector3(3f), obj.LocalScale);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var capture = new CaptureSink();
        Log.AddSink(capture);
        try
        {
            var (world, obj) = Scene();
            bool ran = false;
            // Due in the same frame as the scale tween below, frame 6, and created before it, so
            // the exception has to be contained for the other callback to run.
            world.Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("broken callback"));
            world.Tweens.Scale(obj, Vector3.Zero, 0.1f).OnComplete(() => ran = true);

            Run(world, 10);

            Assert.True(ran);
            Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken callback"));
        }
        finally { Log.RemoveSink(capture); }
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_clear_error()
    {
        var (world, obj) = Scene();
        var seq = world.Tweens.Sequence();
        var member = world.Tweens.Scale(obj, Vector3.One, 1f);
        seq.Append(member);
        Run(world, 2);

        Assert.Throws<ArgumentNullException>(() => world.Tweens.Move(null, Vector3.One, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Tweens.Scale(obj, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Tweens.Scale(obj, Vector3.One, float.PositiveInfinity));
        Assert.Throws<ArgumentNullException>(() => world.Tweens.DelayedCall(1f, null));
        // The new sequence is empty and valid, so the refusal comes from the member, which the
        // first sequence already holds.
        Assert.Throws<ArgumentException>(() => world.Tweens.Sequence().Append(member));   // already in one
        // Two frames on its own are enough for a tween to count as begun, after which no sequence
        // takes it.
        var begun = world.Tweens.Scale(obj, Vector3.One, 1f);
        Run(world, 2);
        Assert.Throws<ArgumentException>(() => world.Tweens.Sequence().Append(begun));
    }

    [Fact]
    public void Stepping_steady_tweens_allocates_nothing()
    {
        var world = new World();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 40; i++) objects.Add(world.Add(new SceneObject("thing")));
        int restarts = 0;
        // Declared before it is assigned, so that the lambda can pass itself on. Using the one
        // delegate each time also keeps the restarts from allocating.
        Action again = null;
        // Short tweens that start the next one from their callback reuse pooled storage.
        again = () =>
        {
            restarts++;
            // The goal alternates between 1 and 0, so each restart has a real distance to cover.
            world.Tweens.LocalMoveY(objects[0], restarts % 2, 0.05f).OnComplete(again);
        };
        world.Tweens.Scale(objects[0], Vector3.One, 0.05f).OnComplete(again);
        // Starts at 1 because object 0 belongs to the chain of restarts. At 100 seconds these
        // outlast the 160 frames of the test, and their delayed calls never fire.
        for (int i = 1; i < 40; i++)
        {
            world.Tweens.Move(objects[i], new Vector3(i, 100f, 0f), 100f, snap: i % 2 == 0);
            world.Tweens.Scale(objects[i], new Vector3(2f), 100f).SetEase(Ease.OutBack);
            world.Tweens.LocalMoveY(objects[i], 50f, 100f).SetRealTime(true);
            world.Tweens.DelayedCall(100f, again);
        }
        var seq = world.Tweens.Sequence();
        // Ten members of 3 frames last about 30 frames, so the sequence is over within the 40
        // warm-up frames.
        for (int i = 0; i < 10; i++) seq.Append(world.Tweens.Scale(objects[1], new Vector3(i), 0.05f));
        Run(world, 40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Clock and tweens are stepped directly, which leaves the rest of Tick out of the
            // count.
            world.Clock.Advance(Dt);
            world.Tweens.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // At 3 frames a turn, 160 frames give about 53 restarts. Passing 40 shows that new tweens
        // really were started while nothing was allocated.
        Assert.True(restarts > 40, $"only {restarts} restarts");
    }
}
