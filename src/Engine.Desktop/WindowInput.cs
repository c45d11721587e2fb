using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's input: the left button is the single touch, its
/// position mapped through the letterbox into the virtual screen (origin bottom-left).
/// </summary>
public sealed class WindowInput : IInputSource
{
    static readonly Dictionary<int, string> KeyNames = BuildKeyNames();
    readonly DesktopWindow window;

    public WindowInput(DesktopWindow window) { this.window = window; }

    public void Poll(RawInput raw)
    {
        raw.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.PointerPosition = window.ToVirtual(Raylib.GetMousePosition());
        raw.ExtraTouches = 0;
        raw.SecondaryDown = Raylib.IsMouseButtonPressed(MouseButton.Right);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (KeyNames.TryGetValue(key, out var name)) raw.KeysDown.Add(name);
    }

    /// <summary>The engine's name of a raylib key: "A", "Space", "Escape", "F11", digits as "0" to "9".</summary>
    public static string NameOf(KeyboardKey key) => KeyNames.TryGetValue((int)key, out var name) ? name : null;

    static Dictionary<int, string> BuildKeyNames()
    {
        var names = new Dictionary<int, string>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            if (key == KeyboardKey.Null) continue;
            names[(int)key] = key >= KeyboardKey.Zero && key <= KeyboardKey.Nine
                ? ((char)('0' + (key - KeyboardKey.Zero))).ToString()
                : key.ToString();
        }
        return names;
    }
}
