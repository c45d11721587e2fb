using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// A fixed text of a screen, kept by its key: its layout shows it in the player's language, and
/// <see cref="ScreenPanel.ShowTextsAgain"/> does again when the language changes.
/// </summary>
public sealed class LocalText : Component
{
    public TextKey Key;

    public void Show() => Owner.GetComponent<UiText>().Text = GameTexts.Current.Get(Key);
}
