using Engine;

namespace Game;

/// <summary>Assets that ship with the game, by path, from the current world; sprite atlases are kept by path once loaded, per session.</summary>
public static class ResourceManager
{
    static ResourceLibrary Library => World.Current.Resources;

    /// <summary>The clip, or null.</summary>
    public static AudioClip LoadAudioClip(string aPath) => Library.LoadAudioClip(aPath);

    /// <summary>The text, or "" when the resource is missing or empty.</summary>
    public static string LoadText(string aPath) => Library.LoadText(aPath);

    /// <summary>The raw bytes, or an empty array.</summary>
    public static byte[] LoadTextData(string aPath) => Library.LoadBytes(aPath);

    /// <summary>The template, or null.</summary>
    public static ObjectTemplate LoadObjectTemplate(string aPath) => Library.LoadTemplate(aPath);

    /// <summary>The atlas, or null; not cached.</summary>
    public static SpriteAtlas LoadSpriteAtlas(string aPath) => Library.LoadAtlas(aPath);

    /// <summary>The sprite by name, or null when the atlas is null or has no such sprite.</summary>
    public static Sprite GetSprite(SpriteAtlas atlas, string aName) => atlas?.GetSprite(aName);

    /// <summary>The sprite from the atlas at the path, loading the atlas the first time; a missing atlas is not remembered.</summary>
    public static Sprite LoadCacheSprite(string aPath, string aName)
    {
        var atlasDic = GameSession.Current.atlases;
        if (!atlasDic.TryGetValue(aPath, out var atlas))
        {
            atlas = LoadSpriteAtlas(aPath);
            if (atlas == null) return null;
            atlasDic.Add(aPath, atlas);
        }
        return atlas.GetSprite(aName);
    }

    public static void ClearCacheSprite() => GameSession.Current.atlases.Clear();
}
