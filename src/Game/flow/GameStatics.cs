using System.Runtime.CompilerServices;
using Engine;
using Ostrel.Native;

namespace Game;

/// <summary>
/// The game's few process-wide holders, cleared by the engine's one reset (<see cref="World.ResetStatics"/>),
/// which tests call before building a new world.
/// </summary>
static class GameStatics
{
    // Registered as soon as the game's code is loaded, so no caller can forget it.
    [ModuleInitializer]
    internal static void Register() => World.RegisterStaticReset(Clear);

    // The game's state lives on each world's session; what is left here belongs to the process: the
    // vibrator's bridge and its settings, the data folder the host chose, the script's point kinds and
    // the system's language.
    static void Clear()
    {
        TapticEngine.Reset();
        AndroidTapticEngine.Initialise();
        JavaBridge.Runtime = null;
        AppFolders.Reset();
        ScriptPoints.Reset();
        SystemLanguage.Reset();
    }
}
