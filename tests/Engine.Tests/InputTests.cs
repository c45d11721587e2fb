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
        hand.Release();
        Frame();
        Frame();

        Assert.Equal(new[] { "0", "1dh", "1h", "1u", "0" }, frames);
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
        world.Tick(1f / 60f);
        Assert.False(world.Input.KeyDown("Space"));
    }
}
