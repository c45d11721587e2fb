using Engine;

namespace Game;

/// <summary>The game's two scenes: the first, which holds the start-up, and "GameScene", where the board lives.</summary>
public static class GameScenes
{
    public const string StartScene = "StartScene";
    public const string GameScene = GameSceneContent.Name;

    /// <summary>The main camera's object in "GameScene".</summary>
    public const string MainCamera = GameSceneContent.MainCamera;

    public static void Register(World world)
    {
        world.RegisterScene(StartScene, BuildStartScene);
        GameSceneContent.Register(world);
    }

    static void BuildStartScene(World world)
    {
        var root = new SceneObject("GameController");
        root.AddComponent<GameController>();
        root.AddComponent<LoadingEnemyMgr>();
        root.AddComponent<QEventMgr>();
        world.Add(root);
    }
}
