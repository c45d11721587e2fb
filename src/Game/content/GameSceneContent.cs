using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// "GameScene": the board with the player's half and the enemy half (5 × 3 cells each), the
/// roster, the board input with its overlay, and the camera over the board in portrait framing.
/// </summary>
public static class GameSceneContent
{
    public const int Columns = 5;
    public const int Rows = 3;
    public const float CellSpacing = 1f;
    const float CellSize = 0.92f;
    const float CellTop = -0.15f;
    const float CellThickness = 0.1f;

    /// <summary>Builds the scene; the tables must be loaded, since every role's template is made from them.</summary>
    public static void Build(World world)
    {
        BattleTemplates.Register(world.Resources, DataManager.Instance.role_Config);
        // Both halves and the gap between them, with half a cell to spare all round.
        world.Navigation.SetWalkableArea(new Vector2(-Columns * CellSpacing / 2, -(Rows + 1.5f) * CellSpacing),
            new Vector2(Columns * CellSpacing / 2, (Rows + 1.5f) * CellSpacing));

        var board = new SceneObject("Board");
        var ground = new SceneObject("Ground") { LocalPosition = new Vector3(0, CellTop - CellThickness - 0.02f, 0), LocalScale = new Vector3(Columns + 0.6f, 0.05f, 2 * Rows + 1.8f) };
        ground.SetParent(board, keepWorldPose: false);
        ground.AddComponent<MeshView>().Material = new Material("BoardGround", new Color(0.35f, 0.3f, 0.25f));
        Half(world, board, "PlayerGrid", ChessGridType.OurSide).AddComponent<PlayerGridControl>();
        Half(world, board, "EnemyGrid", ChessGridType.Enemy).AddComponent<EnemyGridControl>();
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

    static SceneObject Half(World world, SceneObject board, string name, ChessGridType side)
    {
        var half = new SceneObject(name);
        half.SetParent(board, keepWorldPose: false);
        var material = world.Resources.LoadMaterial(ChessGridControl.OriginalMaterialPath);
        for (int i = 0; i < Columns * Rows; i++)
        {
            var cell = new SceneObject("Cell" + i) { LocalPosition = CellPosition(side, i) };
            cell.SetParent(half, keepWorldPose: false);
            var tile = new SceneObject("Tile") { LocalPosition = new Vector3(0, -CellThickness / 2, 0), LocalScale = new Vector3(CellSize, CellThickness, CellSize) };
            tile.SetParent(cell, keepWorldPose: false);
            tile.AddComponent<MeshView>().Material = material;
            cell.AddComponent(new BoxCollider { Size = new Vector3(CellSize, CellThickness, CellSize), Center = new Vector3(0, -CellThickness / 2, 0) });
            cell.AddComponent<HighlightFlash>();
            var control = cell.AddComponent<ChessGridControl>();
            control.m_ChessGridType = side;
            control.m_ID = i;
        }
        return half;
    }

    /// <summary>Thin light lines round every cell of the player's half: where units may be placed.</summary>
    static SceneObject FightGrid()
    {
        var overlay = new SceneObject("FightGrid");
        var line = new Material("FightGridLine", new Color(1f, 1f, 1f, 0.8f)) { Emission = new Color(0.6f, 0.6f, 0.6f) };
        float width = Columns * CellSpacing, depth = Rows * CellSpacing;
        float y = CellTop + 0.01f;
        for (int c = 0; c <= Columns; c++)
        {
            float x = -width / 2 + c * CellSpacing;
            AddLine(overlay, line, new Vector3(x, y, -CellSpacing / 2 - depth / 2), new Vector3(0.03f, 0.01f, depth));
        }
        for (int r = 0; r <= Rows; r++)
        {
            float z = -CellSpacing / 2 - r * CellSpacing;
            AddLine(overlay, line, new Vector3(0, y, z), new Vector3(width, 0.01f, 0.03f));
        }
        return overlay;
    }

    static void AddLine(SceneObject overlay, Material material, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("Line") { LocalPosition = at, LocalScale = size };
        obj.SetParent(overlay, keepWorldPose: false);
        obj.AddComponent<MeshView>().Material = material;
    }

    /// <summary>Behind and above the player's half, looking down over both halves.</summary>
    static SceneObject Camera()
    {
        var obj = new SceneObject(GameScenes.MainCamera) { Position = new Vector3(0, 10.5f, -8.2f) };
        obj.LookAt(new Vector3(0, 0, 0.6f));
        obj.AddComponent<ViewCamera>().FieldOfView = 50f;
        // Vibrations are felt as a shake of the camera on the desktop.
        obj.AddComponent<CameraShake>();
        return obj;
    }
}
