using Engine;

namespace Game;

// The session's part of the player data and its tables.
public sealed partial class GameSession
{
    /// <summary>Set when start-up had to stop because a table is unusable; the world has been asked to quit, and the message is the one line to show.</summary>
    public ConfigTableException StartupFailure;

    internal DataManager data;
    /// <summary>The installation's id and group as read from this world's store (<see cref="PseudoUniqueId"/>).</summary>
    internal readonly PseudoUniqueId.Cache userGroup = new();
    /// <summary>Sprite atlases by path, loaded once (<see cref="ResourceManager.LoadCacheSprite"/>).</summary>
    internal readonly Dictionary<string, SpriteAtlas> atlases = new();
}
