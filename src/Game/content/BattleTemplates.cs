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
    /// <summary>The layer of the units' objects: the only colliders a shot can hit.</summary>
    public const int UnitLayer = 1;

    /// <summary>Where the looks of the enemies' units stand, beside the players' under the same model names.</summary>
    public const string EnemyFolder = PeopleCollection.EnemyFolder;

    // The figure is one unit tall; the template scales it up so that the roster's division by
    // about 3.2 leaves a unit that fills most of a cell, and the top shooter grade, divided by
    // only 1.8, still keeps within its own. Sizes below are in figure units.
    public const float FigureScale = 3.0f;
    const float FigureHeight = 1f;
    const float FigureRadius = 0.18f;
    /// <summary>How high the hit-point bar floats, clear of the tallest hat and horn.</summary>
    public const float BarHeight = 1.22f;
    const float ShadowSize = 0.62f;
    static readonly Material Shadow = new("UnitShadow", new Color(0.05f, 0.06f, 0.12f, 0.32f));

    public static readonly Color LitColour = new(0.3f, 0.85f, 0.35f);

    // The cells' tones, one texel each: the player's half light and dark, then the enemy's.
    static readonly Color[] CellTones =
    {
        new(0.7f, 0.8f, 0.88f), new(0.58f, 0.69f, 0.8f), new(0.88f, 0.78f, 0.7f), new(0.78f, 0.66f, 0.6f),
    };

    /// <summary>Where in the cell material's texture the tone of a side's light or dark cells is.</summary>
    public static Vector2 CellTone(ChessGridType side, bool dark)
    {
        int texel = (side == ChessGridType.Enemy ? 2 : 0) + (dark ? 1 : 0);
        return new Vector2((texel + 0.5f) / CellTones.Length, 0.5f);
    }

    /// <param name="dressed">The units' full looks; a world that nobody watches builds only what a battle reads (see <see cref="UnitLook.Build"/>).</param>
    public static void Register(ResourceLibrary resources, Role_Config roles, bool dressed = true)
    {
        var tones = new Texture(CellTones.Length, 1, Pixels(CellTones), "CellTones");
        resources.RegisterMaterial(ChessGridControl.OriginalMaterialPath, new Material("Cyan", Color.White) { MainTex = tones });
        resources.RegisterMaterial(ChessGridControl.ChangeMaterialPath, new Material("Green", LitColour));
        resources.RegisterSprite(BlueBar, SolidSprite("bloodBlue", LookPalette.PlayerSide));
        resources.RegisterSprite(RedBar, SolidSprite("bloodRed", LookPalette.EnemySide));
        foreach (var role in roles.roleItemDic.Values)
        {
            var path = PeopleCollection.PeoplesFolder + role.model;
            if (resources.LoadTemplate(path) != null) continue;
            bool shooter = role.type == (int)PeopleType.Shooter;
            int grade = Grade(roles, role);
            int star = role.star;
            resources.RegisterTemplate(new ObjectTemplate(path, () => Unit(role.model, shooter, grade, star, enemy: false, dressed)));
            resources.RegisterTemplate(new ObjectTemplate(EnemyFolder + role.model, () => Unit(role.model, shooter, grade, star, enemy: true, dressed)));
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
        var all = new Color[16];
        Array.Fill(all, colour);
        return new Sprite(new Texture(4, 4, Pixels(all), name), name);
    }

    static byte[] Pixels(Color[] colours)
    {
        var pixels = new byte[colours.Length * 4];
        for (int i = 0; i < colours.Length; i++)
        {
            pixels[4 * i] = (byte)(colours[i].R * 255);
            pixels[4 * i + 1] = (byte)(colours[i].G * 255);
            pixels[4 * i + 2] = (byte)(colours[i].B * 255);
            pixels[4 * i + 3] = 255;
        }
        return pixels;
    }

    static SceneObject Unit(string model, bool shooter, int grade, int star, bool enemy, bool dressed)
    {
        var root = new SceneObject(model) { LocalScale = new Vector3(FigureScale), Layer = UnitLayer };
        var controller = UnitLook.Build(root, shooter, grade, enemy, dressed);
        root.AddComponent<AnimationMachine>().Controller = controller;
        root.AddComponent<AnimatorControl>();
        var agent = root.AddComponent<WalkAgent>();
        agent.IsOn = false;
        agent.Speed = ShooterWalkSpeed;
        agent.Radius = UnitRadius;
        // The root holds the unit's origin at its feet, so its own downward ray starts inside it and sees the cell.
        root.AddComponent(new CapsuleCollider { Radius = FigureRadius, Height = FigureHeight + 0.1f, Center = new Vector3(0, FigureHeight / 2 - 0.05f, 0) });
        root.AddComponent<HighlightFlash>();
        // Before the unit's control, whose creation may ready the marks already.
        MarkLook.Build(root, shooter, star, enemy, BarHeight, dressed);
        if (shooter) root.AddComponent<ShooterControl>();
        else root.AddComponent<WarriorControl>();

        if (dressed)
        {
            // A soft dark disc at the feet sets the unit on its cell.
            var shadow = new SceneObject("Shadow") { LocalPosition = new Vector3(0, 0.005f, 0), LocalScale = new Vector3(ShadowSize, 0.005f, ShadowSize) };
            shadow.SetParent(root, keepWorldPose: false);
            shadow.AddComponent(new MeshView { Shape = MeshShape.Cylinder, Material = Shadow });
        }

        Point(root, "FirePoint", UnitLook.FirePoint(shooter, grade));
        Point(root, "HitPoint", UnitLook.HitPoint);
        Point(root, "InjuredPoint", UnitLook.HitPoint + new Vector3(0, 0.12f, 0));
        return root;
    }

    static void Point(SceneObject root, string name, Vector3 at) =>
        new SceneObject(name) { LocalPosition = at }.SetParent(root, keepWorldPose: false);

    static SceneObject Shot(int grade)
    {
        var root = new SceneObject("Fireball" + grade);
        root.AddComponent(new SphereCollider { Radius = 0.08f, IsTrigger = true, ContactLayers = 1 << UnitLayer });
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
