namespace Engine;

/// <summary>A loader handle was asked for a resource that does not exist.</summary>
public sealed class MissingResourceException : Exception
{
    public MissingResourceException(string path, Type kind)
        : base($"There is no {kind.Name} at the resource path '{path}'.")
    {
        Path = path;
        Kind = kind;
    }

    public string Path { get; }
    public Type Kind { get; }
}
