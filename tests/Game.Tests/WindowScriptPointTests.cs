/*
 * Registers a kind of point under a name and checks how "kind:number" is resolved, alone and as
 * the two ends of a scripted drag. The registered kinds are static state that outlives a test, so
 * the class sits in the "Statics" collection, whose tests do not run side by side.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Script drags find their points through what the game registered.</summary>
[Collection("Statics")]
public sealed class WindowScriptPointTests
{
    [Theory]
    [InlineData("test-cell:3", 30f)]
    [InlineData("test-cell:0", 0f)]
    [InlineData("test-cell:x", null)]
    [InlineData("test-cell:-1", null)]
    [InlineData("test-cell", null)]
    [InlineData("other:3", null)]
    [InlineData("test-cell:99", null)]
    public void A_named_point_is_found_by_its_kind_and_number(string name, float? x)
    {
        // Number 3 gives x = 30; 99 parses, but the function itself answers null.
        ScriptPoints.Register("test-cell", (_, i) => i < 10 ? new Vector2(i * 10f, 5f) : null);
        var point = ScriptPoints.Resolve(new World(), name);
        Assert.Equal(x, point?.X);
    }

    [Fact]
    public void A_drag_between_registered_points_moves_the_pointer_from_one_to_the_other()
    {
        // The same kind with wider steps: cell 1 is at x 100, cell 4 at x 400.
        ScriptPoints.Register("test-cell", (_, i) => new Vector2(i * 100f, 50f));
        var world = new World();
        var runner = new ScriptRunner(world, "drag test-cell:1 test-cell:4\n", name => ScriptPoints.Resolve(world, name));
        world.Input.Source = runner;
        world.Tick(1f / 60f);
        // The first tick already puts the pointer on the start point.
        Assert.Equal(new Vector2(100, 50), world.Input.PointerPosition);
        while (!runner.Finished && !runner.Failed) world.Tick(1f / 60f);
        Assert.False(runner.Failed, runner.Error);
        Assert.Equal(new Vector2(400, 50), world.Input.PointerPosition);
    }
}
