using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Input from a script, one action a line ("#" starts a comment):
///
///   wait N            let N frames pass
///   waitfor NAME [N]  until an active widget named NAME is shown, at most N frames (3600 if left out)
///   click NAME        press at the centre of the topmost active widget NAME, release the next frame
///   drag A B          press at point A, move to point B over several frames, release there
///                     (points named by the game, for example "player:3", through the resolver)
///   press X Y, move X Y, release     the pointer, in pixels of the 1080 x 1920 reference
///                     screen from its bottom-left corner, whatever the size of the world's screen
///   rightclick        the secondary button, where the pointer is
///   key NAME          a key goes down (window keys such as F11 included)
///   resize W H        asks the host to make the window W x H pixels
///   screenshot FILE   asks the host for a picture of the screen
///
/// Each pointer or key action takes one frame (a drag several); waits take their frames; a met
/// waitfor and a screenshot take none. Polled once a frame, the runner acts on the world as the last
/// frame left it. An action that cannot be done, or a line that is not an action, sets
/// <see cref="Failed"/> with an <see cref="Error"/> naming its line (a malformed line fails the run
/// before anything is done); <see cref="Finished"/> is set once the last action is done.
/// </summary>
public sealed class ScriptRunner : IInputSource
{
    public const int DefaultWaitForFrames = 3600;
    /// <summary>The screen a script's pixels are written for; they are scaled to the world's screen.</summary>
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;
    /// <summary>Frames a drag spends moving from its start to its end.</summary>
    public const int DragMoveFrames = 10;

    readonly World world;
    readonly ScriptStep[] steps;
    readonly Func<string, Vector2?> resolvePoint;
    readonly Action<string> takeScreenshot;
    readonly Action<int, int> resize;
    int index;
    int phase;
    int counter;
    bool held;
    Vector2 position;
    Vector2 dragFrom, dragTo;

    /// <param name="resolvePoint">Turns a drag end such as "player:3" into a pixel; null when it cannot.</param>
    /// <param name="takeScreenshot">Called with the file name of each screenshot action.</param>
    /// <param name="resize">Called with the width and height of each resize action; null when there is no window.</param>
    /// <param name="isKey">Whether a key action names a key that exists; a script naming another fails before it starts. Null takes any name.</param>
    public ScriptRunner(World world, string text, Func<string, Vector2?> resolvePoint = null, Action<string> takeScreenshot = null,
        Action<int, int> resize = null, Func<string, bool> isKey = null)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.resolvePoint = resolvePoint;
        this.takeScreenshot = takeScreenshot;
        this.resize = resize;
        // A malformed line fails the run before any action: the host has one way to learn of it.
        try
        {
            steps = Parse(text);
            foreach (var step in steps)
                if (step.Verb == ScriptVerb.Key && isKey != null && !isKey(step.Name))
                    throw new FormatException($"Script line {step.Line}: '{Shown(step.Name)}' is not the name of a key (keys are named as \"Space\", \"Escape\", \"F11\", \"A\", \"7\").");
        }
        catch (FormatException e)
        {
            steps = [];
            Failed = true;
            Error = e.Message;
            return;
        }
        Finished = steps.Length == 0;
    }

    public IReadOnlyList<ScriptStep> Steps => steps;
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    /// <summary>Why the script failed, naming the line; null while it has not.</summary>
    public string Error { get; private set; }

    public void Poll(RawInput raw)
    {
        if (!Finished && !Failed) Advance(raw);
        raw.PointerHeld = held;
        raw.PointerPosition = position;
    }

    void Advance(RawInput raw)
    {
        while (index < steps.Length)
        {
            bool usedFrame = Run(steps[index], raw);
            if (Failed || usedFrame) break;
        }
        if (index >= steps.Length && !Failed) Finished = true;
    }

    // Runs the step for this frame; true when the frame is spent.
    bool Run(ScriptStep step, RawInput raw)
    {
        switch (step.Verb)
        {
            case ScriptVerb.Wait:
                if (counter < step.Count) { counter++; return true; }
                return Done();
            case ScriptVerb.WaitFor:
                if (world.Ui.FindWidget(step.Name) != null) return Done();
                if (counter >= step.Count) return Fail(step, $"no active widget named '{step.Name}' was shown within {step.Count} frames");
                counter++;
                return true;
            case ScriptVerb.Click:
                if (phase == 0)
                {
                    if (held) return StillHeld(step);
                    var widget = world.Ui.FindWidget(step.Name);
                    if (widget == null) return Fail(step, $"no active widget named '{step.Name}'");
                    position = world.Ui.GetScreenCenter(widget);
                    // A press there would land on what lies over the widget, not on it.
                    var own = widget.GetComponent<UiClickable>();
                    var top = world.Ui.ClickableAt(position);
                    if (own != null && top != own) return Fail(step, $"the widget '{step.Name}' is covered by '{top?.Owner.Name ?? "something that takes no clicks"}'");
                    held = true;
                    phase = 1;
                    return true;
                }
                held = false;
                Done();
                return true;
            case ScriptVerb.Drag:
                return Drag(step);
            case ScriptVerb.Press:
                if (held) return StillHeld(step);
                position = OnScreen(step.Point);
                held = true;
                Done();
                return true;
            case ScriptVerb.Move:
                position = OnScreen(step.Point);
                Done();
                return true;
            case ScriptVerb.RightClick:
                raw.SecondaryDown = true;
                Done();
                return true;
            case ScriptVerb.Release:
                held = false;
                Done();
                return true;
            case ScriptVerb.Key:
                raw.KeysDown.Add(step.Name);
                Done();
                return true;
            case ScriptVerb.Resize:
                if (resize == null) return Fail(step, "this run has no window to resize");
                try { resize((int)step.Point.X, (int)step.Point.Y); }
                catch (Exception e) { return Fail(step, $"the window could not be resized: {e.Message}"); }
                Done();
                return true;
            case ScriptVerb.Screenshot:
                if (takeScreenshot == null) return Fail(step, "this run cannot take screenshots");
                try { takeScreenshot(step.Name); }
                catch (Exception e) { return Fail(step, $"the screenshot '{step.Name}' failed: {e.Message}"); }
                return Done();
            default:
                throw new InvalidOperationException($"Unknown script action {step.Verb}.");
        }
    }

    // A reference pixel where it lies on the world's screen now: the same place at any window size.
    Vector2 OnScreen(Vector2 reference) =>
        new(reference.X * world.ScreenWidth / ReferenceWidth, reference.Y * world.ScreenHeight / ReferenceHeight);

    bool Drag(ScriptStep step)
    {
        if (phase == 0)
        {
            if (held) return StillHeld(step);
            if (!Resolve(step, step.Name, out dragFrom) || !Resolve(step, step.Other, out dragTo)) return false;
            position = dragFrom;
            held = true;
            phase = 1;
            return true;
        }
        if (phase == 1)
        {
            counter++;
            position = Vector2.Lerp(dragFrom, dragTo, counter / (float)DragMoveFrames);
            if (counter >= DragMoveFrames) phase = 2;
            return true;
        }
        held = false;
        Done();
        return true;
    }

    bool Resolve(ScriptStep step, string name, out Vector2 point)
    {
        point = default;
        Vector2? p;
        try { p = resolvePoint?.Invoke(name); }
        catch (Exception e) { return Fail(step, $"the point '{name}' could not be found: {e.Message}"); }
        if (p == null) return Fail(step, $"the point '{name}' could not be found");
        point = p.Value;
        return true;
    }

    // A press needs the pointer up first; going on would hide the fault in a later step.
    bool StillHeld(ScriptStep step) => Fail(step, "the pointer is still down from an earlier press (release it first)");

    bool Done()
    {
        index++;
        phase = 0;
        counter = 0;
        return false;
    }

    bool Fail(ScriptStep step, string message)
    {
        Failed = true;
        Error = $"Script line {step.Line} ({step.Verb.ToString().ToLowerInvariant()}): {message}.";
        return false;
    }

    // ---- parsing -------------------------------------------------------------------------------

    /// <summary>The steps of a script; a malformed line throws a <see cref="FormatException"/> naming it.</summary>
    internal static ScriptStep[] Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            result.Add(ParseLine(i + 1, line));
        }
        return result.ToArray();
    }

    static ScriptStep ParseLine(int n, string line)
    {
        var words = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        string verb = words[0];
        int args = words.Length - 1;
        switch (verb)
        {
            case "wait":
                Expect(n, line, args == 1, "wait takes a number of frames");
                return new ScriptStep(n, ScriptVerb.Wait, Count: Frames(n, line, words[1]));
            case "waitfor":
                Expect(n, line, args is 1 or 2, "waitfor takes a widget name and, optionally, a number of frames");
                return new ScriptStep(n, ScriptVerb.WaitFor, Name: words[1], Count: args == 2 ? Frames(n, line, words[2]) : DefaultWaitForFrames);
            case "click":
                Expect(n, line, args == 1, "click takes a widget name");
                return new ScriptStep(n, ScriptVerb.Click, Name: words[1]);
            case "drag":
                Expect(n, line, args == 2, "drag takes two points");
                return new ScriptStep(n, ScriptVerb.Drag, Name: words[1], Other: words[2]);
            case "press":
            case "move":
                Expect(n, line, args == 2, $"{verb} takes two pixel coordinates");
                return new ScriptStep(n, verb == "press" ? ScriptVerb.Press : ScriptVerb.Move,
                    Point: new Vector2(Coordinate(n, line, words[1], ReferenceWidth), Coordinate(n, line, words[2], ReferenceHeight)));
            case "release":
                Expect(n, line, args == 0, "release takes nothing");
                return new ScriptStep(n, ScriptVerb.Release);
            case "rightclick":
                Expect(n, line, args == 0, "rightclick takes nothing");
                return new ScriptStep(n, ScriptVerb.RightClick);
            case "resize":
                Expect(n, line, args == 2, "resize takes a width and a height in pixels");
                return new ScriptStep(n, ScriptVerb.Resize, Point: new Vector2(Whole(n, line, words[1], "a width in pixels"), Whole(n, line, words[2], "a height in pixels")));
            case "key":
                Expect(n, line, args == 1, "key takes a key name");
                return new ScriptStep(n, ScriptVerb.Key, Name: words[1]);
            case "screenshot":
                Expect(n, line, args >= 1, "screenshot takes a file name");
                return new ScriptStep(n, ScriptVerb.Screenshot, Name: line["screenshot".Length..].Trim());
            default:
                throw ParseError(n, line, $"unknown action '{verb}'");
        }
    }

    static int Frames(int n, string line, string word) => Whole(n, line, word, "a number of frames");

    static int Whole(int n, string line, string word, string what)
    {
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            throw ParseError(n, line, $"'{word}' is not {what}");
        return value;
    }

    // A point at most a screen's size beyond the reference screen's edges: the pointer can leave the
    // picture, but a number like 1e30 is a typing slip that would send the camera's ray nowhere.
    static float Coordinate(int n, string line, string word, float side)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw ParseError(n, line, $"'{Shown(word)}' is not a pixel coordinate");
        if (v < -side || v > 2 * side)
            throw ParseError(n, line, $"'{Shown(word)}' lies more than a screen beyond the {ReferenceWidth} x {ReferenceHeight} reference screen");
        return v;
    }

    static void Expect(int n, string line, bool ok, string message)
    {
        if (!ok) throw ParseError(n, line, message);
    }

    static FormatException ParseError(int n, string line, string message) => new($"Script line {n}: {message} (in \"{Shown(line)}\").");

    // Enough of a long word or line to recognise it: a message is one readable line.
    static string Shown(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
