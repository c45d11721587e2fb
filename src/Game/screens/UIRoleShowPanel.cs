using System.Numerics;
using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// One role as a card: icon, name, attack bar and stars. Closing sends the card flying into the
/// place of the home screen's collection button, shrinking away; when it is gone the screen
/// announces <see cref="MEventType.RoleShowClose"/> and closes.
/// </summary>
public sealed class UIRoleShowPanel : ScreenPanel<UIRoleShowPanelData>
{
    public const string NAME = nameof(UIRoleShowPanel);

    public const string IconAtlas = RoleViewItem.IconAtlas;
    public const int Stars = 10;
    public const float FlySeconds = 0.5f;

    // Widgets, set up with the layout.
    public UiImage AtlasBtn;
    public UiButton CloseBgBtn;
    public UiImage RoleShow;
    public UiText TitleText;
    public UiButton CloseBtn;
    public UiText RoleNameText;
    public UiImage RoleIcon;
    public UiImage EnerySlider;
    public UiImage StarGroup;

    bool closing;

    public override UiButton CloseButton => CloseBtn;
    protected override bool CoversHome => true;

    protected override void OnPanelInit(object record)
    {
        base.OnPanelInit(record);
        CloseBgBtn.OnClick.Add(OnCloseBtnClick);
        CloseBtn.OnClick.Add(OnCloseBtnClick);
    }

    protected override void OnPanelOpen(object record)
    {
        // A card opened while one is showing is the same screen, given the new role.
        mPrivateData = record as UIRoleShowPanelData ?? new UIRoleShowPanelData();

        var role = DataManager.Instance.role_Config.GetRoleItem(mPrivateData.mRoleId)
            ?? throw new InvalidOperationException($"The role table has no role {mPrivateData.mRoleId} to show on its card.");
        RoleNameText.Text = GameTexts.Current.RoleName(role);
        EnerySlider.FillAmount = RoleViewItem.AttackFill(role);
        RoleViewItem.ShowStars(StarGroup.Owner, role.star);
        RoleIcon.Sprite = ResourceManager.LoadCacheSprite(IconAtlas, role.icon);
        // Without its icon the card shows an empty stage rather than a blank square.
        RoleIcon.Color = RoleIcon.Sprite != null ? Color.White : Color.Clear;
        if (RoleIcon.Sprite == null) Log.Error($"The icon atlas '{IconAtlas}' has no sprite '{role.icon}' for role {role.id}.");
        RoleIcon.Owner.LocalScale = Vector3.One;
        SoundManager.Instance.PlaySound("Sound/UnlockRole");
    }

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        AtlasBtn = RoleShow = RoleIcon = EnerySlider = StarGroup = null;
        CloseBgBtn = CloseBtn = null;
        TitleText = RoleNameText = null;
    }

    /// <summary>The card flies into the collection button and shrinks; a second press while it flies changes nothing.</summary>
    public void OnCloseBtnClick()
    {
        if (closing) return;
        closing = true;
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        var card = RoleShow.Owner;
        World.Tweens.Move(card, AtlasBtn.Owner.Position, FlySeconds);
        card.GetComponent<AnimationMachine>().Enabled = false;
        World.Tweens.Scale(card, Vector3.Zero, FlySeconds).OnComplete(Gone);
    }

    void Gone()
    {
        World.Events.Send((int)MEventType.RoleShowClose);
        CloseSelf();
    }
}
