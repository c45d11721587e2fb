namespace Engine;

public sealed class PanelManager
{
    readonly World world;
    public PanelManager(World world) { this.world = world; }
}
