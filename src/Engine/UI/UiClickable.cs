namespace Engine;

/// <summary>
/// A widget that takes clicks (a button or a toggle). The pointer lands on the topmost raycast
/// target image and reaches the nearest clickable on that image's object or above it.
/// </summary>
public abstract class UiClickable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer, which is still over it: the renderer shows it pressed.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Live, enabled and interactable: a press may begin on it and a release may click it.</summary>
    public bool CanTakeClicks => Interactable && IsActiveAndEnabled;

    /// <summary>A click: a release over this widget after a press that began on it.</summary>
    public abstract void Click();

    protected internal override void OnDisable() => IsPressed = false;
}
