using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The screens' layouts, registered at "UI/" + the screen's class name, in canvas units
/// (1080 x 1920, origin bottom-left). Each builds the widgets and hands them to the screen's fields.
/// </summary>
public static class ScreenLayouts
{
    static readonly Color Night = Color.FromBytes(24, 28, 44);
    static readonly Color Bar = Color.FromBytes(20, 24, 38, 200);
    internal static readonly Color Gold = Color.FromBytes(255, 204, 64);

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UILoadingPanel.NAME, LoadingPanel));
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UIHomePanel.NAME, HomePanel));
        OfflineRewardLayout.Register(resources);
        MyCardsLayout.Register(resources);
        SettingLayout.Register(resources);
    }

    static SceneObject LoadingPanel()
    {
        var root = new SceneObject(UILoadingPanel.NAME);
        root.AddComponent<UiImage>().Color = Night;
        root.AddComponent<UILoadingPanel>();
        Text(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(800, 120), Vector2.Zero, "LOADING", 72);
        return root;
    }

    static SceneObject HomePanel()
    {
        var root = new SceneObject(UIHomePanel.NAME);
        var panel = root.AddComponent<UIHomePanel>();

        var top = Box(root, "TopBar", new Vector2(0.5f, 1), new Vector2(1080, 160), new Vector2(0, -80), Bar);
        var coin = Box(top, "GoldIcon", new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(80, 0), Gold);
        coin.GetComponent<UiImage>().CornerRadius = 36;
        panel.GoldNumText = Text(top, "GoldNumText", new Vector2(0, 0.5f), new Vector2(360, 80), new Vector2(310, 0), "0", 56);
        panel.GoldNumText.AlignX = TextAlignX.Left;
        panel.lvText = Text(top, "lvText", new Vector2(1, 0.5f), new Vector2(360, 80), new Vector2(-220, 0), "LEVEL 1", 56);
        panel.lvText.Bold = true;
        return root;
    }

    internal static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPose: false);
        obj.AddComponent<UiRect>().Anchored(anchor, size, position);
        obj.AddComponent<UiImage>().Color = color;
        return obj;
    }

    internal static UiText Text(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPose: false);
        obj.AddComponent<UiRect>().Anchored(anchor, size, position);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }
}
