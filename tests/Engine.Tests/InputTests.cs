/*
 * Checks how world.Input turns what an input source reports into the state of one frame. The
 * source is read during world.Tick, so a test changes the source, ticks, and only then looks at
 * the input. Pointer states are written as short strings: the touch count, then d, h and u for
 * down, held and up. ManualInput serves the simple cases, and Heard hands over several pointer
 * changes in one poll.
 */
namespace Engine.Tests;

public class InputTests
{
    [Fact]
    public void The_pointer_is_one_touch_from_the_frame_it_goes_down_through_the_frame_it_comes_up()
    {
        var world = new World();
        var hand = new ManualInput();
        world.Input.Source = hand;
        var frames = new List<string>();
        void Frame()
        {
            world.Tick(1f / 60f);
            var i = world.Input;
            frames.Add($"{i.TouchCount}{(i.PointerDown ? "d" : "")}{(i.PointerHeld ? "h" : "")}{(i.PointerUp ? "u" : "")}");
        }

        Frame();
        hand.Press(10, 20);
        Frame();
        Frame();
        // The frame of the release still counts one touch, "1u"; the count drops to 0 only in the
        // frame after it.
        hand.Release();
        Frame();
        Frame();

        Assert.Equal(new[] { "0", "1dh", "1h", "1u", "0" }, frames);
        // The position outlives the release.
        Assert.Equal(new System.Numerics.Vector2(10, 20), world.Input.PointerPosition);
    }

    [Fact]
    public void A_key_is_down_for_one_frame_whatever_its_case()
    {
        var world = new World();
        var hand = new ManualInput();
        world.Input.Source = hand;
        hand.Key("Space");
        world.Tick(1f / 60f);
        Assert.True(world.Input.KeyDown("space"));
        Assert.False(world.Input.KeyDown("Escape"));
        // No release of the key is sent; the next tick alone ends its down state.
        world.Tick(1f / 60f);
        Assert.False(world.Input.KeyDown("Space"));
    }

    // Presses and releases heard between two frames → what each frame after sees: none is lost, each gets a frame, in order.
    public static TheoryData<string, (bool Down, float X)[], string[]> Quick => new()
    {
        { "a click quicker than a frame", [(true, 10), (false, 10)], ["1dh 10", "1u 10", "0 10"] },
        { "two clicks in one gap", [(true, 10), (false, 10), (true, 30), (false, 30)], ["1dh 10", "1u 10", "1dh 30", "1u 30", "0 30"] },
        { "a press, then a release at another place", [(true, 10), (false, 40)], ["1dh 10", "1u 40", "0 40"] },
        { "a repeated press counts once", [(true, 10), (true, 20), (false, 20)], ["1dh 10", "1u 20", "0 20"] },
    };

    [Theory]
    [MemberData(nameof(Quick))]
    public void Every_press_and_release_heard_between_two_frames_gets_a_frame_of_its_own(string scenario, (bool Down, float X)[] heard, string[] frames)
    {
        var world = new World();
        var source = new Heard();
        world.Input.Source = source;
        source.Changes.AddRange(heard.Select(h => new PointerChange(h.Down, new System.Numerics.Vector2(h.X, 5))));
        // The state after the last change, as a real source would report it. For a quick click it
        // is false although a press was heard, so the press can only be found in the list of
        // changes. Needs at least one change.
        source.Held = heard[^1].Down;

        var seen = new List<string>();
        // The source hands over all its changes in the first tick, so later frames show what the
        // input has kept back. Press at 10, press at 20, release at 20 gives "1dh 10", "1u 20", "0
        // 20": the second press gets no frame.
        for (int i = 0; i < frames.Length; i++)
        {
            world.Tick(1f / 60f);
            var input = world.Input;
            seen.Add($"{input.TouchCount}{(input.PointerDown ? "d" : "")}{(input.PointerHeld ? "h" : "")}{(input.PointerUp ? "u" : "")} {input.PointerPosition.X}");
        }

        Assert.True(frames.SequenceEqual(seen), $"{scenario}: {string.Join(" | ", seen)}");
    }

    // Reports every change once, as the window does, and the state they led to.
    sealed class Heard : IInputSource
    {
        public readonly List<PointerChange> Changes = new();
        public bool Held;

        public void Poll(RawInput raw)
        {
            raw.PointerHeld = Held;
            // Without a new change the position already in raw is kept.
            raw.PointerPosition = Changes.Count > 0 ? Changes[^1].Position : raw.PointerPosition;
            // Copied into raw before the list is cleared, so each change is reported in one poll
            // only.
            raw.PointerChanges.AddRange(Changes);
            Changes.Clear();
        }
    }
}
