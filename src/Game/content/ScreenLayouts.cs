/*
 * Registers a template for the loading panel, then lets each of the other layout classes named in
 * Register add its own, so one call covers them all. A template is given a build method rather
 * than finished objects. The two helpers at the end share one pattern: make an object, parent it,
 * anchor its rectangle, then add what it draws.
 */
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
    internal static readonly Color Gold = Color.FromBytes(255, 204, 64);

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
        // The root bears the same UILoadingPanel.NAME that follows "UI/" in the template's key, so
        // the two stay in step.
        var root = new SceneObject(UILoadingPanel.NAME);
        root.AddComponent<UiImage>().Color = Night;
        root.AddComponent<UILoadingPanel>();
        Text(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(800, 120), Vector2.Zero, "LOADING", 72);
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

    /// <summary>
    /// Returns the text component, so a caller can go on to style it, whereas Box returns the
    /// object, to which children can be attached.
    /// </summary>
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
