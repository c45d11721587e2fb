using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The hub between battles: gold, level and its progress, the two buy buttons with their rising
/// prices, the start of a battle and the way to the role card. While it is open the board overlay
/// is shown (<see cref="MEventType.FightGrid"/>); gold, free cells and the unlock card's close
/// reach it over the bus.
/// </summary>
public sealed class UIHomePanel : ScreenPanel<UIHomePanelData>
{
    public const string NAME = nameof(UIHomePanel);

    /// <summary>The roles the two buy buttons sell.</summary>
    public const int ShooterRole = 1, WarriorRole = 11;
    const float PulseStep = 0.1f;
    static readonly float[] PulseScales = { 1.1f, 0.8f, 1.05f, 0.9f, 1f };

    // Widgets, set up with the layout. [0] the face of an affordable buy button, [1] of one that is not.
    public List<Sprite> m_BuyBtnBgList = new();
    public UiButton SettingBtn;
    public UiButton AtlasBtn;
    public UiText lvText;
    public UiImage lvPersent;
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

    static UserData User => DataManager.Instance.userData;
    static UserData.PlayerData Player => User.MyPlayerData;

    bool Accepts(PlayInput input) => GameSession.Of(World).Phases.Accepts(input);

    protected override void OnPanelInit(object record)
    {
        base.OnPanelInit(record);
        StartFightBtn.OnClick.Add(StartBattle);
        SettingBtn.OnClick.Add(OpenSettingPanel);
        NoADBtn.OnClick.Add(OnNoADBtnClick);
        AtlasBtn.OnClick.Add(OnAtlasBtnClick);
        ArcherBtn.OnClick.Add(OnAcherBtn);
        MonsterBtn.OnClick.Add(OnMonsterBtn);
    }

    protected override void OnPanelOpen(object record)
    {
        ShowGold();
        lvText.Text = "LEVEL " + Player.level;
        lvPersent.FillAmount = Player.level % 10 / 10f;
        Log.Info("role.name=====" + DataManager.Instance.role_Config.GetRoleItem(ShooterRole)?.name);
        IsShowOfflineReward();
        RefreshCreateRoleInfo();
        ArcherBtn.Owner.SetActive(Player.CreateShooterTimes >= 0 || Player.goldNum >= GetCreateRoleCost(Player.CreateShooterTimes));
        MonsterBtn.Owner.SetActive(Player.CreateWarriorTimes >= 0 || Player.goldNum >= GetCreateRoleCost(Player.CreateWarriorTimes));
    }

    protected override void OnPanelShow()
    {
        // Registered on every show; the bus keeps one registration per handler.
        World.Events.Register((int)MEventType.UpGoldNum, OnEvent);
        World.Events.Register((int)MEventType.RoleShowClose, OnEvent);
        World.Events.Register((int)MEventType.PlayerOverflow, OnEvent);
        PlayerGridControl.GetInstance.Overflow();
        World.Events.Send((int)MEventType.FightGrid, true);
    }

    protected override void OnPanelClose()
    {
        World.Events.Unregister((int)MEventType.UpGoldNum, OnEvent);
        World.Events.Unregister((int)MEventType.RoleShowClose, OnEvent);
        World.Events.Unregister((int)MEventType.PlayerOverflow, OnEvent);
        World.Events.Send((int)MEventType.FightGrid, false);
    }

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        SettingBtn = AtlasBtn = NoADBtn = StartFightBtn = ArcherBtn = MonsterBtn = null;
        lvText = GoldNumText = PriceText = MonsterPriceText = null;
        lvPersent = null;
        GoldGet = GoldBuy = FreeInfo = MonsterGoldBuy = MonsterFreeInfo = null;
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

    /// <summary>Both buy buttons show their price, or their free face when the gold falls short.</summary>
    public void RefreshCreateRoleInfo()
    {
        Refresh(Player.CreateShooterTimes, PriceText, ArcherBtn, FreeInfo, GoldBuy);
        Refresh(Player.CreateWarriorTimes, MonsterPriceText, MonsterBtn, MonsterFreeInfo, MonsterGoldBuy);
    }

    void Refresh(int times, UiText price, UiButton button, SceneObject free, SceneObject paid)
    {
        long cost = GetCreateRoleCost(times);
        price.Text = Utils.GetNumString(cost);
        bool shortOfGold = Player.goldNum < cost;
        button.GetComponent<UiImage>().Sprite = m_BuyBtnBgList[shortOfGold ? 1 : 0];
        free.SetActive(shortOfGold);
        paid.SetActive(!shortOfGold);
    }

    /// <summary>Starts the battle, only at home: not while a unit is held or a card lies over the screen.</summary>
    public void StartBattle()
    {
        if (!Accepts(PlayInput.StartBattle)) return;
        SoundManager.Instance.PlaySound("Sound/BtnClick");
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

    /// <summary>Buys a shooter; a player short of gold gets it free and the price stays.</summary>
    public void OnAcherBtn()
    {
        if (!Accepts(PlayInput.Buy) || !HasFreeCell()) return;
        long cost = GetCreateRoleCost(Player.CreateShooterTimes);
        if (User.IsGoldEnough(cost))
        {
            User.AddCreateShooterTimes();
            User.AddGoldNum(-cost);
        }
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        Greate(ShooterRole);
    }

    /// <summary>Buys a warrior as <see cref="OnAcherBtn"/> does; the first one unlocks the warriors' cards.</summary>
    public void OnMonsterBtn()
    {
        if (!Accepts(PlayInput.Buy) || !HasFreeCell()) return;
        long cost = GetCreateRoleCost(Player.CreateWarriorTimes);
        if (User.IsGoldEnough(cost))
        {
            User.AddCreateWarriorTimes();
            User.AddGoldNum(-cost);
        }
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        // Before the unit's placements are saved, so that the mark goes into the store with them.
        if (Player.m_ChessPiecesIconID2 == 0) Player.m_ChessPiecesIconID2 = WarriorRole;
        Greate(WarriorRole);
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
