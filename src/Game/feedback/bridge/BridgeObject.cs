namespace Ostrel.Native;

/// <summary>A Java object reached through the bridge.</summary>
public sealed class BridgeObject
{
    readonly IJavaRuntime runtime;

    BridgeObject(IJavaRuntime runtime, object handle)
    {
        this.runtime = runtime;
        Handle = handle;
    }

    /// <summary>The runtime's own handle of the object.</summary>
    public object Handle { get; }

    internal static BridgeObject Wrap(IJavaRuntime runtime, object handle) => handle == null ? null : new BridgeObject(runtime, handle);

    /// <summary>Calls a method whose result, if any, is not wanted.</summary>
    public void Call(string method, params ReadOnlySpan<JavaArg> args) => runtime.Call(Handle, method, args);

    /// <summary>Calls a method that returns an object (null when it returns none).</summary>
    public BridgeObject CallObject(string method, params ReadOnlySpan<JavaArg> args) => Wrap(runtime, runtime.Call(Handle, method, args));
}
