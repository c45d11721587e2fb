using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's input: the left button is the single touch, its
/// position mapped through the letterbox into the virtual screen (origin bottom-left). Every press
/// and release is passed on, also those of a click quicker than a frame (<see cref="ButtonEvents"/>),
/// and every key that went down (raylib queues them).
/// </summary>
public sealed class WindowInput : IInputSource
{
    static readonly Dictionary<int, string> KeyNames = BuildKeyNames();
    static readonly HashSet<string> Names = new(KeyNames.Values, StringComparer.OrdinalIgnoreCase);
    readonly DesktopWindow window;
    readonly List<ButtonEvents.Heard> heard = new();
    // Heard since the last tick: raylib forgets its keys and the right button's press at every
    // frame's end, and a frame may run no tick.
    readonly List<string> keys = new();
    bool secondary;

    public WindowInput(DesktopWindow window) { this.window = window; }

    /// <summary>Once a drawn frame, before its ticks: keeps what raylib would forget at the frame's end.</summary>
    public void Collect()
    {
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (KeyNames.TryGetValue(key, out var name)) keys.Add(control && !IsControl(key) ? ControlPrefix + name : name);
        if (!ButtonEvents.Hooked && Raylib.IsMouseButtonPressed(MouseButton.Right)) secondary = true;
    }

    public void Poll(RawInput raw)
    {
        raw.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.PointerPosition = window.ToVirtual(Raylib.GetMousePosition());
        raw.ExtraTouches = 0;
        if (ButtonEvents.Hooked)
        {
            heard.Clear();
            ButtonEvents.Drain(heard);
            foreach (var e in heard)
            {
                if (e.Button == MouseButton.Left) raw.PointerChanges.Add(new PointerChange(e.Down, window.ToVirtual(e.Mouse)));
                else if (e.Button == MouseButton.Right && e.Down) raw.SecondaryDown = true;
            }
        }
        raw.SecondaryDown |= secondary;
        raw.KeysDown.AddRange(keys);
        keys.Clear();
        secondary = false;
    }

    /// <summary>A key that goes down while Control is held is named with this before it: "Ctrl+Z".</summary>
    public const string ControlPrefix = "Ctrl+";

    static bool IsControl(int key) => key is (int)KeyboardKey.LeftControl or (int)KeyboardKey.RightControl;

    /// <summary>Whether the name is one of a key the window reports (any case, "Ctrl+" before it too), as a script's key action must be.</summary>
    public static bool IsKeyName(string name) =>
        Names.Contains(name.StartsWith(ControlPrefix, StringComparison.OrdinalIgnoreCase) ? name[ControlPrefix.Length..] : name);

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
