namespace Engine;

public sealed class AnimationSystem
{
    readonly World world;
    public AnimationSystem(World world) { this.world = world; }
    internal void Step() { }
}
