namespace Game;

/// <summary>A configuration table could not be read; start-up stops and the host shows the message.</summary>
public sealed class ConfigTableException : Exception
{
    public ConfigTableException(string table, string reason, Exception inner = null)
        : base($"Configuration table \"{table}\": {reason}", inner)
    {
        Table = table;
        Reason = reason;
    }

    /// <summary>The resource path of the table, "Config/role_config" or a variant such as "Config3/role_config".</summary>
    public string Table { get; }
    public string Reason { get; }
}
