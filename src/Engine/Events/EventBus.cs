namespace Engine;

public sealed class EventBus
{
}
