namespace Ostrel.Native;

/// <summary>
/// Short vibrations: impacts, notification patterns and a selection tick. Requests go to the
/// Android vibrator when the bridge reaches one (on the desktop, its stand-in), otherwise nowhere.
/// </summary>
public static class TapticEngine
{
    /// <summary>Master switch; with it off no request reaches the implementation.</summary>
    public static bool enable = true;
    public static string logTag = "taptic";

    static ITapticEngine impl;

    // Chosen on first use, once the host has installed (or not) a bridge runtime.
    static ITapticEngine Impl => impl ??= JavaBridge.IsAvailable ? new AndroidTapticEngine() : new EditorTapticEngine();

    public static void Impact(ImpactFeedback feedback)
    {
        if (enable) Impl.Impact(feedback);
    }

    public static void Notification(NotificationFeedback feedback)
    {
        if (enable) Impl.Notification(feedback);
    }

    public static void Selection()
    {
        if (enable) Impl.Selection();
    }

    /// <summary>Back to the state before first use, for a fresh engine in tests.</summary>
    internal static void Reset()
    {
        enable = true;
        impl = null;
    }
}
