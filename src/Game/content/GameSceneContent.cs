using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// "GameScene": the board with the player's half and the enemy half (5 × 3 cells each), the
/// roster, the board input with its overlay, and the camera over the board in portrait framing.
/// </summary>
public static class GameSceneContent
{
    public const string Name = "GameScene";
    /// <summary>The main camera's object.</summary>
    public const string MainCamera = "Main Camera";

    public const int Columns = 5;
    public const int Rows = 3;
    public const float CellSpacing = 1f;
    const float CellSize = 0.92f;
    const float CellTop = -0.15f;
    const float CellThickness = 0.1f;
    /// <summary>
    /// How far above its collider a cell's tile shows: units stand on the cell lifted by the
    /// unit offset, and the tile meets their feet so that they do not hover.
    /// </summary>
    const float TileRise = 0.08f;
    const float TileTopSize = 0.84f;
    const float TileBaseSize = 0.97f;
    const float TileHeight = 0.09f;
    /// <summary>How far the slab reaches past the outer cells; it is what shows between the tiles.</summary>
    const float SlabMargin = 0.22f;

    static readonly Color SlabColour = new(0.2f, 0.23f, 0.32f);
    static readonly Color RimColour = new(0.86f, 0.78f, 0.6f);
    /// <summary>
    /// The grass round the board. The camera looks down too steeply to see the horizon, so the
    /// field is the camera's clear colour: a plane under the board would cost a software renderer
    /// a pass over most of the screen.
    /// </summary>
    static readonly Color FieldColour = new(0.3f, 0.5f, 0.28f);

    public static void Register(World world) => world.RegisterScene(Name, Build);

    /// <summary>Builds the scene; the tables must be loaded, since every role's template is made from them.</summary>
    public static void Build(World world)
    {
        BattleTemplates.Register(world.Resources, DataManager.Instance.role_Config, dressed: world.Watched);
        // Both halves and the gap between them, with half a cell to spare all round.
        world.Navigation.SetWalkableArea(new Vector2(-Columns * CellSpacing / 2, -(Rows + 1.5f) * CellSpacing),
            new Vector2(Columns * CellSpacing / 2, (Rows + 1.5f) * CellSpacing));

        var board = new SceneObject("Board");
        Half(world, board, "PlayerGrid", ChessGridType.OurSide).AddComponent<PlayerGridControl>();
        Half(world, board, "EnemyGrid", ChessGridType.Enemy).AddComponent<EnemyGridControl>();
        // After the cells, nearest first, so that the software renderer's depth test skips what they hide.
        Surroundings(board);
        world.Add(board);

        var roster = new SceneObject("PeopleCollection");
        new SceneObject("Player").SetParent(roster, keepWorldPose: false);
        new SceneObject("Enemy").SetParent(roster, keepWorldPose: false);
        roster.AddComponent<PeopleCollection>();
        world.Add(roster);

        var input = new SceneObject("MouseControl");
        var overlay = FightGrid();
        overlay.SetParent(input, keepWorldPose: false);
        input.AddComponent<MouseControl>().m_FightGrid = overlay;
        world.Add(input);

        world.Add(Camera());
    }

    /// <summary>
    /// Where cell i of a half lies: rows of five from the middle line outward on each side,
    /// columns counted from the player's left (the camera looks along +z, so left is +x).
    /// </summary>
    public static Vector3 CellPosition(ChessGridType side, int index)
    {
        int row = index / Columns, column = index % Columns;
        float x = (Columns - 1) / 2f * CellSpacing - column * CellSpacing;
        float z = (row + 1) * CellSpacing;
        return new Vector3(x, CellTop, side == ChessGridType.Enemy ? z : -z);
    }

    /// <summary>
    /// The slab under both halves, which shows between the tiles, a light rim round it, and a line
    /// across the middle between the sides.
    /// </summary>
    static void Surroundings(SceneObject board)
    {
        float tileBase = CellTop + TileRise - TileHeight;
        float width = Columns * CellSpacing + 2 * SlabMargin, depth = (2 * Rows + 1) * CellSpacing + 2 * SlabMargin;
        var line = new Material("MiddleLine", new Color(0.95f, 0.93f, 0.85f)) { Emission = new Color(0.15f, 0.15f, 0.15f) };
        Block(board, "MiddleLine", MeshShape.Box, line, new Vector3(0, tileBase + 0.015f, 0), new Vector3(width - 0.2f, 0.01f, 0.06f));
        Block(board, "Slab", MeshShape.Box, new Material("BoardSlab", SlabColour), new Vector3(0, tileBase - 0.04f, 0), new Vector3(width, 0.1f, depth));
        Block(board, "Rim", MeshShape.Box, new Material("BoardRim", RimColour), new Vector3(0, tileBase - 0.07f, 0), new Vector3(width + 0.16f, 0.1f, depth + 0.16f));
    }

    static SceneObject Block(SceneObject parent, string name, MeshShape shape, Material material, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject(name) { LocalPosition = at, LocalScale = size };
        obj.SetParent(parent, keepWorldPose: false);
        obj.AddComponent(new MeshView { Shape = shape, Material = material });
        return obj;
    }

    static SceneObject Half(World world, SceneObject board, string name, ChessGridType side)
    {
        var half = new SceneObject(name);
        half.SetParent(board, keepWorldPose: false);
        var material = world.Resources.LoadMaterial(ChessGridControl.OriginalMaterialPath);
        // One mesh per tone, so that the checker and the side's colour need no material of their own.
        var light = TileMesh(BattleTemplates.CellTone(side, dark: false));
        var dark = TileMesh(BattleTemplates.CellTone(side, dark: true));
        for (int i = 0; i < Columns * Rows; i++)
        {
            var cell = new SceneObject("Cell" + i) { LocalPosition = CellPosition(side, i) };
            cell.SetParent(half, keepWorldPose: false);
            var tile = new SceneObject("Tile") { LocalPosition = new Vector3(0, TileRise, 0) };
            tile.SetParent(cell, keepWorldPose: false);
            bool odd = (i / Columns + i % Columns) % 2 == 1;
            tile.AddComponent(new MeshView { Mesh = odd ? dark : light, Material = material });
            cell.AddComponent(new BoxCollider { Size = new Vector3(CellSize, CellThickness, CellSize), Center = new Vector3(0, -CellThickness / 2, 0) });
            cell.AddComponent<HighlightFlash>();
            var control = cell.AddComponent<ChessGridControl>();
            control.m_ChessGridType = side;
            control.m_ID = i;
        }
        return half;
    }

    /// <summary>
    /// A tile with bevelled edges, its top at y = 0, every corner reading one texel of the cell
    /// material's tones: the bevels catch the light, the checker comes from the texel.
    /// </summary>
    static Mesh TileMesh(Vector2 uv)
    {
        float t = TileTopSize / 2, b = TileBaseSize / 2, h = -TileHeight;
        var top = new[] { new Vector3(-t, 0, -t), new Vector3(-t, 0, t), new Vector3(t, 0, t), new Vector3(t, 0, -t) };
        var positions = new List<Vector3>(20);
        var normals = new List<Vector3>(20);
        var indices = new List<int>(30);
        Face(top[0], top[1], top[2], top[3]);
        for (int k = 0; k < 4; k++)
        {
            var a = top[k];
            var c = top[(k + 1) % 4];
            var aBase = new Vector3(float.Sign(a.X) * b, h, float.Sign(a.Z) * b);
            var cBase = new Vector3(float.Sign(c.X) * b, h, float.Sign(c.Z) * b);
            Face(aBase, cBase, c, a);
        }
        var uvs = new Vector2[positions.Count];
        Array.Fill(uvs, uv);
        return new Mesh("CellTile", positions.ToArray(), normals.ToArray(), uvs, indices.ToArray());

        // A quad with its corners counter-clockwise seen from outside.
        void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            int first = positions.Count;
            positions.AddRange(new[] { p0, p1, p2, p3 });
            for (int n = 0; n < 4; n++) normals.Add(normal);
            indices.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
    }

    /// <summary>Thin light lines round every cell of the player's half: where units may be placed.</summary>
    static SceneObject FightGrid()
    {
        var overlay = new SceneObject("FightGrid");
        var line = new Material("FightGridLine", new Color(1f, 1f, 1f, 0.85f)) { Emission = new Color(0.5f, 0.55f, 0.6f) };
        float width = Columns * CellSpacing, depth = Rows * CellSpacing;
        float y = CellTop + TileRise + 0.005f;
        for (int c = 0; c <= Columns; c++)
        {
            float x = -width / 2 + c * CellSpacing;
            AddLine(overlay, line, new Vector3(x, y, -CellSpacing / 2 - depth / 2), new Vector3(0.035f, 0.01f, depth + 0.035f));
        }
        for (int r = 0; r <= Rows; r++)
        {
            float z = -CellSpacing / 2 - r * CellSpacing;
            AddLine(overlay, line, new Vector3(0, y, z), new Vector3(width + 0.035f, 0.01f, 0.035f));
        }
        return overlay;
    }

    static void AddLine(SceneObject overlay, Material material, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("Line") { LocalPosition = at, LocalScale = size };
        obj.SetParent(overlay, keepWorldPose: false);
        obj.AddComponent<MeshView>().Material = material;
    }

    /// <summary>
    /// Behind and above the player's half, looking down steeply enough that both halves fill the
    /// portrait screen between the home screen's top bar and its buttons, every bar in sight.
    /// </summary>
    static SceneObject Camera()
    {
        const float pitch = 58f, distance = 17.6f;
        var target = new Vector3(0, 0, 0.6f);
        float p = pitch * Euler.Deg2Rad;
        var obj = new SceneObject(MainCamera) { Position = target + new Vector3(0, distance * float.Sin(p), -distance * float.Cos(p)) };
        obj.LookAt(target);
        var camera = obj.AddComponent<ViewCamera>();
        camera.FieldOfView = 36f;
        camera.ClearColor = FieldColour;
        // Vibrations are felt as a shake of the camera on the desktop.
        obj.AddComponent<CameraShake>();
        return obj;
    }
}
