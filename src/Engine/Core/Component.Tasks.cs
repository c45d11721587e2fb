using System.Collections;

namespace Engine;

// Resumable tasks and delayed calls owned by a component. Both end with their owner: when it is
// disabled, its object deactivated, or either destroyed.
public abstract partial class Component
{
    /// <summary>
    /// Starts a resumable task. Its first step runs at once, up to its first yield; then it goes on
    /// once per frame after the per-frame hooks. Yield null for a frame, a <see cref="Wait"/>, or
    /// another IEnumerator to run that to its end first.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine) => RunnerOrThrow().Start(this, routine);

    /// <summary>Stops the task if it still runs; a stale handle is ignored.</summary>
    public void StopTask(TaskHandle handle) => World?.Tasks.Stop(this, handle);

    /// <summary>Stops every task of this component; its delayed calls stay.</summary>
    public void StopAllTasks() => World?.Tasks.StopTasks(this);

    /// <summary>
    /// Calls this component's parameterless operation of that name after the scaled seconds. The
    /// name is checked now: an unknown one is an error here, not when it would be due.
    /// </summary>
    public void CallLater(string methodName, float seconds) => RunnerOrThrow().Calls.Add(this, methodName, seconds);

    /// <summary>Drops every pending call of the operation.</summary>
    public void CancelCallLater(string methodName) => World?.Tasks.Calls.Cancel(this, methodName);

    public bool IsCallPending(string methodName) => World != null && World.Tasks.Calls.IsPending(this, methodName);

    TaskRunner RunnerOrThrow() =>
        World?.Tasks ?? throw new InvalidOperationException($"{this} is not in a world yet; it can start tasks and delayed calls once its object is.");
}
