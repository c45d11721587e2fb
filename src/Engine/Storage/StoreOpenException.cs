namespace Engine;

/// <summary>
/// The store's file could not be opened as a store: it is not a SQLite database, or it cannot be
/// read. The host can catch this one kind, move the file aside and start a fresh store.
/// </summary>
public sealed class StoreOpenException : Exception
{
    public StoreOpenException(string filePath, string reason, Exception inner)
        : base($"The store file '{filePath}' could not be opened: {reason}", inner)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
