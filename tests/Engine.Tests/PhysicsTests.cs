/*
 * Checks ray casts and trigger contacts against colliders in a small world. Place puts a named
 * collider into the world, and the order of its calls matters to the tests that compare contact
 * order. Ray tests query world.Physics directly, while contact tests tick the world and read what
 * the ContactLog or OrderLog component on the trigger's object has recorded. The default shapes
 * reach 0.5 from their centre along the axes tested, and the expected distances and overlaps are
 * worked out from that.
 */
using System.Numerics;

namespace Engine.Tests;

public class PhysicsTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Without a scale the object gets Vector3.One. The collider is attached before the object
    /// joins the world, and its properties can still be changed by the caller before the first
    /// tick.
    /// </summary>
    static T Place<T>(World world, string name, Vector3 position, Vector3? scale = null) where T : Collider, new()
    {
        var obj = new SceneObject(name) { LocalPosition = position, LocalScale = scale ?? Vector3.One };
        var c = obj.AddComponent<T>();
        world.Add(obj);
        return c;
    }

    /// <summary>
    /// The ray starts 10 away from the centre of the shape. A half size of 0.5 leaves 9.5, and
    /// three times the scale gives 1.5 and leaves 8.5.
    /// </summary>
    public static TheoryData<string, float> SizedByScale => new()
    {
        // shape, then the distance from the origin (0,0,-10) to its surface along +z
        { "box", 9.5f },
        { "box x3", 8.5f },
        { "sphere", 9.5f },
        { "sphere x3", 8.5f },
        { "capsule lying", 9.5f },
    };

    [Theory]
    [MemberData(nameof(SizedByScale))]
    public void A_ray_meets_the_surface_of_the_scaled_shape(string shape, float distance)
    {
        var world = new World();
        // The label picks the shape by its start and the scale by its end. Any label that starts
        // with neither box nor sphere becomes an unscaled capsule, so a new case has to follow
        // this pattern.
        var scale = shape.EndsWith("x3") ? new Vector3(3f) : Vector3.One;
        Collider c = shape.StartsWith("box") ? Place<BoxCollider>(world, shape, Vector3.Zero, scale)
            : shape.StartsWith("sphere") ? Place<SphereCollider>(world, shape, Vector3.Zero, scale)
            : Place<CapsuleCollider>(world, shape, Vector3.Zero);
        if (c is CapsuleCollider) c.Owner.LocalEulerAngles = new Vector3(0, 0, 90); // radius faces the ray

        Assert.True(world.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, distance - 10f), hit.Point) < 1e-4f, $"hit at {hit.Point}");
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_through_it_to_the_next()
    {
        var world = new World();
        // The ray starts at the centre of this box and must not report it. The cell is 0.2 thick
        // around y = -3, so its top, the first surface below, lies at -2.9. The infinite length is
        // accepted as well.
        Place<BoxCollider>(world, "own body", Vector3.Zero, new Vector3(1, 2, 1));
        var ground = Place<BoxCollider>(world, "cell", new Vector3(0, -3, 0), new Vector3(4, 0.2f, 4));

        Assert.True(world.Physics.Raycast(Vector3.Zero, -Axes.Up, float.PositiveInfinity, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(-2.9f, hit.Point.Y, 4);
    }

    [Fact]
    public void The_nearest_collider_wins_and_the_length_limits_the_ray()
    {
        var world = new World();
        // The far ball is added first, so a search that took the first hit in collider order would
        // fail here.
        Place<SphereCollider>(world, "far", new Vector3(0, 0, 8));
        var near = Place<SphereCollider>(world, "near", new Vector3(0, 0, 4));

        // The direction has length 5, so it need not be normalized by the caller. The near ball's
        // surface lies at 4 - 0.5 = 3.5, which is within 10 but beyond the length of 3 used below.
        Assert.True(world.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 5), 10f, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3f, out _));
    }

    public static TheoryData<string> LeftOut => new() { "other layer", "collider disabled", "object inactive", "parent inactive", "destroyed" };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void Colliders_left_out_of_a_ray_are_not_hit(string how)
    {
        var world = new World();
        var parent = new SceneObject("parent");
        world.Add(parent);
        // The box's near face is at z = 4.5, well within the ray's 100, so without the change made
        // in the switch it would be hit.
        var c = Place<BoxCollider>(world, "target", new Vector3(0, 0, 5));
        c.Owner.SetParent(parent);
        int mask = PhysicsWorld.AllLayers;
        switch (how)
        {
            // The object moves to layer 3 while the mask keeps only bit 0. The other cases leave
            // the mask at all layers, so the miss must come from the object's own state.
            case "other layer": c.Owner.Layer = 3; mask = 1 << 0; break;
            case "collider disabled": c.Enabled = false; break;
            case "object inactive": c.Owner.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            // The ray is cast only after a tick has followed Destroy, so this case says nothing
            // about the moment between the two.
            case "destroyed": world.Destroy(c.Owner); world.Tick(Dt); break;
        }

        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, out _));
    }

    [Fact]
    public void A_ray_needs_a_direction()
    {
        var world = new World();
        var e = Assert.Throws<ArgumentException>(() => world.Physics.Raycast(Vector3.Zero, Vector3.Zero, 1f, out _));
        Assert.Contains("direction", e.Message);
    }

    /// <summary>
    /// Records the name of the other collider's owner for each contact. It has to sit on the same
    /// object as the trigger to hear it.
    /// </summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnContact(Collider other) => Seen.Add(other.Owner.Name);
    }

    [Fact]
    public void A_trigger_hears_a_contact_once_per_touch_and_again_after_parting()
    {
        var world = new World();
        var trigger = Place<SphereCollider>(world, "trigger", Vector3.Zero);
        trigger.IsTrigger = true;
        var log = trigger.Owner.AddComponent<ContactLog>();
        var shot = Place<SphereCollider>(world, "shot", new Vector3(5, 0, 0));

        // Collects the frames in which something was heard, not the contacts themselves, so that a
        // contact repeated while the shot stays would add further frames and break the count of
        // two.
        var seen = new List<int>();
        for (int frame = 0; frame < 40; frame++)
        {
            // The shot comes in, stays a while, leaves, and comes back.
            float x = frame < 10 ? 5f - frame * 0.5f : frame < 20 ? 0.2f : frame < 30 ? 3f : 0.3f;
            shot.Owner.LocalPosition = new Vector3(x, 0, 0);
            int before = log.Seen.Count;
            world.Tick(Dt);
            if (log.Seen.Count > before) seen.Add(frame);
        }

        // The radii add up to 1. The shot is at x = 1 on frame 8 and x = 0.5 on frame 9, so the
        // first contact falls on one of these, and the test leaves open whether bare touching
        // counts. After parting at x = 3, the return to 0.3 on frame 30 must be heard at once.
        Assert.Equal(2, seen.Count);
        Assert.Equal(30, seen[1]);
        Assert.All(log.Seen, name => Assert.Equal("shot", name));
    }

    [Fact]
    public void New_contacts_are_heard_in_the_order_of_the_colliders_solid_and_trigger_alike()
    {
        var world = new World();
        var order = new List<string>();
        // Four overlapping balls switched on in this order: solid, trigger, solid, trigger.
        foreach (var (name, trigger) in new[] { ("s1", false), ("t1", true), ("s2", false), ("t2", true) })
        {
            var c = Place<SphereCollider>(world, name, Vector3.Zero);
            c.IsTrigger = trigger;
            if (trigger) c.Owner.AddComponent<OrderLog>().Into = order;
        }
        world.Tick(Dt);
        // Pairs in the order of their first collider, then their second; both sides of t1–t2.
        Assert.Equal(new[] { "t1<s1", "t2<s1", "t1<s2", "t1<t2", "t2<t1", "t2<s2" }, order);
    }

    // Layers 0 to 2; t0 hears layer 1 alone, t1 every layer, t2 layers 0 and 1; all of them overlap.
    [Fact]
    public void A_trigger_hears_only_the_layers_it_listens_to_and_contacts_keep_the_order_of_the_colliders()
    {
        var world = new World();
        var order = new List<string>();
        // A value of -2 in the third place marks a solid collider, which gets neither a mask nor a
        // log. The others use it as their ContactLayers, one bit per layer.
        foreach (var (name, layer, listens) in new[] { ("s0", 0, -2), ("t0", 0, 1 << 1), ("s1", 1, -2), ("t1", 1, PhysicsWorld.AllLayers), ("s2", 2, -2), ("t2", 2, 1 << 0 | 1 << 1) })
        {
            var c = Place<SphereCollider>(world, name, Vector3.Zero);
            c.Owner.Layer = layer;
            if (listens == -2) continue;
            c.IsTrigger = true;
            c.ContactLayers = listens;
            c.Owner.AddComponent<OrderLog>().Into = order;
        }
        world.Tick(Dt);
        // The mask works for each side on its own. In the pair t0–t2, t2 listens to layer 0 and
        // hears t0, but t0 listens only to layer 1 and hears nothing back. The pair s2–t2 is
        // silent because t2 leaves out layer 2.
        Assert.Equal(new[] { "t1<s0", "t2<s0", "t0<s1", "t0<t1", "t1<t0", "t2<t0", "t1<s1", "t2<s1", "t1<s2", "t1<t2", "t2<t1" }, order);
    }

    /// <summary>
    /// Writes "hearer&lt;heard" into a list shared by several triggers, which shows the order
    /// across all of them. Into must be set before the first contact, as it starts out null.
    /// </summary>
    sealed class OrderLog : Component
    {
        public List<string> Into;
        protected internal override void OnContact(Collider other) => Into.Add($"{Owner.Name}<{other.Owner.Name}");
    }

    [Theory]
    [InlineData("the parent moves")]
    [InlineData("the radius grows")]
    [InlineData("the centre moves")]
    public void A_collider_that_stood_still_is_sized_and_placed_afresh_when_it_changes(string change)
    {
        var world = new World();
        var stand = new SceneObject("stand");
        world.Add(stand);
        var shot = new SceneObject("shot");
        shot.SetParent(stand, keepWorldPose: false);
        var trigger = shot.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var log = shot.AddComponent<ContactLog>();
        Place<SphereCollider>(world, "target", new Vector3(3, 0, 0));
        // Three ticks at rest come first, so a size or place remembered from them and not renewed
        // would miss the contact after the change.
        for (int i = 0; i < 3; i++) world.Tick(Dt);
        Assert.Empty(log.Seen);

        // Each change alone closes the gap of 3. Moving the parent or the centre by 2.5 leaves 0.5
        // between the centres, less than the radii's sum of 1, and a radius of 2.6 reaches 2.6 +
        // 0.5 = 3.1.
        if (change == "the parent moves") stand.LocalPosition = new Vector3(2.5f, 0, 0);
        else if (change == "the radius grows") trigger.Radius = 2.6f;
        else trigger.Center = new Vector3(2.5f, 0, 0);
        world.Tick(Dt);
        Assert.Equal(new[] { "target" }, log.Seen);
    }

    [Fact]
    public void Two_solid_colliders_report_nothing_and_a_switched_off_trigger_takes_no_part()
    {
        var world = new World();
        var a = Place<BoxCollider>(world, "a", Vector3.Zero);
        var logA = a.Owner.AddComponent<ContactLog>();
        Place<BoxCollider>(world, "b", new Vector3(0.5f, 0, 0));
        world.Tick(Dt);
        Assert.Empty(logA.Seen);

        // The boxes overlap all along, 0.5 apart with a width of 1. Only the switch to an enabled
        // trigger brings the contact, and neither box has to move for it.
        a.IsTrigger = true;
        a.Enabled = false;
        world.Tick(Dt);
        Assert.Empty(logA.Seen);

        a.Enabled = true;
        world.Tick(Dt);
        Assert.Equal(new[] { "b" }, logA.Seen);
    }
}
