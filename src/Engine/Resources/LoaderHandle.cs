namespace Engine;

/// <summary>
/// One owner's way into the resource library. Unlike the library's own loads, a handle treats a
/// missing resource as a configuration error and says which path was wrong.
/// </summary>
public sealed class LoaderHandle
{
    readonly ResourceLibrary library;

    internal LoaderHandle(ResourceLibrary library) { this.library = library; }

    /// <summary>
    /// The resource at the path, for <see cref="ObjectTemplate"/>, <see cref="Material"/>,
    /// <see cref="SpriteAtlas"/>, <see cref="Sprite"/>, <see cref="AudioClip"/> and string (text).
    /// </summary>
    /// <exception cref="MissingResourceException">Nothing of that kind is at the path.</exception>
    /// <exception cref="NotSupportedException">The type is not one a handle loads.</exception>
    public T LoadSync<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        object found = typeof(T) switch
        {
            var t when t == typeof(ObjectTemplate) => library.LoadTemplate(path),
            var t when t == typeof(Material) => library.LoadMaterial(path),
            var t when t == typeof(SpriteAtlas) => library.LoadAtlas(path),
            var t when t == typeof(Sprite) => library.LoadSprite(path),
            var t when t == typeof(AudioClip) => library.LoadAudioClip(path),
            var t when t == typeof(string) => NullIfEmpty(library.LoadText(path)),
            _ => throw new NotSupportedException($"A loader handle loads templates, materials, atlases, sprites, audio clips and texts, not {typeof(T).Name} ('{path}')."),
        };
        return found as T ?? throw new MissingResourceException(path, typeof(T));
    }

    static string NullIfEmpty(string text) => text.Length == 0 ? null : text;
}
