namespace Engine;

/// <summary>
/// An on/off switch; a click flips it. In a <see cref="UiToggleGroup"/> it behaves as one choice
/// among the group's toggles: turning one on turns the others off first, so that the last
/// <see cref="OnValueChanged"/> call of a choice is the chosen toggle's.
/// </summary>
public sealed class UiToggle : UiClickable
{
    bool isOn;
    UiToggleGroup group;

    /// <summary>Called with the new value whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            if (value) group?.TurnOthersOff(this);
            isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    public UiToggleGroup Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Leave(this);
            group = value;
            group?.Join(this);
        }
    }

    /// <summary>Flips the value, except that the chosen toggle of a group stays on unless the group allows none.</summary>
    public override void Click()
    {
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    protected internal override void OnDestroyed() => Group = null;
}
