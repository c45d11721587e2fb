namespace Ostrel.Native;

/// <summary>Vibrations where there is nothing to vibrate: every request is dropped.</summary>
public sealed class EditorTapticEngine : ITapticEngine
{
    public void Notification(NotificationFeedback feedback) { }
    public void Impact(ImpactFeedback feedback) { }
    public void Selection() { }
    public bool IsSupport() => false;
}
