using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The card collection: every role of one kind as a card, in two tabs (shooters, warriors). Cards
/// are made only when a tab needs more than exist; surplus cards are hidden and reused later.
/// </summary>
public sealed class UIMyCardsPanel : ScreenPanel<UIMyCardsPanelData>
{
    public const string NAME = nameof(UIMyCardsPanel);

    /// <summary>Colour of the label of the tab not chosen.</summary>
    public static readonly Color InactiveTab = new(0.3984375f, 0.66015625f, 0.94140625f, 1f);

    /// <summary>The cards made so far, in display order; it never shrinks.</summary>
    public readonly List<RoleViewItem> m_RoleViewItemList = new();

    // Widgets, set up with the layout.
    public UiButton CloseBgBtn;
    public UiButton CloseBtn;
    public UiText Label1;
    public UiText Label2;
    public UiRect Content;
    /// <summary>The card template; its root carries a <see cref="tarnwick.RoleViewItem"/>.</summary>
    public ObjectTemplate RoleViewItem;
    public UiImage StarGroup;
    public UiImage EnerySlider;

    static void Click() => SoundManager.Instance.PlaySound("Sound/BtnClick");

    public override UiButton CloseButton => CloseBtn;
    protected override bool CoversHome => true;

    protected override void OnPanelInit(object record)
    {
        base.OnPanelInit(record);
        CloseBgBtn.OnClick.Add(() => { Click(); CloseSelf(); });
        CloseBtn.OnClick.Add(() => { Click(); CloseSelf(); });
    }

    protected override void OnPanelOpen(object record) => LoadRoleViewList(1);

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        CloseBgBtn = null;
        CloseBtn = null;
        Label1 = null;
        Label2 = null;
        Content = null;
        RoleViewItem = null;
        StarGroup = null;
        EnerySlider = null;
    }

    /// <summary>Shows the roles of a kind (1 shooters, anything else warriors) in table order.</summary>
    public void LoadRoleViewList(int roleType)
    {
        var roles = DataManager.Instance.role_Config;
        var table = roleType == 1 ? roles.shooterItemDic : roles.warriorItemDic;
        int i = 0, unlocked = 0;
        foreach (var role in table.Values)
        {
            Card(i++).LoadData(role);
            if (tarnwick.RoleViewItem.IsUnlocked(role)) unlocked++;
        }
        Log.Info($"The collection shows {i} {(roleType == 1 ? "shooters" : "warriors")}, {unlocked} of them unlocked.");
        for (; i < m_RoleViewItemList.Count; i++) m_RoleViewItemList[i].Owner.SetActive(false);
    }

    // The card at a place, shown: reused when it exists, else made and appended.
    RoleViewItem Card(int index)
    {
        if (index < m_RoleViewItemList.Count)
        {
            var card = m_RoleViewItemList[index];
            card.Owner.SetActive(true);
            return card;
        }
        var made = World.Instantiate(RoleViewItem, Content.Owner).GetComponent<RoleViewItem>();
        made.Owner.SetActive(true);
        m_RoleViewItemList.Add(made);
        return made;
    }

    public void OnToggleValueChange1() => ChooseTab(Label1, Label2, 1);

    public void OnToggleValueChange2() => ChooseTab(Label2, Label1, 2);

    void ChooseTab(UiText chosen, UiText other, int roleType)
    {
        Click();
        chosen.Color = Color.White;
        other.Color = InactiveTab;
        LoadRoleViewList(roleType);
    }
}
