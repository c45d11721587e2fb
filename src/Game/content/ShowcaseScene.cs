/*
 * Builds a demonstration scene entirely in code, with its textures, pyramid mesh and click sound
 * computed rather than loaded. Register hands Build to the world; Build places the camera and the
 * shapes, then adds the flash, the bar over the capsule, the particles and the screen overlay.
 * Shape makes the solid objects, while Widget, Image and Label are combined to make most of the
 * interface parts. A root object is added to the world explicitly, and children come in through
 * their parent. The only state kept after building is the click count, held by the button's
 * handler.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A scene that shows what the window can draw: every mesh shape, a flashing object, particles, a
/// hit-point bar over a unit, texts, a dial and a button. It opens when nothing else is asked for.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const string ButtonName = "ShowcaseButton";
    /// <summary>
    /// Logged on each click without the count, so the line reads the same however often the button
    /// is pressed.
    /// </summary>
    public const string ClickedLine = "showcase: button clicked";

    public static void Register(World world) => world.RegisterScene(Name, Build);

    static void Build(World world)
    {
        var eye = new SceneObject("ShowcaseCamera") { LocalPosition = new Vector3(0, 7, -9) };
        var camera = eye.AddComponent<ViewCamera>();
        camera.ClearColor = new Color(0.42f, 0.62f, 0.86f);
        eye.LookAt(new Vector3(0, 0.5f, 1.5f));
        world.Add(eye);

        var ground = Shape(world, "ShowcaseGround", MeshShape.Plane, new Vector3(0, 0, 2f), new Vector3(16, 1, 16), Color.White);
        ground.GetComponent<MeshView>().Material.MainTex = Checker(8, new Color(0.45f, 0.66f, 0.36f), new Color(0.4f, 0.6f, 0.32f));
        // The y of each standing shape is half its height scale, 0.5 for 1 and 0.75 for the
        // capsule's 1.5, which puts the foot of a centred shape one unit tall at ground level.
        Shape(world, "ShowcaseBox", MeshShape.Box, new Vector3(2, 0.5f, 0), Vector3.One, new Color(0.86f, 0.22f, 0.2f));
        Shape(world, "ShowcaseSphere", MeshShape.Sphere, new Vector3(0, 0.5f, 0), Vector3.One, new Color(0.25f, 0.45f, 0.9f));
        var flashing = Shape(world, "ShowcaseCylinder", MeshShape.Cylinder, new Vector3(-2, 0.5f, 0), Vector3.One, new Color(0.95f, 0.8f, 0.25f));
        var unit = Shape(world, "ShowcaseCapsule", MeshShape.Capsule, new Vector3(2, 0.75f, 3), new Vector3(1.4f, 1.5f, 1.4f), new Color(0.6f, 0.35f, 0.8f));
        Shape(world, "ShowcaseCone", MeshShape.Cone, new Vector3(0, 0.5f, 3), Vector3.One, new Color(0.95f, 0.55f, 0.2f));
        // The pyramid's own points start at y 0 instead of being centred, so it needs no
        // half-height lift; the 0.01 keeps its base out of the ground's plane. Shape has already
        // added the object to the world when the mesh is set.
        var pyramid = Shape(world, "ShowcasePyramid", MeshShape.Custom, new Vector3(-2, 0.01f, 3), Vector3.One, new Color(0.2f, 0.75f, 0.7f));
        pyramid.GetComponent<MeshView>().Mesh = Pyramid();

        flashing.AddComponent<HighlightFlash>().On(new Color(1f, 1f, 1f, 0f), new Color(1f, 0.95f, 0.7f, 1f), 1.5f);
        HitPointBar(unit, 0.65f);
        Fountain(world, new Vector3(0, 0.2f, 6));
        Overlay(world);
    }

    /// <summary>
    /// Each object gets a material of its own, so the checker texture set on the ground's material
    /// afterwards reaches no other shape.
    /// </summary>
    static SceneObject Shape(World world, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name) { LocalPosition = at, LocalScale = scale };
        var view = obj.AddComponent<MeshView>();
        view.Shape = shape;
        view.Material = new Material(name, color);
        world.Add(obj);
        return obj;
    }

    // Sixteen texels a square, so that smooth sampling keeps the squares' edges sharp.
    static Texture Checker(int squares, Color a, Color b)
    {
        const int Texels = 16;
        int size = squares * Texels;
        // Four bytes a texel, row after row: 8 squares give 128 x 128 texels, so 65,536 bytes.
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Integer division turns the texel into a column and row of squares, and an even
                // sum picks a. Texel (20, 5) gives 1 + 0, which is odd, so it takes b.
                var c = (x / Texels + y / Texels) % 2 == 0 ? a : b;
                int i = (y * size + x) * 4;
                // Channels must lie between 0 and 1 to fit a byte. The cast drops the fraction, so
                // 0.45 becomes 114, not 115.
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = 255;
            }
        return new Texture(size, size, pixels, "ShowcaseChecker");
    }

    // A square pyramid standing on the ground, one flat normal per face.
    static Mesh Pyramid()
    {
        var top = new Vector3(0, 1, 0);
        Vector3[] b = { new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f) };
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        // Appends three fresh points on each call, so that a corner used by several faces can
        // carry a different normal in each. The normal comes from the cross product of two edges,
        // so the order of the points decides which way the face looks.
        void Face(Vector3 p0, Vector3 p1, Vector3 p2)
        {
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            positions.AddRange(new[] { p0, p1, p2 });
            normals.AddRange(new[] { n, n, n });
            uvs.AddRange(new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0) });
        }
        // The next corner goes before the current one to turn the normal outwards: for i = 0 the
        // cross product is (0, 0.5, -1), away from the middle and upwards. The remainder joins the
        // last corner back to the first.
        for (int i = 0; i < 4; i++) Face(b[(i + 1) % 4], b[i], top);
        // The base is two triangles, ordered so that their normals are (0, -1, 0), straight down.
        Face(b[0], b[1], b[2]);
        Face(b[0], b[2], b[3]);
        // With no shared points the indices just count up: four sides and two base triangles make
        // 18.
        var indices = new int[positions.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        return new Mesh("ShowcasePyramid", positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices);
    }

    /// <summary>
    /// Reads the unit's scale once, so the unit must already have its final scale, with no
    /// component zero because each is divided by. The health is a share from 0 to 1.
    /// </summary>
    static void HitPointBar(SceneObject unit, float health)
    {
        var holder = new SceneObject("HpCanvas") { LocalPosition = new Vector3(0, 0.75f, 0) };
        holder.SetParent(unit, keepWorldPose: false);
        // 200 canvas units make a bar 1.6 world units wide whatever the unit's own scale.
        var s = unit.LossyScale;
        // Dividing by the unit's scale cancels what the holder inherits from it: on the capsule, x
        // is 0.008 / 1.4, and 200 units still span 200 x 0.008 = 1.6. The holder's position is not
        // corrected, so its 0.75 becomes 1.125 above the capsule's centre.
        holder.LocalScale = new Vector3(0.008f / s.X, 0.008f / s.Y, 0.008f / s.Z);
        holder.AddComponent<UiCanvas>().ReferenceSize = new Vector2(200, 80);
        var back = Widget(holder, "HpBack", new Vector2(0.5f, 0f), new Vector2(200, 32), new Vector2(0, 16));
        Image(back, null, new Color(0.1f, 0.1f, 0.12f, 0.85f), 10f);
        Label(Widget(holder, "Level", new Vector2(0.5f, 1f), new Vector2(200, 40), new Vector2(0, -20)), "Lv 3", 36, bold: true);
        var fill = new SceneObject("Hp");
        fill.SetParent(back, keepWorldPose: false);
        // Leaves a border of 6 units on each side of the 200 x 32 back, so the back shows as a
        // frame.
        fill.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 0.5f), new Vector2(188, 20), Vector2.Zero);
        var bar = fill.AddComponent<UiImage>();
        bar.Color = new Color(0.3f, 0.85f, 0.35f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = health;
        bar.CornerRadius = 6f;
    }

    static void Fountain(World world, Vector3 at)
    {
        var obj = new SceneObject("ShowcaseParticles") { LocalPosition = at };
        var e = obj.AddComponent<ParticleEmitter>();
        e.Loop = true;
        e.Duration = 1f;
        e.Count = 6;
        // At 40 particles a second living 1.4 seconds, about 56 are alive at once, which leaves
        // room under MaxParticles for the extra Count. Raising the rate or the lifetime calls for
        // checking that cap.
        e.Rate = 40f;
        e.Lifetime = 1.4f;
        e.Speed = 4f;
        e.Spread = 18f;
        e.StartSize = 0.35f;
        e.EndSize = 0.1f;
        e.Gravity = new Vector3(0, -5f, 0);
        e.StartColor = new Color(1f, 0.85f, 0.3f);
        // The end colour has zero alpha, so a particle fades out instead of vanishing abruptly.
        e.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        e.MaxParticles = 96;
        world.Add(obj);
    }

    static void Overlay(World world)
    {
        var root = new SceneObject("ShowcaseCanvas");
        root.AddComponent<UiCanvas>();
        world.Add(root);

        Label(Widget(root, "Title", new Vector2(0.5f, 1f), new Vector2(1000, 150), new Vector2(0, -130)), "Tarnwick", 110, bold: true);
        var icons = Icons();
        Icon(root, "CoinIcon", icons.GetSprite("coin"), new Vector2(-250, -250));
        Label(Widget(root, "Gold", new Vector2(0.5f, 1f), new Vector2(220, 80), new Vector2(-100, -250)), "× 120", 56, bold: false);
        Icon(root, "GemIcon", icons.GetSprite("gem"), new Vector2(90, -250));
        Label(Widget(root, "Gems", new Vector2(0.5f, 1f), new Vector2(220, 80), new Vector2(220, -250)), "× 8", 56, bold: false);

        Label(Widget(root, "Motto", new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -370)), "Merge your units on the board,\nthen send them into battle.", 42, bold: false);

        var panel = Widget(root, "Panel", new Vector2(0.5f, 0f), new Vector2(1000, 400), new Vector2(0, 250));
        // The panel is only a background, so it is taken out of pointer hits; the button's image
        // below keeps its setting.
        Image(panel, null, new Color(0.08f, 0.1f, 0.16f, 0.78f), 44f).RaycastTarget = false;

        var dialBack = Widget(panel, "DialBack", new Vector2(0f, 0.5f), new Vector2(260, 260), new Vector2(180, 0));
        // A corner radius of half the side turns a square into a disc: 130 for 260 here, 110 for
        // 220 on the dial.
        Image(dialBack, null, new Color(0.2f, 0.22f, 0.3f), 130f).RaycastTarget = false;
        var dial = Widget(dialBack, "Dial", new Vector2(0.5f, 0.5f), new Vector2(220, 220), Vector2.Zero);
        var fill = Image(dial, null, new Color(1f, 0.78f, 0.2f), 110f);
        fill.FillMethod = FillMethod.Radial;
        fill.FillOrigin = FillOrigin.Top;
        // Shows 0.7 of the turn, 252 degrees from the top. The "70%" caption is separate text and
        // must be changed along with it.
        fill.FillAmount = 0.7f;
        fill.RaycastTarget = false;
        Label(Widget(dialBack, "DialText", new Vector2(0.5f, 0.5f), new Vector2(200, 80), Vector2.Zero), "70%", 54, bold: true);

        var button = Widget(panel, ButtonName, new Vector2(1f, 0.5f), new Vector2(460, 150), new Vector2(-300, 60));
        Image(button, null, new Color(0.2f, 0.55f, 0.95f), 36f);
        var caption = new SceneObject("Label");
        caption.SetParent(button, keepWorldPose: false);
        var text = Label(caption, "Press me", 60, bold: true);
        // Captured by the handler below, so the count lives as long as the button and starts at 0
        // each time the scene is built.
        int clicks = 0;
        // Synthesised once here and reused by each click. The 0.07 s tone fits inside the 0.08 s
        // buffer, so its fade-out is complete before the clip ends.
        var tick = new SoundSynth(0.08f).Tone(0, 0.07f, 1700, 1100, SynthWave.Sine, 0.8f, 45).ToClip("ShowcaseClick", 0.5f);
        button.AddComponent<UiButton>().OnClick.Add(() =>
        {
            clicks++;
            Log.Info(ClickedLine);
            world.Audio.PlayClipAt(tick, Vector3.Zero);
            text.Text = $"Clicked × {clicks}";
        });

        var toggle = Widget(panel, "ShowcaseToggle", new Vector2(1f, 0.5f), new Vector2(90, 90), new Vector2(-470, -110));
        Image(toggle, null, new Color(0.3f, 0.32f, 0.4f), 18f);
        toggle.AddComponent<UiToggle>().IsOn = true;
        Label(Widget(panel, "ToggleText", new Vector2(1f, 0.5f), new Vector2(280, 90), new Vector2(-250, -110)), "Sound", 52, bold: false)
            .AlignX = TextAlignX.Left;
    }

    static void Icon(SceneObject root, string name, Sprite sprite, Vector2 position)
    {
        var image = Widget(root, name, new Vector2(0.5f, 1f), new Vector2(80, 80), position).AddComponent<UiImage>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    /// <summary>Two icons side by side on one texture, drawn by code: a gold coin and a green gem.</summary>
    static SpriteAtlas Icons()
    {
        const int Cell = 64;
        var pixels = new byte[Cell * 2 * Cell * 4];
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell * 2; x++)
            {
                // Measures from the middle of the icon's own cell, at texel centres, so both run
                // from -31.5 to 31.5 and the drawing is symmetrical.
                float cx = x % Cell - Cell / 2 + 0.5f, cy = y - Cell / 2 + 0.5f;
                bool coin = x < Cell;
                // A disc for the coin, a diamond for the gem; clear around them.
                float d = coin ? float.Sqrt(cx * cx + cy * cy) : Math.Abs(cx) + Math.Abs(cy);
                // Skipped texels keep their zero bytes and so stay transparent. The limit of 28
                // leaves four clear columns at each side of a cell, which keeps the two icons
                // apart when the texture is sampled smoothly.
                if (d > 28f) continue;
                // Darkens with the row, from about 0.997 at y 0 to 0.653 at y 63, to give the flat
                // icons some depth.
                float shade = 1f - 0.35f * (cy + Cell / 2) / Cell;
                var c = coin
                    ? (d > 23f ? new Color(0.75f, 0.5f, 0.1f) : new Color(1f, 0.82f, 0.25f))
                    : new Color(0.2f, 0.85f, 0.45f);
                int i = (y * Cell * 2 + x) * 4;
                pixels[i] = (byte)(c.R * shade * 255);
                pixels[i + 1] = (byte)(c.G * shade * 255);
                pixels[i + 2] = (byte)(c.B * shade * 255);
                pixels[i + 3] = 255;
            }
        var texture = new Texture(Cell * 2, Cell, pixels, "ShowcaseIcons");
        var atlas = new SpriteAtlas("ShowcaseIcons");
        // The rectangles must match the halves drawn above, and the names are those Overlay looks
        // up.
        atlas.Add(new Sprite(texture, 0, 0, Cell, Cell, "coin"));
        atlas.Add(new Sprite(texture, Cell, 0, Cell, Cell, "gem"));
        return atlas;
    }

    static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPose: false);
        obj.AddComponent<UiRect>().Anchored(anchor, size, position);
        return obj;
    }

    static UiImage Image(SceneObject obj, string name, Color color, float radius)
    {
        // A null name puts the image on the given object itself; any other name makes a child to
        // carry it.
        if (name != null)
        {
            var child = new SceneObject(name);
            child.SetParent(obj, keepWorldPose: false);
            obj = child;
        }
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    static UiText Label(SceneObject obj, string text, float size, bool bold)
    {
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        return label;
    }
}
