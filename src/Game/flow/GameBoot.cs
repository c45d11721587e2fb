using Engine;
using Ostrel.Native;

namespace Game;

/// <summary>Registers the game's content and scenes on a new world.</summary>
public static class GameBoot
{
    /// <summary>
    /// Registers sounds, screen layouts, role icons, scenes and the script's "player" points, and the
    /// desktop stand-in for the vibrator unless a runtime is installed; returns the name of the scene
    /// to load first. The host sets the store and the resource folder before.
    /// </summary>
    public static string Configure(World world)
    {
        GameSounds.Register(world.Resources);
        ScreenLayouts.Register(world.Resources);
        tarnwick.LoopScreens.Connect(world);
        world.Panels.RootCanvas.Owner.AddComponent<Forecaster>();
        world.Panels.RootCanvas.Owner.AddComponent<Hinter>();
        RoleIcons.Register(world.Resources);
        GameScenes.Register(world);
        TestAStarScene.Register(world);
        ScriptPoints.Register("player", PlayerCellPixel);
        // Without Android, vibrations are felt as a shake of the camera.
        JavaBridge.Runtime ??= new DesktopJavaRuntime(new CameraShakeOutput());
        return GameScenes.StartScene;
    }

    // "player:I" in a script: where the pointer picks up the unit on player cell I, or drops one there.
    static System.Numerics.Vector2? PlayerCellPixel(World world, int index)
    {
        var half = PlayerGridControl.GetInstance;
        var camera = ViewCamera.FindMain(world);
        if (half == null || camera == null || index < 0 || index >= half.Cells.Count) return null;
        return MouseControl.PointerOver(camera, half.Cells[index].Owner.Position);
    }
}
