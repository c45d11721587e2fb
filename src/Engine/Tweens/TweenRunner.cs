namespace Engine;

public sealed class TweenRunner
{
    readonly World world;
    public TweenRunner(World world) { this.world = world; }
    internal void Step() { }
}
