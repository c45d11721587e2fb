using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The settings: the sound, vibration and forecast switches, the language, the privacy-policy
/// button with the note it shows and, in small print, the data folder. Each switch is two controls
/// in one place, "on" and "off"; the screen shows one.
/// </summary>
public static class SettingLayout
{
    static readonly Color On = Color.FromBytes(72, 184, 104);
    static readonly Color Off = Color.FromBytes(84, 90, 110);
    static readonly Vector2 SwitchSize = new(240, 110), SwitchAt = new(230, 0);

    public static void Register(ResourceLibrary resources) =>
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UISettingPanel.NAME, Build));

    static SceneObject Build()
    {
        var root = new SceneObject(UISettingPanel.NAME);
        var panel = root.AddComponent<UISettingPanel>();
        PopupParts.Backdrop(root, "Backdrop");
        var window = PopupParts.Window(root, new Vector2(900, 1160), new Vector2(0, 40), TextKeys.Settings.Title);

        var soundAt = new Vector2(0, 340);
        Label(window, "SoundLabel", TextKeys.Settings.Sound, soundAt);
        (panel.CloseS, panel.CloseSBtn) = Switch(window, "CloseS", true, soundAt);
        (panel.OpenS, panel.OpenSBtn) = Switch(window, "OpenS", false, soundAt);

        var vibrationAt = new Vector2(0, 200);
        Label(window, "VibrationLabel", TextKeys.Settings.Vibration, vibrationAt);
        (panel.CloseV, panel.CloseVBtn) = Switch(window, "CloseV", true, vibrationAt);
        (panel.OpenV, panel.OpenVBtn) = Switch(window, "OpenV", false, vibrationAt);

        var forecastAt = new Vector2(0, 60);
        Label(window, "ForecastLabel", TextKeys.Settings.Forecast, forecastAt);
        (panel.CloseF, panel.CloseFBtn) = Switch(window, "CloseF", true, forecastAt);
        (panel.OpenF, panel.OpenFBtn) = Switch(window, "OpenF", false, forecastAt);

        // The language the game speaks, in its own name; a press goes on to the next one.
        var languageAt = new Vector2(0, -80);
        Label(window, "LanguageLabel", TextKeys.Settings.Language, languageAt);
        panel.LanguageBtn = PopupParts.Button(window, "LanguageBtn", PopupParts.Centre, SwitchSize, languageAt + SwitchAt,
            PopupParts.Blue, "", 38, Color.White);
        panel.LanguageBtnText = panel.LanguageBtn.Owner.Find("LanguageBtnText").GetComponent<UiText>();

        panel.PrivacyPolicyBtn = PopupParts.Button(window, "PrivacyPolicyBtn", PopupParts.Centre, new Vector2(600, 120),
            new Vector2(0, -235), PopupParts.Blue, TextKeys.Settings.Privacy, 46, Color.White);

        var note = LayoutParts.Label(window, "PolicyNote", PopupParts.Centre, new Vector2(820, 110), new Vector2(0, -365),
            TextKeys.Settings.Policy, 30);
        note.Color = PopupParts.Muted;
        panel.PolicyNote = note.Owner;
        panel.PolicyNote.SetActive(false);

        panel.DataFolderText = LayoutParts.Text(window, "DataFolderText", new Vector2(0.5f, 0), new Vector2(840, 50),
            new Vector2(0, 70), "", 26);
        panel.DataFolderText.Color = PopupParts.Muted;

        panel.CloseBtn = PopupParts.CloseButton(window, "CloseBtn");
        return root;
    }

    static void Label(SceneObject window, string name, TextKey text, Vector2 rowAt)
    {
        var label = LayoutParts.Label(window, name, PopupParts.Centre, new Vector2(420, 100), rowAt + new Vector2(-170, 0), text, 54);
        label.AlignX = TextAlignX.Left;
        label.Bold = true;
    }

    // A pill switch on the right of its row. Shown "on" it is green with the knob to the right, and its
    // button (named "<name>Btn", covering the pill) turns the setting off; shown "off" the reverse.
    static (UiImage Face, UiButton Button) Switch(SceneObject window, string name, bool shownOn, Vector2 rowAt)
    {
        var size = SwitchSize;
        var pill = LayoutParts.Box(window, name, PopupParts.Centre, size, rowAt + SwitchAt, shownOn ? On : Off);
        var face = pill.GetComponent<UiImage>();
        face.CornerRadius = size.Y / 2;

        var hit = new SceneObject(name + "Btn");
        hit.SetParent(pill, keepWorldPose: false);
        hit.AddComponent<UiRect>();
        hit.AddComponent<UiImage>().Color = Color.Clear;
        var button = hit.AddComponent<UiButton>();

        var side = shownOn ? 1f : 0f;
        var knob = LayoutParts.Box(hit, "Knob", new Vector2(side, 0.5f), new Vector2(88, 88), new Vector2(shownOn ? -56 : 56, 0), Color.White);
        knob.GetComponent<UiImage>().CornerRadius = 44;
        var state = LayoutParts.Label(hit, "State", new Vector2(1 - side, 0.5f), new Vector2(110, 80), new Vector2(shownOn ? 70 : -70, 0),
            shownOn ? TextKeys.Common.On : TextKeys.Common.Off, 38);
        state.Bold = true;
        return (face, button);
    }
}
