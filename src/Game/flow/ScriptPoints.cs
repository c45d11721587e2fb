using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The points a script's drag names, such as "player:3": the game registers, per kind, how to find
/// the screen pixel (origin bottom-left) of a numbered point; the board does so for its cells.
/// </summary>
public static class ScriptPoints
{
    static readonly Dictionary<string, Func<World, int, Vector2?>> kinds = new(StringComparer.Ordinal);

    /// <summary>Registers how to find the points of a kind; null from the finder means no such point now.</summary>
    public static void Register(string kind, Func<World, int, Vector2?> find)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(find);
        lock (kinds) kinds[kind] = find;
    }

    /// <summary>The pixel of a point named "kind:number", or null when the name or its kind is unknown.</summary>
    public static Vector2? Resolve(World world, string name)
    {
        int colon = name.IndexOf(':');
        if (colon <= 0) return null;
        if (!int.TryParse(name.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return null;
        Func<World, int, Vector2?> find;
        lock (kinds)
            if (!kinds.TryGetValue(name[..colon], out find)) return null;
        return find(world, number);
    }

    /// <summary>Forgets every kind, for a fresh engine in tests; the game registers its own again at boot.</summary>
    internal static void Reset()
    {
        lock (kinds) kinds.Clear();
    }
}
