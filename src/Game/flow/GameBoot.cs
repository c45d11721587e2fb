using Engine;
using Ostrel.Native;

namespace Game;

/// <summary>Registers the game's content and scenes on a new world.</summary>
public static class GameBoot
{
    /// <summary>
    /// Set when start-up had to stop because a configuration table is unusable; the world has been
    /// asked to quit, and the message is the one line to show.
    /// </summary>
    public static ConfigTableException StartupFailure { get; internal set; }

    /// <summary>
    /// Registers sounds, screen layouts and scenes, and the desktop stand-in for the vibrator; returns
    /// the name of the scene to load first. The host sets the store and the resource folder before.
    /// </summary>
    public static string Configure(World world)
    {
        GameSounds.Register(world.Resources);
        ScreenLayouts.Register(world.Resources);
        RoleIcons.Register(world.Resources);
        GameScenes.Register(world);
        TestAStarScene.Register(world);
        // Without Android, vibrations are felt as a shake of the camera.
        JavaBridge.Runtime ??= new DesktopJavaRuntime(new CameraShakeOutput());
        return GameScenes.StartScene;
    }
}
