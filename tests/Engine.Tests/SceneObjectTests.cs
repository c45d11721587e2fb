/*
 * Pins the behaviour of SceneObject trees and of the World that runs them. The first tests place
 * objects under turned, moved and scaled parents and compare poses with values worked out by hand,
 * allowing a small tolerance. Later ones cover lookup of children and components, active state,
 * scene switches, templates and the clock. Objects can be built and parented without a World;
 * tests that need frames, scenes or time create one and drive it by calling Tick.
 */
using System.Numerics;

namespace Engine.Tests;

public class SceneObjectTests
{
    /// <summary>
    /// Compares by the distance between the two points, so rounding in the rotation maths does not
    /// fail a test while a wrong axis or sign does.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_pose_follows_the_parent_through_position_rotation_and_scale()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c");
        // The child has no pose worth keeping yet, so its local values are taken over as they are
        // and then set relative to the parent.
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +90 about y turns local +z onto world +x; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);

        // Setting a world position must undo the parent's pose. The offset from the parent is (0,
        // 0, -4), turning it back by 90 degrees gives (4, 0, 0), and halving it for the scale of 2
        // gives (2, 0, 0).
        child.Position = new Vector3(10, 0, -4);
        Near(new Vector3(10, 0, -4), child.Position);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void World_rotation_and_world_to_local_follow_a_parent_that_turns_after_they_were_read()
    {
        var root = new SceneObject("root");
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0) };
        parent.SetParent(root, keepWorldPose: false);
        var child = new SceneObject("c") { LocalPosition = new Vector3(0, 0, 1) };
        child.SetParent(parent, keepWorldPose: false);
        // These reads come before the turn on purpose: they give the objects a chance to keep
        // computed values, which must then be dropped.
        Near(new Vector3(0, 0, 1), child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(10, 0, 1)));

        // The grandparent turns: every kept value below it is out of date.
        root.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(1, 0, 0), child.Forward);
        // The turn has carried the parent from (10, 0, 0) to (0, 0, -10). The point lies 1 along
        // world +x from there, which is the parent's local +z.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(1, 0, -10)));
        child.Position = new Vector3(2, 0, -10);
        Near(new Vector3(0, 0, 2), child.LocalPosition);

        // The parent's -90 cancels the root's +90, so the child faces +z again. The parent itself
        // stays at (0, 0, -10), and the child's local offset of 2 along z puts it at -8.
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, -float.Pi / 2);
        Near(new Vector3(0, 0, 1), child.Forward);
        Near(new Vector3(0, 0, -8), child.Position);
    }

    [Fact]
    public void Set_parent_keeps_or_drops_the_world_pose()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(5, 1, 0) };
        var a = new SceneObject("a") { LocalPosition = new Vector3(1, 2, 3) };
        var b = new SceneObject("b") { LocalPosition = new Vector3(1, 2, 3) };
        // With the pose kept, a stays at (1, 2, 3) and its local values change. Without it, b
        // keeps its local values and moves by the parent's (5, 1, 0) to (6, 3, 3).
        a.SetParent(parent, keepWorldPose: true);
        b.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 2, 3), a.Position);
        Near(new Vector3(6, 3, 3), b.Position);
    }

    [Theory]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 100)]
    [InlineData(90, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var o = new SceneObject();
        o.EulerAngles = new Vector3(x, y, z);
        var back = o.EulerAngles;
        var again = new SceneObject { EulerAngles = back };
        // Same rotation, even where the angles themselves come back in another form.
        Near(o.Forward, again.Forward);
        // Forward and up together fix a rotation completely, so these two checks are enough to
        // compare the two objects.
        Near(o.Up, again.Up);
        // At x = 90 the turns about y and z fall on the same axis, so many angle triples describe
        // one rotation and the numbers need not come back unchanged.
        if (x != 90) Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var o = new SceneObject { LocalPosition = new Vector3(1, 0, 1) };
        // The target is straight along -z from the object, so it has to make a half turn about y
        // with no tilt.
        o.LookAt(new Vector3(1, 0, -5));
        Near(new Vector3(0, 0, -1), o.Forward);
        Near(new Vector3(0, 180, 0), o.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Children_are_found_by_path_index_and_name()
    {
        var unit = new SceneObject("unit");
        var canvas = new SceneObject("Canvas"); canvas.SetParent(unit);
        var bar = new SceneObject("HpMax"); bar.SetParent(canvas);
        var hp = new SceneObject("Hp"); hp.SetParent(bar);
        new SceneObject("FirePoint").SetParent(unit);

        Assert.Same(hp, unit.Find("Canvas/HpMax/Hp"));
        Assert.Null(unit.Find("Canvas/Missing/Hp"));
        // Only direct children are counted, Canvas and FirePoint, and they are indexed in the
        // order they were attached.
        Assert.Equal(2, unit.ChildCount);
        Assert.Equal("FirePoint", unit.GetChild(1).Name);
        // Find needs the whole path from the object, while FindInTree reaches the same grandchild
        // by its name alone.
        Assert.Same(hp, unit.FindInTree("Hp"));
    }

    /// <summary>
    /// An empty component type, so a search can find only what this test added.
    /// </summary>
    sealed class Marker : Component { }

    [Fact]
    public void Components_are_found_on_the_object_and_in_children_with_or_without_inactive_ones()
    {
        var world = new World();
        var root = world.Add(new SceneObject("root"));
        var off = new SceneObject("off"); off.SetParent(root); off.SetActive(false);
        var m = off.AddComponent<Marker>();
        // GetComponent looks at the object itself and not below it. The child search does go down,
        // but by default passes over the inactive object.
        Assert.Null(root.GetComponent<Marker>());
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Equal(!true, off.ActiveInHierarchy);
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_parent_active()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b"); b.SetParent(a);
        a.SetActive(false);
        // Switching off the parent leaves the child's own flag alone; only the combined state
        // changes.
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_switch_asked_for_during_a_frame_happens_at_the_start_of_the_next_and_keeps_marked_objects()
    {
        var world = new World();
        int built = 0;
        world.RegisterScene("Second", w => { built++; w.Add(new SceneObject("second-root")); });
        var kept = world.Add(new SceneObject("kept")); kept.KeepAcrossScenes();
        var dropped = world.Add(new SceneObject("dropped"));

        // LoadScene only notes the request. Nothing is built or destroyed until the next Tick, so
        // code that is still running in this frame keeps its objects.
        world.LoadScene("Second");
        Assert.Equal(0, built);
        Assert.NotNull(world.FindRoot("dropped"));
        world.Tick(1 / 60f);
        Assert.Equal(1, built);
        Assert.Equal("Second", world.ActiveScene);
        Assert.NotNull(world.FindRoot("kept"));
        Assert.Null(world.FindRoot("dropped"));
        Assert.True(dropped.IsDestroyed);
        // An unknown scene name fails at the call itself, not at the next Tick.
        Assert.Throws<ArgumentException>(() => world.LoadScene("Nowhere"));
    }

    [Fact]
    public void A_template_builds_a_fresh_copy_each_time()
    {
        var world = new World();
        var template = new ObjectTemplate("Prefabs/Thing", () =>
        {
            var o = new SceneObject("Thing");
            new SceneObject("Child").SetParent(o);
            return o;
        });
        var a = world.Instantiate(template);
        var b = world.Instantiate(template);
        // Renaming a child in one copy would show in the other if the two shared it, so looking up
        // "Child" in b proves the copies are separate below the root too.
        a.Find("Child").Name = "Renamed";
        Assert.NotSame(a, b);
        Assert.NotNull(b.Find("Child"));
        // Adding the root to a world must reach its children as well.
        Assert.Same(world, b.Find("Child").World);
    }

    [Fact]
    public void Time_is_fixed_step_with_scaled_and_unscaled_frames()
    {
        var world = new World();
        for (int i = 0; i < 130; i++) world.Tick(1 / 60f);
        Assert.Equal(130, world.Clock.FrameCount);
        // 130 frames of 1/60 s make about 2.1667 s. Checking to four places after that many steps
        // would show an error that builds up per frame.
        Assert.Equal(130 / 60.0, world.Clock.UnscaledTime, 4);
        // A scale of 0 stops scaled time while the unscaled step goes on at 1/60 s.
        world.Clock.TimeScale = 0;
        world.Tick(1 / 60f);
        Assert.Equal(0f, world.Clock.DeltaTime);
        Assert.Equal(1 / 60f, world.Clock.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void The_date_source_is_injectable()
    {
        var dates = new ManualDateTime(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var world = new World(dates);
        dates.Advance(TimeSpan.FromHours(3));
        // 12:00 plus three hours is 15:00. DateTime equality ignores the Kind, so the expected
        // value can leave it out.
        Assert.Equal(new DateTime(2026, 1, 1, 15, 0, 0), world.Dates.UtcNow);
        // Only the kind of Now is checked, because its value depends on the time zone of the
        // machine.
        Assert.Equal(DateTimeKind.Local, world.Dates.Now.Kind);
    }
}
