using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What floats over a unit's figure, in canvas units of its bar's world-space canvas: the
/// hit-point bar, the grade badge at its left end, the pool of damage numbers, and the boss's
/// crown and aura (hidden until the unit is a boss). The sides differ in more than colour: the
/// player's bar and badge are round-ended in a light frame, the enemy's square in a dark one.
/// </summary>
public static class MarkLook
{
    /// <summary>World units a canvas unit, whatever a unit's own size: a warrior's bar as built, a little under a cell across for all of it.</summary>
    public const float CanvasWorldScale = 0.0051f * BattleTemplates.FigureScale / 3.2f;
    public const float BadgeSize = 46;
    public const float BadgeGap = 6;
    public const float FrameWidth = 128;
    public const float BossFrameWidth = 210;
    public const float FrameHeight = 26;
    const float FillInset = 4;
    const float BadgeInset = 6;
    const float NumeralSize = 38;
    const float NumberSize = 36;
    public const int Numbers = 3;
    /// <summary>Where the numbers start, over the bar's middle: two side by side, the third over them, so that three hits at once do not cover one another.</summary>
    static readonly Vector2[] NumberStarts = { new(-44, 46), new(44, 46), new(0, 84) };
    const float ShadowOffset = 3;

    static readonly Color PlayerBadge = new(0.08f, 0.2f, 0.46f);
    static readonly Color EnemyBadge = new(0.42f, 0.05f, 0.06f);
    static readonly Color Shadow = new(0.02f, 0.02f, 0.05f, 0.9f);
    static readonly Color PlayerNumber = new(0.45f, 0.78f, 1f);
    static readonly Color EnemyNumber = new(1f, 0.36f, 0.26f);

    /// <summary>The canvas: the badge, the gap and the frame side by side.</summary>
    public static Vector2 CanvasSize => new(BadgeSize + BadgeGap + FrameWidth, BadgeSize);

    /// <summary>
    /// Adds the marks under the unit's root: the world-space canvas "Canvas" at the height given
    /// (figure units), holding the bar "HpMax" with its fill "Hp" and its badge "Grade", and the
    /// numbers "Damage1" to "Damage3"; the crown "Crown" on the "Head" joint and the "Aura" at the
    /// feet; and the <see cref="UnitMarks"/> that drives them. The badge shows the role's star,
    /// its grade in the table. Undressed (for a world nobody watches) only the bar is made: its
    /// fill is what counts a unit's hit points down.
    /// </summary>
    public static UnitMarks Build(SceneObject root, bool shooter, int star, bool enemy, float height, bool dressed = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        var canvasObj = new SceneObject("Canvas") { LocalPosition = new Vector3(0, height, 0), LocalScale = new Vector3(CanvasWorldScale / root.LocalScale.X) };
        canvasObj.SetParent(root, keepWorldPose: false);
        canvasObj.AddComponent<UiCanvas>().ReferenceSize = CanvasSize;

        var rim = LookPalette.Rim(enemy);
        var frame = Widget(canvasObj, "HpMax", new Vector2(0.5f), new Vector2(FrameWidth, FrameHeight), new Vector2((BadgeSize + BadgeGap) / 2, 0));
        var frameImage = frame.AddComponent<UiImage>();
        frameImage.Color = rim;
        frameImage.CornerRadius = enemy ? 0 : FrameHeight / 2;
        var fill = new SceneObject("Hp");
        fill.SetParent(frame, keepWorldPose: false);
        fill.AddComponent<UiRect>().Size = new Vector2(-2 * FillInset, -2 * FillInset);
        var fillImage = fill.AddComponent<UiImage>();
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.CornerRadius = enemy ? 0 : FrameHeight / 2 - FillInset;

        if (dressed) Badge(frame, star, enemy, rim);

        var marks = root.AddComponent<UnitMarks>();
        marks.Canvas = canvasObj;
        marks.CanvasWorldScale = CanvasWorldScale;
        marks.CanvasHeight = height;
        marks.Frame = frame.GetComponent<UiRect>();
        marks.FrameWidth = FrameWidth;
        marks.BossFrameWidth = BossFrameWidth;
        if (dressed) AddNumbers(canvasObj, marks, enemy ? EnemyNumber : PlayerNumber);
        marks.Joints = JointsOf(root);
        marks.Controller = shooter ? UnitClips.Shooter : UnitClips.Warrior;
        marks.BossController = shooter ? UnitClips.ShooterBoss : UnitClips.WarriorBoss;
        marks.BossScale = UnitLook.BossScale;
        if (enemy && dressed) marks.BossParts = new[] { Crown(root.Find("Head")), Aura(root) };
        return marks;
    }

    // Round on the player's side, square on the enemy's; the numeral on a dark face.
    static void Badge(SceneObject frame, int star, bool enemy, Color rim)
    {
        var badge = Widget(frame, "Grade", new Vector2(0, 0.5f), new Vector2(BadgeSize), new Vector2(-BadgeGap - BadgeSize / 2, 0));
        var ring = badge.AddComponent<UiImage>();
        ring.Color = rim;
        ring.CornerRadius = enemy ? 3 : BadgeSize / 2;
        var face = Widget(badge, "Face", new Vector2(0.5f), new Vector2(BadgeSize - BadgeInset), Vector2.Zero);
        var faceImage = face.AddComponent<UiImage>();
        faceImage.Color = enemy ? EnemyBadge : PlayerBadge;
        faceImage.CornerRadius = enemy ? 2 : (BadgeSize - BadgeInset) / 2;
        var numeral = Widget(face, "Numeral", new Vector2(0.5f), new Vector2(BadgeSize), Vector2.Zero).AddComponent<UiText>();
        numeral.Text = star.ToString(System.Globalization.CultureInfo.InvariantCulture);
        numeral.FontSize = NumeralSize;
        numeral.Bold = true;
    }

    // Each number a holder that rises, its shadow first so that the figures are drawn over it.
    static void AddNumbers(SceneObject canvas, UnitMarks marks, Color color)
    {
        marks.Numbers = new SceneObject[Numbers];
        marks.NumberTexts = new UiText[Numbers];
        marks.NumberShadows = new UiText[Numbers];
        marks.NumberStarts = new Vector2[Numbers];
        for (int i = 0; i < Numbers; i++)
        {
            var start = NumberStarts[i];
            var holder = Widget(canvas, "Damage" + (i + 1), new Vector2(0.5f), new Vector2(120, NumberSize), start);
            holder.SetActive(false);
            var shadow = Widget(holder, "Shadow", new Vector2(0.5f), new Vector2(120, NumberSize), new Vector2(ShadowOffset, -ShadowOffset)).AddComponent<UiText>();
            var text = Widget(holder, "Value", new Vector2(0.5f), new Vector2(120, NumberSize), Vector2.Zero).AddComponent<UiText>();
            foreach (var t in new[] { shadow, text })
            {
                t.FontSize = NumberSize;
                t.Bold = true;
            }
            shadow.Color = Shadow;
            text.Color = color;
            marks.Numbers[i] = holder;
            marks.NumberTexts[i] = text;
            marks.NumberShadows[i] = shadow;
            marks.NumberStarts[i] = start;
        }
    }

    static SceneObject[] JointsOf(SceneObject root)
    {
        var joints = new SceneObject[FigureRig.JointCount];
        for (int i = 0; i < joints.Length; i++)
            joints[i] = root.Find(FigureRig.JointNames[i]) ?? throw new InvalidOperationException($"The figure '{root.Name}' has no joint '{FigureRig.JointNames[i]}'.");
        return joints;
    }

    // A ring of gold plates with a point on each, around the top of the skull (and a shooter's hood):
    // hollow, so that from the camera above it reads as a crown and not a lid.
    static SceneObject Crown(SceneObject head)
    {
        const int Plates = 6;
        const float Radius = 0.145f;
        var crown = new SceneObject("Crown");
        crown.SetParent(head, keepWorldPose: false);
        for (int i = 0; i < Plates; i++)
        {
            float a = i * 2 * float.Pi / Plates;
            var at = new Vector3(Radius * float.Cos(a), 0f, Radius * float.Sin(a));
            Part(crown, "Plate", MeshShape.Box, at + new Vector3(0f, 0.3f, 0f), new Vector3(0.03f, 0.07f, 0.16f), new Vector3(0f, -a * 180f / float.Pi, 0f));
            Part(crown, "Point", MeshShape.Cone, at * 1.02f + new Vector3(0f, 0.37f, 0f), new Vector3(0.055f, 0.09f, 0.055f), Vector3.Zero);
        }
        crown.SetActive(false);
        return crown;
    }

    // A glowing disc under the boss's shadow.
    static SceneObject Aura(SceneObject root)
    {
        var aura = new SceneObject("Aura") { LocalPosition = new Vector3(0, 0.003f, 0), LocalScale = new Vector3(0.95f, 0.004f, 0.95f) };
        aura.SetParent(root, keepWorldPose: false);
        aura.AddComponent(new MeshView { Shape = MeshShape.Cylinder, Material = LookPalette.BossAura });
        aura.SetActive(false);
        return aura;
    }

    static void Part(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Vector3 degrees)
    {
        var part = new SceneObject(name) { LocalPosition = at, LocalScale = size, LocalEulerAngles = degrees };
        part.SetParent(parent, keepWorldPose: false);
        part.AddComponent(new MeshView { Shape = shape, Material = LookPalette.Crown });
    }

    static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPose: false);
        obj.AddComponent<UiRect>().Anchored(anchor, size, position);
        return obj;
    }
}
