using System.Numerics;
using Engine;
using tarnwick;

namespace Game;

/// <summary>
/// What the pop-up screens share: a dimmed backdrop over the board, a dark window with a gold rim,
/// pill buttons and the round close button. Sizes are canvas units.
/// </summary>
internal static class PopupParts
{
    internal static readonly Vector2 Centre = new(0.5f, 0.5f);
    internal static readonly Color Dim = Color.FromBytes(0, 0, 0, 170);
    internal static readonly Color Fill = Color.FromBytes(22, 26, 42, 240);
    internal static readonly Color Inset = Color.FromBytes(40, 47, 74);
    internal static readonly Color Blue = Color.FromBytes(58, 112, 196);
    internal static readonly Color Muted = Color.FromBytes(160, 170, 196);
    internal static readonly Color Dark = Color.FromBytes(24, 28, 44);
    internal static readonly Color Shut = Color.FromBytes(186, 64, 64);

    const float Rim = 6;

    /// <summary>
    /// The whole screen, dimmed. Its button takes the touches that would otherwise reach the board
    /// beneath; the button sits on a clear layer, so that holding it down does not flicker the dimming.
    /// </summary>
    internal static UiButton Backdrop(SceneObject root, string name)
    {
        var button = Catcher(root, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var dim = new SceneObject("Dim");
        dim.SetParent(button.Owner, keepWorldPose: false);
        dim.AddComponent<UiRect>();
        dim.AddComponent<UiImage>().Color = Dim;
        return button;
    }

    /// <summary>
    /// A window at the centre with a gold rim and a title (none for the default key); returns its inside, where the widgets go.
    /// Touches on the window stay with it (a clear catcher with a button that does nothing), so
    /// they neither reach the backdrop's button nor the board.
    /// </summary>
    internal static SceneObject Window(SceneObject root, Vector2 size, Vector2 position, TextKey title)
    {
        var catcher = Catcher(root, "Window", Centre, Centre, size, position).Owner;
        var rim = LayoutParts.Box(catcher, "Rim", Centre, size, Vector2.Zero, LayoutParts.Gold);
        rim.GetComponent<UiImage>().CornerRadius = 40;
        var inside = LayoutParts.Box(rim, "WindowFill", Centre, size - new Vector2(2 * Rim), Vector2.Zero, Fill);
        inside.GetComponent<UiImage>().CornerRadius = 40 - Rim;
        if (title == default) return inside;
        var heading = LayoutParts.Label(inside, "Title", new Vector2(0.5f, 1), new Vector2(size.X - 240, 110), new Vector2(0, -85), title, 66);
        heading.Bold = true;
        heading.Color = LayoutParts.Gold;
        return inside;
    }

    // An invisible area with a button: what lies on it shows, and presses on it go nowhere else.
    static UiButton Catcher(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPose: false);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Size = size;
        rect.Position = position;
        obj.AddComponent<UiImage>().Color = Color.Clear;
        return obj.AddComponent<UiButton>();
    }

    /// <summary>A rounded button with a centred label in the player's language; its label's object is the button's name plus "Text".</summary>
    internal static UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, TextKey label, float fontSize, Color labelColor)
    {
        var button = Button(parent, name, anchor, size, position, color, "", fontSize, labelColor);
        var local = button.Owner.Find(name + "Text").AddComponent<LocalText>();
        local.Key = label;
        local.Show();
        return button;
    }

    /// <summary>A rounded button whose label is a sign, or words the screen sets.</summary>
    internal static UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, string label, float fontSize, Color labelColor)
    {
        var obj = LayoutParts.Box(parent, name, anchor, size, position, color);
        obj.GetComponent<UiImage>().CornerRadius = float.Min(size.X, size.Y) / 2;
        // Clear of the round ends, so that a long word stays on the button's face.
        var text = LayoutParts.Text(obj, name + "Text", Centre, size - new Vector2(LabelInset(size), 0), Vector2.Zero, label, fontSize);
        text.Bold = true;
        text.Color = labelColor;
        return obj.AddComponent<UiButton>();
    }

    // Where a pill's round end is too narrow to hold a letter: a fifth of its height at each end.
    static float LabelInset(Vector2 size) => float.Min(size.X, size.Y) * 0.4f;

    /// <summary>The round "X" in the window's top-right corner.</summary>
    internal static UiButton CloseButton(SceneObject window, string name) =>
        Button(window, name, Vector2.One, new Vector2(100, 100), new Vector2(-70, -70), Shut, "X", 54, Color.White);
}
