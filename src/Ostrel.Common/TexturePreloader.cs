using System.Collections;
using Engine;
using static Ostrel.Common.TextureLoader;

namespace Ostrel.Common;

/// <summary>
/// Decodes named groups of images ahead of time, one image a frame, into a cache keyed by source
/// id, and announces each group when it is ready; texture loaders of a cached source take the
/// cached result instead of decoding again.
/// </summary>
public sealed class TexturePreloader : Component
{
    // Bound to the world of this thread, as the world itself is.
    [ThreadStatic] static TexturePreloader _instance;

    readonly UiEvent<string> m_OnLoadComplete = new();
    public List<PreloadGroup> m_TexPreloadGroups = new();
    readonly Dictionary<int, Texture> texDict = new();
    readonly Dictionary<int, Sprite> sprDict = new();
    TaskHandle preloading;

    /// <summary>The preloader of the current world, or null when it has none.</summary>
    public static TexturePreloader Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed || _instance.World != World.Current)
                _instance = World.Current?.FindFirst<TexturePreloader>();
            return _instance;
        }
    }

    /// <summary>Raised with the group's name on the frame after its last image was decoded.</summary>
    public UiEvent<string> onLoadComplete => m_OnLoadComplete;

    /// <summary>
    /// Empties the cache and starts preloading the group: its first image now, one more each
    /// frame. A group still preloading is dropped; an empty group raises no event. A name that
    /// no group has is a warning and changes nothing, so the group preloading still completes.
    /// </summary>
    public void LoadTextures(string groupName)
    {
        var group = FindGroup(groupName);
        if (group == null)
        {
            Log.Warning($"The texture preloader on '{Owner?.Name}' has no group named '{groupName}'; what it holds and preloads is left as it is.");
            return;
        }
        // Dropped, not destroyed: a loader may still show one, and destroys it when it unloads.
        texDict.Clear();
        sprDict.Clear();
        StopTask(preloading);
        var items = group.list?.textureItems;
        if (items == null || items.Count == 0) return;
        preloading = StartTask(Preload(items, groupName));
    }

    /// <summary>Destroys and forgets the group's cached results; a name that no group has is a warning.</summary>
    public void UnloadTextures(string groupName)
    {
        var group = FindGroup(groupName);
        if (group == null)
        {
            Log.Warning($"The texture preloader on '{Owner?.Name}' has no group named '{groupName}' to unload.");
            return;
        }
        var items = group.list?.textureItems;
        if (items == null) return;
        foreach (var item in items)
        {
            int id = GetSourceHashId(item);
            sprDict.Remove(id);
            if (texDict.Remove(id, out var texture)) DestroyEngineObject(texture);
        }
    }

    /// <summary>The items of the first group of exactly that name, or null.</summary>
    public List<PreloadItem> GetPreloadItems(string groupName) => FindGroup(groupName)?.list?.textureItems;

    PreloadGroup FindGroup(string groupName)
    {
        foreach (var group in m_TexPreloadGroups)
            if (group.name == groupName) return group;
        return null;
    }

    public int GetSourceHashId(PreloadItem item) => SourceHashId(item.sourceType, item.bytesAsset, item.resourcePath);

    public bool HasCache(int id) => texDict.ContainsKey(id);
    public Texture FetchTexture(int id) => texDict.GetValueOrDefault(id);
    public Sprite FetchSprite(int id) => sprDict.GetValueOrDefault(id);
    public void CacheTexture(int id, Texture texture) => texDict[id] = texture;
    public void CacheSprite(int id, Sprite sprite) => sprDict[id] = sprite;

    IEnumerator Preload(List<PreloadItem> items, string groupName)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            int id = GetSourceHashId(item);
            var bytes = item.sourceType == SourceType.ResourcePath
                ? (string.IsNullOrEmpty(item.resourcePath) ? null : World.Resources.LoadBytes(item.resourcePath))
                : item.bytesAsset;
            var what = item.sourceType == SourceType.ResourcePath ? $"'{item.resourcePath}'" : $"{i + 1} of the group '{groupName}'";
            if (id != NoSource && TryDecode(bytes, item.textureFormat, what, out var texture))
            {
                CacheTexture(id, texture);
                if (item.textureType == TextureType.Sprite) CacheSprite(id, SpriteFromTexture(texture));
            }
            yield return null;
        }
        m_OnLoadComplete.Invoke(groupName);
    }
}
