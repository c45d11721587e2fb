namespace Engine;

/// <summary>Toggles that make one choice: at most one of them is on.</summary>
public sealed class UiToggleGroup : Component
{
    readonly List<UiToggle> members = new();

    /// <summary>Whether clicking the chosen toggle may turn it off, leaving no choice.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UiToggle> Members => members;

    /// <summary>The toggle that is on, or null.</summary>
    public UiToggle Chosen
    {
        get
        {
            for (int i = 0; i < members.Count; i++)
                if (members[i].IsOn) return members[i];
            return null;
        }
    }

    internal void Join(UiToggle toggle)
    {
        members.Add(toggle);
        if (toggle.IsOn) TurnOthersOff(toggle);
    }

    internal void Leave(UiToggle toggle) => members.Remove(toggle);

    internal void TurnOthersOff(UiToggle chosen)
    {
        for (int i = 0; i < members.Count; i++)
            if (members[i] != chosen) members[i].IsOn = false;
    }
}
