namespace tarnwick;

/// <summary>The role whose card is shown.</summary>
public sealed class UIRoleShowPanelData : ScreenPanelData
{
    public int mRoleId;
}
