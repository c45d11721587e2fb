using Engine;

namespace Game;

/// <summary>
/// The colours of the figures, the sides and the shots, made into materials once and shared by every copy.
/// Grades run 1 to 10 and fall into four tiers (1-3, 4-6, 7-9, 10) that change the trim metal;
/// within a tier the cloth colour still steps with every grade.
/// </summary>
internal static class LookPalette
{
    public const int MaxGrade = 10;
    /// <summary>How strongly glowing parts give off their own colour.</summary>
    public const float GlowStrength = 0.9f;
    /// <summary>How strongly shots give off their side's colour.</summary>
    public const float ShotGlow = 0.5f;
    /// <summary>Part of the glow that top-tier trim gives off.</summary>
    public const float RadiantTrimGlow = 0.45f;
    /// <summary>How opaque the light ring round the player's shot is.</summary>
    public const float HaloAlpha = 0.45f;

    // Player cloth climbs from plain linen through greens, blues and violets to white and gold.
    static readonly Color[] PlayerClothColors =
    {
        new(0.62f, 0.58f, 0.50f), new(0.45f, 0.62f, 0.38f), new(0.22f, 0.66f, 0.42f),
        new(0.18f, 0.62f, 0.70f), new(0.22f, 0.45f, 0.86f), new(0.30f, 0.30f, 0.82f),
        new(0.55f, 0.30f, 0.85f), new(0.80f, 0.32f, 0.75f), new(0.95f, 0.95f, 0.98f),
        new(1.00f, 0.82f, 0.30f),
    };

    // Enemy cloth darkens from rust through crimson and wine to near black.
    static readonly Color[] EnemyClothColors =
    {
        new(0.55f, 0.30f, 0.22f), new(0.62f, 0.24f, 0.18f), new(0.70f, 0.18f, 0.14f),
        new(0.72f, 0.10f, 0.12f), new(0.62f, 0.06f, 0.14f), new(0.50f, 0.04f, 0.16f),
        new(0.38f, 0.05f, 0.14f), new(0.28f, 0.04f, 0.10f), new(0.18f, 0.03f, 0.07f),
        new(0.10f, 0.02f, 0.04f),
    };

    // Trim by tier: bronze, silver, gold, radiant gold for the player; iron, blackened steel, blood gold, ember for enemies.
    static readonly Color[] PlayerTrimColors =
    {
        new(0.72f, 0.48f, 0.25f), new(0.80f, 0.83f, 0.88f), new(1.00f, 0.80f, 0.25f), new(1.00f, 0.92f, 0.55f),
    };
    static readonly Color[] EnemyTrimColors =
    {
        new(0.36f, 0.34f, 0.33f), new(0.20f, 0.18f, 0.20f), new(0.70f, 0.45f, 0.12f), new(0.95f, 0.18f, 0.06f),
    };

    // What staff orbs glow with: fire at the bottom, then green, ice, arcane and white heat.
    static readonly Color[] GlowColors =
    {
        new(1.00f, 0.55f, 0.15f), new(1.00f, 0.70f, 0.15f), new(1.00f, 0.88f, 0.25f),
        new(0.65f, 1.00f, 0.30f), new(0.30f, 1.00f, 0.55f), new(0.25f, 0.90f, 1.00f),
        new(0.30f, 0.55f, 1.00f), new(0.60f, 0.35f, 1.00f), new(1.00f, 0.35f, 0.90f),
        new(1.00f, 0.95f, 0.85f),
    };

    static readonly Material[] playerCloth = Solid("PlayerCloth", PlayerClothColors);
    static readonly Material[] enemyCloth = Solid("EnemyCloth", EnemyClothColors);
    static readonly Material[] playerTrim = Trim("PlayerTrim", PlayerTrimColors);
    static readonly Material[] enemyTrim = Trim("EnemyTrim", EnemyTrimColors);
    static readonly Material[] glow = Glowing("Glow", GlowColors);

    public static readonly Material PlayerSkin = new("PlayerSkin", new Color(0.96f, 0.78f, 0.62f));
    public static readonly Material EnemySkin = new("EnemySkin", new Color(0.46f, 0.56f, 0.40f));
    public static readonly Material PlayerDark = new("PlayerDark", new Color(0.25f, 0.22f, 0.30f));
    public static readonly Material EnemyDark = new("EnemyDark", new Color(0.12f, 0.08f, 0.08f));
    public static readonly Material Wood = new("Wood", new Color(0.45f, 0.30f, 0.16f));
    public static readonly Material Steel = new("Steel", new Color(0.82f, 0.85f, 0.90f));
    public static readonly Material Bone = new("Bone", new Color(0.92f, 0.88f, 0.78f));
    public static readonly Material EnemyEyes = new("EnemyEyes", new Color(1f, 0.2f, 0.1f)) { Emission = new Color(1f, 0.25f, 0.1f) };

    // The sides, whatever the grade: the player's light blue and light rims, the enemy's red and dark rims.
    public static readonly Color PlayerSide = new(0.22f, 0.64f, 1f);
    public static readonly Color EnemySide = new(1f, 0.26f, 0.2f);
    public static readonly Color PlayerRim = new(0.93f, 0.97f, 1f);
    public static readonly Color EnemyRim = new(0.07f, 0.04f, 0.05f);
    public static readonly Color PlayerShotColor = new(0.3f, 0.72f, 1f);
    public static readonly Color EnemyShotColor = new(1f, 0.16f, 0.08f);
    // Glowing less than the staff orbs, so that the light blue is not lost in white.
    public static readonly Material PlayerShot = new("PlayerShot", PlayerShotColor) { Emission = Scale(PlayerShotColor, ShotGlow) };
    public static readonly Material PlayerShotRing = new("PlayerShotRing", PlayerRim.WithAlpha(HaloAlpha)) { Emission = Scale(PlayerRim, 0.6f) };
    public static readonly Material EnemyShot = new("EnemyShot", EnemyShotColor) { Emission = Scale(EnemyShotColor, ShotGlow) };
    public static readonly Material EnemyShotRim = new("EnemyShotRim", EnemyRim.WithAlpha(0.5f));
    /// <summary>The boss's crown and the glow at its feet.</summary>
    public static readonly Material Crown = new("Crown", new Color(1f, 0.78f, 0.18f)) { Emission = new Color(0.3f, 0.2f, 0.02f) };
    public static readonly Material BossAura = new("BossAura", new Color(1f, 0.42f, 0.1f, 0.55f)) { Emission = new Color(0.8f, 0.3f, 0.05f) };

    public static Color Rim(bool enemy) => enemy ? EnemyRim : PlayerRim;

    /// <summary>0 for grades 1-3, 1 for 4-6, 2 for 7-9, 3 for grade 10.</summary>
    public static int Tier(int grade) => Math.Min((grade - 1) / 3, 3);

    public static Material Cloth(bool enemy, int grade) => (enemy ? enemyCloth : playerCloth)[grade - 1];
    public static Material Trim(bool enemy, int grade) => (enemy ? enemyTrim : playerTrim)[Tier(grade)];
    public static Material Skin(bool enemy) => enemy ? EnemySkin : PlayerSkin;
    public static Material Dark(bool enemy) => enemy ? EnemyDark : PlayerDark;
    public static Material Glow(int grade) => glow[grade - 1];

    public static void CheckGrade(int grade, string parameter)
    {
        if (grade < 1 || grade > MaxGrade)
            throw new ArgumentOutOfRangeException(parameter, grade, $"A grade runs from 1 to {MaxGrade}.");
    }

    static Material[] Solid(string name, Color[] colors)
    {
        var m = new Material[colors.Length];
        for (int i = 0; i < m.Length; i++) m[i] = new Material($"{name}{i + 1}", colors[i]);
        return m;
    }

    static Material[] Trim(string name, Color[] colors)
    {
        var m = Solid(name, colors);
        var top = m[^1];
        top.Emission = Scale(top.Color, RadiantTrimGlow);
        return m;
    }

    static Material[] Glowing(string name, Color[] colors)
    {
        var m = new Material[colors.Length];
        for (int i = 0; i < m.Length; i++)
            m[i] = new Material($"{name}{i + 1}", colors[i]) { Emission = Scale(colors[i], GlowStrength) };
        return m;
    }

    static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k);
}
