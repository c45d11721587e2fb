namespace Game;

/// <summary>A second set of event ids; nothing sends or receives them yet.</summary>
public enum QEventType
{
    None = 0,
    PlayAnimator = 1,
}
