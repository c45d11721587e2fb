namespace Engine;

/// <summary>The persistent key-value store of strings; a Get sees every Set before it, whether or not it is on disk yet.</summary>
public interface IKeyValueStore
{
    bool Has(string key);
    /// <summary>The stored string, or the empty string when the key is absent.</summary>
    string Get(string key);
    void Set(string key, string value);
    void Delete(string key);
}
