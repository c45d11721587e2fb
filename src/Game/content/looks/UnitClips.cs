using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The two animation controllers of the unit figures, one for shooters and one for warriors,
/// built once and shared by every unit of that kind: the clips pose the joints by name only, so
/// grade and side do not change them. Every clip keys every joint, so whichever state follows
/// another leaves no joint where the last one put it (a revived unit stands up straight). The
/// boss's pair poses the same figure <see cref="UnitLook.BossScale"/> times larger about its feet,
/// with the same timing and events.
/// </summary>
internal static class UnitClips
{
    public static readonly string[] Triggers = { "Idle", "Walk", "Fire", "Die", "Victory" };
    public const string AttackEvent = "OnAniAttack";

    // The attack clip's length is the unit's attack rate.
    public const float ShooterAttackSeconds = 1.0f;
    public const float WarriorAttackSeconds = 0.8f;
    /// <summary>When the staff thrusts forward and the shot leaves.</summary>
    public const float ShooterReleaseSeconds = 0.5f;
    /// <summary>When the blade comes down on the target.</summary>
    public const float WarriorImpactSeconds = 0.55f;
    public const float BreathSeconds = 2.0f;
    public const float ShooterStrideSeconds = 0.8f;
    public const float WarriorStrideSeconds = 0.7f;
    public const float DieSeconds = 1.0f;
    public const float CheerSeconds = 0.8f;
    /// <summary>Longest gap between the keys sampled from the stances, so that arcs stay round.</summary>
    const float MaxKeyStep = 1f / 15f;

    /// <summary>A shooter at ease: staff upright in the right hand, left hand loose.</summary>
    public static readonly Stance ShooterRest = new() { ArmLFwd = 5, ArmLOut = 10, ArmRFwd = 22, ArmROut = 12, Weapon = 6 };
    /// <summary>A warrior on guard: shield forward, blade pointing ahead and up.</summary>
    public static readonly Stance WarriorRest = new() { Lean = 3, ArmLFwd = 40, ArmLOut = 14, ArmRFwd = 22, ArmROut = 8, Weapon = 65 };

    /// <summary>The staff thrust at the target, at the attack event.</summary>
    public static readonly Stance ShooterRelease = ShooterRest with
    {
        Lean = 10,
        Nod = 4,
        ArmRFwd = 80,
        ArmROut = 6,
        Weapon = 78,
        ArmLFwd = 78,
        ArmLOut = 22,
        LegLFwd = 14,
        LegRFwd = -8,
    };
    /// <summary>The blade come down on the target, at the attack event.</summary>
    public static readonly Stance WarriorStrike = WarriorRest with
    {
        Lean = 16,
        Twist = -12,
        ArmRFwd = 55,
        ArmROut = 4,
        Weapon = 125,
        ArmLFwd = 28,
        LegLFwd = 22,
        LegRFwd = -14,
    };

    public static readonly AnimationController Shooter = Build(true, 1f);
    public static readonly AnimationController Warrior = Build(false, 1f);
    public static readonly AnimationController ShooterBoss = Build(true, UnitLook.BossScale);
    public static readonly AnimationController WarriorBoss = Build(false, UnitLook.BossScale);

    public static Stance Rest(bool shooter) => shooter ? ShooterRest : WarriorRest;
    public static Stance AttackMoment(bool shooter) => shooter ? ShooterRelease : WarriorStrike;

    static AnimationController Build(bool shooter, float scale)
    {
        var rest = Rest(shooter);
        string kind = shooter ? "Shooter" : "Warrior";
        var controller = new AnimationController(scale == 1f ? kind : kind + "Boss");
        foreach (var t in Triggers) controller.AddTrigger(t);
        var layer = controller.AddLayer("Base");
        // Idle first: it is the entry state.
        Add(layer, "Idle", Idle(kind, rest, scale));
        Add(layer, "Walk", shooter ? ShooterWalk(rest, scale) : WarriorWalk(rest, scale));
        Add(layer, "Fire", shooter ? ShooterFire(rest, scale) : WarriorFire(rest, scale));
        Add(layer, "Die", Die(kind, rest, scale));
        Add(layer, "Victory", Victory(kind, rest, scale));
        return controller;
    }

    static void Add(ControllerLayer layer, string name, AnimationClip clip)
    {
        var state = layer.AddState(name, clip);
        layer.AddAnyStateTransition(state).WhenTrigger(name);
    }

    static AnimationClip Idle(string kind, Stance r, float scale) => Clip(kind + "Idle", BreathSeconds, true, scale,
        (0f, r),
        (BreathSeconds / 2, r with { Lift = 0.012f, Nod = r.Nod + 3, ArmLOut = r.ArmLOut + 4, ArmROut = r.ArmROut + 3, Weapon = r.Weapon + 3 }));

    static AnimationClip ShooterWalk(Stance r, float scale) => Stride("ShooterWalk", ShooterStrideSeconds, r, legs: 26, arms: 16, r.Lean, scale);

    static AnimationClip WarriorWalk(Stance r, float scale) => Stride("WarriorWalk", WarriorStrideSeconds, r, legs: 30, arms: 12, r.Lean + 4, scale);

    // Each arm swings against its own leg; the body rises as the legs pass and turns with the stride.
    static AnimationClip Stride(string name, float length, Stance r, float legs, float arms, float lean, float scale)
    {
        var passing = r with { Lift = 0.02f, Lean = lean };
        return Clip(name, length, true, scale,
            (0f, r with { Lean = lean, Twist = -4, LegLFwd = legs, LegRFwd = -legs, ArmLFwd = r.ArmLFwd - arms, ArmRFwd = r.ArmRFwd + arms }),
            (length / 4, passing),
            (length / 2, r with { Lean = lean, Twist = 4, LegLFwd = -legs, LegRFwd = legs, ArmLFwd = r.ArmLFwd + arms, ArmRFwd = r.ArmRFwd - arms }),
            (length * 3 / 4, passing));
    }

    // Raise the staff, thrust it at the target with the free hand following, hold, settle.
    static AnimationClip ShooterFire(Stance r, float scale)
    {
        var clip = Clip("ShooterFire", ShooterAttackSeconds, true, scale,
            (0f, r),
            (0.3f, r with { Lean = -8, Nod = -6, ArmRFwd = 125, ArmROut = 15, Weapon = -25, ArmLFwd = 30, ArmLOut = 20 }),
            (ShooterReleaseSeconds, ShooterRelease),
            (0.68f, ShooterRelease with { Lean = 6, ArmRFwd = 68, Weapon = 66, ArmLFwd = 55 }));
        return clip.AddEvent(ShooterReleaseSeconds / ShooterAttackSeconds, AttackEvent);
    }

    // Wind up over the head with the right shoulder back, bring the blade down with a lunge.
    static AnimationClip WarriorFire(Stance r, float scale)
    {
        var clip = Clip("WarriorFire", WarriorAttackSeconds, true, scale,
            (0f, r),
            (0.32f, r with { Lean = -8, Twist = 14, ArmRFwd = 160, ArmROut = 18, Weapon = -35, ArmLFwd = 55, LegLFwd = 10, LegRFwd = -8 }),
            (WarriorImpactSeconds, WarriorStrike),
            (0.64f, WarriorStrike with { Lean = 12, Twist = -8, ArmRFwd = 42, Weapon = 128 }));
        return clip.AddEvent(WarriorImpactSeconds / WarriorAttackSeconds, AttackEvent);
    }

    // Knocked back, over onto the back with the arms flung out, one bounce, then still.
    static AnimationClip Die(string kind, Stance r, float scale)
    {
        var down = new Stance
        {
            Fall = 86,
            Nod = -25,
            ArmLFwd = 165,
            ArmLOut = 50,
            ArmRFwd = 165,
            ArmROut = 50,
            LegLFwd = 14,
            LegRFwd = -4,
            Weapon = 0,
        };
        return Clip(kind + "Die", DieSeconds, false, scale,
            (0f, r),
            (0.15f, r with { Lean = -15, Nod = -18, ArmLOut = r.ArmLOut + 30, ArmROut = r.ArmROut + 30, Weapon = r.Weapon - 20 }),
            (0.5f, down),
            (0.62f, down with { Fall = 78, Rise = 0.03f }),
            (0.75f, down));
    }

    // Both arms thrown up, weapon aloft, hopping.
    static AnimationClip Victory(string kind, Stance r, float scale)
    {
        var up = r with { Nod = -12, ArmLFwd = 165, ArmLOut = 25, ArmRFwd = 165, ArmROut = 25, Weapon = -8 };
        return Clip(kind + "Victory", CheerSeconds, true, scale,
            (0f, up),
            (CheerSeconds / 4, up with { Rise = 0.07f, ArmLOut = 35, ArmROut = 35, LegLFwd = 8, LegRFwd = -8 }),
            (CheerSeconds / 2, up with { Lift = -0.01f }),
            (CheerSeconds * 3 / 4, up with { ArmLFwd = 150, ArmRFwd = 150 }));
    }

    /// <summary>
    /// A clip that passes through the stances at their times (seconds), sampled into keys of
    /// every joint, the joints' places times the scale. A looping clip comes back to its first
    /// stance at its end.
    /// </summary>
    static AnimationClip Clip(string name, float length, bool looping, float scale, params (float At, Stance Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, looping);
        var positions = new PoseTrack[FigureRig.JointCount];
        var rotations = new PoseTrack[FigureRig.JointCount];
        for (int j = 0; j < FigureRig.JointCount; j++)
        {
            positions[j] = clip.AddTrack(FigureRig.JointNames[j], PoseChannel.Position);
            rotations[j] = clip.AddTrack(FigureRig.JointNames[j], PoseChannel.Rotation);
        }
        var p = new Vector3[FigureRig.JointCount];
        var q = new Quaternion[FigureRig.JointCount];
        void KeyAt(float seconds, in Stance s)
        {
            FigureRig.Compose(s, p, q);
            for (int j = 0; j < FigureRig.JointCount; j++)
            {
                positions[j].Key(seconds, p[j] * scale);
                rotations[j].Key(seconds, q[j]);
            }
        }

        int n = keys.Length;
        Stance Pose(int i) => looping ? keys[(i % n + n) % n].Pose : keys[Math.Clamp(i, 0, n - 1)].Pose;
        int segments = looping ? n : n - 1;
        for (int k = 0; k < segments; k++)
        {
            float t0 = keys[k].At, t1 = k + 1 < n ? keys[k + 1].At : length;
            int steps = Math.Max(1, (int)Math.Ceiling((t1 - t0) / MaxKeyStep));
            for (int i = 0; i < steps; i++)
            {
                float u = i / (float)steps;
                KeyAt(t0 + (t1 - t0) * u, Stance.Curve(Pose(k - 1), Pose(k), Pose(k + 1), Pose(k + 2), u));
            }
        }
        KeyAt(looping ? length : keys[n - 1].At, looping ? keys[0].Pose : keys[n - 1].Pose);
        return clip;
    }
}
