namespace Engine;

/// <summary>A store that lives as long as the object; for tests and headless runs without a data folder.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    readonly Dictionary<string, string> values = new();

    public bool Has(string key) => values.ContainsKey(Checked(key));

    public string Get(string key) => values.TryGetValue(Checked(key), out var v) ? v : "";

    public void Set(string key, string value) =>
        values[Checked(key)] = value ?? throw new ArgumentNullException(nameof(value), $"The value stored under '{key}' must not be null.");

    public void Delete(string key) => values.Remove(Checked(key));

    static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key), "A store key must not be null.");
}
