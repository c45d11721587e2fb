namespace Engine;

public sealed class UiSystem
{
    readonly World world;
    public UiSystem(World world) { this.world = world; }
    internal void RoutePointer() { }
}
