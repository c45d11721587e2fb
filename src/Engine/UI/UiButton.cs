namespace Engine;

/// <summary>Calls <see cref="OnClick"/> when released over itself after a press that began on it.</summary>
public sealed class UiButton : UiClickable
{
    public UiEvent OnClick { get; } = new();

    public override void Click() => OnClick.Invoke();
}
