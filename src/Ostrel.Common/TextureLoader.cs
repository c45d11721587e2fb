using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Ostrel.Common;

/// <summary>
/// Turns one encoded image (PNG or JPEG bytes, given or by resource path) into a texture, and a
/// sprite over it, and hands the result to a receiver: a property of a component found by name,
/// or a texture slot of a material. Takes the preloader's cached result when it has one.
/// </summary>
public sealed class TextureLoader : Component
{
    public enum SourceType { BytesAsset = 0, ResourcePath = 1 }
    public enum TextureType { Default = 0, Sprite = 1 }
    public enum ReceiveType { Component = 0, Material = 1, Api = 2 }

    /// <summary>Texels as the texture keeps them: RGB24 drops the image's alpha (every texel opaque).</summary>
    public enum PixelFormat { RGBA32 = 0, RGB24 = 1 }

    public sealed class PreloadItem
    {
        public SourceType sourceType = SourceType.BytesAsset;
        public byte[] bytesAsset;
        public string resourcePath;
        public TextureType textureType = TextureType.Sprite;
        public PixelFormat textureFormat = PixelFormat.RGBA32;
    }

    public sealed class PreloadItemList
    {
        public List<PreloadItem> m_TextureItems = new();
        public List<PreloadItem> textureItems => m_TextureItems;
    }

    public sealed class PreloadGroup
    {
        public string name;
        public PreloadItemList list = new();
    }

    /// <summary>The id of no source.</summary>
    public const int NoSource = -1;

    public SourceType m_SourceType = SourceType.BytesAsset;
    public byte[] m_BytesAsset;
    public string m_ResourcePath;
    public TextureType m_TextureType = TextureType.Sprite;
    public PixelFormat m_TextureFormat = PixelFormat.RGBA32;
    public ReceiveType m_ReceiveType = ReceiveType.Component;
    public Component m_ReceiveComponent;
    /// <summary>The receiver's property, matched without regard to case ("sprite" finds Sprite).</summary>
    public string m_ReceiveComponentFieldName = "sprite";
    public Material m_ReceiveMaterial;
    public string m_ReceiveMaterialTexName = Material.MainTexture;
    public bool m_LoadOnStart = true;
    /// <summary>Puts a result this loader decoded itself into the preloader's cache, for loaders of the same source.</summary>
    public bool m_CacheTexture;

    public Texture loadedTex { get; private set; }
    public Sprite loadedSprite { get; private set; }
    // The source the result came from: whether the cache owns it is asked under this id, whatever
    // the settings say by then.
    int loadedId = NoSource;

    protected override void OnStart()
    {
        CaptureReceiveTarget();
        if (m_LoadOnStart) Load();
    }

    protected override void OnDestroyed() => Unload();

    /// <summary>
    /// Loads from the current settings and delivers; a missing source loads and delivers nothing.
    /// A result this replaces is let go as <see cref="Unload"/> would.
    /// </summary>
    public void Load()
    {
        int id = GetSourceHashId();
        if (id == NoSource) return;
        Texture texture;
        Sprite sprite = null;
        var preloader = TexturePreloader.Instance;
        if (preloader != null && preloader.HasCache(id))
        {
            texture = preloader.FetchTexture(id);
            if (m_TextureType == TextureType.Sprite) sprite = preloader.FetchSprite(id) ?? SpriteFromTexture(texture);
        }
        else
        {
            var bytes = m_SourceType == SourceType.ResourcePath ? ReadResource(m_ResourcePath) : m_BytesAsset;
            if (!TryDecode(bytes, m_TextureFormat, Describe(), out texture)) return;
            if (m_TextureType == TextureType.Sprite) sprite = SpriteFromTexture(texture);
            if (m_CacheTexture && preloader != null)
            {
                preloader.CacheTexture(id, texture);
                if (sprite != null) preloader.CacheSprite(id, sprite);
            }
        }
        if (texture == null) return;
        var (replaced, replacedId) = (loadedTex, loadedId);
        (loadedTex, loadedSprite, loadedId) = (texture, sprite, id);

        switch (m_ReceiveType)
        {
            case ReceiveType.Component when m_ReceiveComponent != null:
                if (m_TextureType == TextureType.Sprite) SetReceiveGraphicSprite(loadedSprite);
                else SetReceiveGraphicTexture(loadedTex);
                break;
            case ReceiveType.Material when m_ReceiveMaterial != null && m_ReceiveMaterial.HasTexture(m_ReceiveMaterialTexName):
                m_ReceiveMaterial.SetTexture(m_ReceiveMaterialTexName, loadedTex);
                break;
        }
        if (replaced != null && replaced != texture) Release(replaced, replacedId);
    }

    /// <summary>Unloads, then loads these bytes.</summary>
    public void Load(byte[] bytesAsset)
    {
        Unload();
        m_SourceType = SourceType.BytesAsset;
        m_BytesAsset = bytesAsset;
        Load();
    }

    /// <summary>Unloads, then loads the raw data at the resource path.</summary>
    public void Load(string resourcePath)
    {
        Unload();
        m_SourceType = SourceType.ResourcePath;
        m_ResourcePath = resourcePath;
        Load();
    }

    /// <summary>
    /// Takes the result away from the receiver and lets it go: a result the preloader's cache holds
    /// stays there for other loaders; one of this loader's own is destroyed, its GPU copy with it.
    /// </summary>
    public void Unload()
    {
        // Only what this loader delivered is taken back; a receiver's own picture stays.
        if (loadedTex != null)
        {
            if (m_ReceiveType == ReceiveType.Material && m_ReceiveMaterial != null && m_ReceiveMaterial.HasTexture(m_ReceiveMaterialTexName))
                m_ReceiveMaterial.SetTexture(m_ReceiveMaterialTexName, null);
            else if (m_ReceiveType == ReceiveType.Component && m_ReceiveComponent != null)
                SetReceiveProperty(null);
            Release(loadedTex, loadedId);
        }
        (loadedTex, loadedSprite, loadedId) = (null, null, NoSource);
    }

    // A sprite over the texture holds nothing of its own: it goes with its last reference.
    static void Release(Texture texture, int id)
    {
        var preloader = TexturePreloader.Instance;
        if (preloader == null || preloader.FetchTexture(id) != texture) DestroyEngineObject(texture);
    }

    public int GetSourceHashId() => SourceHashId(m_SourceType, m_BytesAsset, m_ResourcePath);

    /// <summary>The path's hash for a path, the bytes' identity for bytes; <see cref="NoSource"/> when there is none.</summary>
    internal static int SourceHashId(SourceType type, byte[] bytes, string path) => type switch
    {
        SourceType.ResourcePath => string.IsNullOrEmpty(path) ? NoSource : path.GetHashCode(),
        _ => bytes == null ? NoSource : RuntimeHelpers.GetHashCode(bytes),
    };

    /// <summary>A texture from PNG or JPEG bytes, in the given format.</summary>
    /// <exception cref="FormatException">The bytes are not an image that can be decoded.</exception>
    public static Texture TextureFromBytes(byte[] bytes, PixelFormat format)
    {
        var texture = Texture.Decode(bytes);
        if (format == PixelFormat.RGB24)
        {
            var pixels = texture.Pixels;
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            texture.MarkChanged();
        }
        return texture;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite SpriteFromTexture(Texture texture) => new(texture);

    /// <summary>
    /// Destroys an engine object: a texture at once (the window frees its GPU copy at its next
    /// frame), a scene object or a component at the end of the frame. A sprite holds nothing of its
    /// own and its texture may be shared, so it is left alone, as is null.
    /// </summary>
    public static void DestroyEngineObject(object engineObject)
    {
        switch (engineObject)
        {
            case Texture texture:
                texture.Destroy();
                break;
            case SceneObject sceneObject:
                sceneObject.World?.Destroy(sceneObject);
                break;
            case Component component:
                component.World?.Destroy(component);
                break;
        }
    }

    /// <summary>For a material receiver without a material, the material of a mesh on this object; for a component receiver without one, an image widget on this object.</summary>
    public void CaptureReceiveTarget()
    {
        if (m_ReceiveType == ReceiveType.Material && m_ReceiveMaterial == null) m_ReceiveMaterial = GetComponent<MeshView>()?.Material;
        else if (m_ReceiveType == ReceiveType.Component && m_ReceiveComponent == null) m_ReceiveComponent = GetComponent<UiImage>();
    }

    public void SetReceiveGraphicSprite(Sprite sprite) => SetReceiveProperty(sprite);
    public void SetReceiveGraphicTexture(Texture texture) => SetReceiveProperty(texture);

    void SetReceiveProperty(object value)
    {
        if (m_ReceiveComponent == null || string.IsNullOrEmpty(m_ReceiveComponentFieldName)) return;
        var property = m_ReceiveComponent.GetType().GetProperty(m_ReceiveComponentFieldName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
        if (property == null || !property.CanWrite) return;
        try
        {
            property.SetValue(m_ReceiveComponent, value);
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException)
        {
            var failure = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Log.Warning($"The texture loader on '{Owner?.Name}' could not set {m_ReceiveComponent.GetType().Name}.{property.Name}: {failure.Message}");
        }
    }

    byte[] ReadResource(string path)
    {
        var library = World?.Resources ?? throw new InvalidOperationException($"The texture loader on '{Owner?.Name}' loads '{path}' by path and needs to be in a world.");
        var bytes = library.LoadBytes(path);
        return bytes.Length == 0 ? null : bytes;
    }

    string Describe() => m_SourceType == SourceType.ResourcePath ? $"'{m_ResourcePath}'" : $"the bytes given to the loader on '{Owner?.Name}'";

    /// <summary>Decodes, or says why it could not; no bytes is no source and says nothing.</summary>
    internal static bool TryDecode(byte[] bytes, PixelFormat format, string what, out Texture texture)
    {
        texture = null;
        if (bytes == null || bytes.Length == 0) return false;
        try
        {
            texture = TextureFromBytes(bytes, format);
            return true;
        }
        catch (FormatException e)
        {
            Log.Warning($"The image {what} could not be loaded: {e.Message}");
            return false;
        }
    }
}
