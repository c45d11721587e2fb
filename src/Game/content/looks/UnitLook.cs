using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The low-poly figures of the units, built from primitive shapes under named joints. Shooters
/// wear robes and carry a staff with a glowing tip, warriors wear armour with a shield and a
/// blade. The grade shows in the cloth colour (a step per grade), the trim metal (a step per
/// tier: grades 1-3, 4-6, 7-9 and 10), a crest from grade 4, shoulder pieces from grade 7, a
/// weapon that grows with every grade and gains a fitting from grade 4. Enemies have a square
/// skull with horns and glowing eyes, a red-to-black palette, and an axe or a crystal in place
/// of the sword or orb.
/// </summary>
public static class UnitLook
{
    public const float HeadSize = 0.28f;
    public const float SwordLength = 0.3f;
    public const float SwordPerGrade = 0.02f;
    public const float OrbSize = 0.07f;
    public const float OrbPerGrade = 0.008f;
    public const float HornLength = 0.13f;
    public const float HornPerTier = 0.03f;
    public const float StaffLength = 0.74f;
    /// <summary>How far above the hand the staff ends and its orb begins.</summary>
    public const float StaffTop = 0.52f;
    /// <summary>How much larger a level's boss stands than its kind.</summary>
    public const float BossScale = 1.3f;
    /// <summary>Where the blade begins, above the hand.</summary>
    const float BladeBase = 0.06f;

    /// <summary>
    /// Adds the figure of a unit under the root, standing on y = 0 about one unit tall, facing +z,
    /// with the joints "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" and "Weapon" as children of
    /// the root; returns the shared controller that animates them, with the triggers and states
    /// "Idle" (entry), "Walk", "Fire" (calling "OnAniAttack" once a cycle), "Die" and "Victory".
    /// Undressed, the joints are all there is: a world that nobody watches needs no more.
    /// </summary>
    public static AnimationController Build(SceneObject root, bool shooter, int grade, bool enemy, bool dressed = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        LookPalette.CheckGrade(grade, nameof(grade));
        var joints = AddJoints(root, UnitClips.Rest(shooter));
        if (!dressed) return shooter ? UnitClips.Shooter : UnitClips.Warrior;
        AddLegs(joints, enemy);
        AddHead(joints[(int)Joint.Head], shooter, grade, enemy);
        if (shooter) DressShooter(joints, grade, enemy);
        else DressWarrior(joints, grade, enemy);
        return shooter ? UnitClips.Shooter : UnitClips.Warrior;
    }

    /// <summary>Where shots aim and impacts show, relative to the root: the middle of the chest.</summary>
    public static Vector3 HitPoint => new(0f, FigureRig.HipY + 0.17f, 0f);

    /// <summary>
    /// Where the tip of the weapon is, relative to the root, at the moment the attack clip calls
    /// "OnAniAttack": the staff's orb for a shooter (the place for a "FirePoint"), the point of the
    /// blade for a warrior.
    /// </summary>
    public static Vector3 FirePoint(bool shooter, int grade)
    {
        LookPalette.CheckGrade(grade, nameof(grade));
        var positions = new Vector3[FigureRig.JointCount];
        var rotations = new Quaternion[FigureRig.JointCount];
        FigureRig.Compose(UnitClips.AttackMoment(shooter), positions, rotations);
        float reach = shooter ? StaffTop + OrbDiameter(grade) / 2 : BladeBase + BladeLength(grade);
        int w = (int)Joint.Weapon;
        return positions[w] + Vector3.Transform(new Vector3(0f, reach, 0f), rotations[w]);
    }

    static float OrbDiameter(int grade) => OrbSize + OrbPerGrade * grade;
    static float BladeLength(int grade) => SwordLength + SwordPerGrade * grade;

    static SceneObject[] AddJoints(SceneObject root, in Stance rest)
    {
        var positions = new Vector3[FigureRig.JointCount];
        var rotations = new Quaternion[FigureRig.JointCount];
        FigureRig.Compose(rest, positions, rotations);
        var joints = new SceneObject[FigureRig.JointCount];
        for (int i = 0; i < joints.Length; i++)
        {
            var joint = new SceneObject(FigureRig.JointNames[i]) { LocalPosition = positions[i], LocalRotation = rotations[i] };
            joint.SetParent(root, keepWorldPose: false);
            joints[i] = joint;
        }
        return joints;
    }

    static void AddLegs(SceneObject[] joints, bool enemy)
    {
        var size = new Vector3(0.24f, FigureRig.LegLength + 0.02f, 0.24f);
        var at = new Vector3(0f, -FigureRig.LegLength / 2, 0f);
        Part(joints[(int)Joint.LegL], "Leg", MeshShape.Capsule, LookPalette.Dark(enemy), at, size);
        Part(joints[(int)Joint.LegR], "Leg", MeshShape.Capsule, LookPalette.Dark(enemy), at, size);
    }

    static void AddHead(SceneObject head, bool shooter, int grade, bool enemy)
    {
        int tier = LookPalette.Tier(grade);
        var trim = LookPalette.Trim(enemy, grade);
        var cloth = LookPalette.Cloth(enemy, grade);
        if (enemy)
        {
            Part(head, "Skull", MeshShape.Box, LookPalette.EnemySkin, new(0f, 0.13f, 0f), new(0.25f, 0.25f, 0.23f));
            Part(head, "Eyes", MeshShape.Box, LookPalette.EnemyEyes, new(0f, 0.15f, 0.116f), new(0.16f, 0.035f, 0.01f));
            if (shooter) Part(head, "Hood", MeshShape.Sphere, cloth, new(0f, 0.16f, -0.05f), new(0.32f, 0.32f, 0.3f));
            float horn = HornLength + HornPerTier * tier;
            Part(head, "Horn", MeshShape.Cone, LookPalette.Bone, new(-0.13f, 0.24f + horn * 0.3f, 0f), new(0.06f, horn, 0.06f), new(0f, 0f, 35f));
            Part(head, "Horn", MeshShape.Cone, LookPalette.Bone, new(0.13f, 0.24f + horn * 0.3f, 0f), new(0.06f, horn, 0.06f), new(0f, 0f, -35f));
            if (tier >= 1)
            {
                float spike = 0.1f + 0.03f * tier;
                Part(head, "Crest", MeshShape.Cone, trim, new(0f, 0.25f + spike / 2, 0f), new(0.08f, spike, 0.08f));
            }
            return;
        }
        Part(head, "Face", MeshShape.Sphere, LookPalette.PlayerSkin, new(0f, HeadSize / 2, 0f), new(HeadSize, HeadSize, HeadSize));
        if (shooter)
        {
            Part(head, "Brim", MeshShape.Cylinder, cloth, new(0f, 0.2f, -0.01f), new(0.42f, 0.02f, 0.42f));
            Part(head, "Hat", MeshShape.Cone, cloth, new(0f, 0.32f, -0.02f), new(0.3f, 0.26f, 0.3f));
            if (tier >= 1) Part(head, "Crest", MeshShape.Cylinder, trim, new(0f, 0.215f, -0.015f), new(0.29f, 0.04f, 0.29f));
        }
        else
        {
            Part(head, "Helmet", MeshShape.Sphere, trim, new(0f, 0.18f, -0.01f), new(0.31f, 0.22f, 0.31f));
            if (tier >= 1)
            {
                float plume = 0.1f + 0.02f * tier;
                Part(head, "Crest", MeshShape.Box, cloth, new(0f, 0.27f + plume / 2, -0.02f), new(0.035f, plume, 0.22f));
            }
        }
    }

    static void DressShooter(SceneObject[] joints, int grade, bool enemy)
    {
        int tier = LookPalette.Tier(grade);
        var cloth = LookPalette.Cloth(enemy, grade);
        var trim = LookPalette.Trim(enemy, grade);
        var body = joints[(int)Joint.Body];
        Part(body, "Robe", MeshShape.Cone, cloth, Vector3.Zero, new(0.44f, 0.56f, 0.36f));
        Part(body, "Torso", MeshShape.Cylinder, cloth, new(0f, 0.18f, 0f), new(0.26f, 0.3f, 0.19f));
        if (tier >= 2) Part(body, "Mantle", MeshShape.Sphere, trim, new(0f, 0.3f, -0.01f), new(0.38f, 0.12f, 0.26f));
        AddSleeves(joints, cloth);

        var weapon = joints[(int)Joint.Weapon];
        const float top = StaffTop;
        Part(weapon, "Staff", MeshShape.Cylinder, LookPalette.Wood, new(0f, top - StaffLength / 2, 0f), new(0.035f, StaffLength, 0.035f));
        float orb = OrbDiameter(grade);
        if (enemy)
            Part(weapon, "Crystal", MeshShape.Box, LookPalette.Glow(grade), new(0f, top + orb * 0.6f, 0f), new(orb * 0.8f, orb * 0.8f, orb * 0.8f), new(45f, 0f, 45f));
        else
            Part(weapon, "Orb", MeshShape.Sphere, LookPalette.Glow(grade), new(0f, top + orb / 2, 0f), new(orb, orb, orb));
        if (tier >= 1) Part(weapon, "Fitting", MeshShape.Cone, trim, new(0f, top - 0.01f, 0f), new(0.08f, 0.06f, 0.08f), new(180f, 0f, 0f));
    }

    static void DressWarrior(SceneObject[] joints, int grade, bool enemy)
    {
        int tier = LookPalette.Tier(grade);
        var cloth = LookPalette.Cloth(enemy, grade);
        var trim = LookPalette.Trim(enemy, grade);
        var body = joints[(int)Joint.Body];
        Part(body, "Torso", MeshShape.Box, cloth, new(0f, 0.17f, 0f), new(0.32f, 0.34f, 0.2f));
        Part(body, "Breastplate", MeshShape.Box, trim, new(0f, 0.2f, 0.06f), new(0.28f, 0.24f, 0.1f));
        AddSleeves(joints, cloth);

        // The shield rides the forearm, tipped so that it faces ahead when the arm is on guard.
        var armL = joints[(int)Joint.ArmL];
        if (enemy) Part(armL, "Shield", MeshShape.Box, trim, new(0.02f, -0.245f, 0.055f), new(0.26f, 0.03f, 0.32f), new(130f, 0f, 0f));
        else Part(armL, "Shield", MeshShape.Cylinder, trim, new(0.02f, -0.245f, 0.055f), new(0.28f, 0.03f, 0.28f), new(130f, 0f, 0f));
        if (tier >= 2)
        {
            var shape = enemy ? MeshShape.Cone : MeshShape.Sphere;
            var size = enemy ? new Vector3(0.13f, 0.14f, 0.13f) : new Vector3(0.16f, 0.11f, 0.16f);
            Part(armL, "Pauldron", shape, trim, new(0f, 0.01f, 0f), size);
            Part(joints[(int)Joint.ArmR], "Pauldron", shape, trim, new(0f, 0.01f, 0f), size);
        }

        var weapon = joints[(int)Joint.Weapon];
        float length = BladeLength(grade);
        if (enemy)
        {
            Part(weapon, "Haft", MeshShape.Cylinder, LookPalette.Wood, new(0f, 0.1f + length / 4, 0f), new(0.035f, 0.24f + length, 0.035f));
            float blade = 0.14f + 0.01f * grade;
            Part(weapon, "AxeHead", MeshShape.Box, LookPalette.Steel, new(0f, length, 0.07f), new(0.02f, blade, 0.14f + 0.006f * grade));
            if (tier >= 1) Part(weapon, "Fitting", MeshShape.Cone, trim, new(0f, 0.24f + length * 0.8f, 0f), new(0.05f, 0.09f, 0.05f));
        }
        else
        {
            Part(weapon, "Blade", MeshShape.Box, LookPalette.Steel, new(0f, BladeBase + length / 2, 0f), new(0.05f, length, 0.015f));
            Part(weapon, "Guard", MeshShape.Box, trim, new(0f, 0.05f, 0f), new(0.16f, 0.03f, 0.045f));
            if (tier >= 1) Part(weapon, "Fitting", MeshShape.Sphere, trim, new(0f, -0.05f, 0f), new(0.05f, 0.05f, 0.05f));
        }
    }

    static void AddSleeves(SceneObject[] joints, Material cloth)
    {
        var size = new Vector3(0.18f, FigureRig.ArmLength + 0.04f, 0.18f);
        var at = new Vector3(0f, -FigureRig.ArmLength / 2, 0f);
        Part(joints[(int)Joint.ArmL], "Sleeve", MeshShape.Capsule, cloth, at, size);
        Part(joints[(int)Joint.ArmR], "Sleeve", MeshShape.Capsule, cloth, at, size);
    }

    static void Part(SceneObject joint, string name, MeshShape shape, Material material, Vector3 position, Vector3 size, Vector3 degrees = default)
    {
        var part = new SceneObject(name) { LocalPosition = position, LocalScale = size, LocalEulerAngles = degrees };
        part.AddComponent(new MeshView { Shape = shape, Material = material });
        part.SetParent(joint, keepWorldPose: false);
    }
}
