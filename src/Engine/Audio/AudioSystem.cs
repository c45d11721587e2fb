namespace Engine;

public sealed class AudioSystem
{
    readonly World world;
    public AudioSystem(World world) { this.world = world; }
    internal void Step() { }
}
