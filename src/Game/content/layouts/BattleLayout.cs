using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The battle display: the gold earned so far in a pill at the top; under the board a bar with
/// the player's units left in a round light-framed badge, the level (a "BOSS" tag over it at a
/// boss level) and the enemy's units left in a square dark-framed one; and the template of the
/// floating rewards. The root fills the canvas with its centre at the canvas centre, where the
/// floating texts are measured from; nothing on it takes touches.
/// </summary>
public static class BattleLayout
{
    static readonly Color PlayerSide = Color.FromBytes(56, 163, 255);
    static readonly Color EnemySide = Color.FromBytes(255, 66, 51);
    static readonly Color PlayerRim = Color.FromBytes(237, 247, 255);
    static readonly Color EnemyRim = Color.FromBytes(18, 10, 13);
    const float BadgeSize = 92;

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
        var caption = LayoutParts.Label(root, "RewardCaption", new Vector2(0.5f, 1), new Vector2(480, 44), new Vector2(0, -206), TextKeys.Battle.Gold, 32);
        caption.Color = PopupParts.Muted;
        SidesBar(root, panel);
        panel.SpeedBtn = PopupParts.Button(root, "SpeedBtn", new Vector2(1, 1), new Vector2(140, 96), new Vector2(-100, -120), LayoutParts.Bar, "x1", 44, Color.White);
        panel.SpeedText = panel.SpeedBtn.Owner.Find("SpeedBtnText").GetComponent<UiText>();
        panel.PauseBtn = PopupParts.Button(root, "PauseBtn", new Vector2(0, 1), new Vector2(140, 96), new Vector2(100, -120), LayoutParts.Bar, "II", 44, Color.White);

        // Active, as its copies take its state, and parked below the screen: only copies are placed.
        // A dark plate under the gold, so that it reads over the bright cells (drawn first, so it is first).
        var reward = LayoutParts.Box(root, "RewardText", PopupParts.Centre, new Vector2(UIBattlePanel.PlateWidth(0), 60), new Vector2(0, -4000), Color.FromBytes(16, 20, 34, 190));
        var plate = reward.GetComponent<UiImage>();
        plate.CornerRadius = 30;
        plate.RaycastTarget = false;
        panel.RewardText = reward.AddComponent<UiText>();
        panel.RewardText.FontSize = 46;
        panel.RewardText.Bold = true;
        panel.RewardText.Color = LayoutParts.Gold;
        return root;
    }

    static void SidesBar(SceneObject root, UIBattlePanel panel)
    {
        var bar = LayoutParts.Rounded(root, "SidesBar", new Vector2(0.5f, 0), new Vector2(1000, 124), new Vector2(0, 116), LayoutParts.Bar);
        bar.GetComponent<UiImage>().RaycastTarget = false;
        panel.PlayerCountText = Badge(bar, "PlayerCount", new Vector2(0, 0.5f), new Vector2(24 + BadgeSize / 2, 0), PlayerRim, PlayerSide, round: true);
        Caption(bar, "PlayerCaption", new Vector2(0, 0.5f), new Vector2(BadgeSize + 110, 0), TextKeys.Common.Yours);
        Caption(bar, "EnemyCaption", new Vector2(1, 0.5f), new Vector2(-BadgeSize - 110, 0), TextKeys.Common.Foes);
        panel.EnemyCountText = Badge(bar, "EnemyCount", new Vector2(1, 0.5f), new Vector2(-24 - BadgeSize / 2, 0), EnemyRim, EnemySide, round: false);

        panel.LevelText = LayoutParts.Text(bar, "LevelText", PopupParts.Centre, new Vector2(420, 80), Vector2.Zero, "", 52);
        panel.LevelText.Bold = true;
        var boss = LayoutParts.Rounded(bar, "BossTag", new Vector2(0.5f, 1), new Vector2(190, 64), new Vector2(0, 12), EnemySide);
        boss.GetComponent<UiImage>().RaycastTarget = false;
        var bossText = LayoutParts.Label(boss, "BossText", PopupParts.Centre, new Vector2(190, 60), Vector2.Zero, TextKeys.Common.Boss, 46);
        bossText.Bold = true;
        panel.BossTag = boss;
    }

    // A count on a framed face: round for the player's side, square for the enemy's.
    static UiText Badge(SceneObject bar, string name, Vector2 anchor, Vector2 at, Color rim, Color face, bool round)
    {
        var frame = LayoutParts.Box(bar, name + "Badge", anchor, new Vector2(BadgeSize), at, rim);
        frame.GetComponent<UiImage>().CornerRadius = round ? BadgeSize / 2 : 6;
        frame.GetComponent<UiImage>().RaycastTarget = false;
        var inner = LayoutParts.Box(frame, name + "Face", PopupParts.Centre, new Vector2(BadgeSize - 14), Vector2.Zero, face);
        inner.GetComponent<UiImage>().CornerRadius = round ? (BadgeSize - 14) / 2 : 3;
        inner.GetComponent<UiImage>().RaycastTarget = false;
        var count = LayoutParts.Text(inner, name + "Text", PopupParts.Centre, new Vector2(BadgeSize, BadgeSize), Vector2.Zero, "0", 54);
        count.Bold = true;
        return count;
    }

    static void Caption(SceneObject bar, string name, Vector2 anchor, Vector2 at, TextKey text)
    {
        var caption = LayoutParts.Label(bar, name, anchor, new Vector2(150, 50), at, text, 34);
        caption.Bold = true;
        caption.Color = PopupParts.Muted;
    }
}
