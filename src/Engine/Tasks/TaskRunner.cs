using System.Collections;

namespace Engine;

/// <summary>
/// Runs the resumable tasks and delayed calls of components, once per frame after the per-frame
/// hooks. A task ends when its routine ends, when it is stopped, or with its owner: as soon as the
/// owner is disabled or its object deactivated (coming back at once does not revive it), or when
/// either is destroyed. Task storage is pooled.
/// </summary>
public sealed class TaskRunner
{
    // Waits in seconds end within this much of their time, so that 60 steps of 1/60 s make 1 s.
    const double Tolerance = 1e-5;

    readonly World world;
    readonly List<RunningTask> tasks = new();
    readonly Stack<RunningTask> spare = new();
    readonly CallLaterQueue calls;

    public TaskRunner(World world)
    {
        this.world = world;
        calls = new CallLaterQueue(world.Clock);
    }

    internal CallLaterQueue Calls => calls;

    /// <summary>Tasks not yet ended, for diagnostics and tests.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tasks.Count; i++)
                if (tasks[i].Alive) n++;
            return n;
        }
    }

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"{owner} cannot start a task: it is disabled, destroyed or its object is inactive.");
        var task = spare.Count > 0 ? spare.Pop() : new RunningTask();
        task.Owner = owner;
        task.Routines.Add(routine);
        var handle = new TaskHandle(task, task.Run);
        // Listed before its first step, so that a StopAllTasks inside that step finds it.
        tasks.Add(task);
        Resume(task);
        return handle;
    }

    internal void Stop(Component owner, TaskHandle handle)
    {
        if (!handle.IsRunning) return;
        if (handle.Task.Owner != owner)
            throw new ArgumentException($"{owner} cannot stop a task of {handle.Task.Owner}.", nameof(handle));
        End(handle.Task);
    }

    internal void StopTasks(Component owner)
    {
        for (int i = 0; i < tasks.Count; i++)
            if (tasks[i].Owner == owner) End(tasks[i]);
    }

    /// <summary>Ends every task and delayed call of the component; the world calls it on destruction.</summary>
    internal void StopAll(Component owner)
    {
        StopTasks(owner);
        calls.CancelAll(owner);
    }

    internal void Step()
    {
        var clock = world.Clock;
        int n = tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tasks[i];
            if (!t.Alive) continue;
            if (!t.Owner.IsActiveAndEnabled) { End(t); continue; }
            if (clock.FrameCount < t.ResumeFrame) continue;
            if (t.WaitKind == Wait.Kind.Seconds && clock.Time < t.ResumeTime - Tolerance) continue;
            if (t.WaitKind == Wait.Kind.RealSeconds && clock.UnscaledTime < t.ResumeTime - Tolerance) continue;
            Resume(t);
        }
        Compact();
        calls.Step();
    }

    /// <summary>Runs the task up to its next wait, through nested routines.</summary>
    void Resume(RunningTask t)
    {
        while (true)
        {
            var top = t.Routines[^1];
            bool more;
            t.Executing = true;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                t.Executing = false;
                Log.Error($"A task of {t.Owner} failed: {e}");
                End(t);
                return;
            }
            t.Executing = false;
            if (t.StopRequested) { End(t); return; }
            if (!more)
            {
                t.Routines.RemoveAt(t.Routines.Count - 1);
                (top as IDisposable)?.Dispose();
                if (t.Routines.Count == 0) { End(t); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    WaitFor(t, Wait.Kind.Frames, 1);
                    return;
                case Wait w:
                    WaitFor(t, w.WaitKind, w.Amount);
                    return;
                case IEnumerator nested:
                    t.Routines.Add(nested);
                    continue;
                default:
                    Log.Error($"A task of {t.Owner} yielded {top.Current.GetType().Name}; a task yields null, a Wait or another IEnumerator. The task ends.");
                    End(t);
                    return;
            }
        }
    }

    void WaitFor(RunningTask t, Wait.Kind kind, float amount)
    {
        var clock = world.Clock;
        t.WaitKind = kind;
        t.ResumeFrame = clock.FrameCount + (kind == Wait.Kind.Frames ? (long)amount : 1);
        t.ResumeTime = kind == Wait.Kind.RealSeconds ? clock.UnscaledTime + amount : clock.Time + amount;
    }

    void End(RunningTask t)
    {
        if (t.Owner == null) return;
        if (t.Executing) { t.StopRequested = true; return; }
        // Innermost first, so that finally blocks run in the order they were entered.
        for (int i = t.Routines.Count - 1; i >= 0; i--)
        {
            try { (t.Routines[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"A task of {t.Owner} failed while ending: {e}"); }
        }
        t.Routines.Clear();
        t.Owner = null;
        t.StopRequested = false;
        t.Run++;
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.Alive || t.Executing) tasks[kept++] = t;
            else spare.Push(t);
        }
        tasks.RemoveRange(kept, tasks.Count - kept);
    }
}
