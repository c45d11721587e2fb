namespace Engine;

/// <summary>
/// Names one run of a resumable task. The task's storage is reused after it ends, so a handle
/// remembers which run it names: once that run is over, the handle stops matching anything.
/// </summary>
public readonly struct TaskHandle
{
    internal readonly RunningTask Task;
    internal readonly int Run;

    internal TaskHandle(RunningTask task, int run) { Task = task; Run = run; }

    /// <summary>The task has not yet ended, been stopped, or lost its owner.</summary>
    public bool IsRunning => Task != null && Task.Run == Run && Task.Alive;
}
