namespace Game;

/// <summary>
/// The screens the board and the battle open, put in place by the screens when the game boots:
/// the role unlock screen after a merge reaches a new grade, and the hand-over from the battle
/// display to the result screen. A headless simulation leaves them empty and nothing opens.
/// </summary>
public static class BoardScreens
{
    /// <summary>Opens the unlock screen for the role id.</summary>
    public static Action<int> ShowNewRole;

    /// <summary>Closes the battle display and opens the result screen with the outcome and the gold earned.</summary>
    public static Action<bool, int> ShowBattleEnd;
}
