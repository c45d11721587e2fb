/*
 * Checks HighlightFlash, which swings a tint between two colours while it is on. Cell puts the
 * flash on a parent object and a mesh on its child; TintOf starts at a given object and finds the
 * nearest flash that is on, going up the tree, while CurrentTint asks one flash directly. Both
 * take a time on the world's unscaled clock, and the swing counts from the moment On was called.
 * Color.Clear means no tint.
 */
namespace Engine.Tests;

public class HighlightTests
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// The object returned is the child with the mesh, not the cell, so a TintOf call on it has to
    /// climb to the parent to find the flash.
    /// </summary>
    static (World, HighlightFlash, SceneObject) Cell()
    {
        var world = new World();
        var cell = world.Add(new SceneObject("cell"));
        var flash = cell.AddComponent<HighlightFlash>();
        var child = new SceneObject("model");
        child.AddComponent<MeshView>();
        child.SetParent(cell, keepWorldPose: false);
        return (world, flash, child);
    }

    static readonly Color Dim = new(0, 0.2f, 0);

    /// <summary>
    /// A full swing takes 1 / frequency seconds and reaches Dim halfway: at 2 per second, 0.25 s is
    /// half a swing. Zero and negative frequencies stay on the first colour.
    /// </summary>
    public static TheoryData<float, double, Color> Tints => new()
    {
        // frequency, seconds since switched on, tint between Color.Green and Dim
        { 1f, 0, Color.Green },
        { 1f, 0.25, Color.Lerp(Color.Green, Dim, 0.5f) },
        { 1f, 0.5, Dim },
        { 1f, 0.75, Color.Lerp(Color.Green, Dim, 0.5f) },
        { 1f, 1, Color.Green },
        { 2f, 0.25, Dim },
        { 0.5f, 1, Dim },
        { 0f, 0.5, Color.Green },
        { -3f, 0.5, Color.Green },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void The_tint_swings_from_the_first_colour_to_the_second_and_back(float frequency, double seconds, Color expected)
    {
        var (world, flash, _) = Cell();
        world.Tick(Frame);
        // Read after a tick, so the swing starts at a time other than zero and a tint worked out
        // from the absolute time would miss the expected colour.
        double on = world.Clock.UnscaledTime;
        flash.On(Color.Green, Dim, frequency);
        AssertColor(expected, flash.CurrentTint(on + seconds));
    }

    [Fact]
    public void Both_colours_the_same_hold_it_steady()
    {
        var (world, flash, _) = Cell();
        flash.On(Color.Green, Color.Green, 1f);
        for (int i = 0; i < 100; i++)
        {
            world.Tick(Frame);
            Assert.Equal(Color.Green, flash.CurrentTint(world.Clock.UnscaledTime));
        }
    }

    [Fact]
    public void The_swing_runs_in_real_time_from_the_moment_it_is_switched_on()
    {
        var (world, flash, model) = Cell();
        // Scaled time stands still from here on. The 7 frames before the switch must not count;
        // the 30 after it make 30 / 60 = 0.5 s, half a swing, so the tint is Dim.
        world.Clock.TimeScale = 0f;
        for (int i = 0; i < 7; i++) world.Tick(Frame);
        flash.On(Color.Green, Dim, 1f);
        for (int i = 0; i < 30; i++) world.Tick(Frame);
        AssertColor(Dim, HighlightFlash.TintOf(model, world.Clock.UnscaledTime));
    }

    [Fact]
    public void Off_disabled_or_inactive_shows_no_tint()
    {
        var (world, flash, model) = Cell();
        double t = world.Clock.UnscaledTime;
        Assert.Equal(Color.Clear, HighlightFlash.TintOf(model, t));

        flash.On(Color.Green, Dim, 1f);
        // No time has passed since On, so the tint is exactly the first colour.
        Assert.Equal(Color.Green, HighlightFlash.TintOf(model, t));
        flash.Enabled = false;
        Assert.Equal(Color.Clear, HighlightFlash.TintOf(model, t));
        flash.Enabled = true;
        flash.Owner.SetActive(false);
        Assert.Equal(Color.Clear, flash.CurrentTint(t));
        // Made active again first, so that the last check depends on Off alone.
        flash.Owner.SetActive(true);
        flash.Off();
        Assert.False(flash.IsOn);
        Assert.Equal(Color.Clear, HighlightFlash.TintOf(model, t));
    }

    [Fact]
    public void The_nearest_flash_that_is_on_decides_the_tint()
    {
        var (world, outer, model) = Cell();
        var inner = model.AddComponent<HighlightFlash>();
        double t = world.Clock.UnscaledTime;
        // Two equal colours keep the tint steady, so only the choice of flash can change the
        // result.
        outer.On(Color.Green, Color.Green, 1f);
        Assert.Equal(Color.Green, HighlightFlash.TintOf(model, t));
        inner.On(Color.Red, Color.Red, 1f);
        Assert.Equal(Color.Red, HighlightFlash.TintOf(model, t));
        // The search goes upwards only: asked from the cell, the flash on its child is not seen.
        Assert.Equal(Color.Green, HighlightFlash.TintOf(outer.Owner, t));
    }

    /// <summary>
    /// Allows 1e-4 per channel for the rounding of interpolated colours.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) < 1e-4 && Math.Abs(expected.G - actual.G) < 1e-4
            && Math.Abs(expected.B - actual.B) < 1e-4 && Math.Abs(expected.A - actual.A) < 1e-4, $"expected {expected}, got {actual}");
    }
}
