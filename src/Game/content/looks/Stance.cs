namespace Game;

/// <summary>
/// A figure's pose as the few angles and lifts an animator thinks in; <see cref="FigureRig"/>
/// turns it into joint poses. Angles in degrees, lifts in figure units.
/// </summary>
internal readonly record struct Stance
{
    /// <summary>Raises the body on its hips (breathing, the bob of a stride).</summary>
    public float Lift { get; init; }
    /// <summary>Pitches the body forward at the hips.</summary>
    public float Lean { get; init; }
    /// <summary>Turns the body; positive takes the right shoulder back.</summary>
    public float Twist { get; init; }
    /// <summary>Pitches the head forward.</summary>
    public float Nod { get; init; }
    /// <summary>Swings the left arm forward (180 points it straight up).</summary>
    public float ArmLFwd { get; init; }
    /// <summary>Raises the left arm out to the side.</summary>
    public float ArmLOut { get; init; }
    public float ArmRFwd { get; init; }
    public float ArmROut { get; init; }
    /// <summary>Swings the left leg forward.</summary>
    public float LegLFwd { get; init; }
    public float LegRFwd { get; init; }
    /// <summary>Where the weapon points, against the body: 0 up, 90 forward, 180 down.</summary>
    public float Weapon { get; init; }
    /// <summary>Tips the whole figure over backwards about its heels.</summary>
    public float Fall { get; init; }
    /// <summary>Lifts the whole figure off the ground (a hop).</summary>
    public float Rise { get; init; }

    /// <summary>
    /// The Catmull-Rom curve through b (u = 0) and c (u = 1), with a and d as the keys around
    /// them: motion flows through every key instead of halting at each one.
    /// </summary>
    public static Stance Curve(in Stance a, in Stance b, in Stance c, in Stance d, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return Mix(
            a, 0.5f * (-u + 2f * u2 - u3),
            b, 0.5f * (2f - 5f * u2 + 3f * u3),
            c, 0.5f * (u + 4f * u2 - 3f * u3),
            d, 0.5f * (-u2 + u3));
    }

    static Stance Mix(in Stance a, float ka, in Stance b, float kb, in Stance c, float kc, in Stance d, float kd) => new()
    {
        Lift = a.Lift * ka + b.Lift * kb + c.Lift * kc + d.Lift * kd,
        Lean = a.Lean * ka + b.Lean * kb + c.Lean * kc + d.Lean * kd,
        Twist = a.Twist * ka + b.Twist * kb + c.Twist * kc + d.Twist * kd,
        Nod = a.Nod * ka + b.Nod * kb + c.Nod * kc + d.Nod * kd,
        ArmLFwd = a.ArmLFwd * ka + b.ArmLFwd * kb + c.ArmLFwd * kc + d.ArmLFwd * kd,
        ArmLOut = a.ArmLOut * ka + b.ArmLOut * kb + c.ArmLOut * kc + d.ArmLOut * kd,
        ArmRFwd = a.ArmRFwd * ka + b.ArmRFwd * kb + c.ArmRFwd * kc + d.ArmRFwd * kd,
        ArmROut = a.ArmROut * ka + b.ArmROut * kb + c.ArmROut * kc + d.ArmROut * kd,
        LegLFwd = a.LegLFwd * ka + b.LegLFwd * kb + c.LegLFwd * kc + d.LegLFwd * kd,
        LegRFwd = a.LegRFwd * ka + b.LegRFwd * kb + c.LegRFwd * kc + d.LegRFwd * kd,
        Weapon = a.Weapon * ka + b.Weapon * kb + c.Weapon * kc + d.Weapon * kd,
        Fall = a.Fall * ka + b.Fall * kb + c.Fall * kc + d.Fall * kd,
        Rise = a.Rise * ka + b.Rise * kb + c.Rise * kc + d.Rise * kd,
    };
}
