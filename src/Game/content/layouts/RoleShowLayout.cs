/*
 * Builds the object tree of the unlock card and registers its builder under the screen's name.
 * Build puts the screen component on the root first, then fills that component's fields as it
 * makes each widget, so the screen gets its parts from here. Siblings added later are drawn over
 * earlier ones, so the order of the calls is also the order of the layers: backdrop, marker, card.
 * Star and StarAt serve both rows of stars, the dim and the gold, which must stay aligned.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The unlock card over a dimmed board: title, icon, name, ten star places and the attack bar,
/// with the collect button under them. An unseen marker stands where the home screen's
/// collection button is, for the card to fly to.
/// </summary>
public static class RoleShowLayout
{
    static readonly Color Attack = Color.FromBytes(236, 96, 64);
    static readonly Color StarOff = Color.FromBytes(60, 66, 96);
    /// <summary>
    /// Distance between star centres. A 36-unit square turned by 45 degrees is about 51 wide, so 62
    /// leaves a gap of about 11.
    /// </summary>
    const float StarStep = 62;

    public static void Register(ResourceLibrary resources) =>
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UIRoleShowPanel.NAME, Build));

    static SceneObject Build()
    {
        var root = new SceneObject(UIRoleShowPanel.NAME);
        var panel = root.AddComponent<UIRoleShowPanel>();
        var centre = PopupParts.Centre;
        panel.CloseBgBtn = PopupParts.Backdrop(root, "CloseBgBtn");

        // Size and place come from HomeLayout, so the marker follows the home screen's button if
        // that moves. It is clear and takes no touches.
        var marker = LayoutParts.Box(root, "AtlasBtn", centre, HomeLayout.SideButtonSize, HomeLayout.AtlasBtnAt, Color.Clear);
        panel.AtlasBtn = marker.GetComponent<UiImage>();
        panel.AtlasBtn.RaycastTarget = false;

        var card = LayoutParts.Rounded(root, "RoleShow", centre, new Vector2(760, 1140), new Vector2(0, 20), LayoutParts.Gold);
        panel.RoleShow = card.GetComponent<UiImage>();
        panel.RoleShow.CornerRadius = 48;
        // The scale swells to 1.03 at half time and is back at 1 by 1.6 seconds; the first and
        // last keys match so that the loop does not jump.
        var breathe = new AnimationClip("CardBreathe", 1.6f, looping: true);
        breathe.AddTrack("", PoseChannel.Scale).Key(0f, Vector3.One).Key(0.8f, new Vector3(1.03f)).Key(1.6f, Vector3.One);
        card.AddComponent<AnimationMachine>().Controller = LayoutParts.Controller(breathe);
        // Twelve units smaller than the card each way, which leaves a gold rim of 6; the radius
        // shrinks by the same 6 (48 to 42) to keep the rim even round the corners.
        var inside = LayoutParts.Box(card, "CardFill", centre, new Vector2(748, 1128), Vector2.Zero, PopupParts.Fill);
        inside.GetComponent<UiImage>().CornerRadius = 42;

        panel.TitleText = LayoutParts.Label(inside, "TitleText", new Vector2(0.5f, 1), new Vector2(700, 100), new Vector2(0, -80), TextKeys.NewRole.Title, 72);
        panel.TitleText.Bold = true;
        panel.TitleText.Color = LayoutParts.Gold;

        var stage = LayoutParts.Rounded(inside, "IconStage", centre, new Vector2(500, 500), new Vector2(0, 170), PopupParts.Inset);
        stage.GetComponent<UiImage>().CornerRadius = 40;
        var icon = LayoutParts.Box(stage, "RoleIcon", centre, new Vector2(440, 440), Vector2.Zero, Color.White);
        panel.RoleIcon = icon.GetComponent<UiImage>();

        panel.RoleNameText = LayoutParts.Text(inside, "RoleNameText", centre, new Vector2(700, 90), new Vector2(0, -150), "", 70);
        panel.RoleNameText.Bold = true;

        // The dim places first, so the gold stars are drawn over them.
        for (int i = 1; i <= UIRoleShowPanel.Stars; i++) Star(inside, "StarPlace" + i, StarAt(i) + new Vector2(0, -240), StarOff);
        // The gold stars are children of this group, which carries the -240 offset for them, while
        // the dim places add it themselves. Change both together or the rows come apart.
        var stars = LayoutParts.Box(inside, "StarGroup", centre, new Vector2(StarStep * UIRoleShowPanel.Stars, 60), new Vector2(0, -240), Color.Clear);
        panel.StarGroup = stars.GetComponent<UiImage>();
        for (int i = 1; i <= UIRoleShowPanel.Stars; i++) Star(stars, "star" + i, StarAt(i), LayoutParts.Gold);

        var atk = LayoutParts.Label(inside, "AttackLabel", centre, new Vector2(120, 50), new Vector2(-300, -330), TextKeys.NewRole.Attack, 38);
        atk.Bold = true;
        atk.Color = PopupParts.Muted;
        var track = LayoutParts.Rounded(inside, "AttackTrack", centre, new Vector2(520, 36), new Vector2(40, -330), PopupParts.Inset);
        // Same size as the track and centred on it, so a full bar covers it exactly.
        var fill = LayoutParts.Rounded(track, "EnerySlider", centre, new Vector2(520, 36), Vector2.Zero, Attack);
        panel.EnerySlider = fill.GetComponent<UiImage>();
        panel.EnerySlider.FillMethod = FillMethod.Horizontal;

        panel.CloseBtn = PopupParts.Button(inside, "CloseBtn", new Vector2(0.5f, 0), new Vector2(440, 130), new Vector2(0, 100),
            PopupParts.Blue, TextKeys.NewRole.Collect, 54, Color.White);
        return root;
    }

    /// <summary>
    /// Offset from the row's centre for a star counted from 1. 5.5 is the middle of 1 to 10: star 1
    /// lands at -279 and star 10 at 279, so the row is centred only for ten stars.
    /// </summary>
    static Vector2 StarAt(int i) => new((i - 5.5f) * StarStep, 0);

    // A star as a turned square.
    static void Star(SceneObject parent, string name, Vector2 at, Color color)
    {
        var star = LayoutParts.Box(parent, name, PopupParts.Centre, new Vector2(36, 36), at, color);
        star.GetComponent<UiImage>().CornerRadius = 6;
        star.GetComponent<UiImage>().RaycastTarget = false;
        star.LocalEulerAngles = new Vector3(0, 0, 45);
    }
}
