namespace Engine;

/// <summary>
/// SQLite read the store's file and found it unfit: not a SQLite database, damaged, a folder, or a
/// kv table of another shape. Such a file can be moved aside and a fresh store started; a store
/// that cannot be opened only for now is a <see cref="StoreUnavailableException"/> instead.
/// </summary>
public sealed class StoreDamagedException : Exception
{
    public StoreDamagedException(string filePath, string reason, Exception inner)
        : base($"The store file '{filePath}' could not be opened: {reason}", inner)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
