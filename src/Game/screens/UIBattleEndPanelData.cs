namespace tarnwick;

/// <summary>The outcome of the battle and the gold earned in it.</summary>
public sealed class UIBattleEndPanelData : ScreenPanelData
{
    public bool isVictory;
    public long rewardGold;
}
