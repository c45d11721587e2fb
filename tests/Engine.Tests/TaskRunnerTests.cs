/*
 * Checks how the engine's World runs coroutine tasks and delayed calls for a component. Scene
 * builds a world holding one Worker, whose routines write down what they did and in which frame; a
 * test starts them, steps the world with Run and compares the notes. StartTask takes the first
 * step at once, in frame 0, and each Tick then moves the clock on one frame, which is where the
 * expected frame numbers and step counts come from. The cases cover waits, nesting, stopping,
 * owners that go away, failures, refused calls and, last, stepping without allocation.
 */
using System.Collections;

namespace Engine.Tests;

public class TaskRunnerTests
{
    /// <summary>
    /// At this step 60 frames make one second, so a wait of s seconds at time scale 1 is over in
    /// frame 60 × s.
    /// </summary>
    const float Dt = 1f / 60f;

    sealed class Worker : Component
    {
        public readonly List<string> Notes = new();
        public readonly List<long> PingFrames = new();
        public bool PingAgain;
        long Frame => World.Clock.FrameCount;

        /// <summary>
        /// Reached by name through CallLater, in places by the literal "Ping", so renaming it
        /// breaks those calls at run time and not at compile time.
        /// </summary>
        void Ping()
        {
            PingFrames.Add(Frame);
            // Arms itself again from inside its own call, which gives the allocation test a
            // delayed call that never runs out.
            if (PingAgain) CallLater(nameof(Ping), 0.1f);
        }

        public IEnumerator WaitThenNote(Wait wait)
        {
            Notes.Add($"begin {Frame}");
            yield return wait;
            Notes.Add($"resumed {Frame}");
        }

        /// <summary>
        /// Notes one step when started and one per frame after that, so n frames give n + 1 steps.
        /// "finally" appears only when the runner ends the routine from outside.
        /// </summary>
        public IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    Notes.Add("step");
                    yield return null;
                }
            }
            finally { Notes.Add("finally"); }
        }

        /// <summary>
        /// Inner takes one frame each time. The closing wait of 100 frames keeps this routine alive
        /// throughout the short tests that use it.
        /// </summary>
        public IEnumerator Outer()
        {
            try
            {
                Notes.Add($"outer {Frame}");
                yield return Inner();
                Notes.Add($"outer again {Frame}");
                yield return Inner();
                yield return Wait.Frames(100);
            }
            finally { Notes.Add("outer finally"); }
        }

        IEnumerator Inner()
        {
            try
            {
                Notes.Add($"inner {Frame}");
                yield return null;
                Notes.Add($"inner end {Frame}");
            }
            finally { Notes.Add("inner finally"); }
        }
    }

    /// <summary>
    /// The object is in the world before any task starts; a component outside a world is refused
    /// one.
    /// </summary>
    static (World world, SceneObject obj, Worker worker) Scene()
    {
        var world = new World();
        var obj = new SceneObject("worker");
        var worker = obj.AddComponent<Worker>();
        world.Add(obj);
        return (world, obj, worker);
    }

    static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Tick(Dt);
    }

    /// <summary>
    /// Scaled waits last seconds × 60 / scale frames: 1 second at 0.5 takes 120 frames, and at 0 it
    /// never ends. Real waits ignore the scale, so 0.5 at scale 2 still takes 30. A wait of 0
    /// seconds goes on in the next frame, just as a null does.
    /// </summary>
    public static TheoryData<string, float, string> WaitCases => new()
    {
        // wait, time scale, the frame the task goes on in (never: "-")
        { "null", 1f, "1" },
        { "frames 3", 1f, "3" },
        { "seconds 0", 1f, "1" },
        { "seconds 1", 1f, "60" },
        { "seconds 1", 0.5f, "120" },
        { "seconds 1", 0f, "-" },
        { "real 1", 0f, "60" },
        { "real 0.5", 2f, "30" },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void A_task_goes_on_when_its_wait_is_over(string wait, float timeScale, string frame)
    {
        var (world, _, worker) = Scene();
        world.Clock.TimeScale = timeScale;
        var parts = wait.Split(' ');
        // "null" has no second part, so parts[1] is read only in the other arms.
        Wait w = parts[0] switch
        {
            "null" => null,
            "frames" => Wait.Frames(int.Parse(parts[1])),
            "seconds" => Wait.Seconds(float.Parse(parts[1])),
            _ => Wait.RealSeconds(float.Parse(parts[1])),
        };

        var handle = worker.StartTask(worker.WaitThenNote(w));
        // Well past the longest finite case, 120 frames, so a task still running after this is one
        // that waits for ever.
        Run(world, 200);

        var expected = frame == "-" ? new[] { "begin 0" } : new[] { "begin 0", $"resumed {frame}" };
        Assert.Equal(expected, worker.Notes);
        Assert.Equal(frame == "-", handle.IsRunning);
    }

    [Fact]
    public void A_yielded_routine_runs_to_its_end_before_the_one_that_yielded_it()
    {
        var (world, _, worker) = Scene();

        worker.StartTask(worker.Outer());
        Run(world, 3);

        // When Inner ends, Outer goes on within the same frame and starts the next Inner there,
        // hence three notes after "inner finally" share frame 1 with it or follow at once. There
        // is no "outer finally", as Outer is in its long wait by frame 2.
        Assert.Equal(new[]
        {
            "outer 0", "inner 0",
            "inner end 1", "inner finally", "outer again 1", "inner 1",
            "inner end 2", "inner finally",
        }, worker.Notes);
    }

    [Fact]
    public void Stopping_a_task_inside_nested_routines_runs_their_finally_blocks_innermost_first()
    {
        var (world, _, worker) = Scene();
        var handle = worker.StartTask(worker.Outer());
        // Drops the notes of the first step, so what remains comes from the stop alone.
        worker.Notes.Clear();

        worker.StopTask(handle);
        Run(world, 3);

        Assert.Equal(new[] { "inner finally", "outer finally" }, worker.Notes);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Three steps are the one at the start and one for each of the two frames run before the owner
    /// goes. Switching the owner back on in the same frame does not bring its tasks back.
    /// </summary>
    public static TheoryData<string, int> OwnerEnds => new()
    {
        // how the owner goes, steps the task took in all
        { "destroy object", 3 },
        // a component alone goes at the end of the frame, after its tasks have stepped once more
        { "destroy component", 4 },
        { "destroy parent", 3 },
        { "disable component", 3 },
        { "deactivate object", 3 },
        { "deactivate parent", 3 },
        { "disable and enable again at once", 3 },
        { "deactivate and activate again at once", 3 },
    };

    [Theory]
    [MemberData(nameof(OwnerEnds))]
    public void Tasks_and_delayed_calls_end_with_their_owner(string how, int steps)
    {
        var world = new World();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("worker");
        obj.SetParent(parent);
        var worker = obj.AddComponent<Worker>();
        world.Add(parent);
        var handle = worker.StartTask(worker.Forever());
        // Due in frame 30, after the owner goes in frame 2 but within the 60 frames run
        // afterwards, so a call that outlived its owner would show up in PingFrames.
        worker.CallLater("Ping", 0.5f);
        Run(world, 2);

        switch (how)
        {
            case "destroy object": world.Destroy(obj); break;
            case "destroy component": world.Destroy(worker); break;
            case "destroy parent": world.Destroy(parent); break;
            case "disable component": worker.Enabled = false; break;
            case "deactivate object": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable and enable again at once": worker.Enabled = false; worker.Enabled = true; break;
            case "deactivate and activate again at once": obj.SetActive(false); obj.SetActive(true); break;
        }
        Run(world, 60);

        // Exactly one "finally", after the last step: the routine is closed once and not stepped
        // again.
        Assert.Equal(Enumerable.Repeat("step", steps).Append("finally"), worker.Notes);
        Assert.False(handle.IsRunning);
        Assert.Empty(worker.PingFrames);
        Assert.Equal(0, world.Tasks.RunningCount);
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_task_that_reuses_its_storage()
    {
        var (world, _, worker) = Scene();
        var first = worker.StartTask(worker.WaitThenNote(null));
        Run(world, 2);   // the first task has ended and its storage is spare

        var second = worker.StartTask(worker.Forever());
        // Must do nothing, though the handle may point at storage that now belongs to the second
        // task. The three steps counted below are one at the start and two from the frames that
        // follow.
        worker.StopTask(first);
        Run(world, 2);

        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Equal(3, worker.Notes.Count(n => n == "step"));
    }

    [Fact]
    public void A_task_that_stops_all_tasks_of_its_owner_ends_itself_without_going_on()
    {
        var (world, _, worker) = Scene();
        IEnumerator StopsItself()
        {
            try
            {
                worker.Notes.Add("once");
                yield return null;
                // Called from within the task's own step in frame 1, while its body is still on
                // the stack.
                worker.StopAllTasks();
                worker.Notes.Add("after stop");
                yield return null;
                worker.Notes.Add("never");
            }
            finally { worker.Notes.Add("finally"); }
        }

        var handle = worker.StartTask(StopsItself());
        Run(world, 5);

        // The step that asked for the stop finishes up to its next yield, then the task ends.
        Assert.Equal(new[] { "once", "after stop", "finally" }, worker.Notes);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_failing_task_is_logged_and_ends_while_the_others_go_on()
    {
        var capture = new CaptureSink();
        // Log is shared by the whole process, so the sink is taken out in the finally even when an
        // assertion fails.
        Log.AddSink(capture);
        try
        {
            var (world, _, worker) = Scene();
            IEnumerator Fails()
            {
                yield return null;
                throw new InvalidOperationException("broken task");
            }
            IEnumerator YieldsANumber()
            {
                // A boxed int is neither null, a Wait nor a nested routine. The task ends there,
                // and the error has to name the type it was given.
                yield return 5;
                worker.Notes.Add("never");
            }
            var failing = worker.StartTask(Fails());
            var odd = worker.StartTask(YieldsANumber());
            worker.StartTask(worker.Forever());
            Run(world, 3);

            Assert.False(failing.IsRunning);
            Assert.False(odd.IsRunning);
            // One step at the start and three from the frames: the failures cost the healthy task
            // none of its turns.
            Assert.Equal(4, worker.Notes.Count(n => n == "step"));
            Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken task"));
            Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Int32"));
        }
        finally { Log.RemoveSink(capture); }
    }

    [Fact]
    public void Tasks_and_delayed_calls_are_refused_to_an_owner_that_cannot_run_them()
    {
        // Three owners that cannot run tasks: one on no object, one whose object is in no world,
        // and one that is disabled.
        var loose = new Worker();
        var detached = new SceneObject("detached").AddComponent<Worker>();
        var (_, _, worker) = Scene();
        worker.Enabled = false;

        Assert.Throws<InvalidOperationException>(() => loose.StartTask(loose.Forever()));
        Assert.Throws<InvalidOperationException>(() => detached.CallLater("Ping", 1f));
        Assert.Throws<InvalidOperationException>(() => worker.StartTask(worker.Forever()));
        // The limits differ: zero seconds is allowed, as the wait cases show, but a wait in frames
        // must be at least 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Frames(0));
    }

    [Fact]
    public void A_delayed_call_runs_the_named_operation_once_after_scaled_seconds()
    {
        var (world, _, worker) = Scene();

        worker.CallLater("Ping", 0.5f);
        Assert.True(worker.IsCallPending("Ping"));
        // Half a second is 30 frames, so frame 29 is the last one in which nothing may have
        // happened. The 100 frames after it would reveal a second call.
        Run(world, 29);
        Assert.Empty(worker.PingFrames);
        Run(world, 100);

        Assert.Equal(new long[] { 30 }, worker.PingFrames);
        Assert.False(worker.IsCallPending("Ping"));
    }

    [Fact]
    public void A_delayed_call_waits_while_the_time_scale_is_0_and_can_be_cancelled()
    {
        var (world, _, worker) = Scene();
        world.Clock.TimeScale = 0f;
        worker.CallLater("Ping", 0f);   // even a zero delay waits for the next frame
        // A second call under the same name, pending beside the first. At time scale 0 its second
        // never passes, so only the zero delay has run by frame 120.
        worker.CallLater("Ping", 1f);
        Run(world, 120);
        Assert.Equal(new long[] { 1 }, worker.PingFrames);

        world.Clock.TimeScale = 1f;
        worker.CancelCallLater("Ping");
        // Twice the 60 frames the cancelled call would have needed now that time moves again.
        Run(world, 120);

        Assert.Equal(new long[] { 1 }, worker.PingFrames);
        Assert.False(worker.IsCallPending("Ping"));
    }

    [Fact]
    public void A_delayed_call_by_an_unknown_name_fails_at_once_naming_it()
    {
        var (_, _, worker) = Scene();

        // The name is looked up when the call is made and not when it falls due, so the mistake
        // surfaces at its source.
        var e = Assert.Throws<ArgumentException>(() => worker.CallLater("Pong", 1f));
        Assert.Contains("'Pong'", e.Message);
        Assert.Contains(nameof(Worker), e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => worker.CallLater("Ping", float.NaN));
    }

    [Fact]
    public void Stepping_steady_tasks_and_delayed_calls_allocates_nothing()
    {
        var world = new World();
        var workers = new List<Worker>();
        for (int i = 0; i < 30; i++)
        {
            var obj = new SceneObject("worker");
            var w = obj.AddComponent<Worker>();
            world.Add(obj);
            // Room is set aside beforehand, because a list growing during the measured frames
            // would count as an allocation.
            w.Notes.Capacity = 10_000;
            w.PingFrames.Capacity = 1000;
            w.PingAgain = true;
            workers.Add(w);
        }
        // Yields the one Wait it was given over and over, so the loop itself creates nothing.
        IEnumerator Loop(Wait wait)
        {
            while (true) yield return wait;
        }
        foreach (var w in workers)
        {
            w.StartTask(w.Forever());
            w.StartTask(Loop(Wait.Seconds(0.1f)));
            w.StartTask(Loop(Wait.RealSeconds(0.05f)));
            w.StartTask(Loop(Wait.Frames(2)));
            w.CallLater("Ping", 0.1f);
        }
        // Short tasks come and go, reusing pooled storage.
        for (int i = 0; i < 10; i++) { workers[0].StartTask(workers[0].WaitThenNote(null)); world.Tick(Dt); }

        // The ten frames above have already filled the pools and compiled the code in use. The
        // counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // The clock and the task runner are driven directly in place of Tick, so the rest of a
            // frame's work stays out of the measurement.
            world.Clock.Advance(Dt);
            world.Tasks.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A call every 6 frames through 10 + 120 frames falls due in frames 6, 12 and so on to
        // 126, which makes 21.
        Assert.Equal(21, workers[5].PingFrames.Count);   // every 0.1 s through 130 frames: the calls really ran
    }
}
