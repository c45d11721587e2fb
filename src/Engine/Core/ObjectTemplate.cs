namespace Engine;

/// <summary>
/// A recipe for a tree of scene objects, registered under a resource path. Instantiating it runs
/// the recipe again, so every copy is fresh; the copy's components wake when it joins the world.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Func<SceneObject> build;

    public ObjectTemplate(string path, Func<SceneObject> build)
    {
        Path = path;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Path { get; }

    /// <summary>A detached copy; <see cref="World.Instantiate"/> also puts it into the scene.</summary>
    public SceneObject Build()
    {
        var obj = build();
        if (obj.World != null) throw new InvalidOperationException($"The template '{Path}' must build a detached object.");
        return obj;
    }
}
