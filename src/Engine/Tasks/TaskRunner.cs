namespace Engine;

public sealed class TaskRunner
{
    readonly World world;
    public TaskRunner(World world) { this.world = world; }
    internal void Step() { }
    internal void StopAll(Component owner) { }
}
