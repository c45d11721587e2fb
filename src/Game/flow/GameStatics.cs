using System.Runtime.CompilerServices;
using Engine;
using Ostrel.Native;

namespace Game;

/// <summary>
/// The game's process-wide holders, cleared by the engine's one reset (<see cref="World.ResetStatics"/>),
/// which tests call before building a new world.
/// </summary>
static class GameStatics
{
    // Registered as soon as the game's code is loaded, so no caller can forget it.
    [ModuleInitializer]
    internal static void Register() => World.RegisterStaticReset(Clear);

    static void Clear()
    {
        DataManager.Reset();
        PseudoUniqueId.Reset();
        SoundManager.Reset();
        ResourceManager.ClearCacheSprite();
        GameDataListeningMgr.Reset();
        TapticEngine.Reset();
        AndroidTapticEngine.Initialise();
        JavaBridge.Runtime = null;
        GameBoot.StartupFailure = null;
        AppFolders.Reset();
        ScriptPoints.Reset();
        AStarControl.Reset();
        PeopleCollection.Reset();
        PlayerGridControl.Reset();
        EnemyGridControl.Reset();
        BoardScreens.ShowNewRole = null;
        BoardScreens.ShowBattleEnd = null;
    }
}
