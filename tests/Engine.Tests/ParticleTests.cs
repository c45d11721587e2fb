/*
 * Checks how a particle emitter plays, counts, stops and draws its particles over time, stepping a
 * small world at a fixed 60 frames per second. Scene builds a world holding a single emitter, and
 * the tests then tick it with Run for a known number of frames, or with FramesUntilStopped to
 * measure how long it plays. Expected frame counts come from the durations and lifetimes
 * multiplied by 60, plus one where a burst's birth tick counts. The theory data in Lifetimes is
 * shared: Unwatched extends it to compare a watched world with an unwatched one.
 */
using System.Numerics;

namespace Engine.Tests;

public class ParticleTests
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// The settings are applied before the emitter is attached and the object joins the world, so
    /// the emitter is already configured when it is enabled. With active false the object enters
    /// the world switched off, and the emitter waits for SetActive(true).
    /// </summary>
    static (World, ParticleEmitter) Scene(Action<ParticleEmitter> setUp, bool active = true)
    {
        var world = new World();
        var obj = new SceneObject("impact");
        obj.SetActive(active);
        var emitter = new ParticleEmitter();
        setUp(emitter);
        obj.AddComponent(emitter);
        world.Add(obj);
        return (world, emitter);
    }

    static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>
    /// Counts ticks until IsPlaying turns false, and gives 0 for an emitter that has already
    /// stopped. The limit of 10,000 turns an emitter that never stops into a failed count instead
    /// of a hung test run.
    /// </summary>
    static int FramesUntilStopped(World world, ParticleEmitter e)
    {
        int n = 0;
        while (e.IsPlaying && n < 10_000)
        {
            world.Tick(Frame);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Particles are born at age 0 during a tick and age from the next one. So a 0.5 s burst takes
    /// 1 + 30 = 31 frames, while a rate of 60 over 1 s has its last birth on tick 60 and ends at 60
    /// + 30 = 90. In the third case the particle is gone early and the duration decides: 0.8 × 60 =
    /// 48.
    /// </summary>
    public static TheoryData<string, Action<ParticleEmitter>, int> Lifetimes => new()
    {
        // case, settings, frames the emitter plays for
        { "a burst lives one lifetime", e => { e.Count = 10; e.Duration = 0.2f; e.Lifetime = 0.5f; }, 31 },
        { "emission keeps it going past the burst", e => { e.Count = 1; e.Rate = 60; e.Duration = 1f; e.Lifetime = 0.5f; }, 90 },
        { "duration outlasts the particles", e => { e.Count = 1; e.Duration = 0.8f; e.Lifetime = 0.1f; }, 48 },
        { "nothing to send out ends with the duration", e => { e.Count = 0; e.Duration = 0.5f; }, 30 },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void An_emitter_plays_until_its_emission_is_over_and_its_last_particle_dies(string scenario, Action<ParticleEmitter> setUp, int frames)
    {
        var (world, emitter) = Scene(setUp);
        Assert.True(emitter.IsPlaying, "it plays as soon as it is enabled");
        int ran = FramesUntilStopped(world, emitter);
        Assert.True(frames == ran, $"{scenario}: played {ran} frames, not {frames}");
        Assert.Equal(0, emitter.ParticleCount);
    }

    public static TheoryData<string, Action<ParticleEmitter>, int> Unwatched
    {
        // Lifetimes builds a new set on each read, so adding a case here does not leak into the
        // theory that reads Lifetimes directly. The 45 of the added case only sets how long the
        // comparison runs; it is not checked as an exact stopping frame.
        get
        {
            var cases = Lifetimes;
            cases.Add("a full pool drops what it cannot hold", e => { e.MaxParticles = 4; e.Count = 3; e.Rate = 120; e.Duration = 0.3f; e.Lifetime = 0.4f; }, 45);
            return cases;
        }
    }

    // The impact parks itself when its emitter stops: in a simulation nobody watches, that must come on the same frame.
    [Theory]
    [MemberData(nameof(Unwatched))]
    public void An_emitter_nobody_watches_counts_and_stops_as_a_watched_one_without_placing_particles(string scenario, Action<ParticleEmitter> setUp, int frames)
    {
        var (seen, shown) = Scene(setUp);
        var (unseen, counted) = Scene(setUp);
        unseen.Watched = false;
        // Both worlds are compared after every tick, so a stop that comes one frame apart fails at
        // that frame. The two extra frames go past the expected end and show that both stay
        // stopped.
        for (int f = 0; f < frames + 2; f++)
        {
            seen.Tick(Frame);
            unseen.Tick(Frame);
            Assert.True((shown.IsPlaying, shown.ParticleCount) == (counted.IsPlaying, counted.ParticleCount), $"{scenario}, frame {f}");
            // Unwatched particles still exist and are counted, but their position and velocity
            // must keep their default values.
            foreach (var p in counted.Particles) Assert.Equal(default, (p.Position, p.Velocity));
        }
        Assert.False(counted.IsPlaying);
    }

    [Fact]
    public void Reactivating_a_parked_effect_plays_it_again()
    {
        var (world, emitter) = Scene(e => { e.Count = 5; e.Lifetime = 0.2f; e.Duration = 0.1f; }, active: false);
        Assert.False(emitter.IsPlaying);
        emitter.Owner.SetActive(true);
        Assert.True(emitter.IsPlaying);
        Run(world, 3);
        Assert.Equal(5, emitter.ParticleCount);

        // Deactivating clears the particles at once, without a tick in between.
        emitter.Owner.SetActive(false);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Owner.SetActive(true);
        Assert.True(emitter.IsPlaying);
        // A full run from the start: one birth tick plus 0.2 × 60 = 12 frames of life. The three
        // frames played before parking must not shorten it.
        Assert.Equal(13, FramesUntilStopped(world, emitter));
    }

    [Fact]
    public void A_looping_emitter_plays_until_stopped_then_lets_its_particles_live_out()
    {
        var (world, emitter) = Scene(e => { e.Loop = true; e.Count = 2; e.Duration = 0.25f; e.Lifetime = 0.5f; });
        Run(world, 600);
        Assert.True(emitter.IsPlaying);
        // Bursts of 2 come every 0.25 s and live 0.5 s, so two or three bursts overlap, depending
        // on where in the cycle the 600 frames end.
        Assert.InRange(emitter.ParticleCount, 2, 6);
        emitter.Stop();
        Assert.True(emitter.IsPlaying, "particles already out still fly");
        // The youngest particle has at most its whole life left, 0.5 × 60 = 30 frames.
        Assert.InRange(FramesUntilStopped(world, emitter), 1, 30);
    }

    [Fact]
    public void Size_and_colour_follow_the_particle_age_and_speed_its_flight()
    {
        var (world, emitter) = Scene(e =>
        {
            e.Count = 1;
            e.Spread = 0f;
            e.Speed = 3f;
            e.Lifetime = 1f;
            e.StartSize = 0.2f;
            e.EndSize = 0.6f;
            e.StartColor = Color.Red;
            e.EndColor = Color.Blue.WithAlpha(0f);
        });
        emitter.Owner.Position = new Vector3(1, 0, 0);
        world.Tick(Frame);
        var born = emitter.Particles[0];
        Assert.Equal(new Vector3(1, 0, 0), born.Position);
        Assert.Equal(Color.Red, born.Color);

        // The first tick only gave birth, so 30 more bring the age to 0.5, half the lifetime. Size
        // is then 0.2 + 0.5 × 0.4 = 0.4, and height is 3 × 0.5 = 1.5, since zero spread sends the
        // particle straight up.
        Run(world, 30);
        var half = emitter.Particles[0];
        Assert.Equal(0.5f, half.Age, 4);
        Assert.Equal(0.4f, half.Size, 4);
        AssertColor(new Color(0.5f, 0, 0.5f, 0.5f), half.Color);
        Assert.Equal(1f, half.Position.X, 4);
        Assert.Equal(1.5f, half.Position.Y, 4);
    }

    [Fact]
    public void The_pool_caps_the_particles_alive()
    {
        // A rate of 600 asks for ten particles a frame on top of the burst of 5, so the pool of 8
        // fills quickly. No particle dies within 20 frames, as each lives for 60.
        var (world, emitter) = Scene(e => { e.MaxParticles = 8; e.Count = 5; e.Rate = 600; e.Duration = 1f; e.Lifetime = 1f; });
        Run(world, 20);
        Assert.Equal(8, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_stand_still_while_time_is_stopped()
    {
        var (world, emitter) = Scene(e => { e.Count = 3; e.Lifetime = 0.5f; e.Duration = 0.1f; });
        // One tick at normal speed lets the burst out before the clock stops. The 120 frames that
        // follow would otherwise outlast the 0.5 s lifetime four times over.
        world.Tick(Frame);
        world.Clock.TimeScale = 0f;
        Run(world, 120);
        Assert.True(emitter.IsPlaying);
        Assert.Equal(0f, emitter.Particles[0].Age);
    }

    [Fact]
    public void The_same_seed_sends_particles_the_same_way()
    {
        // Each call builds a fresh world and emitter with the seed left at its default, so equal
        // results mean that the directions depend on the seed alone.
        Vector3[] Flight()
        {
            var (world, emitter) = Scene(e => { e.Count = 6; e.Spread = 90f; e.Lifetime = 2f; });
            Run(world, 10);
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var first = Flight();
        Assert.Equal(first, Flight());
        // Guards against a trivial match in which all six particles fly the same way.
        Assert.Equal(6, first.Distinct().Count());
        // Within 90 degrees of up, nothing heads down.
        Assert.All(first, p => Assert.True(p.Y >= 0));
    }

    static void AssertColor(Color expected, Color actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) < 1e-3 && Math.Abs(expected.G - actual.G) < 1e-3
            && Math.Abs(expected.B - actual.B) < 1e-3 && Math.Abs(expected.A - actual.A) < 1e-3, $"expected {expected}, got {actual}");
    }
}
