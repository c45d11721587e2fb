namespace Engine;

/// <summary>A stored value that is not text: bytes that do not decode as UTF-8. It stays in the store as it is.</summary>
public sealed class StoreValueException : Exception
{
    public StoreValueException(string key, int byteCount)
        : base($"The value stored under '{key}' is {byteCount} byte(s) that are not UTF-8 text.")
    {
        Key = key;
    }

    public string Key { get; }
}
