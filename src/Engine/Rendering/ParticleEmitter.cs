using System.Numerics;

namespace Engine;

/// <summary>
/// A simple emitter that plays whenever it becomes enabled: a burst of <see cref="Count"/> particles
/// at the start (of every cycle, when looping) and <see cref="Rate"/> a second for
/// <see cref="Duration"/> seconds, sent out from the object's position along its up direction within
/// <see cref="Spread"/> degrees. It plays until the emission is over and the last particle has died.
/// Particles live in a fixed pool of <see cref="MaxParticles"/>; emission beyond it is dropped.
/// </summary>
public sealed class ParticleEmitter : Component
{
    // Ages and durations that are a whole number of frames end on that frame, not one later.
    const float EndTolerance = 1e-5f;

    Particle[] pool;
    int alive;
    float elapsed;
    float rateCarry;
    bool emitting;
    bool burstPending;
    int maxParticles = 64;

    internal int RunnerIndex = -1;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Particles sent out at once when a cycle starts.</summary>
    public int Count { get; set; } = 10;
    /// <summary>Particles a second while the cycle lasts.</summary>
    public float Rate { get; set; }
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Starting speed in units a second.</summary>
    public float Speed { get; set; } = 1f;
    public float StartSize { get; set; } = 0.1f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Acceleration in world units a second squared, e.g. (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Half-angle in degrees of the cone around the object's up direction; 180 sends particles every way.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Size of the particle pool; a change takes effect at the next play.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(1, value);
    }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => alive;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => pool == null ? ReadOnlySpan<Particle>.Empty : pool.AsSpan(0, alive);

    /// <summary>Starts over: clears the particles and begins a new cycle with its burst.</summary>
    public void Play()
    {
        if (pool == null || pool.Length != maxParticles) pool = new Particle[maxParticles];
        alive = 0;
        elapsed = 0f;
        rateCarry = 0f;
        emitting = true;
        burstPending = true;
        IsPlaying = true;
    }

    /// <summary>Ends the emission; the particles out already live out their lives.</summary>
    public void Stop()
    {
        emitting = false;
        burstPending = false;
        if (alive == 0) IsPlaying = false;
    }

    protected internal override void OnEnable()
    {
        World.Particles.Add(this);
        Play();
    }

    protected internal override void OnDisable()
    {
        World?.Particles.Remove(this);
        emitting = false;
        burstPending = false;
        alive = 0;
        IsPlaying = false;
    }

    /// <param name="watched">Something shows the particles: they move and change; otherwise only their ages and number are kept, which is all that decides when the emitter stops playing.</param>
    internal void Advance(float dt, ParticleSystemRunner random, bool watched)
    {
        if (!IsPlaying) return;
        if (watched) Age(dt);
        else AgeUnseen(dt);
        if (emitting) Emit(dt, watched ? random : null);
        if (!emitting && alive == 0) IsPlaying = false;
    }

    // The ages alone, dying on the same frames as in Age.
    void AgeUnseen(float dt)
    {
        float life = Math.Max(Lifetime, 0f);
        var particles = pool;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= life - EndTolerance)
            {
                particles[i] = particles[--alive];
                i--;
            }
        }
    }

    void Age(float dt)
    {
        float life = Math.Max(Lifetime, 0f);
        // The settings are read once for the whole pool, not once a particle.
        var fall = Gravity * dt;
        float startSize = StartSize, sizeChange = EndSize - StartSize;
        Color startColor = StartColor, endColor = EndColor;
        var particles = pool;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= life - EndTolerance)
            {
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            float t = p.Age / life;
            p.Size = startSize + sizeChange * t;
            p.Color = Color.Lerp(startColor, endColor, t);
        }
    }

    void Emit(float dt, ParticleSystemRunner random)
    {
        if (burstPending)
        {
            burstPending = false;
            Spawn(Count, random);
        }
        float duration = Math.Max(Duration, 0f);
        float window = Loop ? dt : Math.Clamp(duration - elapsed, 0f, dt);
        rateCarry += Math.Max(Rate, 0f) * window;
        int n = (int)rateCarry;
        rateCarry -= n;
        Spawn(n, random);

        elapsed += dt;
        if (elapsed < duration - EndTolerance) return;
        if (!Loop)
        {
            emitting = false;
            return;
        }
        if (duration <= 0f) return;
        while (elapsed >= duration - EndTolerance)
        {
            elapsed -= duration;
            Spawn(Count, random);
        }
    }

    /// <param name="random">Null when nobody watches: the particles are counted, not placed.</param>
    void Spawn(int n, ParticleSystemRunner random)
    {
        if (n <= 0 || alive >= pool.Length) return;
        if (random == null)
        {
            for (int k = 0; k < n && alive < pool.Length; k++) pool[alive++] = default;
            return;
        }
        var origin = Owner.Position;
        var rotation = Owner.Rotation;
        float cosSpread = (float)Math.Cos(Math.Clamp(Spread, 0f, 180f) * (Math.PI / 180));
        for (int k = 0; k < n && alive < pool.Length; k++)
        {
            // Uniform over the cap of the unit sphere within the spread around +y.
            float cosTheta = 1f - random.NextFloat() * (1f - cosSpread);
            float sinTheta = (float)Math.Sqrt(Math.Max(0f, 1f - cosTheta * cosTheta));
            double phi = random.NextFloat() * 2 * Math.PI;
            var local = new Vector3(sinTheta * (float)Math.Cos(phi), cosTheta, sinTheta * (float)Math.Sin(phi));
            pool[alive++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * Speed,
                Age = 0f,
                Size = StartSize,
                Color = StartColor,
            };
        }
    }
}
