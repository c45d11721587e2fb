using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>The pieces every screen's layout is made of, in canvas units: boxes, texts, coins, the gold flash, and the shared colours.</summary>
internal static class LayoutParts
{
    internal static readonly Color Gold = Color.FromBytes(255, 204, 64);
    internal static readonly Color Bar = Color.FromBytes(20, 24, 38, 215);
    internal static readonly Color Green = Color.FromBytes(72, 184, 104);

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

    /// <summary>A fixed text in the player's language, shown again in another when the language changes.</summary>
    internal static UiText Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, TextKey key, float fontSize)
    {
        var label = Text(parent, name, anchor, size, position, "", fontSize);
        var local = label.Owner.AddComponent<LocalText>();
        local.Key = key;
        local.Show();
        return label;
    }

    /// <summary>A box with corners rounded by half its shorter side at most.</summary>
    internal static SceneObject Rounded(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var obj = LayoutParts.Box(parent, name, anchor, size, position, color);
        obj.GetComponent<UiImage>().CornerRadius = float.Min(28, float.Min(size.X, size.Y) / 2);
        return obj;
    }

    /// <summary>A gold coin with a darker face.</summary>
    internal static SceneObject Coin(SceneObject parent, string name, Vector2 anchor, float size, Vector2 position)
    {
        var coin = LayoutParts.Box(parent, name, anchor, new Vector2(size), position, LayoutParts.Gold);
        coin.GetComponent<UiImage>().CornerRadius = size / 2;
        coin.GetComponent<UiImage>().RaycastTarget = false;
        var face = LayoutParts.Box(coin, name + "Face", PopupParts.Centre, new Vector2(size * 0.64f), Vector2.Zero, Color.FromBytes(214, 160, 32));
        face.GetComponent<UiImage>().CornerRadius = size * 0.32f;
        face.GetComponent<UiImage>().RaycastTarget = false;
        return coin;
    }

    /// <summary>
    /// The gold-gain flash: a ring of light that bursts out and is gone. Off in the layout; each
    /// switch-on plays it once from the start.
    /// </summary>
    internal static SceneObject GoldBurst(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var ring = LayoutParts.Box(parent, name, anchor, new Vector2(160, 160), position, Color.FromBytes(255, 226, 120, 150));
        var image = ring.GetComponent<UiImage>();
        image.CornerRadius = 80;
        image.RaycastTarget = false;
        ring.LocalScale = Vector3.Zero;
        var clip = new AnimationClip(name, 0.7f, looping: false);
        clip.AddTrack("", PoseChannel.Scale)
            .Key(0f, new Vector3(0.3f)).Key(0.2f, new Vector3(1.3f)).Key(0.45f, new Vector3(1f)).Key(0.7f, Vector3.Zero);
        ring.AddComponent<AnimationMachine>().Controller = Controller(clip);
        ring.SetActive(false);
        return ring;
    }

    /// <summary>A controller that plays one clip.</summary>
    internal static AnimationController Controller(AnimationClip clip)
    {
        var controller = new AnimationController(clip.Name);
        controller.AddLayer("Base").AddState(clip.Name, clip);
        return controller;
    }
}
