namespace Ostrel.Native;

/// <summary>The way into Java: class lookups over the runtime the host installed.</summary>
public static class JavaBridge
{
    /// <summary>The engine's host player class on Android; its static "currentActivity" is the running activity.</summary>
    public const string HostPlayerClass = "net.ostrel.engine.HostPlayer";

    /// <summary>The runtime in use; null where there is no Java to reach.</summary>
    public static IJavaRuntime Runtime { get; set; }

    public static bool IsAvailable => Runtime != null;

    /// <summary>The runtime's operating-system description, else the engine's.</summary>
    public static string OperatingSystem => Runtime?.OperatingSystem ?? Engine.Platform.OperatingSystem;

    /// <summary>A handle to the class, or null when the class does not exist or there is no runtime.</summary>
    public static BridgeClass FindClass(string name)
    {
        var runtime = Runtime;
        var handle = runtime?.FindClass(name);
        return handle == null ? null : new BridgeClass(runtime, name, handle);
    }
}
