namespace Engine;

/// <summary>
/// Moves the particles of every enabled emitter once per frame, in scaled seconds, drawing all
/// randomness from one seeded source so that a run replays the same.
/// </summary>
public sealed class ParticleSystemRunner
{
    public const uint DefaultSeed = 0x2545F491;

    readonly World world;
    // Room for every shot and impact of a busy battle, switched on and off as they fly.
    readonly List<ParticleEmitter> emitters = new(256);
    uint state = DefaultSeed;
    uint seed = DefaultSeed;

    public ParticleSystemRunner(World world) { this.world = world; }

    /// <summary>Restarts the random source; 0 is taken as the default seed.</summary>
    public uint Seed
    {
        get => seed;
        set
        {
            seed = value == 0 ? DefaultSeed : value;
            state = seed;
        }
    }

    /// <summary>The enabled emitters; read them with an index loop.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    internal void Add(ParticleEmitter e)
    {
        if (e.RunnerIndex >= 0) return;
        e.RunnerIndex = emitters.Count;
        emitters.Add(e);
    }

    internal void Remove(ParticleEmitter e)
    {
        int i = e.RunnerIndex;
        if (i < 0) return;
        int last = emitters.Count - 1;
        emitters[i] = emitters[last];
        emitters[i].RunnerIndex = i;
        emitters.RemoveAt(last);
        e.RunnerIndex = -1;
    }

    internal void Step()
    {
        float dt = world.Clock.DeltaTime;
        bool watched = world.Watched;
        for (int i = 0; i < emitters.Count; i++) emitters[i].Advance(dt, this, watched);
    }

    /// <summary>A number from 0 (included) to 1 (excluded), xorshift.</summary>
    internal float NextFloat()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / (1 << 24));
    }
}
