using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The battle display: the gold earned so far in a pill at the top, and the template of the
/// floating rewards. The root fills the canvas with its centre at the canvas centre, where the
/// floating texts are measured from; nothing on it takes touches.
/// </summary>
public static class BattleLayout
{
    public static void Register(ResourceLibrary resources) =>
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UIBattlePanel.NAME, Build));

    static SceneObject Build()
    {
        var root = new SceneObject(UIBattlePanel.NAME);
        var panel = root.AddComponent<UIBattlePanel>();

        var pill = LayoutParts.Rounded(root, "RewardPill", new Vector2(0.5f, 1), new Vector2(480, 116), new Vector2(0, -120), LayoutParts.Bar);
        pill.GetComponent<UiImage>().RaycastTarget = false;
        LayoutParts.Coin(pill, "GoldIcon", new Vector2(0, 0.5f), 84, new Vector2(64, 0));
        panel.GoldNumText = LayoutParts.Text(pill, "GoldNumText", new Vector2(0, 0.5f), new Vector2(320, 90), new Vector2(280, 0), "0", 66);
        panel.GoldNumText.Bold = true;
        panel.GoldNumText.Color = LayoutParts.Gold;
        panel.GoldNumText.AlignX = TextAlignX.Left;
        var caption = LayoutParts.Text(root, "RewardCaption", new Vector2(0.5f, 1), new Vector2(480, 44), new Vector2(0, -206), "BATTLE GOLD", 32);
        caption.Color = PopupParts.Muted;

        // Active, as its copies take its state, and parked below the screen: only copies are placed.
        // A dark plate under the gold, so that it reads over the bright cells (drawn first, so it is first).
        var reward = LayoutParts.Box(root, "RewardText", PopupParts.Centre, new Vector2(170, 70), new Vector2(0, -4000), Color.FromBytes(16, 20, 34, 170));
        var plate = reward.GetComponent<UiImage>();
        plate.CornerRadius = 35;
        plate.RaycastTarget = false;
        panel.RewardText = reward.AddComponent<UiText>();
        panel.RewardText.FontSize = 54;
        panel.RewardText.Bold = true;
        panel.RewardText.Color = LayoutParts.Gold;
        return root;
    }
}
