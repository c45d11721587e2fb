namespace Engine;

/// <summary>The persistent key-value store of strings; a Get sees every Set before it, whether or not it is on disk yet.</summary>
public interface IKeyValueStore
{
    bool Has(string key);
    /// <summary>The stored string, or the empty string when the key is absent.</summary>
    /// <exception cref="StoreValueException">The key holds bytes that are not text (a tool's BLOB); they stay as they are.</exception>
    string Get(string key);
    void Set(string key, string value);
    void Delete(string key);
    /// <summary>
    /// Stores under <paramref name="toKey"/> exactly what <paramref name="fromKey"/> holds (nothing
    /// when it is absent). A store that can hold bytes copies them as they are, so that a value
    /// <see cref="Get"/> cannot read is kept this way.
    /// </summary>
    void Copy(string fromKey, string toKey)
    {
        if (Has(fromKey)) Set(toKey, Get(fromKey));
        else Delete(toKey);
    }
}
