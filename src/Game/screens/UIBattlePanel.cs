using System.Numerics;
using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The battle's display: the level (and "BOSS" at a boss level), each side's units left, and the
/// gold. Every hit on an enemy pays that enemy's reward, which floats up as a "$" plate from above
/// where the enemy stands on screen, beside the running total of the battle's gold
/// (<see cref="DataManager.m_EnemyHurtFoldReward"/>, counted by the hit itself, so that a battle
/// nobody watches earns the same). Plates in flight never cover one another: all rise alike, and a
/// hit whose plate would cover one in flight adds its gold to that one. The plates are pooled.
/// </summary>
public sealed class UIBattlePanel : ScreenPanel<UIBattlePanelData>
{
    public const string NAME = nameof(UIBattlePanel);
    /// <summary>The name of the flying plates, apart from their parked template: a script can wait for the battle's first gold.</summary>
    public const string PlateName = "RewardPlate";

    /// <summary>A plate's start above the enemy's feet (clear of its bar and damage numbers), its rise and how long it takes, in canvas units.</summary>
    public const float Lift = 200, Rise = 140, RiseSeconds = 1f;
    /// <summary>A plate's width: a margin and a bold digit's advance a character.</summary>
    public const float PlateMargin = 30, CharWidth = 33;
    /// <summary>Room kept between plates: side by side enough for both to grow a digit as gold joins them.</summary>
    public const float PlateGapX = CharWidth, PlateGapY = 8;
    // Half a plate and a little room: a plate stays on the screen.
    const float EdgeRoom = 100;
    /// <summary>Room at the top, down to the gold's caption and half a plate: no plate rises over the total.</summary>
    public const float TopRoom = 270;

    // The strings by value, so that the display builds none once a value has been seen.
    readonly Dictionary<long, string> rewardStrings = new();
    readonly Dictionary<int, string> levelStrings = new();
    string levelLanguage;
    readonly Dictionary<int, string> countStrings = new();

    public readonly List<UiText> m_RewardTextList = new();
    /// <summary>Plates floating now.</summary>
    public int m_RewardTextShowingNum;
    // Widgets, set up with the layout; RewardText is the template of the floating texts.
    public UiText GoldNumText;
    public UiText RewardText;
    public UiText LevelText;
    public SceneObject BossTag;
    public UiText PlayerCountText;
    public UiText EnemyCountText;
    /// <summary>Cycles the battle's speed, x1, x2, x4 (as the keys 1, 2 and 4 set it); its text says the speed.</summary>
    public UiButton SpeedBtn;
    public UiText SpeedText;
    /// <summary>Pauses the battle and goes on (as P does).</summary>
    public UiButton PauseBtn;

    // The gold on each pooled plate, and the end of each one's rise, made once with the plate.
    readonly List<long> plateGold = new();
    readonly List<Action> riseDone = new();
    int shownPlayers = -1, shownEnemies = -1;

    static readonly string[] SpeedWords = { "x1", "x2", "x4" };

    protected override void OnPanelInit(object record)
    {
        base.OnPanelInit(record);
        SpeedBtn.OnClick.Add(() =>
        {
            SoundManager.Instance.PlaySound("Sound/BtnClick");
            BattleClock.NextSpeed();
        });
        PauseBtn.OnClick.Add(() => BattleClock.SetPaused(World, !BattleClock.Paused(World)));
    }

    protected override void OnPanelOpen(object record)
    {
        World.Events.Register((int)MEventType.EnemyHurtReward, OnEvent);
        m_RewardTextShowingNum = 0;
        int level = DataManager.Instance.userData.MyPlayerData.level;
        var texts = GameTexts.Current;
        if (levelLanguage != texts.Language)
        {
            levelStrings.Clear();
            levelLanguage = texts.Language;
        }
        if (!levelStrings.TryGetValue(level, out var text)) levelStrings.Add(level, text = texts.Format(TextKeys.Common.Level, level));
        LevelText.Text = text;
        BossTag.SetActive(EnemyGridControl.IsBossLevel(level));
        ShowCounts();
    }

    protected override void OnPanelClose() => World.Events.Unregister((int)MEventType.EnemyHurtReward, OnEvent);

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        GoldNumText = RewardText = LevelText = PlayerCountText = EnemyCountText = SpeedText = null;
        BossTag = null;
        SpeedBtn = PauseBtn = null;
    }

    // Units fall inside the frame's hooks and contacts; the counts follow them here.
    protected override void OnLateFrame()
    {
        ShowCounts();
        SpeedText.Text = SpeedWords[Math.Max(0, Array.IndexOf(BattleClock.Speeds, DataManager.Instance.userData.MyPlayerData.battleSpeed))];
    }

    void ShowCounts()
    {
        var roster = PeopleCollection.GetInstance;
        if (roster == null) return;
        int players = roster.m_ShowPlayers.Count, enemies = roster.m_ShowEnemys.Count;
        if (players != shownPlayers) PlayerCountText.Text = CountString(shownPlayers = players);
        if (enemies != shownEnemies) EnemyCountText.Text = CountString(shownEnemies = enemies);
    }

    string CountString(int count)
    {
        if (!countStrings.TryGetValue(count, out var s)) countStrings.Add(count, s = count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return s;
    }

    /// <summary>The bus handler: [0] the reward (int), [1] the enemy's world position; other ids are ignored.</summary>
    public void OnEvent(int key, object[] param)
    {
        if (key != (int)MEventType.EnemyHurtReward) return;
        // The payload array is the sender's and reused: read it now.
        int reward = (int)param[0];
        var position = (Vector3)param[1];
        GoldNumText.Text = Utils.GetNumString(DataManager.Instance.m_EnemyHurtFoldReward);

        var size = World.Panels.RootCanvasSize;
        var camera = ViewCamera.FindMain(World);
        var screen = camera != null ? camera.WorldToScreen(position) : Vector3.Zero;
        float x = screen.X * size.X / World.ScreenWidth - size.X * 0.5f;
        x = float.Clamp(x, EdgeRoom - size.X * 0.5f, size.X * 0.5f - EdgeRoom);
        float y = float.Min(screen.Y * size.Y / World.ScreenHeight - size.Y * 0.5f + Lift, size.Y * 0.5f - TopRoom - Rise);

        int covered = CoveredPlate(x, y, PlateWidth(reward));
        if (covered >= 0)
        {
            plateGold[covered] += reward;
            var joined = m_RewardTextList[covered];
            joined.Text = RewardString(plateGold[covered]);
            Widen(joined, plateGold[covered]);
            return;
        }

        int index = TakeText();
        var text = m_RewardTextList[index];
        plateGold[index] = reward;
        text.Text = RewardString(reward);
        Widen(text, reward);
        text.Owner.LocalPosition = new Vector3(x, y, 0f);
        m_RewardTextShowingNum++;
        // Linear, so that plates in flight keep their distances: one clear of another stays clear.
        World.Tweens.LocalMoveY(text.Owner, y + Rise, RiseSeconds).SetEase(Ease.Linear).OnComplete(riseDone[index]);
    }

    // The first plate in flight that a plate of that width at the point would cover, or -1.
    int CoveredPlate(float x, float y, float width)
    {
        float height = RewardText.GetComponent<UiRect>().Size.Y;
        for (int i = 0; i < m_RewardTextList.Count; i++)
        {
            var plate = m_RewardTextList[i];
            if (!plate.Owner.ActiveSelf) continue;
            var at = plate.Owner.LocalPosition;
            float halfWidths = (width + plate.GetComponent<UiRect>().Size.X) * 0.5f;
            if (float.Abs(at.X - x) < halfWidths + PlateGapX && float.Abs(at.Y - y) < height + PlateGapY) return i;
        }
        return -1;
    }

    /// <summary>A plate's width for the gold it shows: "$" and its digits.</summary>
    public static float PlateWidth(long gold)
    {
        int chars = 2;
        for (long g = gold; g >= 10; g /= 10) chars++;
        return PlateMargin + CharWidth * chars;
    }

    static void Widen(UiText plate, long gold)
    {
        var rect = plate.GetComponent<UiRect>();
        rect.Size = new Vector2(PlateWidth(gold), rect.Size.Y);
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
        plateGold.Add(0);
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
        var obj = new SceneObject(PlateName);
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

    string RewardString(long gold)
    {
        if (!rewardStrings.TryGetValue(gold, out var s)) rewardStrings.Add(gold, s = "$" + gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return s;
    }
}
