namespace Ostrel.Native;

/// <summary>One way of making short vibrations.</summary>
public interface ITapticEngine
{
    void Notification(NotificationFeedback feedback);
    void Impact(ImpactFeedback feedback);
    void Selection();
}
