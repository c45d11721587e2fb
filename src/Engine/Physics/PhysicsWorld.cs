namespace Engine;

public sealed class PhysicsWorld
{
    readonly World world;
    public PhysicsWorld(World world) { this.world = world; }
    internal void Step() { }
}
