using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// Sound and vibration switches, each stored in the player record the moment it is pressed, and
/// the privacy-policy button. Each switch is a pair of controls of which only one is shown.
/// </summary>
public sealed class UISettingPanel : ScreenPanel<UISettingPanelData>
{
    public const string NAME = nameof(UISettingPanel);

    // Widgets, set up with the layout.
    public UiImage CloseV;
    public UiButton CloseVBtn;
    public UiImage OpenV;
    public UiButton OpenVBtn;
    public UiImage CloseS;
    public UiButton CloseSBtn;
    public UiImage OpenS;
    public UiButton OpenSBtn;
    public UiImage CloseF;
    public UiButton CloseFBtn;
    public UiImage OpenF;
    public UiButton OpenFBtn;
    public UiButton PrivacyPolicyBtn;
    public UiButton CloseBtn;
    /// <summary>Small print: the folder where the game keeps its data.</summary>
    public UiText DataFolderText;
    /// <summary>What the game does with the player's data, shown when the privacy-policy button is pressed.</summary>
    public SceneObject PolicyNote;

    static UserData User => DataManager.Instance.userData;

    static void Click() => SoundManager.Instance.PlaySound("Sound/BtnClick");

    public override UiButton CloseButton => CloseBtn;
    protected override bool CoversHome => true;

    protected override void OnPanelInit(object record)
    {
        base.OnPanelInit(record);
        CloseBtn.OnClick.Add(() => { Click(); CloseSelf(); });
        CloseVBtn.OnClick.Add(() => { Click(); OpenVibration(false); });
        OpenVBtn.OnClick.Add(() => { Click(); OpenVibration(true); });
        // Switching sound off makes no click; switching it on clicks afterwards, so it is heard.
        CloseSBtn.OnClick.Add(() => OpenSound(false));
        OpenSBtn.OnClick.Add(() => { OpenSound(true); Click(); });
        CloseFBtn.OnClick.Add(() => { Click(); ShowForecast(false); });
        OpenFBtn.OnClick.Add(() => { Click(); ShowForecast(true); });
        PrivacyPolicyBtn.OnClick.Add(OpenPrivacyPolicy);
    }

    protected override void OnPanelOpen(object record)
    {
        var player = User.MyPlayerData;
        OpenSound(player.isSound);
        OpenVibration(player.isShake);
        ShowForecast(player.showForecast);
        PolicyNote.SetActive(false);
        DataFolderText.Text = AppFolders.Data.Length > 0 ? "Data folder: " + AppFolders.Data : "";
    }

    protected override void OnPanelClear()
    {
        base.OnPanelClear();
        CloseV = null;
        CloseVBtn = null;
        OpenV = null;
        OpenVBtn = null;
        CloseS = null;
        CloseSBtn = null;
        OpenS = null;
        OpenSBtn = null;
        CloseF = OpenF = null;
        CloseFBtn = OpenFBtn = null;
        PrivacyPolicyBtn = null;
        CloseBtn = null;
        DataFolderText = null;
        PolicyNote = null;
    }

    /// <summary>Shows the sound switch in the given state and stores it.</summary>
    public void OpenSound(bool isOpen)
    {
        OpenS.Owner.SetActive(!isOpen);
        CloseS.Owner.SetActive(isOpen);
        User.SaveIsSound(isOpen);
    }

    /// <summary>Shows the vibration switch in the given state and stores it.</summary>
    public void OpenVibration(bool isOpen)
    {
        OpenV.Owner.SetActive(!isOpen);
        CloseV.Owner.SetActive(isOpen);
        User.SaveIsShake(isOpen);
    }

    /// <summary>Shows the forecast switch in the given state and stores it: beside the start button, how the battle would end.</summary>
    public void ShowForecast(bool isOn)
    {
        OpenF.Owner.SetActive(!isOn);
        CloseF.Owner.SetActive(isOn);
        User.SaveShowForecast(isOn);
    }

    /// <summary>The game has no policy page to open; the policy is short enough to show in the window.</summary>
    public void OpenPrivacyPolicy()
    {
        Click();
        PolicyNote.SetActive(true);
    }
}
