/*
 * Kind of notification pattern, handed by TapticEngine.Notification to the engine in use.
 */
namespace Ostrel.Native;

public enum NotificationFeedback
{
    Success = 0,
    Warning = 1,
    Failure = 2,
}
