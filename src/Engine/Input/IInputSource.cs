using System.Numerics;

namespace Engine;

/// <summary>Raw state of the input devices, filled by an <see cref="IInputSource"/> once per frame.</summary>
public sealed class RawInput
{
    /// <summary>The primary pointer (left mouse button or first touch) is down.</summary>
    public bool PointerHeld;
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition;
    /// <summary>Touch points beyond the primary pointer's own (a touchscreen's second finger, ...).</summary>
    public int ExtraTouches;
    /// <summary>Keys that went down since the last poll, by name ("Space", "Escape", "F11", "A", ...).</summary>
    public readonly List<string> KeysDown = new();
    /// <summary>A secondary press (right button) went down since the last poll.</summary>
    public bool SecondaryDown;
}

/// <summary>Where input comes from: the desktop window, a script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Fills the raw state for the frame about to run; KeysDown arrives empty.</summary>
    void Poll(RawInput raw);
}

/// <summary>Input set by hand: tests press, move and release between ticks.</summary>
public sealed class ManualInput : IInputSource
{
    readonly List<string> keys = new();
    bool held;
    bool secondary;
    Vector2 position;
    int extra;

    public void Press(float x, float y) { position = new Vector2(x, y); held = true; }
    public void Move(float x, float y) => position = new Vector2(x, y);
    public void Release() => held = false;
    public void Key(string name) => keys.Add(name);
    public void SecondaryPress() => secondary = true;
    public void SetExtraTouches(int count) => extra = count;

    public void Poll(RawInput raw)
    {
        raw.PointerHeld = held;
        raw.PointerPosition = position;
        raw.ExtraTouches = extra;
        raw.KeysDown.AddRange(keys);
        raw.SecondaryDown = secondary;
        keys.Clear();
        secondary = false;
    }
}
