using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// The screens' layouts, registered at "UI/" + the screen's class name, in canvas units
/// (1080 x 1920, origin bottom-left). Each builds the widgets and hands them to the screen's fields.
/// </summary>
internal static class ScreenLayouts
{
    static readonly Color Night = Color.FromBytes(24, 28, 44);

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(new ObjectTemplate("UI/" + UILoadingPanel.NAME, LoadingPanel));
        HomeLayout.Register(resources);
        BattleLayout.Register(resources);
        BattleEndLayout.Register(resources);
        RoleShowLayout.Register(resources);
        OfflineRewardLayout.Register(resources);
        MyCardsLayout.Register(resources);
        SettingLayout.Register(resources);
    }

    static SceneObject LoadingPanel()
    {
        var root = new SceneObject(UILoadingPanel.NAME);
        root.AddComponent<UiImage>().Color = Night;
        root.AddComponent<UILoadingPanel>();
        LayoutParts.Label(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(800, 120), Vector2.Zero, TextKeys.Loading.Title, 72);
        return root;
    }
}
