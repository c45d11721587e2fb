namespace Engine;

public sealed class NavigationSystem
{
    readonly World world;
    public NavigationSystem(World world) { this.world = world; }
    internal void Step() { }
}
