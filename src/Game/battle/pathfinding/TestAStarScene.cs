using System.Numerics;
using Engine;

namespace Game;

/// <summary>Builds the scene "TestAStar": a 6 × 5 grid of cells, a marker that walks the path from 1_1 to 6_5, and a line of text saying how it goes.</summary>
public static class TestAStarScene
{
    public const string Name = "TestAStar";

    /// <summary>Registers the scene; a seed makes the obstacles the same every run.</summary>
    public static void Register(World world, int? seed = null) => world.RegisterScene(Name, w => Build(w, seed));

    static void Build(World world, int? seed)
    {
        var finder = AStarControl.GetInstance;
        var original = new Material("cell", new Color(0.8f, 0.8f, 0.75f));

        var grid = new SceneObject("Grid");
        for (int x = 1; x <= finder.m_W; x++)
            for (int y = 1; y <= finder.m_H; y++)
            {
                var cell = new SceneObject(AStarControl.CellKey(x, y))
                {
                    LocalPosition = new Vector3(x, 0, y),
                    LocalScale = new Vector3(0.95f, 0.2f, 0.95f),
                };
                cell.AddComponent<MeshView>().Material = original;
                cell.AddComponent<BoxCollider>();
                cell.SetParent(grid, keepWorldPose: false);
            }

        var marker = new SceneObject("Marker") { LocalScale = new Vector3(0.5f) };
        marker.AddComponent<MeshView>().Shape = MeshShape.Sphere;
        marker.AddComponent<TestPlayer>();
        world.Add(marker);

        // Over the middle of the grid, tilted down so every cell and the marker show in portrait.
        var camera = new SceneObject("Main Camera") { LocalPosition = new Vector3(3.5f, 11.5f, -4.5f) };
        camera.LookAt(new Vector3(3.5f, 0f, 3f));
        camera.AddComponent<ViewCamera>().FieldOfView = 55f;
        world.Add(camera);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var status = new SceneObject("Status");
        status.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -120));
        var text = status.AddComponent<UiText>();
        text.FontSize = 40;
        status.SetParent(canvas, keepWorldPose: false);
        world.Add(canvas);

        var demo = grid.AddComponent<TestAStar>();
        demo.m_Seed = seed;
        demo.m_Target = marker;
        demo.black = new Material("black", Color.Black);
        demo.green = new Material("green", new Color(0.2f, 0.8f, 0.3f));
        demo.original = original;
        demo.m_Status = text;
        world.Add(grid);
        demo.m_Start = demo.m_AllGrid[AStarControl.CellKey(1, 1)];
        demo.m_End = demo.m_AllGrid[AStarControl.CellKey(finder.m_W, finder.m_H)];
        marker.Position = demo.m_Start.Owner.Position + new Vector3(0, 0.7f, 0);
    }
}
