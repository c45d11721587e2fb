using System.Numerics;
using Engine;

namespace Game;

/// <summary>The game's two scenes: the first, which holds the start-up, and "GameScene", where the board lives.</summary>
public static class GameScenes
{
    public const string StartScene = "StartScene";
    public const string GameScene = "GameScene";

    /// <summary>The main camera's object in "GameScene".</summary>
    public const string MainCamera = "Main Camera";

    public static void Register(World world)
    {
        world.RegisterScene(StartScene, BuildStartScene);
        world.RegisterScene(GameScene, BuildGameScene);
    }

    static void BuildStartScene(World world)
    {
        var root = new SceneObject("GameController");
        root.AddComponent<GameController>();
        root.AddComponent<LoadingEnemyMgr>();
        root.AddComponent<QEventMgr>();
        world.Add(root);
    }

    /// <summary>Everything of the game scene; the board, the roster and the input are added here.</summary>
    public static void BuildGameScene(World world)
    {
        // Above and behind the player's half, looking down over the board; vibrations shake it.
        var camera = new SceneObject(MainCamera) { LocalPosition = new Vector3(0, 9, -7) };
        camera.LookAt(Vector3.Zero);
        camera.AddComponent<CameraShake>();
        world.Add(camera);
    }
}
