using System.Text;

namespace Engine;

/// <summary>
/// Resources by path: object templates, materials, atlases, sprites, clips and texts that code
/// registers, and data files under <see cref="RootFolder"/>. A missing resource gives null (or the
/// empty text or bytes) and never an error. A path never reaches outside the root folder: one with a
/// ".." segment or a rooted one is refused with a warning and treated as missing.
/// </summary>
public sealed partial class ResourceLibrary
{
    static readonly string[] textExtensions = { ".json", ".txt" };
    static readonly string[] byteExtensions = { ".bytes", "", ".json", ".txt" };

    readonly Dictionary<string, ObjectTemplate> templates = new();
    readonly Dictionary<string, string> texts = new();
    readonly Dictionary<string, byte[]> bytes = new();
    readonly Dictionary<string, AudioClip> clips = new();
    readonly Dictionary<string, SpriteAtlas> atlases = new();
    readonly Dictionary<string, Func<SpriteAtlas>> atlasMakers = new();
    readonly Dictionary<string, Sprite> sprites = new();
    readonly Dictionary<string, Material> materials = new();
    bool loaderReady;

    /// <summary>The folder of data files: "Resources" beside the program unless set otherwise.</summary>
    public string RootFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    // ---- registered resources ----------------------------------------------------------------

    public void RegisterTemplate(ObjectTemplate template) => templates[Normalise(template.Path)] = template;

    /// <summary>The template at the path, or null.</summary>
    public ObjectTemplate LoadTemplate(string path) => Find(templates, path);

    public void RegisterText(string path, string text) => texts[Normalise(path)] = text ?? "";
    public void RegisterBytes(string path, byte[] data) => bytes[Normalise(path)] = data ?? Array.Empty<byte>();
    public void RegisterAudioClip(string path, AudioClip clip) => clips[Normalise(path)] = clip;
    public void RegisterAtlas(string path, SpriteAtlas atlas) => atlases[Normalise(path)] = atlas;

    /// <summary>An atlas made on first use, for pictures that cost time to make and may never be shown.</summary>
    public void RegisterAtlas(string path, Func<SpriteAtlas> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        var key = Normalise(path);
        atlases.Remove(key);
        atlasMakers[key] = make;
    }
    public void RegisterSprite(string path, Sprite sprite) => sprites[Normalise(path)] = sprite;
    public void RegisterMaterial(string path, Material material) => materials[Normalise(path)] = material;

    /// <summary>The atlas at the path, or null.</summary>
    public SpriteAtlas LoadAtlas(string path) => FindAtlas(path);

    /// <summary>The material at the path, or null.</summary>
    public Material LoadMaterial(string path) => Find(materials, path);

    /// <summary>The sprite registered at the path, else the first sprite of the atlas at the path, else null.</summary>
    public Sprite LoadSprite(string path)
    {
        var sprite = Find(sprites, path);
        if (sprite != null) return sprite;
        var atlas = FindAtlas(path);
        if (atlas == null) return null;
        foreach (var name in atlas.Names) return atlas.GetSprite(name);
        return null;
    }

    SpriteAtlas FindAtlas(string path)
    {
        var atlas = Find(atlases, path);
        if (atlas != null || path == null) return atlas;
        var key = Normalise(path);
        if (!atlasMakers.Remove(key, out var make)) return null;
        atlas = make();
        if (atlas != null) atlases[key] = atlas;
        return atlas;
    }

    // ---- data files --------------------------------------------------------------------------

    /// <summary>The registered text, else "&lt;root&gt;/&lt;path&gt;.json" or ".txt"; "" when missing, empty or unreadable.</summary>
    public string LoadText(string path)
    {
        if (path == null) return "";
        if (texts.TryGetValue(Normalise(path), out var text)) return text;
        var file = FindFile(path, textExtensions);
        if (file == null) return "";
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The text resource '{file}' could not be read: {e.Message}");
            return "";
        }
    }

    /// <summary>
    /// Raw bytes: registered bytes or text, else "&lt;root&gt;/&lt;path&gt;.bytes", the file of that exact
    /// name, or the text file at the path; an empty array when missing or unreadable.
    /// </summary>
    public byte[] LoadBytes(string path)
    {
        if (path == null) return Array.Empty<byte>();
        var key = Normalise(path);
        if (bytes.TryGetValue(key, out var data)) return data;
        if (texts.TryGetValue(key, out var text)) return Encoding.UTF8.GetBytes(text);
        var file = FindFile(path, byteExtensions);
        if (file == null) return Array.Empty<byte>();
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The resource '{file}' could not be read: {e.Message}");
            return Array.Empty<byte>();
        }
    }

    /// <summary>
    /// The registered clip, else the WAV file "&lt;root&gt;/&lt;path&gt;.wav" (PCM, 8 or 16 bits, mono or
    /// stereo), decoded once and kept. Null when missing; a malformed file is logged and gives null.
    /// </summary>
    public AudioClip LoadAudioClip(string path)
    {
        if (path == null) return null;
        var key = Normalise(path);
        if (clips.TryGetValue(key, out var clip)) return clip;
        var file = FindFile(path, ".wav");
        if (file == null) return null;
        try
        {
            clip = WaveDecoder.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sound '{file}' could not be loaded: {e.Message}");
            return null;
        }
        clips[key] = clip;
        return clip;
    }

    // ---- loader handles ----------------------------------------------------------------------

    /// <summary>Makes loader handles available; start-up calls it once.</summary>
    public void InitLoader() => loaderReady = true;

    public bool LoaderReady => loaderReady;

    /// <summary>A handle for one owner's synchronous loads.</summary>
    /// <exception cref="InvalidOperationException">The loader has not been initialised.</exception>
    public LoaderHandle NewHandle()
    {
        if (!loaderReady) throw new InvalidOperationException("The resource loader was not initialised: call InitLoader at start-up before asking for a loader handle.");
        return new LoaderHandle(this);
    }

    // ---- paths -------------------------------------------------------------------------------

    /// <summary>Paths may be given with a leading "Resources/", as the game's loader handles do.</summary>
    public static string Normalise(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.Replace('\\', '/');
        return path.StartsWith("Resources/", StringComparison.Ordinal) ? path["Resources/".Length..] : path;
    }

    static T Find<T>(Dictionary<string, T> map, string path) where T : class =>
        path != null && map.TryGetValue(Normalise(path), out var value) ? value : null;

    string FindFile(string path, params string[] extensions)
    {
        var relative = Normalise(path);
        if (relative.Length == 0) return null;
        if (!StaysInside(relative))
        {
            Log.Warning($"The resource path '{path}' leaves the resource folder and is ignored.");
            return null;
        }
        foreach (var extension in extensions)
        {
            var file = Path.Combine(RootFolder, relative + extension);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    static bool StaysInside(string relative)
    {
        if (Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.Contains(':') || relative.Contains('\0')) return false;
        foreach (var segment in relative.Split('/'))
            if (segment == "..") return false;
        return true;
    }
}
