using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The looks of the shots and their impacts: a glowing core in a see-through halo that leaves a
/// trail of sparks, and a burst of sparks where it lands. Both grow and change colour with the
/// grade (fire at grade 1, through green, ice and arcane, to white heat at grade 10), in the
/// same colour as the tip of the staff that fires them.
/// </summary>
public static class ShotLook
{
    public const float CoreSize = 0.18f;
    public const float CorePerGrade = 0.018f;
    public const float HaloScale = 1.9f;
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
    /// <summary>The burst goes out in the first frame; this only has to be shorter than a frame or two.</summary>
    const float BurstSeconds = 0.02f;

    /// <summary>Diameter of a shot's core, in the units of the figures.</summary>
    public static float ShotSize(int grade) => CoreSize + CorePerGrade * (grade - 1);

    /// <summary>Adds the shot's look under the root: children "Core", "Halo" and "Trail".</summary>
    public static void BuildShot(SceneObject root, int grade)
    {
        ArgumentNullException.ThrowIfNull(root);
        LookPalette.CheckGrade(grade, nameof(grade));
        float size = ShotSize(grade);
        Child(root, "Core", Vector3.One * size).AddComponent(new MeshView { Shape = MeshShape.Sphere, Material = LookPalette.Glow(grade) });
        Child(root, "Halo", Vector3.One * (size * HaloScale)).AddComponent(new MeshView { Shape = MeshShape.Sphere, Material = LookPalette.Halo(grade) });

        // Sparks hang where they were shed, so the shot's flight draws the trail.
        var color = LookPalette.GlowColor(grade);
        float life = TrailLifetime;
        float rate = TrailRate + TrailRatePerGrade * grade;
        Child(root, "Trail", Vector3.One).AddComponent(new ParticleEmitter
        {
            Loop = true,
            Duration = 1f,
            Count = 0,
            Rate = rate,
            Lifetime = life,
            Speed = 0.05f,
            Spread = 180f,
            StartSize = size * 0.8f,
            EndSize = 0f,
            StartColor = color,
            EndColor = color.WithAlpha(0f),
            MaxParticles = (int)Math.Ceiling(rate * life) + 2,
        });
    }

    /// <summary>
    /// Adds the impact's look under the root: a child "Effects" whose emitter throws one burst of
    /// sparks each time it is enabled and has stopped playing within <see cref="ImpactLifetime"/>
    /// and a frame or two.
    /// </summary>
    public static void BuildImpact(SceneObject root, int grade)
    {
        ArgumentNullException.ThrowIfNull(root);
        LookPalette.CheckGrade(grade, nameof(grade));
        var color = LookPalette.GlowColor(grade);
        int sparks = ImpactSparks + ImpactSparksPerGrade * grade;
        Child(root, "Effects", Vector3.One).AddComponent(new ParticleEmitter
        {
            Loop = false,
            Duration = BurstSeconds,
            Count = sparks,
            Rate = 0f,
            Lifetime = ImpactLifetime,
            Speed = ImpactSpeed + ImpactSpeedPerGrade * grade,
            Spread = 180f,
            StartSize = ImpactSparkSize + ImpactSparkSizePerGrade * grade,
            EndSize = 0f,
            StartColor = Color.Lerp(color, Color.White, 0.35f),
            EndColor = color.WithAlpha(0f),
            Gravity = new Vector3(0f, -2f, 0f),
            MaxParticles = sparks,
        });
    }

    static SceneObject Child(SceneObject root, string name, Vector3 scale)
    {
        var child = new SceneObject(name) { LocalScale = scale };
        child.SetParent(root, keepWorldPose: false);
        return child;
    }
}
