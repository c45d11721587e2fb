using System.Numerics;
using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The battle's display: every hit on an enemy pays that enemy's reward, which floats up as a "$"
/// text from where the enemy stands on screen, beside the running total of the battle's gold
/// (<see cref="DataManager.m_EnemyHurtFoldReward"/>, counted by the hit itself, so that a battle
/// nobody watches earns the same). The floating texts are pooled.
/// </summary>
public sealed class UIBattlePanel : ScreenPanel<UIBattlePanelData>
{
    public const string NAME = nameof(UIBattlePanel);

    /// <summary>Sideways step between texts floating at once, and their start above the enemy, in canvas units.</summary>
    public const int FanStep = 60;
    public const float Lift = 50, Rise = 140, RiseSeconds = 1f;
    // Half a reward plate and a little room: a fan of many hits stays on the screen.
    const float EdgeRoom = 100;

    // The texts' strings by reward, so that a hit builds no string once its value has been seen.
    readonly Dictionary<int, string> rewardStrings = new();

    public readonly List<UiText> m_RewardTextList = new();
    public int m_RewardTextShowingNum;
    // Widgets, set up with the layout; RewardText is the template of the floating texts.
    public UiText GoldNumText;
    public UiText RewardText;

    // The end of each pooled text's rise, made once with the text.
    readonly List<Action> riseDone = new();

    protected override void OnPanelOpen(object record)
    {
        World.Events.Register((int)MEventType.EnemyHurtReward, OnEvent);
        m_RewardTextShowingNum = 0;
    }

    protected override void OnPanelClose() => World.Events.Unregister((int)MEventType.EnemyHurtReward, OnEvent);

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        GoldNumText = null;
        RewardText = null;
    }

    /// <summary>The bus handler: [0] the reward (int), [1] the enemy's world position; other ids are ignored.</summary>
    public void OnEvent(int key, object[] param)
    {
        if (key != (int)MEventType.EnemyHurtReward) return;
        // The payload array is the sender's and reused: read it now.
        int reward = (int)param[0];
        var position = (Vector3)param[1];

        int index = TakeText();
        var text = m_RewardTextList[index];
        text.Text = RewardString(reward);

        var size = World.Panels.RootCanvasSize;
        var camera = ViewCamera.FindMain(World);
        var screen = camera != null ? camera.WorldToScreen(position) : Vector3.Zero;
        float x = screen.X * size.X / World.ScreenWidth - size.X * 0.5f + m_RewardTextShowingNum * FanStep;
        x = float.Clamp(x, EdgeRoom - size.X * 0.5f, size.X * 0.5f - EdgeRoom);
        float y = screen.Y * size.Y / World.ScreenHeight - size.Y * 0.5f + Lift;
        text.Owner.LocalPosition = new Vector3(x, y, 0f);
        m_RewardTextShowingNum++;
        World.Tweens.LocalMoveY(text.Owner, y + Rise, RiseSeconds).OnComplete(riseDone[index]);

        GoldNumText.Text = Utils.GetNumString(DataManager.Instance.m_EnemyHurtFoldReward);
    }

    // The first parked text, switched on, or a new copy of the template.
    int TakeText()
    {
        for (int i = 0; i < m_RewardTextList.Count; i++)
        {
            var parked = m_RewardTextList[i].Owner;
            if (parked.ActiveSelf) continue;
            parked.SetActive(true);
            return i;
        }
        var copy = CopyOfTemplate();
        m_RewardTextList.Add(copy);
        riseDone.Add(() =>
        {
            copy.Owner.SetActive(false);
            m_RewardTextShowingNum--;
        });
        return m_RewardTextList.Count - 1;
    }

    // The copy takes the template's rectangle, look (its text and the plate behind it) and active state.
    UiText CopyOfTemplate()
    {
        var template = RewardText.Owner;
        var obj = new SceneObject(template.Name);
        obj.SetActive(template.ActiveSelf);
        obj.SetParent(Owner, keepWorldPose: false);
        var from = template.GetComponent<UiRect>();
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = from.AnchorMin;
        rect.AnchorMax = from.AnchorMax;
        rect.Pivot = from.Pivot;
        rect.Size = from.Size;
        obj.LocalScale = template.LocalScale;
        var back = template.GetComponent<UiImage>();
        if (back != null)
        {
            var image = obj.AddComponent<UiImage>();
            image.Color = back.Color;
            image.CornerRadius = back.CornerRadius;
            image.RaycastTarget = back.RaycastTarget;
        }
        var text = obj.AddComponent<UiText>();
        text.FontSize = RewardText.FontSize;
        text.Color = RewardText.Color;
        text.Bold = RewardText.Bold;
        text.AlignX = RewardText.AlignX;
        text.AlignY = RewardText.AlignY;
        return text;
    }

    string RewardString(int reward)
    {
        if (!rewardStrings.TryGetValue(reward, out var s)) rewardStrings.Add(reward, s = "$" + reward);
        return s;
    }
}
