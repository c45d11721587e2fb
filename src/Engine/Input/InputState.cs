using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's input as the scene sees it. The pointer counts as one touch from the frame it goes
/// down through the frame it comes up. A press that went down on a clickable widget belongs to the
/// UI until it is released: the scene then sees no touch at all (<see cref="CapturedByUi"/>).
/// A frame sees at most one press or release; when a source reports several between two frames
/// (a click quicker than a frame), the rest wait for the frames after, in order, so none is lost.
/// </summary>
public sealed class InputState
{
    readonly RawInput raw = new();
    readonly Queue<PointerChange> waiting = new();
    bool wasHeld;

    public IInputSource Source { get; set; } = new ManualInput();

    // Raw view, for the UI and for hosts.
    public bool RawDown { get; private set; }
    public bool RawHeld { get; private set; }
    public bool RawUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The current press went down on a clickable widget; set by the UI.</summary>
    public bool CapturedByUi { get; internal set; }

    // Scene view.
    public int TouchCount => CapturedByUi ? 0 : (RawHeld || RawUp ? 1 + raw.ExtraTouches : raw.ExtraTouches);
    public bool PointerDown => !CapturedByUi && RawDown;
    public bool PointerHeld => !CapturedByUi && RawHeld;
    public bool PointerUp => !CapturedByUi && RawUp;
    public bool SecondaryDown => raw.SecondaryDown;

    public bool KeyDown(string name)
    {
        foreach (var k in raw.KeysDown)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal void BeginFrame(World world)
    {
        // A press released last frame lets go of the UI now.
        if (RawUp) CapturedByUi = false;
        raw.KeysDown.Clear();
        raw.SecondaryDown = false;
        raw.PointerChanges.Clear();
        Source.Poll(raw);
        for (int i = 0; i < raw.PointerChanges.Count; i++) waiting.Enqueue(raw.PointerChanges[i]);
        // A waiting change that repeats the state before it changes nothing; the next one gets the frame.
        while (waiting.Count > 0 && waiting.Peek().Down == wasHeld) waiting.Dequeue();
        if (waiting.TryDequeue(out var change))
        {
            RawHeld = change.Down;
            PointerPosition = change.Position;
        }
        else
        {
            RawHeld = raw.PointerHeld;
            PointerPosition = raw.PointerPosition;
        }
        RawDown = RawHeld && !wasHeld;
        RawUp = !RawHeld && wasHeld;
        wasHeld = RawHeld;
    }
}
