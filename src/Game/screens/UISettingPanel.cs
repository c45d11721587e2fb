using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// Sound, vibration and forecast switches and the language, each stored in the player record the
/// moment it is pressed, and the privacy-policy button. Each switch is a pair of controls of which
/// only one is shown. A new language shows at once on every open screen.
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
    /// <summary>Goes on to the next language; its text is the language's own name.</summary>
    public UiButton LanguageBtn;
    public UiText LanguageBtnText;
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
        LanguageBtn.OnClick.Add(() => { Click(); ChooseLanguage(GameTexts.After(GameTexts.Current.Language)); });
        PrivacyPolicyBtn.OnClick.Add(OpenPrivacyPolicy);
    }

    protected override void OnPanelOpen(object record)
    {
        var player = User.MyPlayerData;
        OpenSound(player.isSound);
        OpenVibration(player.isShake);
        ShowForecast(player.showForecast);
        PolicyNote.SetActive(false);
        ShowTexts();
    }

    protected override void ShowTexts()
    {
        var texts = GameTexts.Current;
        LanguageBtnText.Text = GameTexts.NameOf(texts.Language).ToUpperInvariant();
        DataFolderText.Text = AppFolders.Data.Length > 0 ? texts.Format(TextKeys.Settings.DataFolder, AppFolders.Data) : "";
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
        LanguageBtn = null;
        LanguageBtnText = null;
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

    /// <summary>Speaks the language from now on, stored in the record; every open screen says its texts again in it.</summary>
    public void ChooseLanguage(string language)
    {
        GameTexts.Current.Select(language);
        User.SaveLanguage(language);
        ShowTextsAgain(World);
    }

    /// <summary>The game has no policy page to open; the policy is short enough to show in the window.</summary>
    public void OpenPrivacyPolicy()
    {
        Click();
        PolicyNote.SetActive(true);
    }
}
