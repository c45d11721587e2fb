namespace Ostrel.Native;

/// <summary>A Java class reached through the bridge: its static fields and methods.</summary>
public sealed class BridgeClass
{
    readonly IJavaRuntime runtime;
    readonly object handle;

    internal BridgeClass(IJavaRuntime runtime, string name, object handle)
    {
        this.runtime = runtime;
        this.handle = handle;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The object in the static field, or null.</summary>
    public BridgeObject GetStaticObject(string field) => BridgeObject.Wrap(runtime, runtime.GetStatic(handle, field));

    /// <summary>Calls a static method that returns an object (null when it returns none).</summary>
    public BridgeObject CallStatic(string method, params ReadOnlySpan<JavaArg> args) => BridgeObject.Wrap(runtime, runtime.CallStatic(handle, method, args));
}
