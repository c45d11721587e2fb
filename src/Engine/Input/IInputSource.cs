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
    /// <summary>
    /// Every press and release of the primary pointer since the last poll, in order, for sources
    /// that hear each one (a click can begin and end between two polls); the last one agrees with
    /// <see cref="PointerHeld"/>. Sources that only know the state leave it empty.
    /// </summary>
    public readonly List<PointerChange> PointerChanges = new();
}

/// <summary>The primary pointer went down (or up) at a position, in screen pixels, origin bottom-left.</summary>
public readonly record struct PointerChange(bool Down, Vector2 Position);

/// <summary>Where input comes from: the desktop window, a script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Fills the raw state for the frame about to run; KeysDown arrives empty.</summary>
    void Poll(RawInput raw);
}

/// <summary>
/// Input set by hand: tests press, move and release between ticks. Each press and release is
/// reported as it happened, so a press and a release between two ticks make a whole click.
/// </summary>
public sealed class ManualInput : IInputSource
{
    readonly List<string> keys = new();
    readonly List<PointerChange> changes = new();
    bool held;
    bool secondary;
    Vector2 position;
    int extra;

    public void Press(float x, float y)
    {
        position = new Vector2(x, y);
        held = true;
        changes.Add(new PointerChange(true, position));
    }

    public void Move(float x, float y) => position = new Vector2(x, y);

    public void Release()
    {
        held = false;
        changes.Add(new PointerChange(false, position));
    }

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
        raw.PointerChanges.AddRange(changes);
        keys.Clear();
        changes.Clear();
        secondary = false;
    }
}
