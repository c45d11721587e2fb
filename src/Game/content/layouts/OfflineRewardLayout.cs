using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The offer of gold for time: what it is (a time bonus, a gold a second since the last one, up to
/// its cap), the gold on offer under a coin with the time it counts, and the plain and doubled claims.
/// It comes after any battle once enough time has passed, so it never claims the player was away.
/// </summary>
public static class OfflineRewardLayout
{
    public static void Register(ResourceLibrary resources) =>
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UIOfflineRewardPanel.NAME, Build));

    static SceneObject Build()
    {
        var root = new SceneObject(UIOfflineRewardPanel.NAME);
        var panel = root.AddComponent<UIOfflineRewardPanel>();
        PopupParts.Backdrop(root, "Backdrop");
        var window = PopupParts.Window(root, new Vector2(940, 1000), new Vector2(0, 40), TextKeys.TimeBonus.Title);

        var note = LayoutParts.Text(window, "Note", new Vector2(0.5f, 1), new Vector2(860, 80), new Vector2(0, -195),
            GameTexts.Current.Format(TextKeys.TimeBonus.Note, UIOfflineRewardPanel.MaxOfflineReward / 60), 34);
        note.Color = PopupParts.Muted;

        LayoutParts.Coin(window, "GoldIcon", PopupParts.Centre, 170, new Vector2(0, 140));

        panel.GoldNumText = LayoutParts.Text(window, "GoldNumText", PopupParts.Centre, new Vector2(800, 140), new Vector2(0, -50), "0", 120);
        panel.GoldNumText.Bold = true;
        panel.GoldNumText.Color = LayoutParts.Gold;
        panel.TimeText = LayoutParts.Text(window, "TimeText", PopupParts.Centre, new Vector2(800, 60), new Vector2(0, -140), "", 40);
        panel.TimeText.Color = PopupParts.Muted;

        var bottom = new Vector2(0.5f, 0);
        var size = new Vector2(390, 140);
        panel.GetRewardBtn = PopupParts.Button(window, "GetRewardBtn", bottom, size, new Vector2(-215, 150),
            PopupParts.Blue, TextKeys.TimeBonus.Claim, 50, Color.White);
        panel.DoubleRewardBtn = PopupParts.Button(window, "DoubleRewardBtn", bottom, size, new Vector2(215, 150),
            LayoutParts.Gold, TextKeys.TimeBonus.ClaimDouble, 50, PopupParts.Dark);
        panel.CloseBtn = PopupParts.CloseButton(window, "CloseBtn");
        return root;
    }
}
