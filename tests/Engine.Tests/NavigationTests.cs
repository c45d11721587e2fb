/*
 * Tests how WalkAgent components move through a world's Navigation: walking to a destination,
 * being switched off, keeping apart, staying inside the walkable area, and joining or leaving with
 * their object. Agent builds a unit and adds it to the world, a destination is set, and Run ticks
 * the world for a stretch of game time before positions are checked. Motion is on the ground
 * plane, X and Z.
 */
using System.Numerics;

namespace Engine.Tests;

public class NavigationTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The object has no parent, so its local position is its world position. The agent is
    /// configured before its object joins the world.
    /// </summary>
    static WalkAgent Agent(World world, Vector3 at, float speed = 2f, float radius = 0.3f)
    {
        var obj = new SceneObject("unit") { LocalPosition = at };
        var a = obj.AddComponent<WalkAgent>();
        a.Speed = speed;
        a.Acceleration = 20f;
        a.Radius = radius;
        world.Add(obj);
        return a;
    }

    static void Run(World world, float seconds)
    {
        // Rounds to whole ticks, so a float product just under a whole number does not lose one;
        // 0.5 s is 30 ticks.
        for (int i = 0; i < (int)float.Round(seconds * 60f); i++) world.Tick(Dt);
    }

    [Fact]
    public void An_agent_walks_to_its_destination_at_its_speed_facing_the_way_it_goes()
    {
        var world = new World();
        var a = Agent(world, Vector3.Zero);
        a.SetDestination(new Vector3(4, 0, 0));

        Run(world, 1f);
        // At 20 units/s² the agent needs 0.1 s to reach speed 2, which costs about 0.1 units, so
        // it should be near 1.9 after one second.
        Assert.InRange(a.Owner.Position.X, 1.7f, 2.05f);
        Assert.True(Vector3.Dot(a.Owner.Forward, Vector3.UnitX) > 0.99f, $"facing {a.Owner.Forward}");

        Run(world, 2f);
        Assert.True(a.HasArrived);
        Assert.True(Vector3.Distance(a.Owner.Position, new Vector3(4, 0, 0)) < 0.06f, $"at {a.Owner.Position}");
        Assert.True(a.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Switched_off_an_agent_stops_at_once_and_stays()
    {
        var world = new World();
        var a = Agent(world, Vector3.Zero);
        a.SetDestination(new Vector3(0, 0, 10));
        Run(world, 0.5f);
        a.IsOn = false;
        var stoppedAt = a.Owner.Position;
        Run(world, 0.5f);
        Assert.Equal(stoppedAt, a.Owner.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void Agents_heading_for_one_spot_keep_their_radii_apart()
    {
        var world = new World();
        var agents = new List<WalkAgent>();
        for (int i = 0; i < 6; i++)
        {
            // The starts are a row one unit apart in X, with Z alternating between -4 and -3, so
            // no two agents overlap at first.
            var a = Agent(world, new Vector3(i - 2.5f, 0, -4 + (i % 2)));
            a.SetDestination(Vector3.Zero);
            agents.Add(a);
        }
        Run(world, 5f);

        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                var d = agents[i].Owner.Position - agents[j].Owner.Position;
                float ground = float.Sqrt(d.X * d.X + d.Z * d.Z);
                // Two radii of 0.3 make 0.6; a slight overlap of 0.02 is tolerated. Height is left
                // out of the distance.
                Assert.True(ground >= 0.6f - 0.02f, $"agents {i} and {j} are {ground} apart");
            }
    }

    [Fact]
    public void An_agent_that_is_off_stands_its_ground_while_the_other_gives_way()
    {
        var world = new World();
        var standing = Agent(world, Vector3.Zero);
        standing.IsOn = false;
        var walker = Agent(world, new Vector3(-3, 0, 0));
        walker.SetDestination(Vector3.Zero);
        Run(world, 3f);

        Assert.Equal(Vector3.Zero, standing.Owner.Position);
        // The destination is where the other agent stands, so the walker can come no nearer than
        // the two radii, 0.6, less a small tolerance.
        Assert.True(Vector3.Distance(walker.Owner.Position, Vector3.Zero) >= 0.59f);
    }

    [Fact]
    public void The_walkable_area_holds_agents_whose_destination_lies_outside_it()
    {
        var world = new World();
        // The corners are the least and greatest X and Z. Each axis is held by itself, so heading
        // for (10, 10) ends in the corner at (2, 3).
        world.Navigation.SetWalkableArea(new Vector2(-2, -3), new Vector2(2, 3));
        var a = Agent(world, Vector3.Zero, speed: 5f);
        a.SetDestination(new Vector3(10, 0, 10));
        Run(world, 3f);

        Assert.Equal(2f, a.Owner.Position.X, 4);
        Assert.Equal(3f, a.Owner.Position.Z, 4);
    }

    [Fact]
    public void A_disabled_agent_leaves_the_navigation_and_comes_back_when_enabled()
    {
        var world = new World();
        var a = Agent(world, Vector3.Zero);
        Assert.Equal(1, world.Navigation.AgentCount);
        a.Owner.SetActive(false);
        // The count changes at once, with no tick in between.
        Assert.Equal(0, world.Navigation.AgentCount);
        a.Owner.SetActive(true);
        Assert.Equal(1, world.Navigation.AgentCount);
    }
}
