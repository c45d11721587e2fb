using Engine;
using Ostrel.Native;

namespace Game;

/// <summary>The one reset of every process-wide holder of the game, and then of the engine's.</summary>
public static class GameStatics
{
    /// <summary>Back to the state of a fresh process, for tests that build a new world.</summary>
    public static void Reset()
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
        World.ResetStatics();
    }
}
