namespace tarnwick;

public sealed class UIOfflineRewardPanelData : ScreenPanelData
{
    /// <summary>The gold on offer.</summary>
    public long rewardGoldNum;
}
