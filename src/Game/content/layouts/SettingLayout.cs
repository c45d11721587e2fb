using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The settings: a sound and a vibration switch, the privacy-policy button with the note it shows
/// and, in small print, the data folder. Each switch is two controls in one place, "on" and "off"; the screen shows one.
/// </summary>
public static class SettingLayout
{
    static readonly Color On = Color.FromBytes(72, 184, 104);
    static readonly Color Off = Color.FromBytes(84, 90, 110);

    public static void Register(ResourceLibrary resources) =>
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UISettingPanel.NAME, Build));

    static SceneObject Build()
    {
        var root = new SceneObject(UISettingPanel.NAME);
        var panel = root.AddComponent<UISettingPanel>();
        PopupParts.Backdrop(root, "Backdrop");
        var window = PopupParts.Window(root, new Vector2(900, 1000), new Vector2(0, 40), "SETTINGS");

        var soundAt = new Vector2(0, 260);
        Label(window, "SoundLabel", "SOUND", soundAt);
        (panel.CloseS, panel.CloseSBtn) = Switch(window, "CloseS", true, soundAt);
        (panel.OpenS, panel.OpenSBtn) = Switch(window, "OpenS", false, soundAt);

        var vibrationAt = new Vector2(0, 120);
        Label(window, "VibrationLabel", "VIBRATION", vibrationAt);
        (panel.CloseV, panel.CloseVBtn) = Switch(window, "CloseV", true, vibrationAt);
        (panel.OpenV, panel.OpenVBtn) = Switch(window, "OpenV", false, vibrationAt);

        var forecastAt = new Vector2(0, -20);
        Label(window, "ForecastLabel", "FORECAST", forecastAt);
        (panel.CloseF, panel.CloseFBtn) = Switch(window, "CloseF", true, forecastAt);
        (panel.OpenF, panel.OpenFBtn) = Switch(window, "OpenF", false, forecastAt);

        panel.PrivacyPolicyBtn = PopupParts.Button(window, "PrivacyPolicyBtn", PopupParts.Centre, new Vector2(600, 120),
            new Vector2(0, -190), PopupParts.Blue, "PRIVACY POLICY", 46, Color.White);

        var note = LayoutParts.Text(window, "PolicyNote", PopupParts.Centre, new Vector2(820, 110), new Vector2(0, -315),
            "Your progress stays on this computer, in the folder below.\nThe game sends nothing anywhere.", 30);
        note.Color = PopupParts.Muted;
        panel.PolicyNote = note.Owner;
        panel.PolicyNote.SetActive(false);

        panel.DataFolderText = LayoutParts.Text(window, "DataFolderText", new Vector2(0.5f, 0), new Vector2(840, 50),
            new Vector2(0, 70), "", 26);
        panel.DataFolderText.Color = PopupParts.Muted;

        panel.CloseBtn = PopupParts.CloseButton(window, "CloseBtn");
        return root;
    }

    static void Label(SceneObject window, string name, string text, Vector2 rowAt)
    {
        var label = LayoutParts.Text(window, name, PopupParts.Centre, new Vector2(420, 100), rowAt + new Vector2(-170, 0), text, 54);
        label.AlignX = TextAlignX.Left;
        label.Bold = true;
    }

    // A pill switch on the right of its row. Shown "on" it is green with the knob to the right, and its
    // button (named "<name>Btn", covering the pill) turns the setting off; shown "off" the reverse.
    static (UiImage Face, UiButton Button) Switch(SceneObject window, string name, bool shownOn, Vector2 rowAt)
    {
        var size = new Vector2(240, 110);
        var pill = LayoutParts.Box(window, name, PopupParts.Centre, size, rowAt + new Vector2(230, 0), shownOn ? On : Off);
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
        var state = LayoutParts.Text(hit, "State", new Vector2(1 - side, 0.5f), new Vector2(110, 80), new Vector2(shownOn ? 70 : -70, 0),
            shownOn ? "ON" : "OFF", 38);
        state.Bold = true;
        return (face, button);
    }
}
