using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>The offline reward offer: the gold on offer under a coin, and the plain and doubled claims.</summary>
public static class OfflineRewardLayout
{
    public static void Register(ResourceLibrary resources) =>
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UIOfflineRewardPanel.NAME, Build));

    static SceneObject Build()
    {
        var root = new SceneObject(UIOfflineRewardPanel.NAME);
        var panel = root.AddComponent<UIOfflineRewardPanel>();
        PopupParts.Backdrop(root, "Backdrop");
        var window = PopupParts.Window(root, new Vector2(940, 1000), new Vector2(0, 40), "OFFLINE REWARD");

        var note = LayoutParts.Text(window, "Note", new Vector2(0.5f, 1), new Vector2(820, 60), new Vector2(0, -185),
            "Gold gathered while you were away", 38);
        note.Color = PopupParts.Muted;

        LayoutParts.Coin(window, "GoldIcon", PopupParts.Centre, 170, new Vector2(0, 140));

        panel.GoldNumText = LayoutParts.Text(window, "GoldNumText", PopupParts.Centre, new Vector2(800, 140), new Vector2(0, -50), "0", 120);
        panel.GoldNumText.Bold = true;
        panel.GoldNumText.Color = LayoutParts.Gold;
        var unit = LayoutParts.Text(window, "GoldUnit", PopupParts.Centre, new Vector2(400, 60), new Vector2(0, -140), "GOLD", 40);
        unit.Color = PopupParts.Muted;

        var bottom = new Vector2(0.5f, 0);
        var size = new Vector2(390, 140);
        panel.GetRewardBtn = PopupParts.Button(window, "GetRewardBtn", bottom, size, new Vector2(-215, 150),
            PopupParts.Blue, "CLAIM", 54, Color.White);
        panel.DoubleRewardBtn = PopupParts.Button(window, "DoubleRewardBtn", bottom, size, new Vector2(215, 150),
            LayoutParts.Gold, "CLAIM x2", 54, PopupParts.Dark);
        panel.CloseBtn = PopupParts.CloseButton(window, "CloseBtn");
        return root;
    }
}
