using System.Numerics;
using Engine;

namespace Game;

/// <summary>The joints every unit figure has, in the order <see cref="FigureRig"/> poses them.</summary>
internal enum Joint { Body, Head, ArmL, ArmR, LegL, LegR, Weapon }

/// <summary>
/// The skeleton shared by every unit figure: where the joints sit and how a <see cref="Stance"/>
/// poses them. The joints hang flat under the figure's root so that any of them can be found by
/// its name; the chain from body to arm to weapon is worked out here instead, which also lets a
/// fall tip the whole figure without touching the root the battle places and turns.
/// Figure units: feet on y = 0, the head's crown near y = 1, facing +z. The figure's own right
/// hand is at -x: a camera behind it, looking along +z, sees -x on the right of the screen.
/// </summary>
internal static class FigureRig
{
    public const int JointCount = 7;
    public static readonly string[] JointNames = { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Weapon" };

    public const float HipY = 0.34f;
    public const float HipX = 0.085f;
    public const float LegLength = 0.34f;
    public const float NeckY = 0.68f;
    public const float ShoulderY = 0.63f;
    public const float ShoulderX = 0.2f;
    public const float ArmLength = 0.3f;
    /// <summary>How far behind the feet the heels are: a fall turns about them, so the back lands on the ground.</summary>
    public const float HeelZ = -0.1f;
    /// <summary>
    /// How far a fall turns aside from straight back, in degrees: a camera behind or before the
    /// board sees a figure that fell straight back foreshortened, much as if it still stood.
    /// </summary>
    public const float FallTurn = 55f;

    /// <summary>Poses of the joints, relative to the figure's root, indexed by <see cref="Joint"/>.</summary>
    public static void Compose(in Stance s, Vector3[] positions, Quaternion[] rotations)
    {
        var aside = Yaw(FallTurn);
        var fall = aside * Pitch(-s.Fall) * Quaternion.Inverse(aside);
        var pivot = Vector3.Transform(new Vector3(0f, 0f, HeelZ), aside);
        var rise = new Vector3(0f, s.Rise, 0f);
        Vector3 Place(Vector3 p) => pivot + Vector3.Transform(p - pivot, fall) + rise;

        var pelvis = new Vector3(0f, HipY + s.Lift, 0f);
        var body = Yaw(-s.Twist) * Pitch(s.Lean);
        Set(Joint.Body, Place(pelvis), fall * body);

        var neck = pelvis + Vector3.Transform(new Vector3(0f, NeckY - HipY, 0f), body);
        Set(Joint.Head, Place(neck), fall * body * Pitch(s.Nod));

        var armL = body * Pitch(-s.ArmLFwd) * Roll(s.ArmLOut);
        var shoulderL = pelvis + Vector3.Transform(new Vector3(ShoulderX, ShoulderY - HipY, 0f), body);
        Set(Joint.ArmL, Place(shoulderL), fall * armL);

        var armR = body * Pitch(-s.ArmRFwd) * Roll(-s.ArmROut);
        var shoulderR = pelvis + Vector3.Transform(new Vector3(-ShoulderX, ShoulderY - HipY, 0f), body);
        Set(Joint.ArmR, Place(shoulderR), fall * armR);

        // The weapon sits in the right hand but points where the stance says, not where the arm does.
        var hand = shoulderR + Vector3.Transform(new Vector3(0f, -ArmLength, 0f), armR);
        Set(Joint.Weapon, Place(hand), fall * body * Pitch(s.Weapon));

        Set(Joint.LegL, Place(new Vector3(HipX, HipY, 0f)), fall * Pitch(-s.LegLFwd));
        Set(Joint.LegR, Place(new Vector3(-HipX, HipY, 0f)), fall * Pitch(-s.LegRFwd));

        void Set(Joint j, Vector3 p, Quaternion q)
        {
            positions[(int)j] = p;
            rotations[(int)j] = Quaternion.Normalize(q);
        }
    }

    // Positive pitch tips +y toward +z; positive roll tips -y toward +x; positive yaw turns -x toward +z.
    static Quaternion Pitch(float degrees) => Euler.ToRotation(new Vector3(degrees, 0f, 0f));
    static Quaternion Roll(float degrees) => Euler.ToRotation(new Vector3(0f, 0f, degrees));
    static Quaternion Yaw(float degrees) => Euler.ToRotation(new Vector3(0f, degrees, 0f));
}
