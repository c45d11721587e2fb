using Engine;

namespace Game;

/// <summary>Registers the game's content and scenes on a new world.</summary>
public static class GameBoot
{
    /// <summary>Registers everything and returns the name of the scene to open first (null: none yet).</summary>
    public static string Configure(World world) => null;
}
