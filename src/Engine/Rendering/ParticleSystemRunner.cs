namespace Engine;

public sealed class ParticleSystemRunner
{
    readonly World world;
    public ParticleSystemRunner(World world) { this.world = world; }
    internal void Step() { }
}
