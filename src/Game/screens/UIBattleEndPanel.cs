using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The end of every battle: victory or defeat, the gold earned, and two ways to take it, plainly
/// (thanks) or multiplied by the sector of the wheel where the spinning needle stops (bonus).
/// A victory raises the level as the screen opens, and the gold is kept in the record as owed until
/// it is taken, so quitting here loses nothing (the next start pays it); the board is reset as the
/// screen closes, 1.8 s after the gold was taken, and the home screen comes back.
/// </summary>
public sealed class UIBattleEndPanel : ScreenPanel<UIBattleEndPanelData>
{
    public const string NAME = nameof(UIBattleEndPanel);

    public const float BackDelay = 1.8f;
    public const int Sectors = 8;
    const float SectorDegrees = 360f / Sectors;

    public List<UiText> m_RewardTextList = new();
    public readonly int[] normalReward;
    public readonly int[] bossReward;
    // Widgets, set up with the layout.
    public SceneObject Victory;
    public SceneObject Defeat;
    /// <summary>Under a defeat, what helps.</summary>
    public SceneObject DefeatTip;
    public UiText EarnedGoldNum;
    public UiImage TurntableBg;
    public UiImage RotaryNeedle;
    public SceneObject GoldGet;
    public UiButton AdRewardBtn;
    public UiText AdRewardGoldNum;
    public UiButton ThanksBtn;
    /// <summary>The bonus button's colour once the plain reward has been taken; set with the layout.</summary>
    public Color SpentColor;
    /// <summary>Opens the battle's summary over the wheel: each unit of both sides, what it dealt and took, its kills and when it fell, the player's best marked.</summary>
    public UiButton SummaryBtn;
    public SceneObject SummaryPanel;
    public UiButton SummaryCloseBtn;
    /// <summary>The summary's lines, as many as both sides' units can be; the ones not needed are hidden.</summary>
    public readonly List<UiText> SummaryLines = new();
    public UiText YoursHeading;
    public UiText FoesHeading;

    // What the bonus button pays per sector, as text, so the per-frame update builds no string.
    readonly string[] wheelAmounts = new string[Sectors];
    bool paid;

    public UIBattleEndPanel()
    {
        normalReward = new[] { 5, 4, 2, 3, 2, 4, 2, 3 };
        bossReward = new[] { 10, 8, 4, 6, 4, 8, 4, 6 };
    }

    static UserData User => DataManager.Instance.userData;

    /// <summary>The multipliers that apply: the boss table after a victory that reached level 11, 21, 31 and so on.</summary>
    public int[] Multipliers => mPrivateData.isVictory && (User.MyPlayerData.level - 1) % 10 == 0 ? bossReward : normalReward;

    protected override void OnPanelInit(object record)
    {
        base.OnPanelInit(record);
        ThanksBtn.OnClick.Add(CloseWithNormalReward);
        AdRewardBtn.OnClick.Add(CloseWithADReward);
        SummaryBtn.OnClick.Add(() => ShowSummary(true));
        SummaryCloseBtn.OnClick.Add(() => ShowSummary(false));
    }

    protected override void OnPanelOpen(object record)
    {
        var data = mPrivateData;
        Victory.SetActive(data.isVictory);
        Defeat.SetActive(!data.isVictory);
        DefeatTip.SetActive(!data.isVictory);
        EarnedGoldNum.Text = "+" + data.rewardGold;
        if (data.isVictory) User.SaveLevel(User.MyPlayerData.level + 1);
        User.SaveUnpaidReward(data.rewardGold);
        var m = Multipliers;
        for (int k = 0; k < m_RewardTextList.Count && k < m.Length; k++) m_RewardTextList[k].Text = "×" + m[k];
        for (int k = 0; k < Sectors; k++) wheelAmounts[k] = Gold.Times(data.rewardGold, m[k]).ToString();
        // The needle starts every showing pointing up; the screen's hooks begin only next frame.
        AdRewardGoldNum.Text = wheelAmounts[GetSectorIndex(0f)];
        var roster = PeopleCollection.GetInstance;
        FillSummary(roster.Tally.Lines);
        ShowSummary(false);
        roster.Init();
    }

    void ShowSummary(bool shown)
    {
        if (shown) SoundManager.Instance.PlaySound("Sound/BtnClick");
        SummaryPanel.SetActive(shown);
    }

    // Yours under their heading, then the foes under theirs, one line a unit.
    void FillSummary(IReadOnlyList<BattleTally.Line> lines)
    {
        var roles = DataManager.Instance.role_Config;
        var texts = GameTexts.Current;
        var best = BattleTally.Best(lines);
        int row = 0;
        foreach (var side in new[] { ChessType.Player, ChessType.Enemy })
        {
            var heading = side == ChessType.Player ? YoursHeading : FoesHeading;
            heading.Owner.LocalPosition = new System.Numerics.Vector3(0, SummaryTop - row * SummaryStep, 0);
            // The heading's place: no line there.
            SummaryLines[row++].Owner.SetActive(false);
            foreach (var line in lines)
            {
                if (line.Side != side || row >= SummaryLines.Count) continue;
                var text = SummaryLines[row++];
                text.Owner.SetActive(true);
                text.Owner.LocalPosition = new System.Numerics.Vector3(0, SummaryTop - (row - 1) * SummaryStep, 0);
                text.Text = (line == best ? "\u2605 " : "") + SummaryLine(texts, line, roles);
                text.Color = line == best ? SummaryBest : Color.White;
            }
        }
        for (; row < SummaryLines.Count; row++) SummaryLines[row].Owner.SetActive(false);
    }

    /// <summary>One unit's part: "Acolyte (2): dealt 480, took 200, 2 kills, fell at 12.5 s"; beyond a thousand "dealt 12K".</summary>
    public static string SummaryLine(GameTexts texts, BattleTally.Line line, Role_Config roles)
    {
        var role = roles.GetRoleItem(line.RoleId);
        string kills = line.Kills == 1 ? texts.Get(TextKeys.Result.Kill) : texts.Format(TextKeys.Result.Kills, line.Kills);
        string end = line.FellAt < 0 ? texts.Get(TextKeys.Result.Stood) : texts.Format(TextKeys.Result.Fell, texts.Decimal(line.FellAt, "0.0"));
        return texts.Format(TextKeys.Result.Line, role != null ? texts.RoleName(role) : line.RoleId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            role?.star ?? 0, Number(line.Dealt), Number(line.Taken), kills, end);
    }

    static string Number(double value) => Utils.GetNumString((long)Math.Round(value, MidpointRounding.AwayFromZero));

    /// <summary>Where the summary's first line stands in its panel, and the step between lines, in canvas units.</summary>
    public const float SummaryTop = 560, SummaryStep = 40;
    static readonly Color SummaryBest = Color.FromBytes(255, 204, 64);

    protected override void OnPanelClose()
    {
        PlayerGridControl.GetInstance.FightEndFindChessPos();
        EnemyGridControl.GetInstance.CreateEnemy(User.MyPlayerData.level);
        GameSession.Of(World).Phases.Go(GamePhase.Home);
    }

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        Victory = Defeat = DefeatTip = GoldGet = null;
        EarnedGoldNum = AdRewardGoldNum = null;
        TurntableBg = RotaryNeedle = null;
        AdRewardBtn = ThanksBtn = SummaryBtn = SummaryCloseBtn = null;
        SummaryPanel = null;
        YoursHeading = FoesHeading = null;
    }

    // After the needle has turned this frame, so the amount drawn is the one under it.
    protected override void OnLateFrame()
    {
        if (RotaryNeedle != null) AdRewardGoldNum.Text = wheelAmounts[GetSectorIndex(NeedleAngle)];
    }

    /// <summary>The needle's turn about its z axis, in degrees.</summary>
    public float NeedleAngle => RotaryNeedle.Owner.LocalEulerAngles.Z;

    /// <summary>
    /// The sector under a needle turned by z degrees: 0 for [315, 360), 1 for [270, 315), down to 7
    /// for [0, 45). A full turn is no turn, so 360 reads as 0 (and any angle is first brought into
    /// [0, 360)), where the bare formula would give the missing sector -1.
    /// </summary>
    public static int GetSectorIndex(float z)
    {
        z %= 360f;
        if (z < 0f) z += 360f;
        return (int)float.Ceiling(float.Abs(360f - z) / SectorDegrees) - 1;
    }

    /// <summary>The bonus: the needle stops, and the gold times its sector's multiplier is paid, once.</summary>
    public void CloseWithADReward()
    {
        if (paid || !TakesReward) return;
        paid = true;
        ThanksBtn.Owner.SetActive(false);
        RotaryNeedle.GetComponent<AnimationMachine>().Enabled = false;
        float z = NeedleAngle;
        int i = GetSectorIndex(z);
        Log.Info("needle z ====== " + z);
        Log.Info("index ====== " + i);
        long amount = Gold.Times(mPrivateData.rewardGold, Multipliers[i]);
        User.PayReward(amount);
        EarnedGoldNum.Text = "+" + amount;
        SoundManager.Instance.PlaySound("Sound/GoldGet");
        GoldGet.SetActive(true);
        CallLater(nameof(BackToHomePanel), BackDelay);
    }

    /// <summary>The earned gold, unmultiplied, once; the needle spins on until the screen closes.</summary>
    public void CloseWithNormalReward()
    {
        if (paid || !TakesReward) return;
        paid = true;
        User.PayReward(mPrivateData.rewardGold);
        SoundManager.Instance.PlaySound("Sound/GoldGet");
        ThanksBtn.Owner.SetActive(false);
        // The bonus is no longer on offer: its button greys, though the needle spins on.
        AdRewardBtn.GetComponent<UiImage>().Color = SpentColor;
        GoldGet.SetActive(true);
        CallLater(nameof(BackToHomePanel), BackDelay);
    }

    bool TakesReward => GameSession.Of(World).Phases.Accepts(PlayInput.TakeReward);

    public void BackToHomePanel()
    {
        var panels = World.Panels;
        CloseSelf();
        panels.Open<UIHomePanel>(CommonLayer);
    }
}
