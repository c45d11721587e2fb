using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The looks of the shots and their impacts, one per side and the same at every grade but for
/// size: the player's shot is a pale blue ball in a light ring trailing light sparks, the enemy's
/// a red shard in a dark rim trailing dark embers; the player's impact bursts in light sparks,
/// the enemy's in larger red embers that darken as they fall. Both looks are built into every shot and impact, and its
/// <see cref="SideLook"/> shows the firing side's each time it is fired. Shots and sparks grow
/// with the grade.
/// </summary>
public static class ShotLook
{
    public const float CoreSize = 0.18f;
    public const float CorePerGrade = 0.018f;
    public const float HaloScale = 1.9f;
    /// <summary>The enemy's shard, turned onto a corner, and its dark rim around it.</summary>
    public const float ShardScale = 0.8f;
    public const float RimScale = 1.45f;
    public const float TrailLifetime = 0.25f;
    public const float TrailRate = 30f;
    public const float TrailRatePerGrade = 3f;
    public const int ImpactSparks = 14;
    public const int ImpactSparksPerGrade = 2;
    public const float ImpactSpeed = 1.2f;
    public const float ImpactSpeedPerGrade = 0.12f;
    public const float ImpactLifetime = 0.4f;
    public const float ImpactSparkSize = 0.09f;
    public const float ImpactSparkSizePerGrade = 0.012f;
    /// <summary>The enemy's embers are larger and slower than the player's sparks.</summary>
    public const float EmberSize = 1.3f;
    public const float EmberSpeed = 0.7f;
    /// <summary>The burst goes out in the first frame; this only has to be shorter than a frame or two.</summary>
    const float BurstSeconds = 0.02f;
    static readonly Vector3 OnCorner = new(45f, 0f, 45f);
    static readonly Color Ember = new(0.35f, 0.05f, 0.04f);

    /// <summary>Diameter of a shot's core, in the units of the figures.</summary>
    public static float ShotSize(int grade) => CoreSize + CorePerGrade * (grade - 1);

    /// <summary>
    /// Adds the shot's looks under the root: the player's "Core" and "Halo", the enemy's "Shard"
    /// and "Rim", the "Trail" of both, and the <see cref="SideLook"/> that chooses (the player's at first).
    /// </summary>
    public static SideLook BuildShot(SceneObject root, int grade)
    {
        ArgumentNullException.ThrowIfNull(root);
        LookPalette.CheckGrade(grade, nameof(grade));
        float size = ShotSize(grade);
        var core = View(Child(root, "Core", Vector3.One * size), MeshShape.Sphere, LookPalette.PlayerShot);
        var halo = View(Child(root, "Halo", Vector3.One * (size * HaloScale)), MeshShape.Sphere, LookPalette.PlayerShotRing);
        var shard = View(Child(root, "Shard", Vector3.One * (size * ShardScale), OnCorner), MeshShape.Box, LookPalette.EnemyShot);
        var rim = View(Child(root, "Rim", Vector3.One * (size * ShardScale * RimScale), OnCorner), MeshShape.Box, LookPalette.EnemyShotRim);

        // Sparks hang where they were shed, so the shot's flight draws the trail.
        float life = TrailLifetime;
        float rate = TrailRate + TrailRatePerGrade * grade;
        var trail = (ParticleEmitter)Child(root, "Trail", Vector3.One).AddComponent(new ParticleEmitter
        {
            Loop = true,
            Duration = 1f,
            Count = 0,
            Rate = rate,
            Lifetime = life,
            Speed = 0.05f,
            Spread = 180f,
            MaxParticles = (int)Math.Ceiling(rate * life) + 2,
        });
        var light = LookPalette.PlayerShotColor;
        var look = (SideLook)root.AddComponent(new SideLook
        {
            PlayerParts = new[] { core, halo },
            EnemyParts = new[] { shard, rim },
            Sparks = trail,
            PlayerSparks = new SparkStyle(Color.Lerp(light, Color.White, 0.4f), light.WithAlpha(0f), size * 0.8f, trail.Speed),
            EnemySparks = new SparkStyle(Ember, Ember.WithAlpha(0f), size * 0.8f * EmberSize, trail.Speed),
        });
        look.Show(ChessType.Player);
        return look;
    }

    /// <summary>
    /// Adds the impact's look under the root: a child "Effects" whose emitter throws one burst of
    /// sparks each time it is enabled and has stopped playing within <see cref="ImpactLifetime"/>
    /// and a frame or two, and the <see cref="SideLook"/> that colours them (the player's at first).
    /// </summary>
    public static SideLook BuildImpact(SceneObject root, int grade)
    {
        ArgumentNullException.ThrowIfNull(root);
        LookPalette.CheckGrade(grade, nameof(grade));
        int sparks = ImpactSparks + ImpactSparksPerGrade * grade;
        float size = ImpactSparkSize + ImpactSparkSizePerGrade * grade;
        float speed = ImpactSpeed + ImpactSpeedPerGrade * grade;
        var emitter = (ParticleEmitter)Child(root, "Effects", Vector3.One).AddComponent(new ParticleEmitter
        {
            Loop = false,
            Duration = BurstSeconds,
            Count = sparks,
            Rate = 0f,
            Lifetime = ImpactLifetime,
            Spread = 180f,
            EndSize = 0f,
            Gravity = new Vector3(0f, -2f, 0f),
            MaxParticles = sparks,
        });
        var light = LookPalette.PlayerShotColor;
        var red = LookPalette.EnemyShotColor;
        var look = (SideLook)root.AddComponent(new SideLook
        {
            Sparks = emitter,
            PlayerSparks = new SparkStyle(Color.Lerp(light, Color.White, 0.5f), light.WithAlpha(0f), size, speed),
            EnemySparks = new SparkStyle(red, Ember.WithAlpha(0f), size * EmberSize, speed * EmberSpeed),
        });
        look.Show(ChessType.Player);
        return look;
    }

    static MeshView View(SceneObject obj, MeshShape shape, Material material) =>
        (MeshView)obj.AddComponent(new MeshView { Shape = shape, Material = material });

    static SceneObject Child(SceneObject root, string name, Vector3 scale, Vector3 degrees = default)
    {
        var child = new SceneObject(name) { LocalScale = scale, LocalEulerAngles = degrees };
        child.SetParent(root, keepWorldPose: false);
        return child;
    }
}
