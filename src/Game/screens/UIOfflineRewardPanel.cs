using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The offer of gold for the time since the player last collected it: one gold a second, capped,
/// offered only after a while. Taking it (plainly or doubled) restarts the clock; closing does not.
/// </summary>
public sealed class UIOfflineRewardPanel : ScreenPanel<UIOfflineRewardPanelData>
{
    public const string NAME = nameof(UIOfflineRewardPanel);

    /// <summary>Seconds that must have passed, strictly more, before anything is offered.</summary>
    public const long MinOfflineSeconds = 600;
    /// <summary>The largest offer, reached after this many seconds.</summary>
    public const long MaxOfflineReward = 6000;

    // Widgets, set up with the layout.
    public UiButton CloseBtn;
    public UiButton DoubleRewardBtn;
    public UiButton GetRewardBtn;
    public UiText GoldNumText;
    /// <summary>What the gold pays for: "GOLD FOR 27 MINUTES".</summary>
    public UiText TimeText;

    static UserData User => DataManager.Instance.userData;

    /// <summary>
    /// Opens the offer when it is due; the home screen asks on every open. A first run only starts
    /// the clock. A clock set back before the last collection offers nothing and is left alone.
    /// </summary>
    /// <returns>Whether the offer was opened.</returns>
    public static bool ShowIfDue()
    {
        if (User.MyPlayerData.lastLoginTime == 0) User.SaveLastLoginTime(NowSeconds());
        long elapsed = NowSeconds() - User.MyPlayerData.lastLoginTime;
        long reward = elapsed < MaxOfflineReward ? elapsed : MaxOfflineReward;
        if (reward <= MinOfflineSeconds) return false;
        World.Current.Panels.Open<UIOfflineRewardPanel>(CommonLayer, new UIOfflineRewardPanelData { rewardGoldNum = reward });
        return true;
    }

    static long NowSeconds() => Utils.GetTimeSeconds(World.Current.Dates.Now);

    public override UiButton CloseButton => CloseBtn;
    protected override bool CoversHome => true;

    protected override void OnPanelInit(object record)
    {
        base.OnPanelInit(record);
        CloseBtn.OnClick.Add(CloseSelf);
        GetRewardBtn.OnClick.Add(GetReward);
        DoubleRewardBtn.OnClick.Add(GetRewardDouble);
    }

    protected override void OnPanelOpen(object record)
    {
        GoldNumText.Text = mPrivateData.rewardGoldNum.ToString();
        long minutes = mPrivateData.rewardGoldNum / 60;
        var texts = GameTexts.Current;
        TimeText.Text = minutes == 1 ? texts.Get(TextKeys.TimeBonus.Minute) : texts.Format(TextKeys.TimeBonus.Minutes, minutes);
        Log.Info($"The offline reward offers {mPrivateData.rewardGoldNum} gold.");
    }

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        CloseBtn = null;
        DoubleRewardBtn = null;
        GetRewardBtn = null;
        GoldNumText = null;
        TimeText = null;
    }

    public void GetReward() => Collect(mPrivateData.rewardGoldNum);

    public void GetRewardDouble() => Collect(2 * mPrivateData.rewardGoldNum);

    void Collect(long gold)
    {
        User.AddGoldNum(gold);
        User.SaveLastLoginTime(NowSeconds());
        SoundManager.Instance.PlaySound("Sound/GoldGet");
        CloseSelf();
    }
}
