/*
 * Builds the card collection screen and the card it is filled with, as two templates that Register
 * adds to the library. Build makes the backdrop, window, tabs, legend and an empty grid, and gives
 * the panel the card template along with the grid's Content to fill. Tab joins its toggle to a
 * shared group and calls the panel's handler when that tab is chosen. Card builds an unlocked and
 * a locked face of the same plan and stores their changing parts in RoleViewItem. Sizes are tied
 * together: the card, the grid's cells and the width of Content have to change as one.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The card collection: two tabs, a legend of the card's marks, and the grid the cards fill, four
/// to a row. The card template is registered beside the screen, at "UI/RoleViewItem".
/// </summary>
public static class MyCardsLayout
{
    /// <summary>
    /// Takes its last part from the class name, so renaming RoleViewItem changes the path the card
    /// is registered at.
    /// </summary>
    public const string CardPath = "UI/" + nameof(RoleViewItem);

    /// <summary>
    /// Card reads colours and sizes declared further down, which are initialised after this field.
    /// Passing it as a callback is fine, but calling it right here would find them unset.
    /// </summary>
    static readonly ObjectTemplate CardTemplate = new(CardPath, Card);
    static readonly Color TabFill = Color.FromBytes(34, 52, 92);
    static readonly Color CardFill = Color.FromBytes(34, 40, 62);
    /// <summary>
    /// Shared by the legend's sample bar and the bars on the cards, so that the legend matches what
    /// it explains.
    /// </summary>
    static readonly Color Attack = Color.FromBytes(232, 96, 64);
    static readonly Vector2 Top = new(0.5f, 1);
    static readonly Vector2 Bottom = new(0.5f, 0);
    static readonly Vector2 IconSize = new(170, 170);
    /// <summary>
    /// The icon's centre below the card's top: it spans 27 to 197, and the name's box starts at
    /// 200.
    /// </summary>
    static readonly Vector2 IconAt = new(0, -112);

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UIMyCardsPanel.NAME, Build));
        resources.RegisterTemplate(CardTemplate);
    }

    static SceneObject Build()
    {
        var root = new SceneObject(UIMyCardsPanel.NAME);
        var panel = root.AddComponent<UIMyCardsPanel>();
        // Made before the window so that it lies behind it.
        panel.CloseBgBtn = PopupParts.Backdrop(root, "CloseBgBtn");
        var window = PopupParts.Window(root, new Vector2(1040, 1680), new Vector2(0, -20), TextKeys.Cards.Title);
        panel.CloseBtn = PopupParts.CloseButton(window, "CloseBtn");

        var tabs = LayoutParts.Box(window, "Tabs", Top, new Vector2(920, 110), new Vector2(0, -205), PopupParts.Dark);
        tabs.GetComponent<UiImage>().CornerRadius = 24;
        var group = tabs.AddComponent<UiToggleGroup>();
        // The handlers are bound to this panel, so each built screen answers its own tabs. The 0
        // and 1 are the side of the bar the tab is anchored to.
        panel.Label1 = Tab(tabs, group, "ShooterTab", "Label1", TextKeys.Cards.Mages, 0, true, panel.OnToggleValueChange1);
        panel.Label2 = Tab(tabs, group, "WarriorTab", "Label2", TextKeys.Cards.Warriors, 1, false, panel.OnToggleValueChange2);
        // The collection opens on the shooters.
        panel.Label1.Color = Color.White;
        // Set by hand because Tab calls no handler for the tab that starts chosen; these colours
        // must agree with the true and false passed above.
        panel.Label2.Color = UIMyCardsPanel.InactiveTab;

        var legend = new SceneObject("Legend");
        legend.SetParent(window, keepWorldPose: false);
        legend.AddComponent<UiRect>().Anchored(Top, new Vector2(920, 50), new Vector2(0, -300));
        var star = LayoutParts.Box(legend, "StarGroup", new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(-300, 0), LayoutParts.Gold);
        // An eighth of a turn stands the square on its corner, the same diamond the cards use for
        // grades.
        star.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 4);
        panel.StarGroup = star.GetComponent<UiImage>();
        LegendText(legend, "StarLegend", TextKeys.Cards.Grade, -155);
        var bar = LayoutParts.Box(legend, "EnerySlider", new Vector2(0.5f, 0.5f), new Vector2(130, 20), new Vector2(90, 0), Attack);
        panel.EnerySlider = bar.GetComponent<UiImage>();
        panel.EnerySlider.CornerRadius = 10;
        panel.EnerySlider.FillMethod = FillMethod.Horizontal;
        // Partly filled, so that the sample reads as a bar with a level and not as a plain strip.
        panel.EnerySlider.FillAmount = 0.65f;
        LegendText(legend, "AttackLegend", TextKeys.Cards.Attack, 275);

        var content = new SceneObject("Content");
        content.SetParent(window, keepWorldPose: false);
        // Four cells of 232 with three gaps of 16 make the width of 976, and three rows of 360
        // with two gaps of 20 the height of 1120.
        panel.Content = content.AddComponent<UiRect>().Anchored(Top, new Vector2(976, 1120), new Vector2(0, -350));
        // With the pivot on the top edge, the -350 is where the first row begins, and a change of
        // height moves the lower edge and not the cards.
        panel.Content.Pivot = Top;
        var grid = content.AddComponent<UiGridLayout>();
        grid.Columns = 4;
        grid.CellSize = new Vector2(232, 360);
        grid.Spacing = new Vector2(16, 20);

        var hint = LayoutParts.Label(window, "Hint", Bottom, new Vector2(900, 50), new Vector2(0, 80), TextKeys.Cards.Footer, 32);
        hint.Color = PopupParts.Muted;

        // The same template object that Register adds to the library, so both routes lead to the
        // same card.
        panel.RoleViewItem = CardTemplate;
        return root;
    }

    // The toggle sits on a clear layer over the tab's face, so only the face and its gold mark show the choice.
    static UiText Tab(SceneObject tabs, UiToggleGroup group, string name, string labelName, TextKey text, float side, bool chosen, Action choose)
    {
        // The side serves as the horizontal anchor, 0 for left and 1 for right. The offset of 230
        // is half the width plus 5, so the tabs span 5 to 455 and 465 to 915 of the 920.
        var tab = LayoutParts.Box(tabs, name, new Vector2(side, 0.5f), new Vector2(450, 100), new Vector2(side == 0 ? 230 : -230, 0), Color.Clear);
        var face = LayoutParts.Box(tab, name + "Face", new Vector2(0.5f, 0.5f), new Vector2(450, 100), Vector2.Zero, TabFill);
        face.GetComponent<UiImage>().CornerRadius = 20;
        var mark = LayoutParts.Box(face, name + "Mark", Bottom, new Vector2(360, 8), new Vector2(0, 10), LayoutParts.Gold);
        // The listener below is not attached yet when the toggle gets its first state, so the mark
        // has to be given its state here.
        mark.SetActive(chosen);
        var label = LayoutParts.Label(face, labelName, new Vector2(0.5f, 0.5f), new Vector2(440, 90), new Vector2(0, 4), text, 48);
        label.Bold = true;

        var toggle = tab.AddComponent<UiToggle>();
        // Set before the listener is added, so the opening state does not call the panel's handler
        // while the screen is still being built.
        toggle.IsOn = chosen;
        toggle.Group = group;
        // One call of the screen's handler per choice: when this tab turns on.
        toggle.OnValueChanged.Add(on =>
        {
            // Runs for turning off as well, which takes the mark away from the tab that was left.
            mark.SetActive(on);
            if (on) choose();
        });
        return label;
    }

    static void LegendText(SceneObject legend, string name, TextKey text, float x)
    {
        // x is the centre of a box 200 wide, so the text starts at x - 100: -155 puts it at -255,
        // right of the star at -300.
        var label = LayoutParts.Label(legend, name, new Vector2(0.5f, 0.5f), new Vector2(200, 50), new Vector2(x, 0), text, 32);
        label.AlignX = TextAlignX.Left;
        label.Color = PopupParts.Muted;
    }

    /// <summary>One card: the unlocked face (icon, name, stars, attack bar) over the locked one (silhouette, dimmed stars).</summary>
    static SceneObject Card()
    {
        var card = new SceneObject(nameof(RoleViewItem));
        // Must equal the grid's CellSize in Build, since the places inside the card are worked out
        // for 232 by 360.
        card.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 0.5f), new Vector2(232, 360), Vector2.Zero);
        card.AddComponent<UiImage>().Color = CardFill;
        card.GetComponent<UiImage>().CornerRadius = 22;
        var item = card.AddComponent<RoleViewItem>();

        var normal = Face(card, "m_Normal");
        item.m_Normal = normal;
        // Comes before the icon so that the disc lies behind it; the locked face keeps the same
        // order.
        IconBack(normal);
        item.m_Icon = LayoutParts.Box(normal, "m_Icon", Top, IconSize, IconAt, Color.White).GetComponent<UiImage>();
        item.m_NameText = LayoutParts.Text(normal, "m_NameText", Top, new Vector2(224, 44), new Vector2(0, -222), "", 30);
        item.m_NameText.Bold = true;

        item.m_StarGroup = Grades(normal, "m_StarGroup", LayoutParts.Gold);

        var track = LayoutParts.Box(normal, "AttackTrack", Bottom, new Vector2(190, 20), new Vector2(0, 26), PopupParts.Dark);
        track.GetComponent<UiImage>().CornerRadius = 10;
        var fill = new SceneObject("m_AttackSlider");
        fill.SetParent(track, keepWorldPose: false);
        // Left without an anchor or size so that it covers the track, as a face covers its card;
        // the fill amount then decides how much is seen.
        fill.AddComponent<UiRect>();
        item.m_AttackSlider = fill.AddComponent<UiImage>();
        item.m_AttackSlider.Color = Attack;
        item.m_AttackSlider.CornerRadius = 10;
        item.m_AttackSlider.FillMethod = FillMethod.Horizontal;

        var locked = Face(card, "m_Locked");
        item.m_Locked = locked;
        IconBack(locked);
        // The icon's size and place in black, so that the locked picture sits exactly where the
        // unlocked one does.
        item.m_Silhouette = LayoutParts.Box(locked, "m_Silhouette", Top, IconSize, IconAt, Color.Black).GetComponent<UiImage>();
        var caption = LayoutParts.Label(locked, "LockedText", Top, new Vector2(224, 44), new Vector2(0, -222), TextKeys.Cards.Locked, 30);
        caption.Color = PopupParts.Muted;
        // The grade the card stands for, dimmed, where the unlocked face shows it lit.
        item.m_LockedStarGroup = Grades(locked, "m_LockedStarGroup", PopupParts.Inset);
        return card;
    }

    // The ten grade diamonds "star1" to "star10" in two rows of five, above the attack bar's place.
    static SceneObject Grades(SceneObject face, string name, Color color)
    {
        var stars = new SceneObject(name);
        stars.SetParent(face, keepWorldPose: false);
        // Spans 45 to 107 above the card's bottom, between the attack bar, which ends at 36, and
        // the name, which starts at 116.
        stars.AddComponent<UiRect>().Anchored(Bottom, new Vector2(166, 62), new Vector2(0, 76));
        var rows = stars.AddComponent<UiGridLayout>();
        rows.Columns = 5;
        rows.CellSize = new Vector2(24, 24);
        // A square of 24 on its corner is about 34 across. Steps of 24 + 11 = 35 sideways and 24 +
        // 12 = 36 down keep neighbouring tips from touching.
        rows.Spacing = new Vector2(11, 12);
        rows.Padding = new Vector2(3, 1);
        var diamond = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Pi / 4);
        // Names count from 1, so grade n has "star" + n. Size and position are left at zero
        // because the grid places the diamonds by its cells.
        for (int i = 1; i <= 10; i++)
            LayoutParts.Box(stars, "star" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, color).LocalRotation = diamond;
        return stars;
    }

    // A face covers the whole card; the two faces take turns.
    static SceneObject Face(SceneObject card, string name)
    {
        var face = new SceneObject(name);
        face.SetParent(card, keepWorldPose: false);
        face.AddComponent<UiRect>();
        return face;
    }

    /// <summary>
    /// 170 + 14 = 184 across with a radius of 92, half of that, gives a full circle; a change of
    /// IconSize needs a new radius.
    /// </summary>
    static void IconBack(SceneObject face) =>
        LayoutParts.Box(face, "IconBack", Top, IconSize + new Vector2(14, 14), IconAt, PopupParts.Inset).GetComponent<UiImage>().CornerRadius = 92;
}
