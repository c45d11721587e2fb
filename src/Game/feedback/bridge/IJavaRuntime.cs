namespace Ostrel.Native;

/// <summary>
/// What the bridge reaches: on a device the Java runtime, on the desktop a stand-in. Handles are
/// opaque to callers; a call that the runtime cannot make throws.
/// </summary>
public interface IJavaRuntime
{
    /// <summary>The operating-system description; on Android it carries the API level after its first "-".</summary>
    string OperatingSystem { get; }

    /// <summary>A handle to the class, or null when there is no such class.</summary>
    object FindClass(string name);

    /// <summary>The static object field of the class (null when it holds none).</summary>
    object GetStatic(object classHandle, string field);

    /// <summary>Calls a static method; the result is an object handle, or null for void and null results.</summary>
    object CallStatic(object classHandle, string method, ReadOnlySpan<JavaArg> args);

    /// <summary>Calls an instance method; the result is an object handle, or null for void and null results.</summary>
    object Call(object target, string method, ReadOnlySpan<JavaArg> args);
}
