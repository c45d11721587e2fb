/*
 * Builds the home screen in code and registers it as a template. Register draws the two buy-button
 * faces and the hint arrow pixel by pixel once, and the callback it registers hands them to Build
 * whenever the screen is made. Build lays out the top bar, side buttons, bottom row, unit card and
 * hints, and stores in the fields of UIHomePanel, UnitDetails and HomeHints the pieces those
 * components work with. Later siblings lie over earlier ones, so the order of the calls is part of
 * the layout. Pieces that depend on the state of play start switched off, and a few texts are
 * found again by child name, so those names are wiring too.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The home screen: gold and level with its progress along the top, the settings, collection and
/// no-ads buttons at the sides, and along the bottom the two buy buttons around the start button.
/// The root takes no touches, so the board between them stays in the player's hands.
/// </summary>
public static class HomeLayout
{
    static readonly Color Fight = Color.FromBytes(232, 84, 56);
    static readonly Color Violet = Color.FromBytes(128, 86, 204);
    static readonly Color Amber = Color.FromBytes(236, 148, 44);
    public static readonly Color Slate = Color.FromBytes(92, 106, 140);

    /// <summary>Where the collection button stands, from the centre of the canvas; the unlock card flies there.</summary>
    public static readonly Vector2 AtlasBtnAt = new(440, 470);
    public static readonly Vector2 SideButtonSize = new(150, 150);
    /// <summary>
    /// As high as the start button, so the row lines up: start spans -190 to 190, and a buy button
    /// centred at 370 spans 220 to 520, which leaves a gap of 30.
    /// </summary>
    static readonly Vector2 BuySize = new(300, 214);
    /// <summary>
    /// Height of the row's centre above the canvas bottom. Buttons 214 high reach down to 150 - 107
    /// = 43, clear of the edge.
    /// </summary>
    const float BottomRow = 150;

    /// <summary>
    /// The faces go into the list in a fixed order, affordable at index 0 and short of gold at
    /// index 1; code that picks a face by index depends on it.
    /// </summary>
    public static void Register(ResourceLibrary resources)
    {
        // The two faces of a buy button, made once for every opening of the screen.
        var faces = new List<Sprite>
        {
            Face("BuyFaceAffordable", Color.FromBytes(104, 206, 112), Color.FromBytes(44, 138, 66)),
            Face("BuyFaceShort", Color.FromBytes(128, 136, 160), Color.FromBytes(78, 84, 104)),
        };
        var arrow = ArrowSprite();
        // The lambda captures the finished sprites, so building the screen again makes new objects
        // but draws no new textures.
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UIHomePanel.NAME, () => Build(faces, arrow)));
    }

    /// <summary>The colour of the first steps' arrow, which no other widget wears.</summary>
    public static readonly Color HintColour = Color.FromBytes(255, 222, 60);

    static SceneObject Build(List<Sprite> faces, Sprite arrow)
    {
        var root = new SceneObject(UIHomePanel.NAME);
        var panel = root.AddComponent<UIHomePanel>();
        // The list itself is shared, not copied: a change made to it through one panel would show
        // in later openings as well.
        panel.m_BuyBtnBgList = faces;
        var centre = PopupParts.Centre;

        // Hung from the top edge: the offset of -95 is half the height of 190, so the bar's upper
        // edge meets the canvas top.
        var top = LayoutParts.Box(root, "TopBar", new Vector2(0.5f, 1), new Vector2(1080, 190), new Vector2(0, -95), LayoutParts.Bar);
        top.GetComponent<UiImage>().RaycastTarget = false;
        var pill = LayoutParts.Rounded(top, "GoldPill", new Vector2(0, 0.5f), new Vector2(400, 100), new Vector2(240, 0), PopupParts.Inset);
        var coin = LayoutParts.Coin(pill, "GoldIcon", new Vector2(0, 0.5f), 84, new Vector2(50, 0));
        // Parented to the coin, so the flash is centred on it and moves with it. It is built
        // switched off and plays when it is activated.
        panel.GoldGet = LayoutParts.GoldBurst(coin, "GoldGet", centre, Vector2.Zero);
        // Spans 100 to 380 in the 400 wide pill, just right of the coin, which ends at 92. With
        // left alignment the number grows away from the coin.
        panel.GoldNumText = LayoutParts.Text(pill, "GoldNumText", new Vector2(0, 0.5f), new Vector2(280, 80), new Vector2(240, 0), "0", 58);
        panel.GoldNumText.AlignX = TextAlignX.Left;
        panel.GoldNumText.Bold = true;
        panel.GoldNumText.Color = LayoutParts.Gold;

        // Its caption is the screen's: the hint, or that it is being worked out.
        panel.HintBtn = PopupParts.Button(top, "HintBtn", centre, new Vector2(220, 96), new Vector2(20, 0), Violet, "", 30, Color.White);
        // PopupParts.Button hands back the button, so its text is fetched by the child name, the
        // button's name plus "Text". Renaming the button means changing this lookup too.
        panel.HintText = panel.HintBtn.Owner.Find("HintBtnText").GetComponent<UiText>();
        panel.lvText = LayoutParts.Text(top, "lvText", new Vector2(1, 0.5f), new Vector2(360, 66), new Vector2(-220, 24), "", 52);
        panel.lvText.Bold = true;
        var track = LayoutParts.Rounded(top, "lvTrack", new Vector2(1, 0.5f), new Vector2(360, 28), new Vector2(-220, -36), PopupParts.Inset);
        // The same size as the track and centred on it, so the fill amount alone, from 0 to 1,
        // decides how much of the track is covered.
        var fill = LayoutParts.Rounded(track, "lvPersent", centre, new Vector2(360, 28), Vector2.Zero, LayoutParts.Gold);
        panel.lvPersent = fill.GetComponent<UiImage>();
        panel.lvPersent.FillMethod = FillMethod.Horizontal;
        panel.lvPersent.FillAmount = 0;
        // Shares the track's height and covers its right end: the track spans -400 to -40 from the
        // bar's right edge, the mark -126 to -6. It is made after the track so that it lies on
        // top.
        panel.BossMark = LayoutParts.Rounded(top, "BossMark", new Vector2(1, 0.5f), new Vector2(120, 48), new Vector2(-66, -36), Color.FromBytes(214, 58, 58));
        var boss = LayoutParts.Label(panel.BossMark, "BossText", centre, new Vector2(120, 48), Vector2.Zero, TextKeys.Common.Boss, 30);
        boss.Bold = true;
        panel.BossMark.SetActive(false);

        // The side buttons stand in two mirrored columns at X 440 and -440. The upper pair is 180
        // above the lower, which leaves 30 between buttons 150 high. All four places derive from
        // AtlasBtnAt, so moving that moves the whole set.
        panel.SettingBtn = SideButton(root, "SettingBtn", new Vector2(AtlasBtnAt.X, AtlasBtnAt.Y + 180), PopupParts.Blue, TextKeys.Home.Settings, Gear);
        panel.AtlasBtn = SideButton(root, "AtlasBtn", AtlasBtnAt, Violet, TextKeys.Home.Cards, Cards);
        // It opens the card of the first hero: on the desktop there is no advertisement to take away.
        panel.NoADBtn = SideButton(root, "NoADBtn", new Vector2(-AtlasBtnAt.X, AtlasBtnAt.Y + 180), Amber, TextKeys.Home.Hero, HeroCard);
        panel.UndoBtn = SideButton(root, "UndoBtn", new Vector2(-AtlasBtnAt.X, AtlasBtnAt.Y), Slate, TextKeys.Home.Undo, UndoArrow);

        var bottom = new Vector2(0.5f, 0);
        panel.StartFightBtn = PopupParts.Button(root, "StartFightBtn", bottom, new Vector2(380, 214), new Vector2(0, BottomRow), Fight, TextKeys.Home.Fight, 84, Color.White);
        // A child of the start button, so it moves and hides with it. Centred 6 above the button's
        // top edge and 54 high, it stands 33 out and covers 21 of the button; that strip still
        // presses the button because the badge takes no touches.
        panel.ForecastBadge = LayoutParts.Rounded(panel.StartFightBtn.Owner, "ForecastBadge", new Vector2(0.5f, 1), new Vector2(380, 54), new Vector2(0, 6), PopupParts.Dark);
        panel.ForecastBadge.GetComponent<UiImage>().RaycastTarget = false;
        panel.ForecastText = LayoutParts.Text(panel.ForecastBadge, "ForecastText", centre, new Vector2(370, 54), Vector2.Zero, "", 28);
        panel.ForecastText.Bold = true;
        panel.ForecastBadge.SetActive(false);
        // Where a held unit is sold: over the start button, which cannot start a battle while a unit is held.
        panel.SellSlot = LayoutParts.Rounded(root, "SellSlot", bottom, new Vector2(380, 214), new Vector2(0, BottomRow), LayoutParts.Gold);
        // The slot has the start button's size and place but no button of its own and takes no
        // touches, so a sale has to be noticed by other means than a click on it.
        panel.SellSlot.GetComponent<UiImage>().RaycastTarget = false;
        Clear(LayoutParts.Coin(panel.SellSlot, "SellCoin", centre, 70, new Vector2(0, 46)));
        panel.SellText = LayoutParts.Text(panel.SellSlot, "SellText", centre, new Vector2(360, 80), new Vector2(0, -44), "", 48);
        panel.SellText.Bold = true;
        panel.SellText.Color = PopupParts.Dark;
        // Created after the start button, so it covers it once switched on.
        panel.SellSlot.SetActive(false);
        (panel.ArcherBtn, panel.GoldBuy, panel.PriceText, panel.FreeInfo, panel.FreeWait) =
            BuyButton(root, TextKeys.Home.Mage, "ArcherBtn", "GoldBuy", "PriceText", "FreeInfo", "FreeWait", -370);
        // BuyButton returns the countdown's badge but not its text, which is fetched here by the
        // name it was given there, waitName plus "Text".
        panel.FreeWaitText = panel.FreeWait.Find("FreeWaitText").GetComponent<UiText>();
        (panel.MonsterBtn, panel.MonsterGoldBuy, panel.MonsterPriceText, panel.MonsterFreeInfo, panel.MonsterFreeWait) =
            BuyButton(root, TextKeys.Home.Warrior, "MonsterBtn", "MonsterGoldBuy", "MonsterPriceText", "MonsterFreeInfo", "MonsterFreeWait", 370);
        panel.MonsterFreeWaitText = panel.MonsterFreeWait.Find("MonsterFreeWaitText").GetComponent<UiText>();
        // These two come last so that the unit card lies over the buttons and the hints over the
        // card.
        Details(root, panel);
        Hints(root, panel, arrow);
        return root;
    }

    // A unit's card, over the unit under the pointer.
    static void Details(SceneObject root, UIHomePanel panel)
    {
        // The component sits on this holder and switches the card inside it, so the holder stays
        // active while the card is hidden.
        var holder = new SceneObject("UnitDetails");
        holder.SetParent(root, keepWorldPose: false);
        holder.AddComponent<UiRect>();
        var details = holder.AddComponent<UnitDetails>();
        // Set by hand, as the component is given its panel here and not left to search the tree
        // for it.
        details.Home = panel;
        var centre = PopupParts.Centre;
        details.Card = LayoutParts.Rounded(holder, "DetailsCard", centre, new Vector2(460, 230), Vector2.Zero, Color.FromBytes(20, 24, 38, 235));
        details.Card.GetComponent<UiImage>().RaycastTarget = false;
        details.NameText = LayoutParts.Text(details.Card, "DetailsName", centre, new Vector2(440, 56), new Vector2(0, 72), "", 40);
        details.NameText.Bold = true;
        details.NameText.Color = LayoutParts.Gold;
        details.KindText = LayoutParts.Text(details.Card, "DetailsKind", centre, new Vector2(440, 40), new Vector2(0, 28), "", 28);
        details.KindText.Color = PopupParts.Muted;
        details.FightText = LayoutParts.Text(details.Card, "DetailsFight", centre, new Vector2(440, 44), new Vector2(0, -22), "", 32);
        details.LifeText = LayoutParts.Text(details.Card, "DetailsLife", centre, new Vector2(440, 44), new Vector2(0, -70), "", 32);
        // Hidden until a unit is to be shown; the empty texts above would otherwise leave a bare
        // plate in the middle of the screen.
        details.Card.SetActive(false);
    }

    // Over everything else of the screen, and taking no touches.
    static void Hints(SceneObject root, UIHomePanel panel, Sprite arrow)
    {
        // Built like the unit card: an active holder carries the component, and the arrow and
        // caption under it are switched on and off.
        var holder = new SceneObject("HomeHints");
        holder.SetParent(root, keepWorldPose: false);
        holder.AddComponent<UiRect>();
        var hints = holder.AddComponent<HomeHints>();
        hints.Home = panel;
        // 96 by 128 is the pixel size ArrowSprite draws at, so the arrow keeps its proportions;
        // change both together.
        hints.Arrow = LayoutParts.Box(holder, "HintArrow", PopupParts.Centre, new Vector2(96, 128), Vector2.Zero, Color.White);
        var image = hints.Arrow.GetComponent<UiImage>();
        image.Sprite = arrow;
        image.RaycastTarget = false;
        hints.Caption = LayoutParts.Rounded(holder, "HintCaption", PopupParts.Centre, new Vector2(820, 96), new Vector2(0, -40), Color.FromBytes(20, 24, 38, 225));
        hints.Caption.GetComponent<UiImage>().RaycastTarget = false;
        hints.CaptionText = LayoutParts.Text(hints.Caption, "HintText", PopupParts.Centre, new Vector2(800, 90), Vector2.Zero, "", 44);
        hints.CaptionText.Bold = true;
        hints.CaptionText.Color = HintColour;
        hints.Arrow.SetActive(false);
        hints.Caption.SetActive(false);
    }

    // An arrow pointing down, in the hint's colour with a dark rim, so that it reads on the board and on buttons alike.
    static Sprite ArrowSprite()
    {
        // The outline below is given in these pixels, so a new size needs new corner points as
        // well.
        const int w = 96, h = 128;
        // Image rows run top to bottom; the tip is at the bottom.
        Vector2[] shape = { new(33, 4), new(63, 4), new(63, 62), new(90, 62), new(48, 124), new(6, 62), new(33, 62) };
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Measured from the middle of the pixel, which keeps the blended edges even on
                // both sides of the outline.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = SignedDistance(shape, p);
                // Inside: the fill; within 6 pixels outside: the rim; the edges blend over a pixel.
                float rim = Math.Clamp(6.5f - d, 0f, 1f), fill = Math.Clamp(0.5f - d, 0f, 1f);
                // Fill chooses between the dark rim and the hint colour, while rim alone becomes
                // the alpha, so the dark band stays opaque under the blended inner edge.
                var c = Color.Lerp(Color.FromBytes(40, 28, 8), HintColour, fill);
                // Four bytes a pixel, row after row: x = 2, y = 1 starts at (96 + 2) * 4 = 392.
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(c.R * 255);
                rgba[i + 1] = (byte)(c.G * 255);
                rgba[i + 2] = (byte)(c.B * 255);
                rgba[i + 3] = (byte)(rim * 255);
            }
        return new Sprite(new Texture(w, h, rgba, "HintArrow"), "HintArrow");
    }

    // Distance from the polygon's edge: negative inside.
    static float SignedDistance(Vector2[] polygon, Vector2 p)
    {
        // Keeps the shortest distance to an edge so far; the sign is worked out separately and
        // applied at the end.
        float best = float.MaxValue;
        bool inside = false;
        // j trails i by one corner and starts at the last, so the edge that closes the polygon is
        // covered too.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[j], b = polygon[i], ab = b - a;
            // Where the point falls along the edge, 0 at a and 1 at b; the clamp makes points
            // beyond an end measure to that corner. Two equal corners in a row would divide by
            // zero, so the outline must not repeat a point.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = float.Min(best, Vector2.Distance(p, a + t * ab));
            // Counts the edges crossed by a ray to the right; an odd count means inside. For (48,
            // 30) in the arrow, the edge at X 63 is crossed and the one at X 33 is not, so it is
            // inside, 15 from the nearest edge, and the result is -15. A level edge fails the
            // first test, so ab.Y is not zero in the division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * ab.X / ab.Y) inside = !inside;
        }
        return inside ? -best : best;
    }

    // A buy button: its kind on top, and below either the price with a coin or the free badge; at its
    // corner, the countdown of its free offer.
    static (UiButton, SceneObject, UiText, SceneObject, SceneObject) BuyButton(SceneObject root, TextKey kind, string name, string paidName,
        string priceName, string freeName, string waitName, float x)
    {
        var obj = new SceneObject(name);
        obj.SetParent(root, keepWorldPose: false);
        obj.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 0), BuySize, new Vector2(x, BottomRow));
        // Left without a sprite or colour here; the two faces reach the panel through
        // m_BuyBtnBgList.
        obj.AddComponent<UiImage>();
        var button = obj.AddComponent<UiButton>();
        var centre = PopupParts.Centre;
        var caption = LayoutParts.Label(obj, name + "Kind", centre, new Vector2(280, 60), new Vector2(0, 52), kind, 46);
        caption.Bold = true;

        // An empty group, so that one switch shows or hides coin and price together. It shares its
        // place with the free badge below, which starts off, so the button opens on the price.
        var paid = new SceneObject(paidName);
        paid.SetParent(obj, keepWorldPose: false);
        paid.AddComponent<UiRect>().Anchored(centre, new Vector2(260, 80), new Vector2(0, -40));
        LayoutParts.Coin(paid, paidName + "Coin", new Vector2(0, 0.5f), 56, new Vector2(40, 0));
        var price = LayoutParts.Text(paid, priceName, new Vector2(0, 0.5f), new Vector2(180, 70), new Vector2(165, 0), "2", 50);
        price.Bold = true;
        price.AlignX = TextAlignX.Left;
        price.Color = Color.White;

        var free = LayoutParts.Rounded(obj, freeName, centre, new Vector2(200, 76), new Vector2(0, -40), LayoutParts.Green);
        var freeText = LayoutParts.Label(free, freeName + "Text", centre, new Vector2(200, 76), Vector2.Zero, TextKeys.Home.Free, 48);
        freeText.Bold = true;
        free.SetActive(false);

        // Straddles the button's top edge as the forecast badge does, and lets touches through to
        // the button.
        var wait = LayoutParts.Rounded(obj, waitName, new Vector2(0.5f, 1), new Vector2(250, 54), new Vector2(0, 6), PopupParts.Dark);
        wait.GetComponent<UiImage>().RaycastTarget = false;
        var waitText = LayoutParts.Text(wait, waitName + "Text", centre, new Vector2(250, 54), Vector2.Zero, "", 30);
        waitText.Bold = true;
        waitText.Color = LayoutParts.Green;
        wait.SetActive(false);
        // The order must match the tuples taken apart in Build. Three of the five are plain
        // SceneObjects, so swapping them would still compile and wire the wrong pieces.
        return (button, paid, price, free, wait);
    }

    // A square button at the side with a drawn icon and a caption under it.
    static UiButton SideButton(SceneObject root, string name, Vector2 at, Color color, TextKey caption, Action<SceneObject> icon)
    {
        var obj = LayoutParts.Rounded(root, name, PopupParts.Centre, SideButtonSize, at, color);
        var holder = new SceneObject(name + "Icon");
        holder.SetParent(obj, keepWorldPose: false);
        // Raised by 16 to make room for the caption: in a button 150 high the icon area ends 46
        // above the bottom edge and the caption's box 44 above it.
        holder.AddComponent<UiRect>().Anchored(PopupParts.Centre, new Vector2(90, 90), new Vector2(0, 16));
        // The icon is drawn by the caller's method into the empty holder, which gives the drawings
        // a common centre and size.
        icon(holder);
        var label = LayoutParts.Label(obj, name + "Text", new Vector2(0.5f, 0), new Vector2(150, 40), new Vector2(0, 24), caption, 26);
        label.Bold = true;
        return obj.AddComponent<UiButton>();
    }

    /// <summary>
    /// Four bars through one centre, turned by 0, 45, 90 and 135 degrees, give eight teeth. The
    /// ring covers their middle, so it has to come after them.
    /// </summary>
    static void Gear(SceneObject icon)
    {
        for (int i = 0; i < 4; i++)
        {
            var tooth = Clear(LayoutParts.Box(icon, "Tooth" + i, PopupParts.Centre, new Vector2(84, 18), Vector2.Zero, Color.White));
            tooth.LocalEulerAngles = new Vector3(0, 0, 45 * i);
        }
        Clear(LayoutParts.Rounded(icon, "Ring", PopupParts.Centre, new Vector2(64, 64), Vector2.Zero, Color.White));
        // Painted in the settings button's own colour to look like a hole; if that button changes
        // colour, this must follow.
        Clear(LayoutParts.Rounded(icon, "Hole", PopupParts.Centre, new Vector2(28, 28), Vector2.Zero, PopupParts.Blue));
    }

    /// <summary>
    /// The back card is drawn first and tilted the other way, so both show. The gem is a child of
    /// the front card and takes its tilt.
    /// </summary>
    static void Cards(SceneObject icon)
    {
        var back = Clear(LayoutParts.Rounded(icon, "Back", PopupParts.Centre, new Vector2(52, 70), new Vector2(-12, 4), Color.FromBytes(210, 196, 240)));
        back.LocalEulerAngles = new Vector3(0, 0, 12);
        var front = Clear(LayoutParts.Rounded(icon, "Front", PopupParts.Centre, new Vector2(52, 70), new Vector2(12, -2), Color.White));
        front.LocalEulerAngles = new Vector3(0, 0, -8);
        Clear(LayoutParts.Rounded(front, "Gem", PopupParts.Centre, new Vector2(20, 20), Vector2.Zero, LayoutParts.Gold));
    }

    // An arrow turning back.
    static void UndoArrow(SceneObject icon)
    {
        // A character and not a shape, so the font in use must have it. Clear does not fit here,
        // as it works on a UiImage and this object is given a UiText.
        var arrow = LayoutParts.Text(icon, "Arrow", PopupParts.Centre, new Vector2(90, 90), new Vector2(0, -4), "\u21B6", 84);
        arrow.Bold = true;
    }

    // A card with a star: one hero's card.
    static void HeroCard(SceneObject icon)
    {
        // Star and name strip are children of the card and share its tilt. Both wear the button's
        // amber, so they look cut out of the white.
        var card = Clear(LayoutParts.Rounded(icon, "Card", PopupParts.Centre, new Vector2(62, 82), Vector2.Zero, Color.White));
        card.LocalEulerAngles = new Vector3(0, 0, -6);
        var star = LayoutParts.Text(card, "Star", PopupParts.Centre, new Vector2(60, 60), new Vector2(0, 6), "\u2605", 52);
        star.Color = Amber;
        Clear(LayoutParts.Box(card, "Name", PopupParts.Centre, new Vector2(38, 7), new Vector2(0, -26), Amber));
    }

    // Decoration that lets touches through to the button it sits on.
    static SceneObject Clear(SceneObject obj)
    {
        // Needs an object with a UiImage and affects that object alone, not its children. The
        // object is returned so that the call can wrap its creation.
        obj.GetComponent<UiImage>().RaycastTarget = false;
        return obj;
    }

    // A button face of its own: a top-to-bottom gradient with rounded corners, at the button's shape.
    static Sprite Face(string name, Color top, Color bottom)
    {
        const int w = 150, h = 115, r = 22;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes row 0 exactly the top colour and row 114 exactly the bottom
            // one; the cast keeps it from being a whole-number division.
            var c = Color.Lerp(top, bottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++)
            {
                // How far the pixel's middle lies outside the span from r to w - r, and 0 within
                // it: x = 0 and x = 149 both give 21.5, x = 75 gives 0.
                float dx = float.Max(0, float.Max(r - x - 0.5f, x + 0.5f - (w - r)));
                float dy = float.Max(0, float.Max(r - y - 0.5f, y + 0.5f - (h - r)));
                // Both distances are above 0 in the corners alone, which rounds just those. The
                // corner pixel is about 30.4 away and comes out clear, while one half way along a
                // side is 21.5 away and gets 22 - 21.5 + 0.5 = 1, opaque.
                float alpha = Math.Clamp(r - float.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(c.R * 255);
                rgba[i + 1] = (byte)(c.G * 255);
                rgba[i + 2] = (byte)(c.B * 255);
                rgba[i + 3] = (byte)(alpha * 255);
            }
        }
        return new Sprite(new Texture(w, h, rgba, name), name);
    }
}
