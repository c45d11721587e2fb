using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The data the board and the battle load by path: the two cell materials, the hit-point bar
/// sprites, a unit template for every model of the role table, and the ten shots and impacts.
/// </summary>
public static class BattleTemplates
{
    public const string BlueBar = "UISprite/bloodBlue";
    public const string RedBar = "UISprite/bloodRed";
    /// <summary>Walking speed of shooters; warriors set their own.</summary>
    public const float ShooterWalkSpeed = 1.2f;
    /// <summary>Ground room a unit takes; small, since warriors strike from half a unit away.</summary>
    public const float UnitRadius = 0.2f;

    /// <summary>Where the looks of the enemies' units stand, beside the players' under the same model names.</summary>
    public const string EnemyFolder = PeopleCollection.PeoplesFolder + "Enemy/";

    // The figure is one unit tall; the template scales it up so that the roster's division by
    // about 3.2 leaves a unit that fills most of a cell. Sizes below are in figure units.
    public const float FigureScale = 2.6f;
    const float FigureHeight = 1f;
    const float FigureRadius = 0.18f;
    const float BarHeight = 1.18f;
    const float BarScale = 0.0045f;

    public static readonly Color CellColour = new(0.2f, 0.75f, 0.8f);
    public static readonly Color LitColour = new(0.3f, 0.85f, 0.35f);

    public static void Register(ResourceLibrary resources, Role_Config roles)
    {
        resources.RegisterMaterial(ChessGridControl.OriginalMaterialPath, new Material("Cyan", CellColour));
        resources.RegisterMaterial(ChessGridControl.ChangeMaterialPath, new Material("Green", LitColour));
        resources.RegisterSprite(BlueBar, SolidSprite("bloodBlue", new Color(0.2f, 0.55f, 1f)));
        resources.RegisterSprite(RedBar, SolidSprite("bloodRed", new Color(0.95f, 0.2f, 0.2f)));
        foreach (var role in roles.roleItemDic.Values)
        {
            var path = PeopleCollection.PeoplesFolder + role.model;
            if (resources.LoadTemplate(path) != null) continue;
            bool shooter = role.type == (int)PeopleType.Shooter;
            int grade = Grade(roles, role);
            resources.RegisterTemplate(new ObjectTemplate(path, () => Unit(role.model, shooter, grade, enemy: false)));
            resources.RegisterTemplate(new ObjectTemplate(EnemyFolder + role.model, () => Unit(role.model, shooter, grade, enemy: true)));
        }
        for (int n = 1; n <= PeopleCollection.ShotTemplates; n++)
        {
            int grade = n;
            resources.RegisterTemplate(new ObjectTemplate(PeopleCollection.BulletFolder + "Fireball" + n, () => Shot(grade)));
            resources.RegisterTemplate(new ObjectTemplate(PeopleCollection.BulletFolder + "HitFireball" + n, () => Impact(grade)));
        }
    }

    /// <summary>1 for the first role of its kind, counting up along the ids.</summary>
    static int Grade(Role_Config roles, RoleItem role)
    {
        int grade = 0;
        foreach (var other in roles.roleItemDic.Values)
            if (other.type == role.type && other.id <= role.id) grade++;
        return grade;
    }

    static Sprite SolidSprite(string name, Color colour)
    {
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(colour.R * 255);
            pixels[i + 1] = (byte)(colour.G * 255);
            pixels[i + 2] = (byte)(colour.B * 255);
            pixels[i + 3] = 255;
        }
        return new Sprite(new Texture(4, 4, pixels, name), name);
    }

    static SceneObject Unit(string model, bool shooter, int grade, bool enemy)
    {
        var root = new SceneObject(model) { LocalScale = new Vector3(FigureScale) };
        var controller = UnitLook.Build(root, shooter, grade, enemy);
        root.AddComponent<AnimationMachine>().Controller = controller;
        root.AddComponent<AnimatorControl>();
        var agent = root.AddComponent<WalkAgent>();
        agent.IsOn = false;
        agent.Speed = ShooterWalkSpeed;
        agent.Radius = UnitRadius;
        // The root holds the unit's origin at its feet, so its own downward ray starts inside it and sees the cell.
        root.AddComponent(new CapsuleCollider { Radius = FigureRadius, Height = FigureHeight + 0.1f, Center = new Vector3(0, FigureHeight / 2 - 0.05f, 0) });
        root.AddComponent<HighlightFlash>();
        if (shooter) root.AddComponent<ShooterControl>();
        else root.AddComponent<WarriorControl>();

        Point(root, "FirePoint", UnitLook.FirePoint(shooter, grade));
        Point(root, "HitPoint", UnitLook.HitPoint);
        Point(root, "InjuredPoint", UnitLook.HitPoint + new Vector3(0, 0.12f, 0));
        HpBar(root);
        return root;
    }

    static void Point(SceneObject root, string name, Vector3 at) =>
        new SceneObject(name) { LocalPosition = at }.SetParent(root, keepWorldPose: false);

    static void HpBar(SceneObject root)
    {
        var canvasObj = new SceneObject("Canvas") { LocalPosition = new Vector3(0, BarHeight, 0), LocalScale = new Vector3(BarScale) };
        canvasObj.SetParent(root, keepWorldPose: false);
        canvasObj.AddComponent<UiCanvas>().ReferenceSize = new Vector2(140, 20);
        var frame = new SceneObject("HpMax");
        frame.SetParent(canvasObj, keepWorldPose: false);
        frame.AddComponent<UiImage>().Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        var fill = new SceneObject("Hp");
        fill.SetParent(frame, keepWorldPose: false);
        fill.AddComponent<UiRect>().Size = new Vector2(-6, -6);
        var image = fill.AddComponent<UiImage>();
        image.FillMethod = FillMethod.Horizontal;
    }

    static SceneObject Shot(int grade)
    {
        var root = new SceneObject("Fireball" + grade);
        root.AddComponent(new SphereCollider { Radius = 0.08f, IsTrigger = true });
        root.AddComponent<FireballControl>();
        ShotLook.BuildShot(root, grade);
        return root;
    }

    static SceneObject Impact(int grade)
    {
        var root = new SceneObject("HitFireball" + grade);
        ShotLook.BuildImpact(root, grade);
        root.AddComponent<HitFireballControl>();
        return root;
    }
}
