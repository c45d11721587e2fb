namespace Engine;

/// <summary>A JSON text that could not be read into a record; the message says where and why.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception inner = null) : base(message, inner) { }
}
