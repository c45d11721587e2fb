using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The hub between battles: gold, level and its progress, the two buy buttons with their rising
/// prices, the start of a battle and the way to the role card. While it is open the board overlay
/// is shown (<see cref="MEventType.FightGrid"/>); gold, free cells and the unlock card's close
/// reach it over the bus.
///
/// A player short of gold gets a unit of a kind free when that kind's free offer is ready; taking
/// it starts its cooldown (<see cref="FreeOfferSeconds"/>, kept in the record), which the button
/// counts down. On a phone an advertisement paid for the free unit; here the price is time. A press
/// short of gold while the offer cools down buys nothing: the button shakes and a sound says no.
/// </summary>
public sealed class UIHomePanel : ScreenPanel<UIHomePanelData>
{
    public const string NAME = nameof(UIHomePanel);

    /// <summary>The roles the two buy buttons sell.</summary>
    public const int ShooterRole = 1, WarriorRole = 11;
    /// <summary>Seconds a kind's free offer takes to be ready again once taken (a figure of the balance).</summary>
    public const long FreeOfferSeconds = 120;
    /// <summary>Opacity of a side button that has nothing to do.</summary>
    public const float DimmedAlpha = 0.45f;
    const float ShakeStep = 0.05f, ShakeReach = 18f;
    static readonly float[] ShakeSides = { 1f, -1f, 0.6f, -0.6f, 0f };
    readonly HashSet<SceneObject> shaking = new();
    const float PulseStep = 0.1f;
    static readonly float[] PulseScales = { 1.1f, 0.8f, 1.05f, 0.9f, 1f };

    // Widgets, set up with the layout. [0] the face of an affordable buy button, [1] of one that is not.
    public List<Sprite> m_BuyBtnBgList = new();
    public UiButton SettingBtn;
    public UiButton AtlasBtn;
    public UiText lvText;
    public UiImage lvPersent;
    /// <summary>"BOSS" at the end of the level bar, shown at every tenth level, before its fight.</summary>
    public SceneObject BossMark;
    public UiText GoldNumText;
    public SceneObject GoldGet;
    public UiButton NoADBtn;
    public UiButton StartFightBtn;
    public UiButton ArcherBtn;
    public SceneObject GoldBuy;
    public UiText PriceText;
    public SceneObject FreeInfo;
    public UiButton MonsterBtn;
    public SceneObject MonsterGoldBuy;
    public UiText MonsterPriceText;
    public SceneObject MonsterFreeInfo;
    /// <summary>The countdown badges of the two free offers and their texts, shown while one cools down and the gold falls short.</summary>
    public SceneObject FreeWait;
    public UiText FreeWaitText;
    public SceneObject MonsterFreeWait;
    public UiText MonsterFreeWaitText;
    /// <summary>Over the start button, with the forecast on: how the battle would end, and what the winner keeps.</summary>
    public SceneObject ForecastBadge;
    public UiText ForecastText;
    BattleForecast forecastShown;
    static readonly Color WinColour = Color.FromBytes(120, 220, 130), LossColour = Color.FromBytes(255, 120, 110);

    /// <summary>Asks for the best single move the board allows now; its caption says when the game is thinking.</summary>
    public UiButton HintBtn;
    public UiText HintText;

    /// <summary>Takes back the last move on the board (as Ctrl+Z does); dimmed when there is none.</summary>
    public UiButton UndoBtn;
    /// <summary>Over the start button while a unit is held: dropped there, the unit is sold for what the text says.</summary>
    public SceneObject SellSlot;
    public UiText SellText;

    // The seconds each badge shows, so that a frame writes a text only when the count changes.
    long shooterWaitShown = -1, warriorWaitShown = -1;

    static UserData User => DataManager.Instance.userData;
    static UserData.PlayerData Player => User.MyPlayerData;

    bool Accepts(PlayInput input) => GameSession.Of(World).Phases.Accepts(input);

    protected override void OnPanelInit(object record)
    {
        base.OnPanelInit(record);
        StartFightBtn.OnClick.Add(StartBattle);
        UndoBtn.OnClick.Add(OnUndoBtn);
        HintBtn.OnClick.Add(OnHintBtn);
        SettingBtn.OnClick.Add(OpenSettingPanel);
        NoADBtn.OnClick.Add(OnNoADBtnClick);
        AtlasBtn.OnClick.Add(OnAtlasBtnClick);
        ArcherBtn.OnClick.Add(OnAcherBtn);
        MonsterBtn.OnClick.Add(OnMonsterBtn);
    }

    protected override void OnPanelOpen(object record)
    {
        ShowGold();
        ShowTexts();
        // The way to the next boss: a tenth a level, full at the boss itself.
        lvPersent.FillAmount = ((Player.level - 1) % 10 + 1) / 10f;
        BossMark.SetActive(EnemyGridControl.IsBossLevel(Player.level));
        Log.Info("role.name=====" + DataManager.Instance.role_Config.GetRoleItem(ShooterRole)?.name);
        IsShowOfflineReward();
        ArcherBtn.Owner.SetActive(Player.CreateShooterTimes >= 0 || Player.goldNum >= GetCreateRoleCost(Player.CreateShooterTimes));
        MonsterBtn.Owner.SetActive(Player.CreateWarriorTimes >= 0 || Player.goldNum >= GetCreateRoleCost(Player.CreateWarriorTimes));
    }

    protected override void ShowTexts()
    {
        var texts = GameTexts.Current;
        lvText.Text = texts.Format(TextKeys.Common.Level, Player.level);
        hintWord = texts.Get(TextKeys.Home.Hint);
        thinkingWord = texts.Get(TextKeys.Home.Thinking);
        // What is worded as it changes, worded anew.
        RefreshCreateRoleInfo();
        forecastShown = null;
        ForecastText.Text = "";
        sellTextGold = -1;
    }

    string hintWord, thinkingWord;

    protected override void OnPanelShow()
    {
        // Registered on every show; the bus keeps one registration per handler.
        World.Events.Register((int)MEventType.UpGoldNum, OnEvent);
        World.Events.Register((int)MEventType.RoleShowClose, OnEvent);
        World.Events.Register((int)MEventType.PlayerOverflow, OnEvent);
        PlayerGridControl.GetInstance.Overflow();
        World.Events.Send((int)MEventType.FightGrid, true);
        GameSession.Of(World).SellSlotAt = OnSellSlot;
    }

    protected override void OnPanelClose()
    {
        World.Events.Unregister((int)MEventType.UpGoldNum, OnEvent);
        World.Events.Unregister((int)MEventType.RoleShowClose, OnEvent);
        World.Events.Unregister((int)MEventType.PlayerOverflow, OnEvent);
        World.Events.Send((int)MEventType.FightGrid, false);
        var session = GameSession.Of(World);
        if (session.SellSlotAt == OnSellSlot) session.SellSlotAt = null;
    }

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        SettingBtn = AtlasBtn = NoADBtn = StartFightBtn = ArcherBtn = MonsterBtn = null;
        lvText = GoldNumText = PriceText = MonsterPriceText = FreeWaitText = MonsterFreeWaitText = null;
        lvPersent = null;
        BossMark = null;
        GoldGet = GoldBuy = FreeInfo = MonsterGoldBuy = MonsterFreeInfo = FreeWait = MonsterFreeWait = SellSlot = null;
        UndoBtn = HintBtn = null;
        HintText = null;
        SellText = ForecastText = null;
        ForecastBadge = null;
    }

    /// <summary>
    /// Price of the next unit of a kind bought <paramref name="times"/> times so far: 2 for the
    /// first, then 160 × 1.8^times. The base is the single-precision 1.8, so the second price is 287.
    /// </summary>
    public static long GetCreateRoleCost(int times)
    {
        if (times < 0) return 2;
        double b = 1.8f;
        return (long)Math.Floor(Math.Pow(b, times) * 160);
    }

    /// <summary>
    /// Seconds until a free offer that is ready again at <paramref name="readyAt"/> (Unix seconds) is
    /// ready, at <paramref name="now"/>: 0 when it is. Never more than a whole cooldown, so a clock set
    /// back does not hold the offer for longer.
    /// </summary>
    public static long FreeOfferWait(long readyAt, long now) => Math.Clamp(readyAt - now, 0, FreeOfferSeconds);

    long NowSeconds => Utils.GetTimeSeconds(World.Dates.UtcNow);

    /// <summary>
    /// Both buy buttons show their price, or, when the gold falls short, their free face while the
    /// kind's free offer is ready and the price with the offer's countdown while it cools down.
    /// </summary>
    public void RefreshCreateRoleInfo()
    {
        shooterWaitShown = Refresh(Player.CreateShooterTimes, Player.freeShooterAt, PriceText, ArcherBtn, FreeInfo, GoldBuy, FreeWait, FreeWaitText);
        warriorWaitShown = Refresh(Player.CreateWarriorTimes, Player.freeWarriorAt, MonsterPriceText, MonsterBtn, MonsterFreeInfo, MonsterGoldBuy, MonsterFreeWait, MonsterFreeWaitText);
    }

    // The seconds of countdown shown, or 0 when the badge is hidden.
    long Refresh(int times, long freeAt, UiText price, UiButton button, SceneObject free, SceneObject paid, SceneObject wait, UiText waitText)
    {
        long cost = GetCreateRoleCost(times);
        price.Text = Utils.GetNumString(cost);
        bool shortOfGold = Player.goldNum < cost;
        long seconds = shortOfGold ? FreeOfferWait(freeAt, NowSeconds) : 0;
        button.GetComponent<UiImage>().Sprite = m_BuyBtnBgList[shortOfGold ? 1 : 0];
        free.SetActive(shortOfGold && seconds == 0);
        paid.SetActive(!shortOfGold || seconds > 0);
        wait.SetActive(seconds > 0);
        if (seconds > 0) waitText.Text = Countdown(seconds);
        return seconds;
    }

    static string Countdown(long seconds) => GameTexts.Current.Format(TextKeys.Home.FreeIn, seconds / 60, seconds % 60);

    protected override void OnFrame()
    {
        ShowSellSlot();
        ShowForecast();
        HintText.Text = Thinking ? thinkingWord : hintWord;
        bool undo = BoardHistory.Of(GameSession.Of(World)).Count > 0;
        if (UndoBtn.Interactable != undo)
        {
            UndoBtn.Interactable = undo;
            // Dimmed, not greyed: the button keeps its own colour, so its white arrow stays readable.
            var image = UndoBtn.Owner.GetComponent<UiImage>();
            image.Color = image.Color with { A = undo ? 1f : DimmedAlpha };
        }
        TickCountdowns();
    }

    void ShowForecast()
    {
        var session = GameSession.Of(World);
        bool on = Player.showForecast && session.Phases.Phase != GamePhase.Dragging;
        if (ForecastBadge.ActiveSelf != on) ForecastBadge.SetActive(on);
        if (!on || (session.Forecast == forecastShown && ForecastText.Text.Length > 0)) return;
        forecastShown = session.Forecast;
        ForecastText.Text = ForecastWords(GameTexts.Current, forecastShown);
        ForecastText.Color = forecastShown == null ? Color.White : forecastShown.Victory ? WinColour : LossColour;
    }

    /// <summary>The forecast as the badge says it: "WIN · 62% KEPT", "LOSE · FOE KEEPS 35%", or dots while it is worked out.</summary>
    public static string ForecastWords(GameTexts texts, BattleForecast forecast)
    {
        if (forecast == null) return texts.Get(TextKeys.Home.Forecasting);
        int percent = (int)float.Round(forecast.HpLeft * 100);
        return texts.Format(forecast.Victory ? TextKeys.Home.ForecastWin : TextKeys.Home.ForecastLoss, percent);
    }

    // While a unit is held, the start button (which cannot start a battle then) is where it is sold.
    void ShowSellSlot()
    {
        var held = World.FindFirst<MouseControl>()?.m_ChessPiecesControl;
        bool show = GameSession.Of(World).Phases.Phase == GamePhase.Dragging && held != null;
        if (SellSlot.ActiveSelf != show) SellSlot.SetActive(show);
        if (!show) return;
        bool last = PeopleCollection.GetInstance.m_ShowPlayers.Count <= 1;
        SellText.Text = last ? GameTexts.Current.Get(TextKeys.Home.KeepOne) : SellTexts(MouseControl.SellValue(held.Grade));
    }

    string SellTexts(long gold)
    {
        if (sellTextGold != gold) (sellTextGold, sellText) = (gold, GameTexts.Current.Format(TextKeys.Home.Sell, Utils.GetNumString(gold)));
        return sellText;
    }

    long sellTextGold = -1;
    string sellText;

    bool OnSellSlot(System.Numerics.Vector2 pixel) =>
        SellSlot != null && SellSlot.ActiveInHierarchy && SellSlot.GetComponent<UiRect>().GetScreenRect().Contains(pixel);

    /// <summary>Asks for the best single move for the board as it is; the answer comes within a moment, as an arrow and a line.</summary>
    public void OnHintBtn()
    {
        if (!Accepts(PlayInput.OpenMenu)) return;
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        GameSession.Of(World).HintAskedFor = User.Version;
    }

    // Asked for this very board and not answered yet.
    bool Thinking
    {
        get
        {
            var session = GameSession.Of(World);
            return session.HintAskedFor == User.Version && session.Advice?.Version != User.Version;
        }
    }

    public void OnUndoBtn()
    {
        if (World.FindFirst<MouseControl>()?.UndoLastMove() == true) SoundManager.Instance.PlaySound("Sound/BtnClick");
    }

    // The countdowns tick; when one runs out, the button turns to its free face.
    void TickCountdowns()
    {
        if (shooterWaitShown <= 0 && warriorWaitShown <= 0) return;
        long now = NowSeconds;
        if ((shooterWaitShown > 0 && FreeOfferWait(Player.freeShooterAt, now) != shooterWaitShown) ||
            (warriorWaitShown > 0 && FreeOfferWait(Player.freeWarriorAt, now) != warriorWaitShown))
            RefreshCreateRoleInfo();
    }

    /// <summary>Starts the battle, only at home: not while a unit is held or a card lies over the screen.</summary>
    public void StartBattle()
    {
        if (!Accepts(PlayInput.StartBattle)) return;
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        User.MarkFirstStep(UserData.FirstStep.Fight);
        PeopleCollection.GetInstance.BeginBattle();
        var panels = World.Panels;
        CloseSelf();
        panels.Open<UIBattlePanel>(CommonLayer);
    }

    public void OpenSettingPanel()
    {
        if (!Accepts(PlayInput.OpenMenu)) return;
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        World.Panels.Open<UISettingPanel>(CommonLayer);
    }

    public void OnAtlasBtnClick()
    {
        if (!Accepts(PlayInput.OpenMenu)) return;
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        World.Panels.Open<UIMyCardsPanel>(CommonLayer);
    }

    /// <summary>Shows the card of the first role.</summary>
    public void OnNoADBtnClick()
    {
        if (!Accepts(PlayInput.OpenMenu)) return;
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        World.Panels.Open<UIRoleShowPanel>(CommonLayer, new UIRoleShowPanelData { mRoleId = ShooterRole });
    }

    /// <summary>
    /// Buys a shooter. A player short of gold gets it free when the shooters' free offer is ready,
    /// and the price stays; while the offer cools down the press buys nothing and says so.
    /// </summary>
    public void OnAcherBtn()
    {
        if (!Accepts(PlayInput.Buy) || !HasFreeCell()) return;
        if (!Pay(PeopleType.Shooter, ArcherBtn)) return;
        // A purchase is never taken back, nor any move before it.
        BoardHistory.Of(GameSession.Of(World)).Clear();
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        User.MarkFirstStep(UserData.FirstStep.Buy);
        Greate(ShooterRole);
    }

    /// <summary>Buys a warrior as <see cref="OnAcherBtn"/> does; the first one unlocks the warriors' cards.</summary>
    public void OnMonsterBtn()
    {
        if (!Accepts(PlayInput.Buy) || !HasFreeCell()) return;
        if (!Pay(PeopleType.Warrior, MonsterBtn)) return;
        BoardHistory.Of(GameSession.Of(World)).Clear();
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        // Before the unit's placements are saved, so that the mark goes into the store with them.
        if (Player.m_ChessPiecesIconID2 == 0) Player.m_ChessPiecesIconID2 = WarriorRole;
        User.MarkFirstStep(UserData.FirstStep.Buy);
        Greate(WarriorRole);
    }

    // With gold: the price, and the kind's count goes up. Short of gold: the free offer when it is
    // ready, whose cooldown then starts; else nothing, and the button says no.
    bool Pay(PeopleType kind, UiButton button)
    {
        bool shooter = kind == PeopleType.Shooter;
        long cost = GetCreateRoleCost(shooter ? Player.CreateShooterTimes : Player.CreateWarriorTimes);
        if (User.IsGoldEnough(cost))
        {
            if (shooter) User.AddCreateShooterTimes();
            else User.AddCreateWarriorTimes();
            User.AddGoldNum(-cost);
            return true;
        }
        long now = NowSeconds;
        if (FreeOfferWait(shooter ? Player.freeShooterAt : Player.freeWarriorAt, now) == 0)
        {
            User.SaveFreeOfferTaken(kind, now + FreeOfferSeconds);
            RefreshCreateRoleInfo();
            return true;
        }
        SoundManager.Instance.PlaySound("Sound/NoGold");
        Shake(button.Owner);
        return false;
    }

    // A quick shake from side to side, back where it stood; a press while it shakes adds none.
    void Shake(SceneObject button)
    {
        if (!shaking.Add(button)) return;
        var tweens = World.Tweens;
        var rest = button.Position;
        var seq = tweens.Sequence();
        Tween last = default;
        foreach (float side in ShakeSides)
            seq.Append(last = tweens.Move(button, rest + new System.Numerics.Vector3(side * ShakeReach, 0, 0), ShakeStep));
        last.OnComplete(() => shaking.Remove(button));
    }

    // The buttons hide on a full board; a press that still comes through must not take gold for no unit.
    static bool HasFreeCell() => PlayerGridControl.GetInstance.FirstFree() != null;

    /// <summary>A player unit of the role in the first free cell; the placements are saved.</summary>
    public void Greate(int id)
    {
        var role = DataManager.Instance.role_Config.GetRoleItem(id)
            ?? throw new InvalidOperationException($"The role table has no role {id}, which the home screen sells.");
        var roster = PeopleCollection.GetInstance;
        var obj = roster.CreateChessPieces(CreateChessPiecesType.Player, role.model, role.type, role.id,
            role.atk, role.def, role.hp, role.rewardGold, role.nextId, 0);
        obj?.GetComponent<ChessPiecesBaseControl>().CreateEndSetOneselfChessGrid();
        roster.SavePlayerPos();
        PlayerGridControl.GetInstance.Overflow();
    }

    /// <summary>Offers the offline reward when enough time has passed since it was last collected.</summary>
    public void IsShowOfflineReward() => UIOfflineRewardPanel.ShowIfDue();

    /// <summary>The bus handler of the home screen; other ids are ignored.</summary>
    public void OnEvent(int key, object[] param)
    {
        switch ((MEventType)key)
        {
            case MEventType.UpGoldNum:
                if ((bool)param[0]) PlayGoldGet();
                RefreshCreateRoleInfo();
                ShowGold();
                break;
            case MEventType.RoleShowClose:
                PulseAtlasBtn();
                break;
            case MEventType.PlayerOverflow:
                bool free = (bool)param[0];
                ArcherBtn.Owner.SetActive(free);
                MonsterBtn.Owner.SetActive(free);
                break;
        }
    }

    // Switched on anew, so that its animation plays again for every gain.
    void PlayGoldGet()
    {
        GoldGet.SetActive(false);
        GoldGet.SetActive(true);
    }

    void PulseAtlasBtn()
    {
        var tweens = World.Tweens;
        var seq = tweens.Sequence();
        for (int i = 0; i < PulseScales.Length; i++)
            seq.Append(tweens.Scale(AtlasBtn.Owner, new System.Numerics.Vector3(PulseScales[i]), PulseStep));
    }

    void ShowGold() => GoldNumText.Text = Utils.GetNumString(Player.goldNum);
}
