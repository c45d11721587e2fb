namespace Engine;

/// <summary>
/// Resources by path: object templates, materials, atlases and clips that code registers, and data
/// files under <see cref="RootFolder"/>. A missing resource gives null (or the empty text or bytes).
/// </summary>
public sealed partial class ResourceLibrary
{
    readonly Dictionary<string, ObjectTemplate> templates = new();

    public void RegisterTemplate(ObjectTemplate template) => templates[Normalise(template.Path)] = template;

    /// <summary>The template at the path, or null.</summary>
    public ObjectTemplate LoadTemplate(string path) => path != null && templates.TryGetValue(Normalise(path), out var t) ? t : null;

    /// <summary>Paths may be given with a leading "Resources/", as the game's loader handles do.</summary>
    public static string Normalise(string path)
    {
        path = path.Replace('\\', '/');
        return path.StartsWith("Resources/", StringComparison.Ordinal) ? path["Resources/".Length..] : path;
    }
}
