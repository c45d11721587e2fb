using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The kinds of machine the game can run on.</summary>
public enum PlatformKind { Headless, LinuxDesktop, WindowsDesktop, MacDesktop, Android, IPhone }

/// <summary>
/// Facts about the machine: the operating system's own description and the kind of platform. Both
/// start out as read from the running system; the host (and a test) may set them.
/// </summary>
public static class Platform
{
    static string operatingSystem;
    static PlatformKind? current;

    /// <summary>The operating system's description, e.g. "Linux 6.1.0-18-amd64 #1 SMP ...".</summary>
    public static string OperatingSystem
    {
        get => operatingSystem ??= RuntimeInformation.OSDescription;
        set => operatingSystem = value ?? throw new ArgumentNullException(nameof(value), "The operating-system description must not be null.");
    }

    public static PlatformKind Current
    {
        get => current ??= Detect();
        set => current = value;
    }

    /// <summary>Forgets what was set, so that both facts are read from the system again.</summary>
    public static void Reset()
    {
        operatingSystem = null;
        current = null;
    }

    static PlatformKind Detect()
    {
        if (System.OperatingSystem.IsAndroid()) return PlatformKind.Android;
        if (System.OperatingSystem.IsIOS()) return PlatformKind.IPhone;
        if (System.OperatingSystem.IsWindows()) return PlatformKind.WindowsDesktop;
        if (System.OperatingSystem.IsMacOS()) return PlatformKind.MacDesktop;
        if (System.OperatingSystem.IsLinux()) return PlatformKind.LinuxDesktop;
        return PlatformKind.Headless;
    }
}
