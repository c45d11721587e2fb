/*
 * Registers a build method for the battle result screen and assembles the screen's objects when it
 * runs. Build creates the root with its panel component first, then fills the window from top to
 * bottom and stores in the panel's fields the widgets it will need. Wheel and Summary do the same
 * for their own parts. Order matters twice: later siblings are drawn over earlier ones, and list
 * entries are stored by index. The summary sheet is therefore built last and left inactive.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The result: victory or defeat over the gold earned, the wheel of eight multipliers with its
/// spinning needle, the bonus button with what it would pay and the plain "no thanks" under it.
/// Sector k spans the clockwise turn from 45k to 45(k + 1) degrees from the top, where a needle
/// turned by z reads sector k (see <see cref="UIBattleEndPanel.GetSectorIndex"/>).
/// </summary>
public static class BattleEndLayout
{
    /// <summary>
    /// Labels sit 215 from the centre, inside the wheel's radius of 320, and one needle turn takes
    /// SpinSeconds, so it moves at 225 degrees a second.
    /// </summary>
    const float WheelSize = 640, LabelRadius = 215, SpinSeconds = 1.6f;
    static readonly Color SectorA = Color.FromBytes(58, 112, 196);
    static readonly Color SectorB = Color.FromBytes(40, 70, 140);
    static readonly Color Loss = Color.FromBytes(200, 80, 80);

    public static void Register(ResourceLibrary resources) =>
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UIBattleEndPanel.NAME, Build));

    static SceneObject Build()
    {
        var root = new SceneObject(UIBattleEndPanel.NAME);
        var panel = root.AddComponent<UIBattleEndPanel>();
        var centre = PopupParts.Centre;
        var top = new Vector2(0.5f, 1);
        PopupParts.Backdrop(root, "Backdrop");
        var window = PopupParts.Window(root, new Vector2(960, 1560), new Vector2(0, 0), default);

        // Both headings occupy the same place, so they would overlap if shown together. The panel
        // receives their objects, not their texts, and can switch each one on or off.
        panel.Victory = Heading(window, "Victory", TextKeys.Result.Victory, LayoutParts.Gold);
        panel.Defeat = Heading(window, "Defeat", TextKeys.Result.Defeat, Loss);

        var earned = new SceneObject("Earned");
        earned.SetParent(window, keepWorldPose: false);
        // As wide as the coin and an amount of two or three digits, so those sit centred; longer ones run on to the right.
        earned.AddComponent<UiRect>().Anchored(top, new Vector2(300, 110), new Vector2(0, -250));
        var coin = LayoutParts.Coin(earned, "EarnedCoin", new Vector2(0, 0.5f), 90, new Vector2(45, 0));
        panel.GoldGet = LayoutParts.GoldBurst(coin, "GoldGet", centre, Vector2.Zero);
        // The 330-wide box centred at 275 starts at 110, which is 20 past the coin's right edge at
        // 90. Left alignment keeps that gap for any number of digits.
        panel.EarnedGoldNum = LayoutParts.Text(earned, "EarnedGoldNum", new Vector2(0, 0.5f), new Vector2(330, 100), new Vector2(275, 0), "+0", 80);
        panel.EarnedGoldNum.Bold = true;
        panel.EarnedGoldNum.Color = LayoutParts.Gold;
        panel.EarnedGoldNum.AlignX = TextAlignX.Left;

        Wheel(window, panel, new Vector2(0, 60));
        var tip = LayoutParts.Label(window, "DefeatTip", new Vector2(0.5f, 0), new Vector2(880, 60), new Vector2(0, 410),
            TextKeys.Result.DefeatTip, 34);
        tip.Color = PopupParts.Muted;
        panel.DefeatTip = tip.Owner;

        var bonus = PopupParts.Button(window, "AdRewardBtn", new Vector2(0.5f, 0), new Vector2(640, 170), new Vector2(0, 270),
            LayoutParts.Green, TextKeys.Result.Spin, 36, Color.White);
        panel.AdRewardBtn = bonus;
        panel.SpentColor = PopupParts.Inset;
        // Moves the caption up to free the lower half for the coin and the amount at -24. The
        // lookup relies on PopupParts.Button naming its caption after the button with "Text"
        // added, so renaming the button means renaming it here.
        bonus.Owner.Find("AdRewardBtnText").LocalPosition = new Vector3(0, 42, 0);
        LayoutParts.Coin(bonus.Owner, "AdRewardCoin", centre, 60, new Vector2(-130, -24));
        panel.AdRewardGoldNum = LayoutParts.Text(bonus.Owner, "AdRewardGoldNum", centre, new Vector2(300, 80), new Vector2(72, -24), "0", 64);
        panel.AdRewardGoldNum.Bold = true;
        panel.AdRewardGoldNum.AlignX = TextAlignX.Left;

        panel.ThanksBtn = PopupParts.Button(window, "ThanksBtn", new Vector2(0.5f, 0), new Vector2(460, 110), new Vector2(0, 100),
            PopupParts.Inset, TextKeys.Result.NoThanks, 42, PopupParts.Muted);
        // Fits beside the button before it: that one ends at 230, this one spans 260 to 450, and
        // the window's edge is at 480.
        panel.SummaryBtn = PopupParts.Button(window, "SummaryBtn", new Vector2(0.5f, 0), new Vector2(190, 90), new Vector2(355, 100),
            PopupParts.Inset, TextKeys.Result.Summary, 30, Color.White);
        Summary(window, panel);
        return root;
    }

    // Over the whole window: the heading of each side, and a line a unit (both sides full: 30).
    static void Summary(SceneObject window, UIBattleEndPanel panel)
    {
        var sheet = LayoutParts.Rounded(window, "SummaryPanel", PopupParts.Centre, new Vector2(940, 1540), Vector2.Zero, PopupParts.Fill);
        sheet.GetComponent<UiImage>().Color = PopupParts.Dark;
        var title = LayoutParts.Label(sheet, "SummaryTitle", new Vector2(0.5f, 1), new Vector2(800, 90), new Vector2(0, -80), TextKeys.Result.SummaryTitle, 60);
        title.Bold = true;
        title.Color = LayoutParts.Gold;
        panel.YoursHeading = Side(sheet, "YoursHeading", TextKeys.Common.Yours);
        panel.FoesHeading = Side(sheet, "FoesHeading", TextKeys.Common.Foes);
        // Makes 32 lines up front, two more than the 30 units of two full sides. They are left
        // empty and all at the centre, as are the two headings, so they need text and positions
        // before the sheet is readable.
        for (int i = 0; i < 2 * 15 + 2; i++)
        {
            var line = LayoutParts.Text(sheet, "SummaryLine" + i, PopupParts.Centre, new Vector2(900, 40), Vector2.Zero, "", 26);
            line.AlignX = TextAlignX.Left;
            panel.SummaryLines.Add(line);
        }
        panel.SummaryCloseBtn = PopupParts.Button(sheet, "SummaryCloseBtn", new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(0, 80),
            PopupParts.Blue, TextKeys.Result.Back, 42, Color.White);
        panel.SummaryPanel = sheet;
        // Hidden only after its parts are built and stored in the panel, so they can be reached
        // while the sheet is inactive.
        sheet.SetActive(false);
    }

    static UiText Side(SceneObject sheet, string name, TextKey text)
    {
        var heading = LayoutParts.Label(sheet, name, PopupParts.Centre, new Vector2(900, 40), Vector2.Zero, text, 30);
        heading.Bold = true;
        heading.Color = PopupParts.Muted;
        heading.AlignX = TextAlignX.Left;
        return heading;
    }

    static SceneObject Heading(SceneObject window, string name, TextKey text, Color color)
    {
        var heading = LayoutParts.Label(window, name, new Vector2(0.5f, 1), new Vector2(800, 130), new Vector2(0, -120), text, 110);
        heading.Bold = true;
        heading.Color = color;
        return heading.Owner;
    }

    static void Wheel(SceneObject window, UIBattleEndPanel panel, Vector2 at)
    {
        var centre = PopupParts.Centre;
        var rim = LayoutParts.Box(window, "WheelRim", centre, new Vector2(WheelSize + 28), at, LayoutParts.Gold);
        // Half the side as corner radius makes a circle. The rim is 28 wider than the face laid
        // over it, so a gold ring 14 wide stays visible.
        rim.GetComponent<UiImage>().CornerRadius = (WheelSize + 28) / 2;
        var face = LayoutParts.Box(rim, "TurntableBg", centre, new Vector2(WheelSize), Vector2.Zero, SectorB);
        panel.TurntableBg = face.GetComponent<UiImage>();
        panel.TurntableBg.CornerRadius = WheelSize / 2;

        for (int k = 0; k < UIBattleEndPanel.Sectors; k++)
        {
            // Each wedge is a full-size disc of which only one eighth is filled, so all eight
            // share one centre and differ only in their turn. Alternating two colours closes
            // cleanly because the number of sectors is even.
            var wedge = LayoutParts.Box(face, "Sector" + k, centre, new Vector2(WheelSize), Vector2.Zero, k % 2 == 0 ? SectorA : SectorB);
            var image = wedge.GetComponent<UiImage>();
            image.FillMethod = FillMethod.Radial;
            image.FillOrigin = FillOrigin.Top;
            image.FillAmount = 1f / UIBattleEndPanel.Sectors;
            image.CornerRadius = WheelSize / 2;
            image.RaycastTarget = false;
            // Clockwise is a negative turn about z.
            wedge.LocalEulerAngles = new Vector3(0, 0, -45f * k);
        }
        // Pointing up at rest, turning about its foot at the wheel's centre.
        var needle = LayoutParts.Box(face, "RotaryNeedle", centre, new Vector2(44, 290), Vector2.Zero, Color.FromBytes(236, 72, 72));
        // A tenth of the 290 length lies behind the pivot: 29 units behind the centre and 261
        // ahead, so the tip passes the labels' centres at 215 but stays inside the wheel.
        needle.GetComponent<UiRect>().Pivot = new Vector2(0.5f, 0.1f);
        panel.RotaryNeedle = needle.GetComponent<UiImage>();
        panel.RotaryNeedle.CornerRadius = 22;
        panel.RotaryNeedle.RaycastTarget = false;
        var spin = new AnimationClip("NeedleSpin", SpinSeconds, looping: true);
        // Equal steps of 120 degrees in equal times give a steady speed, and each stays under half
        // a turn, so its direction is unambiguous. The last key is the same pose as the first, so
        // the loop has no jump.
        spin.AddTrack("", PoseChannel.EulerAngles)
            .Key(0f, Vector3.Zero)
            .Key(SpinSeconds / 3, new Vector3(0, 0, -120))
            .Key(SpinSeconds * 2 / 3, new Vector3(0, 0, -240))
            .Key(SpinSeconds, new Vector3(0, 0, -360));
        needle.AddComponent<AnimationMachine>().Controller = LayoutParts.Controller(spin);
        // The amounts are drawn over the needle, so the one it points at stays readable.
        for (int k = 0; k < UIBattleEndPanel.Sectors; k++)
        {
            // Takes the middle of the sector, clockwise from the top, which is why sine gives x
            // and cosine gives y. For k = 0 the angle is 22.5 degrees and the label lands at about
            // (82, 199).
            float a = (22.5f + 45f * k) * Euler.Deg2Rad;
            var label = LayoutParts.Text(face, "RewardText" + k, centre, new Vector2(140, 70),
                new Vector2(float.Sin(a) * LabelRadius, float.Cos(a) * LabelRadius), "×1", 52);
            label.Bold = true;
            // Added in sector order, so an index in this list is also the sector's index.
            panel.m_RewardTextList.Add(label);
        }

        // Comes after the needle so that it covers the foot: its radius of 48 is more than the 29
        // units behind the pivot.
        var hub = LayoutParts.Box(face, "Hub", centre, new Vector2(96), Vector2.Zero, LayoutParts.Gold);
        hub.GetComponent<UiImage>().CornerRadius = 48;
        hub.GetComponent<UiImage>().RaycastTarget = false;
    }
}
